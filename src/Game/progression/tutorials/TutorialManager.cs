using System.Diagnostics.CodeAnalysis;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;
using EngineLog = Platform.Hosting.Log;
using WorldButton = UlvaneEngine.Gui.Components.Button;

namespace Quarvel.Tutorials;

/// <summary>
/// The persistent manager of the tutorials: holds the registered <see cref="Tutorials"/>, runs at most one at a
/// time, and while one runs follows the scene's menu stack every frame so that the current step enters and
/// leaves its context as its menu comes to the front and goes. While a tutorial runs the device back key is off
/// (<see cref="MenuManager.UseHardwareBackButton"/>). The running tutorial, its current step and the started and
/// stopped events are process-wide, so menus ask <see cref="IsTutorialInProgress"/> and subscribe without
/// looking the manager up. Steps point at the buttons they want pressed through the manager, which keeps the
/// pointers up every frame and removes them at every step change. Main thread only; the hooks of tutorials and
/// steps run inside these calls.
/// </summary>
public partial class TutorialManager : Manager<TutorialManager>
{
    /// <summary>The name of an overlay button's object.</summary>
    public const string OverlayButtonName = "Tutorial - Overlay button";

    /// <summary>The line of the pointers at the framework's world-space buttons (template setting).</summary>
    public LineRenderer? LineRendererTemplate;

    /// <summary>The frame drawn, nine-sliced, around a pointed screen-space element (template setting).</summary>
    public Sprite? SelectionSprite;

    /// <summary>The shared tutorial message box is made from this (template setting).</summary>
    public TutorialMessageBox? MessageBoxTemplate;

    /// <summary>The line of the pointers at screen-space buttons (template setting).</summary>
    public TutorialPointerLine? PointerLineTemplate;

    private static Tutorial? tutorial;
    private static TutorialStep? step;
    private static int stepIndex = -1;

    // Whether the current step has been activated and not yet deactivated. A move past the last step leaves the
    // step current but deactivated: it must then neither follow the menus nor be left a second time.
    private static bool isStepActive;

    private readonly Dictionary<string, Tutorial> tutorialsById = new(StringComparer.Ordinal);
    private readonly List<Tutorial> tutorials = new();

    private readonly List<BaseTutorialPointer> pointers = new();
    private Action<BaseTutorialPointer>? pointerDestroyed;

    [Authored]
    private bool isPostConsent;

    // Process-wide: a new host starts with no tutorial running and nobody listening.
    static TutorialManager() => Host.Started += static _ => ResetRunState();

    /// <summary>Raised after a tutorial has started and its first step has been activated and its context evaluated.</summary>
    public static event TutorialEventHandler? OnTutorialStarted;

    /// <summary>Raised after a tutorial has been stopped, once it no longer counts as running.</summary>
    public static event TutorialEventHandler? OnTutorialStopped;

    /// <summary>Whether a tutorial runs.</summary>
    public static bool IsTutorialInProgress => tutorial is not null;

    /// <summary>The running tutorial; null when none runs. Changed only by <see cref="StartTutorial(Tutorial, bool)"/> and <see cref="StopTutorial"/>.</summary>
    public static Tutorial? Tutorial => tutorial;

    /// <summary>
    /// The current step. Setting it is <see cref="SetStep(TutorialStep, bool)"/> without forcing the menu.
    /// After a stop it stays the step last current, deactivated.
    /// </summary>
    public static TutorialStep? Step
    {
        get => step;
        set => SetStep(value, false);
    }

    /// <summary>The index of the current step in the running tutorial's <see cref="Steps"/>; -1 before the first.</summary>
    public static int StepIndex => stepIndex;

    /// <summary>The running tutorial's steps; null when none runs.</summary>
    public static IReadOnlyList<TutorialStep>? Steps => tutorial?.Steps;

    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    public override bool IsPersistentManager => true;

    /// <summary>The registered tutorials in registration order.</summary>
    public IReadOnlyList<Tutorial> Tutorials => tutorials;

    /// <summary>The live pointers, in the order they were made.</summary>
    public IReadOnlyList<BaseTutorialPointer> Pointers => pointers;

    /// <summary>Starts the tutorial registered under <paramref name="tutorialId"/> unless it has been completed.</summary>
    public static bool StartTutorial(string tutorialId) => StartTutorial(tutorialId, true);

    /// <summary>Starts the tutorial registered under <paramref name="tutorialId"/>; false when none is.</summary>
    public static bool StartTutorial(string tutorialId, bool ignoreIfAlreadyCompleted)
    {
        var found = GetTutorial(tutorialId);
        return found is not null && StartTutorial(found, ignoreIfAlreadyCompleted);
    }

