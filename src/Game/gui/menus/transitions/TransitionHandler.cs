using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;

namespace UlvaneEngine.Gui.Menus;

/// <summary>
/// Shows or hides the menu on its own scene object: a transition waits its delay, then steps once per frame on
/// unscaled time (so menus move while the game is paused) until the subclass ends it; its start and end are
/// reported to the menu, and at the end of a hide transition the menu's object is deactivated and, when the
/// menu is off the stack and not kept alive, destroyed. Main thread only.
/// </summary>
public abstract class TransitionHandler : Behaviour
{
    /// <summary>Seconds of unscaled time a show transition waits before it begins moving.</summary>
    public float ShowDelay;

    /// <summary>Seconds of unscaled time a hide transition waits before it begins moving.</summary>
    public float HideDelay;

    private Menu? menu;
    private bool hideOnFinish;
    private bool isUpdatingTransition;
    private bool isTransitioning;
    private float transitionStartTime;
    private bool isStartPending;
    private long lastFrame = -1;

    /// <summary>The menu on the same scene object; null when the object has none.</summary>
    public Menu? Menu
    {
        get
        {
            if (!menu.IsAlive())
            {
                menu = GetComponent<Menu>();
            }

            return menu.OrNull();
        }
    }

    /// <summary>The menu's UI rectangle; null for a world-space menu.</summary>
    public RectTransform? RectTransform => Menu?.RectTransform;

    /// <summary>The handler and direction of the current (or last) transition.</summary>
    [NotAuthored]
    public TransitionEventArgs EventArgs { get; set; }

    /// <summary>Whether a transition is under way (waiting for its delay or stepping).</summary>
    public bool IsTransitioning => isTransitioning;

    /// <summary>Whether the current transition opens the menu.</summary>
    protected bool IsOpening => EventArgs.IsOpening;

    /// <summary>
    /// Starts a show (<paramref name="show"/> true) or hide transition, replacing one under way;
    /// <paramref name="shouldHideOnFinish"/> asks for the menu's object to be deactivated at its end. The menu's
    /// object is activated first, then the menu hears of its focus and of the start, and the transition takes
    /// its first step at once unless the handler has stepped in this frame already: with no delay, a handler
    /// that ends at its start finishes inside this call. Main thread, any phase.
    /// </summary>
    public void StartTransition(bool show, bool shouldHideOnFinish)
    {
        hideOnFinish = shouldHideOnFinish;
        ActivateMenu();
        EventArgs = new TransitionEventArgs(this, show);
        var target = Menu;
        if (target is not null)
        {
            if (show)
            {
                target.NotifyGainedFocus();
            }
            else
            {
                target.NotifyLostFocus();
            }

            target.NotifyTransitionStarted(EventArgs);
        }

        isStartPending = true;
        isUpdatingTransition = false;
        isTransitioning = true;
        transitionStartTime = Time.UnscaledTime;
        PrepareForTransition();
        Step();
    }

    /// <summary>
    /// Ends the current transition, if any: finalizes it, tells the menu, and for a hide transition deactivates
    /// the menu's object, destroying the menu when it is off the stack and not kept alive.
    /// </summary>
    public virtual void EndTransition()
    {
        if (!isTransitioning)
        {
            return;
        }

        FinalizeTransition();
        isUpdatingTransition = false;
        isTransitioning = false;
        isStartPending = false;
        var target = Menu;
        target?.NotifyTransitionEnded(EventArgs);
        if (hideOnFinish && target is not null)
        {
            DeactivateMenu(!target.IsStacked && !target.KeepAlive);
        }
    }

    /// <summary>Activates the menu's scene object.</summary>
    public void ActivateMenu()
    {
        var target = Menu;
        (target is not null ? target.SceneObject : SceneObject).SetActive(true);
    }

    /// <summary>Binds the handler to <paramref name="owner"/>, the menu of its object; the menu calls it at its creation.</summary>
    internal void BindMenu(Menu owner) => menu = owner;

    /// <summary>One step per frame while the menu's object is active.</summary>
    protected override void Tick() => Step();

    /// <summary>For a show transition of a menu with a UI rectangle, stretches the rectangle over its parent, centred.</summary>
    protected virtual void PrepareForTransition()
    {
        var rect = RectTransform;
        if (IsOpening && rect is not null)
        {
            rect.FullStretch();
        }
    }

    /// <summary>For a show transition of a menu with a UI rectangle, puts it at anchored position zero.</summary>
    protected virtual void FinalizeTransition()
    {
        var rect = RectTransform;
        if (IsOpening && rect is not null)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Runs once, when the delay of the transition has passed.</summary>
    protected abstract void StartTransitionInternal();

    /// <summary>Runs at every step after the delay has passed, from the step that ran <see cref="StartTransitionInternal"/> on; ends the transition when done.</summary>
    protected abstract void UpdateTransition();

    /// <summary>Deactivates the menu's scene object and, when <paramref name="destroyMenu"/> is set, destroys the menu.</summary>
    protected virtual void DeactivateMenu(bool destroyMenu)
    {
        var target = Menu;
        if (target is null)
        {
            SceneObject.SetActive(false);
            return;
        }

        target.SceneObject.SetActive(false);
        if (destroyMenu)
        {
            target.Destroy();
        }
    }

    // At most one step per frame: a transition started in a frame in which the handler has already stepped
    // waits for the next frame's tick.
    private void Step()
    {
        var frame = Time.FrameCount;
        if (lastFrame == frame)
        {
            return;
        }

        if (isStartPending && Time.UnscaledTime - transitionStartTime >= (IsOpening ? ShowDelay : HideDelay))
        {
            isStartPending = false;
            isUpdatingTransition = true;
            StartTransitionInternal();
        }

        if (isUpdatingTransition)
        {
            UpdateTransition();
        }

        lastFrame = frame;
    }
}
