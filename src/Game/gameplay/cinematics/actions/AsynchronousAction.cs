using System.Collections;
using Platform.Scenes;
using Platform.Timing;

namespace Quarvel.Cinematics.Actions;

/// <summary>
/// Plays its active child actions (the actions of its direct children, collected at the first play) all at
/// once, after <see cref="StartDelay"/> seconds of game time unless the step skips, and ends when the last
/// has ended or, with <see cref="UseTimeout"/>, when <see cref="Timeout"/> seconds of game time have passed,
/// stopping the children still running.
/// </summary>
public sealed class AsynchronousAction : Action
{
    private readonly List<Action> children = new();
    private readonly Dictionary<Action, Routine> running = new();
    private bool hasCollectedChildren;
    private float elapsed;

    /// <summary>Seconds of game time to wait before the children start; not waited while skipping.</summary>
    public float StartDelay;

    /// <summary>Whether <see cref="Timeout"/> ends the action.</summary>
    public bool UseTimeout;

    /// <summary>Seconds of game time after the children started at which the action stops them and ends.</summary>
    public float Timeout;

    /// <inheritdoc/>
    public override IEnumerator Play()
    {
        if (!hasCollectedChildren)
        {
            CompositeChildren.Collect(Transform, children);
            hasCollectedChildren = true;
        }

        if (children.Count == 0)
        {
            PrintPlayProblem("No underlying actions found.");
            yield break;
        }

        running.Clear();
        if (StartDelay > 0f && !IsSkipping)
        {
            yield return new WaitForSeconds(StartDelay);
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsAlive() && child.SceneObject.ActiveInHierarchy)
            {
                StartRoutine(RunChild(child));
            }
        }

        // Counted from the frame the children started, that frame's time included.
        elapsed = 0f;
        while (running.Count > 0)
        {
            elapsed += Time.DeltaTime;
            if (UseTimeout && elapsed >= Timeout)
            {
                Stop();
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Stops every child and every routine this action hosts, and forgets the running children.</summary>
    public override void Stop()
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].IsAlive())
            {
                children[i].Stop();
            }
        }

        // The children's routines are hosted here: stopping them with the host resumes none of the wrappers.
        StopAllRoutines();
        running.Clear();
    }

    private IEnumerator RunChild(Action child)
    {
        child.Step = Step;
        var routine = StartRoutine(child.Play());
        running[child] = routine;
        yield return routine;
        running.Remove(child);
    }
}