    /// <summary>Starts <paramref name="tutorial"/> unless it has been completed.</summary>
    public static bool StartTutorial(Tutorial tutorial) => StartTutorial(tutorial, true);

    /// <summary>
    /// Starts <paramref name="tutorial"/>: it becomes the running tutorial, the back key goes off, its
    /// <see cref="Quarvel.Tutorials.Tutorial.OnStarted"/> runs, its first step becomes current, and
    /// <see cref="OnTutorialStarted"/> is raised. Refused (false, nothing changes, nothing logged) while a tutorial
    /// runs, or when <paramref name="ignoreIfAlreadyCompleted"/> is set and it has been completed.
    /// </summary>
    public static bool StartTutorial(Tutorial tutorial, bool ignoreIfAlreadyCompleted)
    {
        ArgumentNullException.ThrowIfNull(tutorial);
        if (IsTutorialInProgress || (ignoreIfAlreadyCompleted && tutorial.HasBeenCompleted()))
        {
            return false;
        }

        TutorialManager.tutorial = tutorial;
        MenuManager.UseHardwareBackButton = false;
        tutorial.OnStarted();
        UeDebug.LogFormat("Started tutorial \"{0}\".", tutorial.Id);
        stepIndex = -1;
        GoToNextStep();
        Raise(OnTutorialStarted, tutorial);
        return true;
    }

    /// <summary>
    /// Ends the running tutorial: the message box closes, the tutorial's <see cref="Quarvel.Tutorials.Tutorial.OnEnded"/>
    /// runs (completed when its last step is current), the back key comes back on, the current step is left and
    /// deactivated, the tutorial stops running and <see cref="OnTutorialStopped"/> is raised. Nothing when none runs.
    /// </summary>
    public static void StopTutorial()
    {
        var running = tutorial;
        if (running is null)
        {
            return;
        }

        TutorialStep.CloseMessageBox();
        var isCompleted = step is not null && ReferenceEquals(step, running.Steps[^1]);
        running.OnEnded(isCompleted);
        MenuManager.UseHardwareBackButton = true;
        SetStep(null, false);
        tutorial = null;
        Raise(OnTutorialStopped, running);
        UeDebug.LogFormat("Stopped tutorial \"{0}\" (has been completed: {1}).", running.Id, isCompleted);
    }

    /// <summary>
    /// Changes the current step. The step current until now is left (when in its context) and deactivated, and the
    /// pointers go. Then, when <paramref name="index"/> is a step of the running tutorial, that step becomes
    /// current: it is activated and its context evaluated at once (a step whose menu is in front enters it in
    /// this call), and its menu is brought up when <paramref name="forceContext"/> is set. Out of range, only the
    /// leaving happens: the step just left stays current, deactivated, and the index stays.
    /// </summary>
    public static void SetStep(int index, bool forceContext)
    {
        var previous = step;
        if (previous is not null)
        {
            if (isStepActive)
            {
                isStepActive = false;
                if (previous.IsInCorrectContext)
                {
                    previous.OnLeftContext();
                }

                previous.OnDeactivated();
            }

            Instance?.DestroyPointers();
        }

        var running = tutorial;
        if (running is null || index < 0 || index >= running.Steps.Count)
        {
            return;
        }

        var next = running.Steps[index];
        stepIndex = index;
        step = next;
        isStepActive = true;

        // A hook may move the tutorial on by itself; what follows is then the newer step's business.
        next.OnActivated();
        if (!IsCurrentAndActive(next))
        {
            return;
        }

        next.UpdateContext();
        if (forceContext && IsCurrentAndActive(next))
        {
            next.ForceContext();
        }
    }

    /// <summary>
    /// <see cref="SetStep(int, bool)"/> with the index of <paramref name="step"/> in the running tutorial
    /// (-1 for null or a step of another tutorial, so only the leaving happens). Nothing while no tutorial runs.
    /// </summary>
    public static void SetStep(TutorialStep? step, bool forceContext)
    {
        var running = tutorial;
        if (running is null)
        {
            return;
        }

        var index = -1;
        if (step is not null)
        {
            var steps = running.Steps;
            for (var i = 0; i < steps.Count; i++)
            {
                if (ReferenceEquals(steps[i], step))
                {
                    index = i;
                    break;
                }
            }
        }

        SetStep(index, forceContext);
    }

    /// <summary>Moves on to the step after the current one.</summary>
    public static void GoToNextStep() => SetStep(stepIndex + 1, false);

    /// <summary>The tutorial registered under <paramref name="tutorialId"/> with the manager, or null.</summary>
    public static Tutorial? GetTutorial(string? tutorialId)
    {
        var manager = Instance;
        return manager is not null && tutorialId is not null && manager.tutorialsById.TryGetValue(tutorialId, out var found) ? found : null;
    }

