using System.Collections;
using Platform.Scenes;

namespace Quarvel.Cinematics.Actions;

/// <summary>
/// Plays its child actions (the actions of its direct children, active or not, collected at the first play)
/// one after another, after <see cref="StartDelay"/> seconds of game time unless the step skips.
/// </summary>
public sealed class SynchronousAction : Action
{
    /// <summary>Seconds of game time to wait before the first child; not waited while skipping.</summary>
    public float StartDelay;

    private readonly List<Action> children = new();
    private bool hasCollectedChildren;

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

        if (StartDelay > 0f && !IsSkipping)
        {
            yield return new WaitForSeconds(StartDelay);
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.IsAlive())
            {
                continue;
            }

            child.Step = Step;
            yield return StartRoutine(child.Play());
        }
    }

    /// <summary>Stops every child, then every routine this action hosts (the children's play routines among them).</summary>
    public override void Stop()
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].IsAlive())
            {
                children[i].Stop();
            }
        }

        StopAllRoutines();
    }
}
