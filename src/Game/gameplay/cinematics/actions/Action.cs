using System.Collections;
using Platform.Hosting;
using Platform.Scenes;

namespace Quarvel.Cinematics.Actions;

/// <summary>
/// Base of every cutscene action: one thing a <see cref="Step"/> does. <see cref="Play"/> returns the action's
/// work as a routine, which the step hosts and waits for. <see cref="Skip"/> runs the same routine, hosted by
/// the action, while the step's <see cref="Step.IsSkipping"/> is set, so the action takes its end state within
/// the routine's first part. Routines the action starts for its own timing are hosted by the action, so
/// <see cref="Stop"/> ends them; an action never undoes what it did. Main thread only.
/// </summary>
public abstract class Action : Behaviour
{
    /// <summary>The step whose action this is; set by the step (or a composite action) before it plays or skips it.</summary>
    [NotAuthored]
    public Step? Step { get; set; }

    /// <summary>True while the action's step skips.</summary>
    public bool IsSkipping => Step is { } step && step.IsAlive() && step.IsSkipping;

    /// <summary>The action's work, as a routine; the step waits until it has ended.</summary>
    public abstract IEnumerator Play();

    /// <summary>
    /// Runs <see cref="Play"/> as a routine hosted by the action; called while the step skips. An action whose
    /// object is inactive cannot host it and is passed over, as a playing step passes it over.
    /// </summary>
    public virtual void Skip()
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        StartRoutine(Play());
    }

    /// <summary>Stops every routine the action hosts. Routines waiting on them are not resumed.</summary>
    public virtual void Stop() => StopAllRoutines();

    /// <summary>Logs "Can't play {class} "{object}": {reason}" as a warning, with the action's object as context.</summary>
    protected void PrintPlayProblem(string reason)
        => Log.Warning("Can't play " + GetType().Name + " \"" + Name + "\": " + reason, SceneObject);

    /// <summary>The play problem "Target is not set.".</summary>
    protected void PrintInvalidTargetWarning() => PrintPlayProblem("Target is not set.");
}
