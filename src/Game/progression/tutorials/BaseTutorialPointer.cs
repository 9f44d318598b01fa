using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using UlvaneEngine.Gui;

namespace Quarvel.Tutorials;

/// <summary>
/// A tutorial pointer: joins the content area of the tutorial message box (its origin) to the element a step
/// wants pressed (its target) with a line, and, when it is selectable, holds the transparent overlay button that
/// the tutorial manager puts over the target above the box's blocking panel, while the target pulses. The
/// manager makes the pointers, refreshes them every frame (<see cref="UpdateLine"/>, then
/// <see cref="UpdateOverlayButton"/>) and destroys them at every step change, or as soon as the origin or the
/// target is gone. Main thread only.
/// </summary>
public abstract class BaseTutorialPointer
{
    /// <summary>Seconds of one pulse of the target, in scaled time.</summary>
    public const float PulseTimePerWave = 1f;

    /// <summary>The largest scale of a pulse, on every axis, as a factor of the target's resting scale.</summary>
    public static readonly Vector3 PulseMaxScale = new(1.1f, 1.1f, 1.1f);

    private UiEffects.PulsateUpdateHandler? pulseUpdate;
    private Vector3 restingScale = Vector3.One;
    private bool isPulsing;

    /// <summary>Takes the frame in which the pointer is made; the line may show.</summary>
    protected BaseTutorialPointer()
    {
        CreationFrame = Time.FrameCount;
        ShowLine = true;
    }

    /// <summary>Raised at the end of <see cref="Destroy"/>, with the pointer.</summary>
    public event Action<BaseTutorialPointer>? OnDestroyed;

    /// <summary>The rectangle of the overlay button; null until one is made.</summary>
    public RectTransform? Overlay { get; set; }

    /// <summary>The overlay button; null when the pointer is not selectable.</summary>
    public Button? OverlayButton { get; set; }

    /// <summary>The engine's frame count when the pointer was made.</summary>
    public int CreationFrame { get; }

    /// <summary>Whether the line may be shown; true unless set otherwise.</summary>
    public bool ShowLine { get; set; }

    /// <summary>Whether both the origin and the target still exist.</summary>
    public bool IsValid => GetOrigin().IsAlive() && GetTarget().IsAlive();

    /// <summary>Brings the line up to date with the origin and the target.</summary>
    public abstract void UpdateLine();

    /// <summary>Places the overlay button over the target when it is not there yet, or the target has moved away from it.</summary>
    public abstract void UpdateOverlayButton();

    /// <summary>Stops the pulse, destroys the overlay's object and raises <see cref="OnDestroyed"/>; derived pointers remove their own parts after this.</summary>
    public virtual void Destroy()
    {
        StopPulsate();
        if (Overlay.IsAlive())
        {
            EngineObject.Destroy(Overlay.SceneObject);
        }

        OnDestroyed?.Invoke(this);
    }

    /// <summary>The pointed button's transform, or null when the pointer has no button.</summary>
    public abstract Transform? GetButtonTransform();

    /// <summary>Where the line starts: the message box's content area.</summary>
    public abstract Transform? GetOrigin();

    /// <summary>The world point the line starts at.</summary>
    public abstract Vector3 GetOriginCenter();

    /// <summary>What the pointer points at.</summary>
    public abstract Transform? GetTarget();

    /// <summary>The world point the line ends at: the middle of the target.</summary>
    public abstract Vector3 GetTargetCenter();

    /// <summary>Runs <see cref="UpdateLine"/>, then <see cref="UpdateOverlayButton"/>.</summary>
    public void UpdatePointer()
    {
        UpdateLine();
        UpdateOverlayButton();
    }

    /// <summary>
    /// Makes the target pulse without end, one wave per second up to 1.1 times its scale, as the GUI manager's UI
    /// routine bound to the target's object (replacing the one bound to it). The scale it had before the first
    /// pulse is the one it pulses from and gets back when the pulse stops.
    /// </summary>
    public void StartPulsate()
    {
        var target = GetTarget();
        if (!target.IsAlive())
        {
            return;
        }

        GuiManager.StopUiRoutines(target.SceneObject);
        if (!isPulsing)
        {
            restingScale = target.LocalScale;
            isPulsing = true;
        }

        GuiManager.StartUiRoutine(UiEffects.Pulsate(PulseTimePerWave, float.PositiveInfinity, PulseMaxScale, pulseUpdate ??= SetPulseScale, null), target.SceneObject);
    }

    /// <summary>
    /// Nothing for a pointer without a button; otherwise stops the UI routine bound to the target (when it still
    /// exists) and gives the button back the scale it had before the pulse.
    /// </summary>
    public void StopPulsate()
    {
        var button = GetButtonTransform();
        if (button is null)
        {
            return;
        }

        var target = GetTarget();
        if (target.IsAlive())
        {
            GuiManager.StopUiRoutines(target.SceneObject);
        }

        if (isPulsing && button.IsAlive())
        {
            button.LocalScale = restingScale;
        }

        isPulsing = false;
    }

    private void SetPulseScale(Vector3 scale)
    {
        var target = GetTarget();
        if (target.IsAlive())
        {
            target.LocalScale = Vector3.Scale(restingScale, scale);
        }
    }
}
