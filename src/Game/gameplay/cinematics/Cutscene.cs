using System.Collections;
using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Cinematics;

/// <summary>
/// A scripted sequence built in a scene: the direct children of <see cref="StepsRoot"/> are its
/// <see cref="Step"/>s, played one after another by a routine the cutscene hosts. While it plays the screen
/// never sleeps, and the device back key skips it: every remaining action is brought to its end state at once.
/// <see cref="OnCompleted"/> follows both the end of the last step and a skip; a <see cref="Stop"/> or the
/// object's deactivation ends it without an event. Main thread only.
/// </summary>
public sealed class Cutscene : Behaviour
{
    private List<Step> steps = new();
    private readonly List<ObjectFinder> objectFinders = new();
    private bool hasCollectedSteps;
    private bool hasCollectedFinders;
    private Routine? playRoutine;
    private int stepIndex;

    /// <summary>Its direct children that are active when the cutscene is created are the steps.</summary>
    public Transform? StepsRoot;

    /// <summary>Whether the menus of the scene ignore the device back key while the cutscene plays (the menu manager's <see cref="MenuManager.UseHardwareButtons"/>).</summary>
    public bool DisableBackButton = true;

    /// <summary>Play at the component's first frame.</summary>
    public bool PlayOnStart;

    /// <summary>Raised with the cutscene when playing has started (after a cutscene that ends at once has completed).</summary>
    public event Action<Cutscene>? OnStarted;

    /// <summary>Raised with the cutscene when it has finished, by playing through or by being skipped.</summary>
    public event Action<Cutscene>? OnCompleted;

    /// <summary>True while the play routine runs.</summary>
    public bool IsPlaying => playRoutine is { IsRunning: true };

    /// <summary>The steps in order; collected at creation unless set before.</summary>
    [NotAuthored]
    public List<Step> Steps
    {
        get => steps;
        set
        {
            steps = value ?? new List<Step>();
            hasCollectedSteps = true;
        }
    }

    /// <summary>The step at the step index, or null when there is none.</summary>
    public Step? CurrentStep => stepIndex >= 0 && stepIndex < steps.Count ? steps[stepIndex] : null;

    /// <summary>The index of the current step in <see cref="Steps"/>.</summary>
    public int StepIndex => stepIndex;

    /// <summary>Sets the step index.</summary>
    public void SetStep(int index) => stepIndex = index;

    /// <summary>Sets the step index to 0.</summary>
    public void ClearStep() => stepIndex = 0;

    /// <summary>
    /// Starts playing: the screen stops sleeping, every finder's cache is cleared, the play routine starts
    /// and <see cref="OnStarted"/> is raised. Without a steps root it logs a warning and plays nothing.
    /// A cutscene whose steps all end at once completes inside this call, before <see cref="OnStarted"/>.
    /// </summary>
    public void Play()
    {
        SetMenuHardwareButtons(false);
        Screen.SleepTimeout = Screen.NeverSleep;
        if (!hasCollectedSteps)
        {
            CollectSteps();
        }

        if (!StepsRoot.IsAlive())
        {
            Log.Warning("Can't play cutscene \"" + Name + "\" because the steps root is not set.", this);
            return;
        }

        ClearFinderCaches();
        var routine = StartRoutine(PlaySteps());

        // A cutscene that ended inside the call has already forgotten its routine.
        if (routine.IsRunning)
        {
            playRoutine = routine;
        }

        OnStarted.SafeInvoke(this);
    }

    /// <summary>
    /// Ends a playing cutscene at once: stops it, then skips every step from the current one (from its first
    /// action) to the last, and finishes. Nothing happens when it is not playing.
    /// </summary>
    public void Skip()
    {
        if (!IsPlaying)
        {
            return;
        }

        Stop();
        ClearFinderCaches();
        for (var i = stepIndex; i < steps.Count; i++)
        {
            SetStep(i);
            if (steps[i].IsAlive())
            {
                steps[i].Skip();
            }
        }

        Finish();
    }

    /// <summary>Stops the current step and the play routine without finishing: no event.</summary>
    public void Stop()
    {
        if (CurrentStep is { } step && step.IsAlive())
        {
            step.Stop();
        }

        if (playRoutine is not null)
        {
            var routine = playRoutine;
            playRoutine = null;
            StopRoutine(routine);
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (!hasCollectedSteps)
        {
            CollectSteps();
        }

        CollectFinders();
    }

    /// <inheritdoc/>
    protected override void OnFirstFrame()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    /// <summary>While playing, the back key going down skips; the press is used up, so its release pauses nothing.</summary>
    protected override void Tick()
    {
        if (IsPlaying && BackKey.WasPressed)
        {
            BackKey.Consume();
            Skip();
        }
    }

    private void CollectSteps()
    {
        hasCollectedSteps = true;
        steps.Clear();
        if (!StepsRoot.IsAlive())
        {
            return;
        }

        for (var i = 0; i < StepsRoot.ChildCount; i++)
        {
            var child = StepsRoot.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy)
            {
                steps.Add(child.TryAddComponent<Step>());
            }
        }
    }

    // Placeholders are often kept inactive, so inactive finders are collected too.
    private void CollectFinders()
    {
        hasCollectedFinders = true;
        SceneObject.GetComponentsInChildren(objectFinders, includeInactive: true);
    }

    private void ClearFinderCaches()
    {
        if (!hasCollectedFinders)
        {
            CollectFinders();
        }

        for (var i = 0; i < objectFinders.Count; i++)
        {
            objectFinders[i].ClearCache();
        }
    }

    private IEnumerator PlaySteps()
    {
        for (var i = 0; i < steps.Count; i++)
        {
            SetStep(i);
            var step = steps[i];
            if (!step.IsAlive())
            {
                continue;
            }

            step.Play();
            while (step.IsPlaying)
            {
                yield return null;
            }
        }

        ClearStep();
        ClearFinderCaches();
        playRoutine = null;
        Finish();
    }

    private void Finish()
    {
        SetMenuHardwareButtons(true);

        // The core remembered the device's own time-out at start-up; none is made while shutting down.
        if (UlvaneCore.Instance is { } core && core.IsAlive())
        {
            Screen.SleepTimeout = core.DefaultScreenSleepTimeout;
        }

        OnCompleted.SafeInvoke(this);
    }

    /// <summary>While a cutscene plays the menus' back key is off (when <see cref="DisableBackButton"/> is set).</summary>
    private void SetMenuHardwareButtons(bool on)
    {
        if (DisableBackButton && Manager<MenuManager>.Instance is { } menus && menus.IsAlive())
        {
            menus.UseHardwareButtons = on;
        }
    }
}
