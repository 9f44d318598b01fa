using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using Quarvel.Input.Touch;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Hud;
using UlvaneEngine.Input.UI.Components;
using UlvaneEngine.Tools;

namespace Quarvel.Gui.Hud;

/// <summary>
/// The screen-space driving controls of both touch schemes (the visible one follows the profile's scheme at
/// creation and on every change), the nitro button with its fill bar and the respawn button, which fades in
/// when it appears. The player controller reads the seven input buttons each frame; the derby mode writes the
/// nitro bar and shows the respawn button. Main thread only.
/// </summary>
public class CarHudPart : HudPart
{
    /// <summary>Seconds per wave of the respawn button's fade-in; half a wave takes it from 0 to 1.</summary>
    public const float RespawnFadeTimePerWave = 1f;

    // Half a wave: from 0 up to 1.
    private const float RespawnFadeWaves = 0.5f;

    /// <summary>Nitro; held means nitro on (template setting).</summary>
    public UiInputButton? ButtonNitro;

    /// <summary>Steer left, arrow-and-pedal scheme (template setting).</summary>
    public UiInputButton? ButtonArrowLeft;

    /// <summary>Steer right, arrow-and-pedal scheme (template setting).</summary>
    public UiInputButton? ButtonArrowRight;

    /// <summary>Accelerate, arrow-and-pedal scheme (template setting).</summary>
    public UiInputButton? ButtonPedalAccel;

    /// <summary>Brake or reverse, arrow-and-pedal scheme (template setting).</summary>
    public UiInputButton? ButtonPedalReverse;

    /// <summary>Accelerate, tilt scheme (template setting).</summary>
    public UiInputButton? ButtonPedalAccelGyro;

    /// <summary>Brake or reverse, tilt scheme (template setting).</summary>
    public UiInputButton? ButtonPedalReverseGyro;

    /// <summary>Respawn; the derby mode binds its click at match start (template setting).</summary>
    public Button? ButtonRespawn;

    /// <summary>Root of the arrow-and-pedal controls (template setting).</summary>
    public SceneObject? DefaultSchemeRoot;

    /// <summary>Root of the tilt scheme's pedals (template setting).</summary>
    public SceneObject? AccelerometerSchemeRoot;

    /// <summary>Root of the nitro button and bar, shown only when the player's car has nitro (template setting).</summary>
    public SceneObject? NitroRoot;

    /// <summary>Root of the input controls; no code reads it (template setting).</summary>
    public SceneObject? InputRoot;

    /// <summary>Fill image of the nitro bar (template setting).</summary>
    public Image? NitroFillImage;

    private CanvasGroup? respawnButtonCanvasGroup;
    private PlayerProfile? profile;
    private Action<TouchInputMode>? touchInputModeChanged;

    // The respawn button's fade-in clock, s, NaN while none runs, and the frame it began. It is stepped in the
    // late tick as a routine would be stepped (once a frame, from the frame after it began) rather than by a
    // routine: the button shows again every time the player's car stands still, and a routine is made anew
    // for each run.
    private float respawnFadeTime = float.NaN;
    private long respawnFadeFrame;

    /// <summary>Whether the respawn button is shown.</summary>
    [NotAuthored]
    public bool IsRespawnButtonEnabled { get; private set; }

    /// <summary>The respawn button's canvas group (taken or added at creation).</summary>
    public CanvasGroup? RespawnButtonCanvasGroup => respawnButtonCanvasGroup.OrNull();

    /// <summary>The nitro bar's fill, 0..1 (the derby mode passes the nitro left).</summary>
    public void SetNitroBarProgress(float progress)
    {
        var fill = NitroFillImage.OrNull();
        if (fill is not null)
        {
            fill.FillAmount = progress;
        }
    }

