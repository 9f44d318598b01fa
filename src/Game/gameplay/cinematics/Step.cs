using System.Collections;
using Platform.Scenes;

namespace Quarvel.Cinematics;

/// <summary>
/// One step of a <see cref="Cutscene"/>: plays its actions (its direct children that carry an action and
/// were active when the step was created) one after another, each as a routine hosted by the step that the
/// step waits for. Skipping brings every action to its end state at once. Main thread only.
/// </summary>
public sealed class Step : Behaviour
{
    private List<Actions.Action> actions = new();
    private bool hasCollectedActions;
    private Actions.Action? currentAction;

    /// <summary>The actions in child order; collected at creation unless set before.</summary>
    [NotAuthored]
    public List<Actions.Action> Actions
    {
        get => actions;
        set
        {
            actions = value ?? new List<Actions.Action>();
            hasCollectedActions = true;
        }
    }

    /// <summary>The action being played or skipped, or null; setting it is <see cref="SetCurrentAction"/>.</summary>
    [NotAuthored]
    public Actions.Action? CurrentAction
    {
        get => currentAction;
        set => SetCurrentAction(value);
    }

    /// <summary>True only while <see cref="Skip"/> runs; actions read it to take their end state without waiting.</summary>
    [NotAuthored]
    public bool IsSkipping { get; set; }

    /// <summary>True from the moment the first action starts until the last action's routine has ended.</summary>
    public bool IsPlaying => currentAction is not null;

    /// <summary>Makes <paramref name="action"/> the current action and tells it that this is its step.</summary>
    public void SetCurrentAction(Actions.Action? action)
    {
        currentAction = action;
        if (action is not null)
        {
            action.Step = this;
        }
    }

    /// <summary>
    /// Starts the step's routine: each action that is active at the moment it is reached is played and
    /// waited for; inactive ones are passed over. A step whose object is inactive cannot host its routine
    /// and is passed over at once.
    /// </summary>
    public void Play()
    {
        if (!hasCollectedActions)
        {
            CollectActions();
        }

        // An action left current by an earlier skip must not make a step that cannot run look as if it plays.
        currentAction = null;
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        StartRoutine(PlayActions());
    }

    /// <summary>
    /// Stops a playing step, then skips every collected action in order, each as the current action with
    /// <see cref="IsSkipping"/> set. The last action stays the current action.
    /// </summary>
    public void Skip()
    {
        IsSkipping = true;
        try
        {
            if (IsPlaying)
            {
                Stop();
            }

            for (var i = 0; i < actions.Count; i++)
            {
                var action = actions[i];
                if (!action.IsAlive())
                {
                    continue;
                }

                SetCurrentAction(action);
                action.Skip();
            }
        }
        finally
        {
            IsSkipping = false;
        }
    }

    /// <summary>Stops the current action and every routine the step hosts (its own and its actions' play routines).</summary>
    public void Stop()
    {
        if (currentAction is not null)
        {
            var action = currentAction;
            currentAction = null;
            if (action.IsAlive())
            {
                action.Stop();
            }
        }

        // Stopping with the owner resumes no waiting routine, so no further action starts from here.
        StopAllRoutines();
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (!hasCollectedActions)
        {
            CollectActions();
        }
    }

    private void CollectActions()
    {
        hasCollectedActions = true;
        actions.Clear();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy && child.GetComponent<Actions.Action>() is { } action)
            {
                actions.Add(action);
            }
        }
    }

    private IEnumerator PlayActions()
    {
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (!action.IsAlive() || !action.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            SetCurrentAction(action);
            yield return StartRoutine(action.Play());
        }

        currentAction = null;
    }
}
