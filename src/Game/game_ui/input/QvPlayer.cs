using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Cars.DerbyCar;
using Quarvel.Input.Touch;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay;
using UlvaneEngine.Input.UI.Components;
using UlvaneEngine.World;
using Quarvel.GameModes;

namespace Quarvel.World;

/// <summary>
/// The game's player controller: each frame it turns the car HUD's driving buttons (in the profile's touch
/// scheme), the device's tilt (in the tilt scheme) and the keyboard into the throttle, steering and nitro of
/// its <see cref="DerbyCar"/>. The sources add up; the steering then goes through a rate limiter of
/// <see cref="SteerSensitivity"/> units per second of scaled time, so it holds while the game is paused and
/// snaps back to centre when nothing steers. The game mode adds it as the world's main player and gives it
/// the player's car. Main thread only; the frame step allocates nothing.
/// </summary>
public class QvPlayer : Player
{
    /// <summary>Name of the keyboard axis of throttle and reverse.</summary>
    public const string VerticalAxis = "Vertical";

    /// <summary>Name of the keyboard axis of steering.</summary>
    public const string HorizontalAxis = "Horizontal";

    /// <summary>The key held for nitro.</summary>
    public const Key NitroKey = Key.Space;

    // Below this the steering request counts as none, and the limiter centres at once.
    private const float SteerEpsilon = 0.0001f;

    // Degrees of tilt per g of sideways acceleration: a tilt of 90° reads 1 g.
    private const float DegreesPerG = 90f;

    /// <summary>Tilt steering values whose magnitude is this or less are ignored.</summary>
    public float AccelerationDeadzone = 0.1f;

    /// <summary>The tilt in degrees that gives full steering.</summary>
    public float AccelerationAngleMax = 45f;

    private PlayerProfile? profile;
    private Action<float>? steerSensitivityChanged;
    private Controllable? reportedControllable;

    /// <summary>This frame's summed throttle request (-1 reverse, +1 forward per source).</summary>
    [NotAuthored]
    public float MotorInput { get; set; }

    /// <summary>This frame's summed steering request (-1 left, +1 right per source).</summary>
    [NotAuthored]
    public float SteerInput { get; set; }

    /// <summary>The rate-limited steering sent to the car; kept from frame to frame and match to match.</summary>
    [NotAuthored]
    public float FinalSteerInput { get; set; }

    /// <summary>1 while a nitro control is held this frame, else 0.</summary>
    [NotAuthored]
    public int NitroInput { get; set; }

    /// <summary>The speed of the steering rate limiter in steering units per second (4 until the profile's value replaces it at creation).</summary>
    [NotAuthored]
    public float SteerSensitivity { get; set; } = 4f;

    /// <summary>The controllable as a derby car (null for anything else); setting it hands control over (<see cref="Controller.SetControllable"/>).</summary>
    public DerbyCar? Car
    {
        get => Controllable as DerbyCar;
        set => SetControllable(value);
    }

    /// <summary>Stands in for the car HUD part's buttons where no derby mode holds one (tests and tools); null reads the HUD.</summary>
    internal TouchDrivingButtons? TouchButtonsOverride { get; set; }

    /// <summary>
    /// The frame's input step (from the inherited tick, while a controllable is set and input is on): the
    /// requests and the car's inputs cleared, then touch, tilt and keys, the steering limiter, and the car's
    /// steering, throttle and nitro written in that order. A controllable that is not a derby car gets nothing.
    /// </summary>
    public override void UpdateInput()
    {
        var car = Car;
        if (car is null)
        {
            ReportForeignControllable();
            return;
        }

        ResetInput();
        if (!Enabled)
        {
            return;
        }

        UpdateInputTouch();
        UpdateInputAccelerometer();
        UpdateInputKeyboard();
        UpdateFinalSteerInput();

        car.SteerInput = FinalSteerInput;
        car.MotorInput = MotorInput;
        car.NitroInput = NitroInput;
    }

    /// <summary>The three requests to 0 and the car's own inputs cleared; <see cref="FinalSteerInput"/> stays.</summary>
    public override void ResetInput()
    {
        MotorInput = 0f;
        SteerInput = 0f;
        NitroInput = 0;
        Car?.ResetInput();
    }

    /// <summary>
    /// The touch step: the car HUD's buttons in the profile's scheme. Arrow pedals: accelerate wins over
    /// reverse, left over right; tilt: the tilt layout's two pedals. In any scheme the nitro button. Nothing
    /// without a HUD to read.
    /// </summary>
    public void UpdateInputTouch()
    {
        if (!TryGetTouchButtons(out var buttons))
        {
            return;
        }

        var mode = GetTouchInputMode();
        if (mode == TouchInputMode.ArrowPedals)
        {
            if (IsHeld(buttons.PedalAccel))
            {
                MotorInput += 1f;
            }
            else if (IsHeld(buttons.PedalReverse))
            {
                MotorInput -= 1f;
            }

            if (IsHeld(buttons.ArrowLeft))
            {
                SteerInput -= 1f;
            }
            else if (IsHeld(buttons.ArrowRight))
            {
                SteerInput += 1f;
            }
        }
        else if (mode == TouchInputMode.AccelerometerSliders)
        {
            if (IsHeld(buttons.PedalAccelGyro))
            {
                MotorInput += 1f;
            }
            else if (IsHeld(buttons.PedalReverseGyro))
            {
                MotorInput -= 1f;
            }
        }

        if (IsHeld(buttons.Nitro))
        {
            NitroInput = 1;
        }
    }

