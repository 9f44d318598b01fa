using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using UlvaneEngine.Tools;

namespace UlvaneEngine.Gui.Components;

/// <summary>
/// Moves a UI rectangle (<see cref="Root"/>, else the panel's own) between a shown and a hidden anchored
/// position along its curves, on unscaled time, so it also moves while the game is paused. Progress
/// (<see cref="SlideT"/>) runs from 0 (hidden) to 1 (shown) at <see cref="SlideSpeed"/> per second; with
/// <see cref="Fade"/> the rectangle's canvas group alpha follows it, and with <see cref="Toggle"/> the
/// rectangle's object is deactivated once hidden. While the panel is hidden or hiding, a transparent plane laid
/// over the rectangle catches every press on it. By default the shown position is where the rectangle was
/// authored and the hidden one lies off the side its pivot is on. Main thread only.
/// </summary>
public partial class SlidePanel : UiBehaviour
{
    /// <summary>The name of the input-blocking plane's object.</summary>
    public const string BlockingPlaneName = "BlockingPlane";

    private const float DefaultSlideSpeed = 3f;

    // Pivots within this of the centre count as centred: the panel does not move on that axis.
    private const float PivotDeadZone = 0.001f;

    // Progress this close to its target counts as arrived.
    private const float ArrivalTolerance = 0.001f;

    // Stands in for curves that content left out (null), so a bad document cannot stop the slide.
    private static readonly SlidePanelCurves FallbackCurves = new();

    private RectTransform? movingRect;
    private Image? blockingPlane;
    private CanvasGroup? canvasGroup;

    /// <summary>The rectangle to move instead of the panel's own (optional). Read once, at creation.</summary>
    public RectTransform? Root;

    /// <summary>Take <see cref="ShowPosition"/> from the rectangle's anchored position at initialisation.</summary>
    public bool AutoConfigShowPosition = true;

    /// <summary>The anchored position when fully shown, in the parent's UI units.</summary>
    public Vector2 ShowPosition;

    /// <summary>Work <see cref="HidePosition"/> out from the pivot and size at initialisation.</summary>
    public bool AutoConfigHidePosition = true;

    /// <summary>The anchored position when fully hidden, in the parent's UI units.</summary>
    public Vector2 HidePosition;

    /// <summary>Extra UI units added to the hiding movement on each axis the panel moves along.</summary>
    public float HideOffset = 20f;

    /// <summary>The panel's own movement curves, used unless <see cref="CurvePreset"/> is set.</summary>
    public SlidePanelCurves Curves = new();

    /// <summary>Shared curves that replace <see cref="Curves"/> when set.</summary>
    public SlidePanelCurvePreset? CurvePreset;

    /// <summary>Progress per second of unscaled time: at 3, a full slide takes 1/3 s.</summary>
    public float SlideSpeed = DefaultSlideSpeed;

    /// <summary>The state snapped to, without animation, at initialisation.</summary>
    public SlideStartState StartState = SlideStartState.None;

    private bool previousShow;

    [Authored]
    private bool show;

    /// <summary>Alpha of the rectangle's canvas group follows <see cref="SlideT"/>.</summary>
    public bool Fade;

    /// <summary>Deactivate the rectangle's object once fully hidden (the next show activates it again).</summary>
    public bool Toggle;

    private bool hasCachedComponents;
    private bool hasInitialized;
    private float slideT;

    /// <summary>Raised with the new shown state when a slide starts.</summary>
    public event Action<bool>? OnShowChanged;

    /// <summary>Raised when the panel has come fully in (one frame after it reached its end, or at a skip).</summary>
    public event Action? OnShowFinished;

    /// <summary>Raised when the panel has gone fully out (after the <see cref="Toggle"/> deactivation).</summary>
    public event Action? OnHideFinished;

    /// <summary>The wanted state; setting it calls <see cref="SetShow"/>. Content authors the field "show" instead.</summary>
    [NotAuthored]
    public bool Show
    {
        get => show;
        set => SetShow(value);
    }

    /// <summary>Whether the panel is sliding. Setting it only stores the flag; see <see cref="SetAnimating"/>.</summary>
    [NotAuthored]
    public bool IsAnimating { get; set; }

    /// <summary>The direction of hiding per axis (-1, 0 or 1), worked out from the pivot at initialisation.</summary>
    public Vector2 MovementSign { get; private set; }

    /// <summary>Whether the panel has been initialised (its positions configured and its start state taken).</summary>
    public bool HasInitialized => hasInitialized;

    /// <summary>Progress of the slide: 0 hidden, 1 shown. It changes only while the panel slides or skips.</summary>
    public float SlideT => slideT;

    /// <summary>The rectangle the panel moves, once the creation step has run.</summary>
    internal RectTransform? MovingRect => movingRect;

    /// <summary>The input-blocking plane, once the creation step has run.</summary>
    internal Image? BlockingPlane => blockingPlane;