    /// <summary>
    /// Shows or hides the respawn button with its alpha at 0; a button that appears fades in over 0.5 s while
    /// the part is active in the scene, else shows at full alpha at once. Every call resets the alpha, so
    /// callers call it only when the wanted state differs from <see cref="IsRespawnButtonEnabled"/>.
    /// </summary>
    public void SetRespawnButtonEnabled(bool isEnabled)
    {
        var button = ButtonRespawn.OrNull();
        if (button is not null)
        {
            button.SceneObject.SetActive(isEnabled);
        }

        // A fade still running from an earlier showing would fight this call's alpha.
        respawnFadeTime = float.NaN;
        SetRespawnButtonAlpha(0f);
        if (!IsRespawnButtonEnabled && isEnabled)
        {
            if (SceneObject.ActiveInHierarchy && !IsDestroyed)
            {
                respawnFadeTime = 0f;
                respawnFadeFrame = Time.FrameCount;
                StepRespawnFade();
            }
            else
            {
                SetRespawnButtonAlpha(1f);
            }
        }

        IsRespawnButtonEnabled = isEnabled;
    }

    /// <summary>The respawn button's canvas-group alpha.</summary>
    public void SetRespawnButtonAlpha(float alpha)
    {
        var group = respawnButtonCanvasGroup.OrNull();
        if (group is not null)
        {
            group.Alpha = alpha;
        }
    }

    /// <summary>The respawn button's fade-in, from the frame after it began until its half wave is over.</summary>
    protected override void LateTick()
    {
        if (float.IsNaN(respawnFadeTime) || respawnFadeFrame == Time.FrameCount)
        {
            return;
        }

        if (respawnFadeTime <= RespawnFadeTimePerWave * RespawnFadeWaves)
        {
            StepRespawnFade();
        }
        else
        {
            respawnFadeTime = float.NaN;
        }
    }

    /// <summary>A fade-in stops with the part's object, as a routine would.</summary>
    protected override void OnDeactivated()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            respawnFadeTime = float.NaN;
        }
    }

    /// <summary>The arrow-and-pedal controls show only in <see cref="TouchInputMode.ArrowPedals"/>, the tilt pedals only in <see cref="TouchInputMode.AccelerometerSliders"/>; nothing without a profile.</summary>
    public void UpdateControls()
    {
        var current = PlayerProfile.Instance;
        if (current is null)
        {
            return;
        }

        var mode = current.TouchInputMode;
        DefaultSchemeRoot.SetShown(mode == TouchInputMode.ArrowPedals);
        AccelerometerSchemeRoot.SetShown(mode == TouchInputMode.AccelerometerSliders);
    }

    /// <summary>The profile's touch scheme changed: the controls follow.</summary>
    public void OnTouchInputModeChanged(TouchInputMode newMode) => UpdateControls();

    /// <summary>Takes (or adds) the respawn button's canvas group, follows the profile's scheme, hides the respawn button and shows the scheme's controls.</summary>
    protected override void OnCreated()
    {
        var button = ButtonRespawn.OrNull();
        if (button is not null)
        {
            respawnButtonCanvasGroup = button.SceneObject.TryAddComponent<CanvasGroup>();
        }

        profile = PlayerProfile.Instance;
        if (profile is not null)
        {
            profile.OnTouchInputModeChanged += touchInputModeChanged ??= OnTouchInputModeChanged;
        }

        SetRespawnButtonEnabled(false);
        UpdateControls();
    }

    /// <summary>
    /// The hidden respawn button wakes once, shown and hidden again in the same call, and the fade's tools are
    /// readied: its first showing in a match, often in the middle of a fight, then makes nothing.
    /// </summary>
    protected override void OnFirstFrame()
    {
        var button = ButtonRespawn.OrNull();
        if (button is not null && !IsRespawnButtonEnabled && !button.SceneObject.ActiveSelf && button.State == LifecycleState.Constructed)
        {
            button.SceneObject.SetActive(true);
            button.SceneObject.SetActive(false);
        }

        _ = MotionTools.GetPulsateValue(0f);
    }

    /// <summary>Stops following the profile, unless the application is shutting down.</summary>
    protected override void OnTeardown()
    {
        if (UlvaneCore.IsShuttingDown || profile is null || touchInputModeChanged is null)
        {
            return;
        }

        profile.OnTouchInputModeChanged -= touchInputModeChanged;
        profile = null;
    }

    // One step of the fade-in: the clock moves on by the frame time and the alpha follows the pulse there.
    private void StepRespawnFade()
    {
        respawnFadeTime += Time.DeltaTime;
        SetRespawnButtonAlpha(MotionTools.GetPulsateValue(respawnFadeTime * (2f / RespawnFadeTimePerWave)));
    }
}