    /// <summary>
    /// The tilt step, in the tilt scheme only: the sideways acceleration in g over the full-steering tilt
    /// (45° reads 0.5 g), clamped to -1..1, replaces the steering request when it is beyond the dead zone.
    /// </summary>
    public void UpdateInputAccelerometer()
    {
        if (GetTouchInputMode() != TouchInputMode.AccelerometerSliders)
        {
            return;
        }

        var value = Mathf.Clamp(DeviceInput.Acceleration.X / (AccelerationAngleMax / DegreesPerG), -1f, 1f);
        if (Mathf.Abs(value) > AccelerationDeadzone)
        {
            SteerInput = value;
        }
    }

    /// <summary>The keyboard step, in both schemes: the axes "Vertical" and "Horizontal" add one unit each way; Space held is nitro.</summary>
    public void UpdateInputKeyboard()
    {
        var vertical = DeviceInput.GetAxis(VerticalAxis);
        if (vertical > 0f)
        {
            MotorInput += 1f;
        }
        else if (vertical < 0f)
        {
            MotorInput -= 1f;
        }

        var horizontal = DeviceInput.GetAxis(HorizontalAxis);
        if (horizontal < 0f)
        {
            SteerInput -= 1f;
        }
        else if (horizontal > 0f)
        {
            SteerInput += 1f;
        }

        if (DeviceInput.GetKey(NitroKey))
        {
            NitroInput = 1;
        }
    }

    /// <summary>The profile's steer sensitivity changed: the limiter runs at the new speed.</summary>
    public void OnSteerSensitivityChanged(float sensitivity) => SteerSensitivity = sensitivity;

    /// <summary>The base step, then the profile's steer sensitivity, followed from now on.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        profile = PlayerProfile.Instance;
        if (profile is null)
        {
            return;
        }

        SteerSensitivity = profile.SteerSensitivity;
        profile.OnSteerSensitivityChanged += steerSensitivityChanged ??= OnSteerSensitivityChanged;
    }

    /// <summary>
    /// Switched off (or its object deactivated) the controller stops ticking: the car's inputs are cleared, or
    /// it would go on with the last frame's throttle and steering.
    /// </summary>
    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        if (Car is not null && ProcessInput)
        {
            ResetInput();
        }
    }

    /// <summary>The base step, then the profile is no longer followed, unless the application is shutting down.</summary>
    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (UlvaneCore.IsShuttingDown || profile is null || steerSensitivityChanged is null)
        {
            return;
        }

        profile.OnSteerSensitivityChanged -= steerSensitivityChanged;
        profile = null;
    }

    private static bool IsHeld(UiInputButton? button) => button.IsAlive() && button.IsDown;

    // Without a profile the scheme is unknown: neither scheme's controls are read, the nitro button still is.
    private static TouchInputMode GetTouchInputMode() => PlayerProfile.Instance?.TouchInputMode ?? (TouchInputMode)(-1);

    private bool TryGetTouchButtons(out TouchDrivingButtons buttons)
    {
        if (TouchButtonsOverride is { } given)
        {
            buttons = given;
            return true;
        }

        return TryGetHudButtons(out buttons);
    }

    // The buttons of the running derby mode's car HUD part; none without a mode or a part.
    private static bool TryGetHudButtons(out TouchDrivingButtons buttons)
    {
        var hud = DerbyGameMode.Instance.OrNull()?.HudCar.OrNull();
        if (hud is null)
        {
            buttons = default;
            return false;
        }

        buttons = new TouchDrivingButtons(
            hud.ButtonNitro,
            hud.ButtonArrowLeft,
            hud.ButtonArrowRight,
            hud.ButtonPedalAccel,
            hud.ButtonPedalReverse,
            hud.ButtonPedalAccelGyro,
            hud.ButtonPedalReverseGyro);
        return true;
    }

    private void UpdateFinalSteerInput()
    {
        var s = SteerInput;
        var magnitude = Mathf.Abs(s);
        if (magnitude < SteerEpsilon)
        {
            FinalSteerInput = 0f;
            return;
        }

        var step = Mathf.Sign(s) * SteerSensitivity * Time.DeltaTime;
        FinalSteerInput = Mathf.Clamp(FinalSteerInput + step, Mathf.Max(-1f, -magnitude), Mathf.Min(1f, magnitude));
    }

    // Only a derby car takes the player's input; the game modes give nothing else, so this is reported once per controllable.
    private void ReportForeignControllable()
    {
        var controllable = Controllable;
        if (controllable is null || ReferenceEquals(controllable, reportedControllable))
        {
            return;
        }

        reportedControllable = controllable;
        Log.Error("Player \"" + Name + "\" drives only a DerbyCar, but its controllable \"" + controllable.Name + "\" is a " + controllable.GetType().Name + ": it gets no input.", this);
    }
}
