using System.Collections;
using Platform.Hosting;

namespace Platform.Scenes;

/// <summary>
/// A routine hosted by a behaviour: an iterator that the host resumes each frame once its wait is over.
/// Yield a <see cref="Routine"/> to wait until it has ended (at once if it already has).
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator body;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        this.body = body;
    }

    /// <summary>The behaviour hosting the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning => State == RoutineState.Running;

    /// <summary>True once the routine has ended, by finishing or by being stopped.</summary>
    public bool HasEnded => State != RoutineState.Running;

    /// <summary>True when the routine was stopped before it finished.</summary>
    public bool WasStopped => State == RoutineState.Stopped;

    internal RoutineState State { get; private set; }

    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal long WaitFixedStep;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitRoutine;
    internal AsyncOperation? WaitOperation;
    internal long LastStepFrame;
    internal Routine? Continuation;

    /// <summary>Stops the routine; a routine waiting on it resumes. Stopping an ended routine does nothing.</summary>
    public void Stop() => End(RoutineState.Stopped, resumeWaiter: true);

    /// <summary>Stops without resuming a waiting routine: used when the whole behaviour stops (deactivated or destroyed).</summary>
    internal void StopWithOwner() => End(RoutineState.Stopped, resumeWaiter: false);

    /// <summary>Advances the routine to its next wait. Returns false when it has ended.</summary>
    internal bool Advance(RoutineScheduler scheduler)
    {
        while (State == RoutineState.Running)
        {
            bool more;
            object? yielded;
            try
            {
                more = body.MoveNext();
                yielded = more ? body.Current : null;
            }
            catch (Exception ex)
            {
                Log.Exception(ex, Owner);
                End(RoutineState.Finished, resumeWaiter: true);
                return false;
            }

            if (State != RoutineState.Running)
            {
                return false;
            }

            if (!more)
            {
                End(RoutineState.Finished, resumeWaiter: true);
                return false;
            }

            if (!scheduler.BeginWait(this, yielded))
            {
                // The wait is already over (an ended routine, a finished operation): go on at once.
                continue;
            }

            return true;
        }

        return false;
    }

    private void End(RoutineState how, bool resumeWaiter)
    {
        if (State != RoutineState.Running)
        {
            return;
        }

        State = how;
        Owner.Routines.Remove(this);
        WaitCondition = null;
        WaitRoutine = null;
        WaitOperation = null;
        var next = Continuation;
        Continuation = null;
        if (resumeWaiter && next is not null && next.IsRunning && next.WaitRoutine == this && !next.Owner.IsDestroyed && next.Owner.SceneObject.ActiveInHierarchy && !next.Owner.SceneObject.IsPendingDestroy)
        {
            next.Wait = WaitKind.None;
            next.WaitRoutine = null;
            next.LastStepFrame = Host.Current.Clock.FrameCount;
            next.Advance(Host.Current.Routines);
        }
    }

    internal enum RoutineState
    {
        Running,
        Finished,
        Stopped,
    }

    internal enum WaitKind
    {
        None,
        NextFrame,
        ScaledTime,
        UnscaledTime,
        RealTime,
        Condition,
        ConditionFalse,
        Routine,
        Operation,
        FixedStep,
    }
}