    /// <summary>The running tutorial's message <paramref name="id"/>; null when there is none or no tutorial runs.</summary>
    public static TutorialMessage? GetTutorialMessage(string? id) => tutorial?.GetMessage(id);

    /// <summary>Registers <paramref name="tutorial"/>: appended to <see cref="Tutorials"/>, and found by its id from now on (replacing one of the same id).</summary>
    public void AddTutorial(Tutorial tutorial)
    {
        ArgumentNullException.ThrowIfNull(tutorial);
        tutorials.Add(tutorial);
        tutorialsById[tutorial.Id] = tutorial;
    }

    /// <summary>
    /// While a tutorial runs: reads its remembered message file again, then makes the current step current again,
    /// so that it is left, deactivated, activated and evaluated anew.
    /// </summary>
    public void ReloadStep()
    {
        var running = tutorial;
        if (running is null)
        {
            return;
        }

        running.ReloadMessages();
        SetStep(stepIndex, false);
    }

    /// <summary>
    /// Whether pointers can be made: only while the shared tutorial message box exists, since their lines start in
    /// it and their overlays must lie above its blocking panel. Otherwise the warning "Unable to show pointer
    /// because the tutorial message box is null." and false.
    /// </summary>
    public static bool CanCreatePointer()
    {
        if (TutorialStep.MessageBox is not null)
        {
            return true;
        }

        UeDebug.LogWarning("Unable to show pointer because the tutorial message box is null.");
        return false;
    }

    /// <summary>
    /// Points from the message box's content area at a screen-space <paramref name="button"/>. With
    /// <paramref name="makeSelectable"/> the pointer gets an overlay button, placed over the button at the next
    /// update, whose press runs <paramref name="callback"/>, or the button's submit (a click) when there is none;
    /// the button then pulses. Null, with a warning, without a message box or a button.
    /// </summary>
    public static TutorialPointer? PointToButton(Button? button, bool makeSelectable, Action? callback)
    {
        if (!CanCreatePointer() || !EnsureButton(button))
        {
            return null;
        }

        var pointer = PointToObject(button.RectTransform, PointerOrigin());
        pointer.Button = button;
        if (makeSelectable)
        {
            CreateOverlayButton(pointer, callback ?? button.Submit);
        }

        return pointer;
    }

    /// <summary>
    /// Points from the message box's content area at a framework world-space <paramref name="button"/>, as
    /// <see cref="PointToButton(Button?, bool, Action?)"/> does; the overlay's press runs <paramref name="callback"/>,
    /// or the button's <see cref="WorldButton.Click()"/> when there is none.
    /// </summary>
    public static LegacyTutorialPointer? PointToButton(WorldButton? button, bool makeSelectable, Action? callback)
    {
        if (!CanCreatePointer() || !EnsureButton(button))
        {
            return null;
        }

        var pointer = PointToObject(button.Transform, (Transform)PointerOrigin());
        pointer.Button = button;
        if (makeSelectable)
        {
            CreateOverlayButton(pointer, callback ?? button.Click);
        }

        return pointer;
    }

    /// <summary>One <see cref="PointToButton(Button?, bool, Action?)"/> without a callback per button, in order; null where a pointer was refused.</summary>
    public static TutorialPointer?[] PointToButtons(IReadOnlyList<Button?> buttons, bool makeSelectable)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        var result = new TutorialPointer?[buttons.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = PointToButton(buttons[i], makeSelectable, null);
        }