    /// <summary>
    /// Makes an input-blocking plane under <paramref name="root"/>: a new last child named "BlockingPlane",
    /// stretched over it, with a fully transparent image (which still catches pointers) and a layout element
    /// that keeps layout groups away from it. Returns its image. Main thread, any phase.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="root"/> has been destroyed.</exception>
    public static Image CreateBlockingPlane(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!root.IsAlive())
        {
            throw new ArgumentException($"Cannot lay a blocking plane over \"{root.Name}\": it has been destroyed.", nameof(root));
        }

        var rect = RectTransform.Create(BlockingPlaneName, root);
        rect.FullStretch();
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Color.Clear;
        rect.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        return image;
    }

    /// <summary>
    /// Sets the wanted state: nothing when it is the current one; otherwise initialises the panel first when
    /// that has not happened, stores the state and starts a slide from the current progress (a panel reversed
    /// half-way turns back from where it is). Main thread, any phase.
    /// </summary>
    public void SetShow(bool shouldShow)
    {
        if (show == shouldShow)
        {
            return;
        }

        if (!hasInitialized)
        {
            Initialize();
        }

        show = shouldShow;
        OnShowChangedInternal();
    }

    /// <summary>Initialises the panel when that has not happened yet (it also happens before its first frame). Main thread, any phase.</summary>
    public void Initialize()
    {
        if (hasInitialized)
        {
            return;
        }

        // Marked first: the start state's own SetShow calls must not initialise again.
        hasInitialized = true;
        InitializeInternal();
    }

    /// <summary>
    /// Jumps to the end of the current slide: progress 1 when shown, else 0, and the position and alpha to
    /// match; then, when it was sliding or when <paramref name="forceFireAnimationFinished"/> is set, stops
    /// sliding and raises the finished event of the current state. Initialises the panel first when that has
    /// not happened, so the jump goes to its configured positions. Main thread, any phase.
    /// </summary>
    public virtual void SkipAnimation(bool forceFireAnimationFinished)
    {
        if (!hasInitialized)
        {
            Initialize();
        }

        slideT = GetDesiredSlideT();
        UpdatePosition();
        if (IsAnimating || forceFireAnimationFinished)
        {
            SetAnimating(false);
        }
    }

    /// <summary>1 when shown, 0 when hidden.</summary>
    public float GetDesiredSlideT() => show ? 1f : 0f;

    /// <summary><see cref="ShowPosition"/> when shown, <see cref="HidePosition"/> when hidden.</summary>
    public Vector2 GetDesiredPosition() => show ? ShowPosition : HidePosition;

    /// <summary>Stores the flag; switching it off also runs the finished step of the current state (and raises its event).</summary>
    public void SetAnimating(bool isAnimating)
    {
        IsAnimating = isAnimating;
        if (isAnimating)
        {
            return;
        }

        if (show)
        {
            OnShowFinishedInternal();
        }
        else
        {
            OnHideFinishedInternal();
        }
    }

    /// <summary>The creation step, once: picks the moving rectangle and lays the blocking plane over it. Derived panels call the base first.</summary>
    protected override void OnCreated() => CacheComponents();

    /// <summary>Initialises the panel when nothing did before. Derived panels call the base.</summary>
    protected override void OnFirstFrame() => Initialize();

    /// <summary>
    /// Configures the positions and takes the start state: the shown position from the anchored position, the
    /// hidden one off the side of the pivot by the size, the distance from the anchor and <see cref="HideOffset"/>;
    /// then the start state snaps (raising its finished event) and the panel slides on to its wanted state.
    /// Runs once; <see cref="Initialize"/> marks the panel initialised before calling it.
    /// </summary>
    protected virtual void InitializeInternal()
    {
        CacheComponents();
        var rect = movingRect;
        if (rect.IsAlive())
        {
            var position = rect.AnchoredPosition;
            if (AutoConfigShowPosition)
            {
                ShowPosition = position;
            }

            if (AutoConfigHidePosition)
            {
                var pivot = rect.Pivot;
                MovementSign = new Vector2(MathTools.Sign(pivot.X - 0.5f, PivotDeadZone), MathTools.Sign(pivot.Y - 0.5f, PivotDeadZone));
                var distance = rect.Rect.Size + new Vector2(MathF.Abs(position.X), MathF.Abs(position.Y)) + new Vector2(HideOffset, HideOffset);
                HidePosition = ShowPosition + Vector2.Scale(distance, MovementSign);
            }
        }

        OnPositionsConfigured();

        var wanted = show;
        switch (StartState)
        {
            case SlideStartState.Hidden:
                SetShow(false);
                SkipAnimation(true);
                break;
            case SlideStartState.Visible:
                SetShow(true);
                SkipAnimation(true);
                break;
        }

        SetShow(wanted);
        UpdateBlockingPlane();
    }

    /// <summary>Each frame: starts the slide of a state changed behind <see cref="SetShow"/>'s back, then steps the slide.</summary>
    protected override void Tick()
    {
        if (show != previousShow)
        {
            OnShowChangedInternal();
        }

        if (IsAnimating)
        {
            UpdateLerp();
        }
    }

    /// <summary>
    /// One step of the slide: once the progress is within 0.001 of its target the slide stops and the finished
    /// step runs (the position is left as it is, so the event comes a frame after the end was reached);
    /// otherwise the progress moves towards the target by at most unscaled frame time × <see cref="SlideSpeed"/>.
    /// </summary>
    protected virtual void UpdateLerp()
    {
        if (!IsAnimating)
        {
            return;
        }

        var target = GetDesiredSlideT();
        if (MathF.Abs(target - slideT) < ArrivalTolerance)
        {
            SetAnimating(false);
            return;
        }

        slideT = Mathf.MoveTowards(slideT, target, Time.UnscaledDeltaTime * SlideSpeed);
        UpdatePosition();
    }

    /// <summary>The blocking plane's object is active exactly while the panel is not shown.</summary>
    protected virtual void UpdateBlockingPlane()
    {
        blockingPlane.SetShown(!show);
    }

    /// <summary>Lays the blocking plane over the moving rectangle (it becomes the rectangle's last child, over its content).</summary>
    protected virtual void CreateBlockingPlane()
    {
        if (movingRect.IsAlive())
        {
            blockingPlane = CreateBlockingPlane(movingRect);
        }
    }

    /// <summary>Runs at initialisation once the positions are configured, before the start state is taken. Empty here.</summary>
    protected virtual void OnPositionsConfigured()
    {
    }

    /// <summary>The panel has come fully in: raises <see cref="OnShowFinished"/>.</summary>
    protected virtual void OnShowFinishedInternal() => OnShowFinished?.Invoke();

    /// <summary>The panel has gone fully out: with <see cref="Toggle"/> deactivates the moving rectangle's object, then raises <see cref="OnHideFinished"/>.</summary>
    protected virtual void OnHideFinishedInternal()
    {
        if (Toggle && movingRect.IsAlive())
        {
            movingRect.SceneObject.SetActive(false);
        }

        OnHideFinished?.Invoke();
    }

    /// <summary>A slide starts: remembers the state, activates the moving rectangle's object, sets the blocking plane and raises <see cref="OnShowChanged"/>.</summary>
    protected virtual void OnShowChangedInternal()
    {
        previousShow = show;
        movingRect.SetShown(true);

        IsAnimating = true;
        UpdateBlockingPlane();
        OnShowChanged?.Invoke(show);
    }

    /// <summary>
    /// Puts the moving rectangle at the curve's share of the way from <see cref="HidePosition"/> to
    /// <see cref="ShowPosition"/>, unclamped (curves may overshoot), and with <see cref="Fade"/> sets the
    /// alpha of its canvas group (added on first use) to the progress.
    /// </summary>
    protected void UpdatePosition()
    {
        var rect = movingRect;
        if (!rect.IsAlive())
        {
            return;
        }

        rect.AnchoredPosition = VectorTools.LerpUnclamped(HidePosition, ShowPosition, GetMoveT(slideT));
        if (Fade)
        {
            if (!canvasGroup.IsAlive())
            {
                canvasGroup = rect.SceneObject.TryAddComponent<CanvasGroup>();
            }

            canvasGroup.Alpha = slideT;
        }
    }

    /// <summary>
    /// The share of the way to the shown position at progress <paramref name="t"/>: the in-curve at t while
    /// shown, the out-curve at 1 - t (clamped to 0..1) while hidden; the preset's curves when one is set.
    /// </summary>
    protected float GetMoveT(float t)
    {
        var curves = (CurvePreset.IsAlive() ? CurvePreset.Curves : Curves) ?? FallbackCurves;
        return show
            ? (curves.MoveInCurve ?? FallbackCurves.MoveInCurve).Evaluate(t)
            : (curves.MoveOutCurve ?? FallbackCurves.MoveOutCurve).Evaluate(Mathf.Clamp01(1f - t));
    }

    private void CacheComponents()
    {
        if (hasCachedComponents)
        {
            return;
        }

        hasCachedComponents = true;
        movingRect = Root.IsAlive() ? Root : RectTransform;
        CheckAuthoredValues();
        CreateBlockingPlane();
    }

    // Content mistakes get a warning and a panel that still slides, rather than one stuck half-way or throwing each frame.
    private void CheckAuthoredValues()
    {
        if (!(SlideSpeed > 0f) || !float.IsFinite(SlideSpeed))
        {
            Log.Warning(
                string.Create(CultureInfo.InvariantCulture, $"Slide panel \"{Name}\": SlideSpeed must be a positive number, got {SlideSpeed}; it slides at {DefaultSlideSpeed} per second instead."),
                this);
            SlideSpeed = DefaultSlideSpeed;
        }

        if (Curves?.MoveInCurve is null || Curves.MoveOutCurve is null)
        {
            Log.Warning($"Slide panel \"{Name}\": its Curves lack a move-in or move-out curve; the default curves stand in for the missing ones.", this);
        }

        if (CurvePreset.IsAlive() && (CurvePreset.Curves?.MoveInCurve is null || CurvePreset.Curves.MoveOutCurve is null))
        {
            Log.Warning($"Slide panel \"{Name}\": its curve preset \"{CurvePreset.Name}\" lacks a move-in or move-out curve; the default curves stand in for the missing ones.", this);
        }
    }
}
