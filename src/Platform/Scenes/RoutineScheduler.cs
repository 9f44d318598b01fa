/*
 * Routines are kept in start order in one list and stepped from it. Start runs a new routine
 * straight away up to its first wait. Whenever a routine yields, Routine.Advance calls BeginWait,
 * which records the wait on the routine itself or reports that it is already over, so that Advance
 * goes on in the same call. ResumeAll later tests each recorded wait with IsWaitOver and advances
 * the routines that are due. Ended routines stay in the list until ResumeAll sweeps it.
 */
using System.Collections;

namespace Platform.Scenes;

/// <summary>Resumes the host's routines once a frame, after the ticks, in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private readonly Hosting.Host host;
    private readonly List<Routine> running = new(64);

    public RoutineScheduler(Hosting.Host host)
    {
        this.host = host;
    }

    /// <summary>
    /// Includes routines that have ended since the last sweep.
    /// </summary>
    public int Count => running.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        // Stamping the current frame keeps ResumeAll from stepping the routine a second time in
        // the frame it started: one started in frame 10 that yields null goes on in frame 11.
        var routine = new Routine(owner, body) { LastStepFrame = host.Clock.FrameCount };
        owner.Routines.Add(routine);
        running.Add(routine);
        // The routine is registered with its owner and in the list before this, because the body
        // may finish here, and ending removes it from the owner. The caller can therefore receive
        // a routine that has already ended.
        routine.Advance(this);
        return routine;
    }

    /// <summary>Sets up the wait a routine yielded. Returns false when the wait is already over.</summary>
    internal bool BeginWait(Routine routine, object? yielded)
    {
        routine.Wait = Routine.WaitKind.NextFrame;
        var clock = host.Clock;
        switch (yielded)
        {
            case null:
                return true;
            case WaitForSeconds wait:
                routine.Wait = Routine.WaitKind.ScaledTime;
                // The end time is fixed at the yield: waiting 2 seconds at game time 5 is over in
                // the first routine stage where game time is at least 7.
                routine.WaitUntilTime = clock.GameTime + wait.Seconds;
                return true;
            case WaitForUnscaledSeconds wait:
                routine.Wait = Routine.WaitKind.UnscaledTime;
                routine.WaitUntilTime = clock.UnscaledTime + wait.Seconds;
                return true;
            case WaitForRealSeconds wait:
                routine.Wait = Routine.WaitKind.RealTime;
                routine.WaitUntilTime = clock.RealtimeSinceStartup + wait.Seconds;
                return true;
            case WaitUntil wait:
                routine.Wait = Routine.WaitKind.Condition;
                routine.WaitCondition = wait.Condition;
                return true;
            case WaitWhile wait:
                routine.Wait = Routine.WaitKind.ConditionFalse;
                routine.WaitCondition = wait.Condition;
                return true;
            case WaitForNextFixedStep:
                routine.Wait = Routine.WaitKind.FixedStep;
                routine.WaitFixedStep = clock.FixedStepCount;
                return true;
            case Routine other:
                // A routine waiting on itself could never be released, so that wait counts as
                // over, like a wait on an ended routine.
                if (other.HasEnded || other == routine)
                {
                    routine.Wait = Routine.WaitKind.None;
                    return false;
                }

                routine.Wait = Routine.WaitKind.Routine;
                routine.WaitRoutine = other;
                // The ending routine uses this link to resume its waiter at once. It holds one
                // waiter: a later one takes the place of an earlier one, which is then picked up
                // by the check in IsWaitOver.
                other.Continuation = routine;
                return true;
            case IEnumerator nested:
                // A yielded iterator becomes a routine of the same owner and runs to its first
                // wait inside this call. If it ends there, the parent goes on without losing a
                // frame.
                var child = Start(routine.Owner, nested);
                if (child.HasEnded)
                {
                    routine.Wait = Routine.WaitKind.None;
                    return false;
                }

                routine.Wait = Routine.WaitKind.Routine;
                routine.WaitRoutine = child;
                child.Continuation = routine;
                return true;
            case AsyncOperation operation:
                if (operation.IsDone)
                {
                    routine.Wait = Routine.WaitKind.None;
                    return false;
                }

                routine.Wait = Routine.WaitKind.Operation;
                routine.WaitOperation = operation;
                return true;
            default:
                // Anything else waits one frame, as engines of this kind do.
                return true;
        }
    }

    /// <summary>The routine stage of the frame.</summary>
    public void ResumeAll()
    {
        var frame = host.Clock.FrameCount;
        // Advancing a routine can start others, which append to the list, so the loop uses an
        // index and rereads the count. The newcomers carry this frame's number and are skipped, as
        // is a waiter already resumed in this frame by the end of another routine.
        for (var i = 0; i < running.Count; i++)
        {
            var routine = running[i];
            if (!routine.IsRunning || routine.LastStepFrame == frame || !IsWaitOver(routine))
            {
                continue;
            }

            // The frame stamp and the cleared wait come before Advance, because Advance may record
            // the next wait in the same fields.
            routine.LastStepFrame = frame;
            routine.Wait = Routine.WaitKind.None;
            routine.WaitCondition = null;
            routine.WaitOperation = null;
            routine.Advance(this);
        }

        // Removal is left until the loop is done, so indexes do not shift under it and the start
        // order is kept.
        running.RemoveAll(static r => !r.IsRunning);
    }

    private bool IsWaitOver(Routine routine)
    {
        var clock = host.Clock;
        switch (routine.Wait)
        {
            case Routine.WaitKind.None:
            case Routine.WaitKind.NextFrame:
                return true;
            case Routine.WaitKind.ScaledTime:
                return clock.GameTime >= routine.WaitUntilTime;
            case Routine.WaitKind.UnscaledTime:
                return clock.UnscaledTime >= routine.WaitUntilTime;
            case Routine.WaitKind.RealTime:
                return clock.RealtimeSinceStartup >= routine.WaitUntilTime;
            case Routine.WaitKind.Condition:
                return Check(routine, expected: true);
            case Routine.WaitKind.ConditionFalse:
                return Check(routine, expected: false);
            case Routine.WaitKind.Routine:
                return routine.WaitRoutine is null || routine.WaitRoutine.HasEnded;
            case Routine.WaitKind.Operation:
                return routine.WaitOperation is null || routine.WaitOperation.IsDone;
            case Routine.WaitKind.FixedStep:
                // A wait begun at fixed step count 40 is over once the count reaches 41, so
                // several frames may pass if no fixed step runs in them.
                return clock.FixedStepCount > routine.WaitFixedStep;
            default:
                return true;
        }
    }

    /// <summary>
    /// A condition that throws stops its routine, which also releases a routine waiting on it.
    /// Returning false then keeps ResumeAll from advancing the stopped one.
    /// </summary>
    private static bool Check(Routine routine, bool expected)
    {
        try
        {
            return routine.WaitCondition!() == expected;
        }
        catch (Exception ex)
        {
            Hosting.Log.Exception(ex, routine.Owner);
            routine.Stop();
            return false;
        }
    }
}