        return result;
    }

    /// <summary>A pointer from <paramref name="origin"/> at a screen-space element, kept up by the manager; no message box needed.</summary>
    public static TutorialPointer PointToObject(RectTransform target, RectTransform origin)
    {
        var pointer = new TutorialPointer(target, origin);
        Instance?.AddPointer(pointer);
        return pointer;
    }

    /// <summary>A pointer from <paramref name="origin"/> at an object of the world-space GUI, kept up by the manager; no message box needed.</summary>
    public static LegacyTutorialPointer PointToObject(Transform target, Transform origin)
    {
        var pointer = new LegacyTutorialPointer(target, origin);
        Instance?.AddPointer(pointer);
        return pointer;
    }

    /// <summary>One <see cref="PointToObject(RectTransform, RectTransform)"/> per target, in order.</summary>
    public static TutorialPointer[] PointToObjects(IReadOnlyList<RectTransform> targets, RectTransform origin)
    {
        ArgumentNullException.ThrowIfNull(targets);
        var result = new TutorialPointer[targets.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = PointToObject(targets[i], origin);
        }

        return result;
    }

    /// <summary>
    /// Gives <paramref name="pointer"/> an overlay button whose press runs <paramref name="callback"/> (its
    /// <see cref="BaseTutorialPointer.OverlayButton"/> and <see cref="BaseTutorialPointer.Overlay"/>) and starts the
    /// target's pulse. The overlay has no area until the pointer's next update lays it over its target, so a touch
    /// in between cannot press it where it was made.
    /// </summary>
    public static void CreateOverlayButton(BaseTutorialPointer pointer, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        var button = CreateOverlayButton(callback);
        button.RectTransform.SizeDelta = Vector2.Zero;
        pointer.OverlayButton = button;
        pointer.Overlay = button.RectTransform;
        pointer.StartPulsate();
    }

    /// <summary>
    /// Makes an overlay button "Tutorial - Overlay button": a toolkit button with a fully transparent image and no
    /// sprite (invisible, but it takes touches), the last child of the overlays' root of the scene's UI root (so
    /// above the message box and its blocking panel), scale 1, no rotation; <paramref name="callback"/>, when given,
    /// runs on its click.
    /// </summary>
    public static Button CreateOverlayButton(Action? callback)
    {
        var gui = Manager<GuiManager>.Instance;
        var rect = RectTransform.Create(OverlayButtonName, gui?.UiRoot?.Root);
        if (gui is not null)
        {
            rect.SceneObject.Layer = gui.GuiLayer;
        }

        var button = rect.SceneObject.AddComponent<Button>();
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = null;
        image.Color = new Color(1f, 1f, 1f, 0f);
        button.TargetGraphic = image;
        rect.SetAsLastSibling();
        rect.LocalScale = Vector3.One;
        rect.LocalRotation = Quaternion.Identity;
        if (callback is not null)
        {
            button.OnClick.AddListener(callback);
        }

        return button;
    }

    /// <summary>Keeps <paramref name="pointer"/> until it is destroyed (which removes it), and brings it up to date once.</summary>
    public void AddPointer(BaseTutorialPointer pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        pointer.OnDestroyed += pointerDestroyed ??= RemovePointer;
        pointers.Add(pointer);
        pointer.UpdateLine();
        pointer.UpdateOverlayButton();
    }

    /// <summary>Every frame, newest first: a pointer whose origin and target exist is brought up to date (line, then overlay); any other is destroyed.</summary>
    public void UpdatePointers()
    {
        for (var i = pointers.Count - 1; i >= 0; i--)
        {
            // A pointer's update or destruction may take others with it.
            if (i >= pointers.Count)
            {
                continue;
            }

            var pointer = pointers[i];
            if (pointer.IsValid)
            {
                pointer.UpdateLine();
                pointer.UpdateOverlayButton();
            }
            else
            {
                pointer.Destroy();
            }
        }
    }

    /// <summary>Destroys every pointer, newest first, and empties the list.</summary>
    public void DestroyPointers()
    {
        for (var i = pointers.Count - 1; i >= 0; i--)
        {
            if (i < pointers.Count)
            {
                pointers[i].Destroy();
            }
        }

        pointers.Clear();
    }

    /// <summary>The creation step: the manager base's, then the game's tutorials registered.</summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        AddTutorial(new MainTutorial());
    }

    /// <summary>Every frame: the current step follows the menu stack while a tutorial runs; the pointers are kept up in any case.</summary>
    protected override void Tick()
    {
        var current = step;
        if (tutorial is not null && current is not null && isStepActive)
        {
            current.UpdateContext();
        }

        UpdatePointers();
    }

    // The pointers' lines start in the box's content area (the box itself when its template has none).
    private static RectTransform PointerOrigin()
    {
        var box = TutorialStep.MessageBox!;
        return box.ContentRoot.OrNull() ?? box.RectTransform;
    }

    private static bool EnsureButton([NotNullWhen(true)] Component? button)
    {
        if (button.IsAlive())
        {
            return true;
        }

        UeDebug.LogWarning("Unable to show pointer because the button is null.");
        return false;
    }

    private static bool IsCurrentAndActive(TutorialStep candidate) => ReferenceEquals(step, candidate) && isStepActive;

    // Each handler on its own: a menu that fails on the notification must not keep the others from hearing it.
    private static void Raise(TutorialEventHandler? handlers, Tutorial tutorial)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(tutorial);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    private void RemovePointer(BaseTutorialPointer pointer)
    {
        pointer.OnDestroyed -= pointerDestroyed;
        pointers.Remove(pointer);
    }

    private static void ResetRunState()
    {
        tutorial = null;
        step = null;
        stepIndex = -1;
        isStepActive = false;
        OnTutorialStarted = null;
        OnTutorialStopped = null;
    }
}
