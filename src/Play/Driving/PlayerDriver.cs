using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using Quarvel.GameModes;
using Quarvel.Gui.Hud;
using Quarvel.Gui.Menus;
using Quarvel.Input.Touch;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Play.Driving;

/// <summary>
/// The built-in player of the player's car. It uses only what a player has: fingers held on the car HUD's
/// on-screen driving buttons through the host's input (and the device's tilt in the tilt scheme), and the
/// HUD's respawn button when it shows. Once made it drives by itself in every frame the host steps, from the
/// host's frame-start notification; each frame it finds the running derby mode, the player's car and the HUD
/// again, so scene loads, restarts and respawns need nothing. It drives only while a match is on (after the
/// countdown, before the end, the car not wrecked, no menu open) and lets go of everything otherwise.
/// <see cref="PlayerDriverMode.Attack"/> steers at the nearest live opponent in a derby and at the next
/// checkpoint in a race, and reverses out, the wheel turned the other way, when the car has not moved for a
/// while. In a race whose car has no steered wheel left (both front wheels broken: it cannot steer, and a
/// respawn does not repair wheels), it retires as a player does: a tap on the HUD's pause button, then on the
/// pause menu's retire button (<see cref="RetireReason"/> says why). Deterministic (game time only) and
/// allocation-free in frames where no finger changes. Main thread.
/// </summary>
public sealed class PlayerDriver : IDisposable
{
    /// <summary>The <see cref="RetireReason"/> of a race whose car cannot steer.</summary>
    public const string NoSteeredWheel = "no steered wheel left";

    // Its own fingers, clear of finger 0, with which the player program and tests tap menus.
    private const int FirstFinger = 11;
    private const int RespawnFinger = FirstFinger + ControlCount;

    // The held controls, each on a finger of its own: steer left, steer right, accelerate, reverse.
    private const int ControlCount = 4;
    private const int Left = 0;
    private const int Right = 1;
    private const int Accelerate = 2;
    private const int Reverse = 3;

    // Degrees off the target at which the wheel goes over, and within which it comes back to centre.
    private const float SteerOnDegrees = 8f;
    private const float SteerOffDegrees = 3f;

    // Stuck: moved no more than StuckMetres over the last two seconds (five positions, half a second apart).
    private const float SampleSeconds = 0.5f;
    private const int Samples = 5;
    private const float StuckMetres = 2f;
    private const float ReverseSeconds = 1.5f;

    // Within this of a checkpoint the aim moves halfway on to the one after, so the car turns in early.
    private const float CheckpointLookAheadMetres = 15f;

    // A sideways reading of 0.5 g is full steering in the tilt scheme (45° of tilt).
    private const float FullTiltG = 0.5f;

    private const float RespawnRetrySeconds = 1f;

    // The endless menus and the retire are tapped with a finger of their own, at most once a second of frames (menus pause game time).
    private const int MenuFinger = RespawnFinger + 1;
    private const int MenuRetryFrames = 50;

    private readonly Host host;
    private readonly UiDriver ui;
    private readonly Action<Host> onFrameStarting;
    private readonly Component?[] held = new Component?[ControlCount];
    private readonly bool[] wanted = new bool[ControlCount];
    private readonly Component?[] buttons = new Component?[ControlCount];
    private readonly Vector3[] samples = new Vector3[Samples];
    private int sampleCount;
    private float nextSampleTime;
    private float reverseUntil = float.NegativeInfinity;
    private float reverseSteer;
    private float steer;
    private float tilt;
    private float nextRespawnTapTime;
    private long nextMenuTapFrame;
    private DerbyGameMode? match;
    private bool isDisposed;

    /// <summary>Starts driving <paramref name="host"/>'s player car from its next frame on.</summary>
    public PlayerDriver(Host host, PlayerDriverMode mode)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        Mode = mode;
        ui = new UiDriver(host);
        onFrameStarting = OnFrameStarting;
        host.FrameStarting += onFrameStarting;
    }

    public PlayerDriverMode Mode { get; }

    /// <summary>The times it reversed out of a place where it was stuck.</summary>
    public int ReverseOuts { get; private set; }

    /// <summary>The times it tapped the respawn button.</summary>
    public int RespawnTaps { get; private set; }

    /// <summary>Why it retires (or retired) the current match from the pause menu, or null while it plays it out.</summary>
    public string? RetireReason { get; private set; }

    /// <summary>Lets go of every finger and levels the device from the next frame on, and stops driving.</summary>
    public void Dispose()
    {
        if (isDisposed)
        {
            return;
        }

        isDisposed = true;
        host.FrameStarting -= onFrameStarting;
        if (!host.IsDisposed)
        {
            ReleaseAll();
        }
    }

    private static bool IsMenuOpen() => Manager<MenuManager>.Instance?.ActiveMenu is not null;

    private static bool IsHeldUsable(Component button) => button.IsAlive() && button.SceneObject.ActiveInHierarchy;

    // Flat signed angle in degrees from the car's heading to the point, positive to the right.
    private static float AngleTo(Transform car, Vector3 point)
    {
        var forward = car.Forward;
        var to = point - car.Position;
        forward.Y = 0f;
        to.Y = 0f;
        return to.SqrMagnitude < 1e-6f || forward.SqrMagnitude < 1e-6f ? 0f : Vector3.SignedAngle(forward, to, Vector3.Up);
    }

    private static bool TryFindNearestOpponent(DerbyGameMode mode, AdvancedCar player, out Vector3 target)
    {
        target = default;
        var from = player.Transform.Position;
        var best = float.PositiveInfinity;
        var cars = mode.RemainingCars;
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (ReferenceEquals(car, player) || !car.IsAlive() || car.IsWrecked)
            {
                continue;
            }

            var position = car.Transform.Position;
            var distance = (position - from).SqrMagnitude;
            if (distance < best)
            {
                best = distance;
                target = position;
            }
        }

        return best < float.PositiveInfinity;
    }

    private static bool TryFindCheckpoint(DerbyRaceGameMode race, AdvancedCar player, out Vector3 target)
    {
        target = default;
        var checkpoints = race.Checkpoints;
        var info = race.GetRaceInfo(player);
        if (info is null || checkpoints.Count == 0)
        {
            return false;
        }

        var index = ((info.Checkpoint % checkpoints.Count) + checkpoints.Count) % checkpoints.Count;
        var next = checkpoints[index];
        if (!next.IsAlive())
        {
            return false;
        }

        target = next.Transform.Position;
        var toNext = target - player.Transform.Position;
        toNext.Y = 0f;
        var after = checkpoints[(index + 1) % checkpoints.Count];
        if (toNext.Magnitude < CheckpointLookAheadMetres && after.IsAlive())
        {
            target = Vector3.Lerp(target, after.Transform.Position, 0.5f);
        }

        return true;
    }

    // A race can no longer be finished once every steered wheel is broken; a car without steered wheels is left to drive.
    private static bool HasLostSteering(AdvancedCar car)
    {
        var wheels = car.WheelData;
        var steered = false;
        for (var i = 0; i < wheels.Count; i++)
        {
            if (wheels[i].SteeringAngleScale != 0f)
            {
                if (!wheels[i].IsBroken)
                {
                    return false;
                }

                steered = true;
            }
        }

        return steered;
    }

    private void OnFrameStarting(Host stepping)
    {
        TapEndlessMenuWhenShown();
        if (Mode == PlayerDriverMode.Idle)
        {
            return;
        }

        var mode = DerbyGameMode.Instance;
        if (!ReferenceEquals(mode, match))
        {
            match = mode;
            RetireReason = null;
        }

        var car = mode?.PlayerCar.OrNull();
        var hud = mode?.HudCar.OrNull();
        if (RetireReason is not null)
        {
            ReleaseAll();
            ForgetMotion();
            TapRetireWhenShown(mode!);
            return;
        }

        if (mode is null || car is null || hud is null || mode.HasFinished || !mode.IsCountdownFinished || car.IsWrecked || IsMenuOpen())
        {
            ReleaseAll();
            ForgetMotion();
            return;
        }

        if (mode is DerbyRaceGameMode && HasLostSteering(car))
        {
            RetireReason = NoSteeredWheel;
            Log.Info("The built-in player retires the race: " + NoSteeredWheel + ".");
            ReleaseAll();
            ForgetMotion();
            TapRetireWhenShown(mode);
            return;
        }

        var now = Time.GameTime;
        var throttle = Decide(mode, car, now);
        Press(hud, throttle);
        TapRespawnWhenShown(hud, now);
    }

    // Retiring: the HUD's pause button while no menu is open, then the pause menu's retire button, until the match has ended.
    private void TapRetireWhenShown(DerbyGameMode mode)
    {
        if (mode.HasFinished || host.FrameCount < nextMenuTapFrame)
        {
            return;
        }

        switch (Manager<MenuManager>.Instance?.ActiveMenu)
        {
            case null:
                if (mode.HudDerby.OrNull()?.ButtonPause.OrNull() is { } pause && IsHeldUsable(pause))
                {
                    TapWorldButton(pause);
                }

                break;
            case QvPauseMenu menu:
                if (menu.RetireButton.OrNull() is { } retire && ui.FindTapProblem(retire, out var point) is null)
                {
                    TapMenu(point);
                }

                break;
        }
    }

    // The throttle (-1, 0 or 1) of this frame; the steering goes to `steer`.
    private float Decide(DerbyGameMode mode, AdvancedCar car, float now)
    {
        var found = mode is DerbyRaceGameMode race ? TryFindCheckpoint(race, car, out var target) : TryFindNearestOpponent(mode, car, out target);
        if (!found)
        {
            steer = 0f;
            ForgetMotion();
            return 0f;
        }

        var angle = AngleTo(car.Transform, target);
        if (now < reverseUntil)
        {
            steer = reverseSteer;
            return -1f;
        }

        if (IsStuck(car.Transform.Position, now))
        {
            // Backing up with the wheel the other way swings the nose towards the target.
            ReverseOuts++;
            reverseUntil = now + ReverseSeconds;
            reverseSteer = angle >= 0f ? -1f : 1f;
            steer = reverseSteer;
            ForgetMotion();
            return -1f;
        }

        if (angle > SteerOnDegrees)
        {
            steer = 1f;
        }
        else if (angle < -SteerOnDegrees)
        {
            steer = -1f;
        }
        else if (MathF.Abs(angle) < SteerOffDegrees)
        {
            steer = 0f;
        }

        return 1f;
    }

    // Samples the car's position every half second; stuck when the whole window moved less than a few metres.
    private bool IsStuck(Vector3 position, float now)
    {
        if (now < nextSampleTime)
        {
            return false;
        }

        nextSampleTime = now + SampleSeconds;
        if (sampleCount < Samples)
        {
            samples[sampleCount++] = position;
        }
        else
        {
            Array.Copy(samples, 1, samples, 0, Samples - 1);
            samples[Samples - 1] = position;
        }

        return sampleCount == Samples && (samples[Samples - 1] - samples[0]).Magnitude < StuckMetres;
    }

    private void ForgetMotion()
    {
        sampleCount = 0;
        nextSampleTime = 0f;
    }

    // Holds the controls of the profile's scheme that this frame wants, lifting the others.
    private void Press(CarHudPart hud, float throttle)
    {
        var isTilt = PlayerProfile.Instance?.TouchInputMode == TouchInputMode.AccelerometerSliders;
        buttons[Left] = isTilt ? null : hud.ButtonArrowLeft.OrNull();
        buttons[Right] = isTilt ? null : hud.ButtonArrowRight.OrNull();
        buttons[Accelerate] = isTilt ? hud.ButtonPedalAccelGyro.OrNull() : hud.ButtonPedalAccel.OrNull();
        buttons[Reverse] = isTilt ? hud.ButtonPedalReverseGyro.OrNull() : hud.ButtonPedalReverse.OrNull();
        wanted[Left] = steer < 0f;
        wanted[Right] = steer > 0f;
        wanted[Accelerate] = throttle > 0f;
        wanted[Reverse] = throttle < 0f;
        for (var i = 0; i < ControlCount; i++)
        {
            var button = wanted[i] ? buttons[i] : null;
            var current = held[i];
            if (current is not null && (!ReferenceEquals(current, button) || !IsHeldUsable(current)))
            {
                host.Input.TouchUp(FirstFinger + i);
                held[i] = null;
            }

            if (button is not null && held[i] is null && ui.FindTapProblem(button, out var point) is null)
            {
                host.Input.TouchDown(FirstFinger + i, point);
                held[i] = button;
            }
        }

        SetTilt(isTilt ? steer * FullTiltG : 0f);
    }

    private void TapRespawnWhenShown(CarHudPart hud, float now)
    {
        var button = hud.ButtonRespawn.OrNull();
        if (button is null || !hud.IsRespawnButtonEnabled || now < nextRespawnTapTime || ui.FindTapProblem(button, out var point) is not null)
        {
            return;
        }

        // Down in this frame, up in the next: a tap.
        var frame = host.Input.NextFrame;
        host.Input.TouchDown(RespawnFinger, point, frame);
        host.Input.TouchUp(RespawnFinger, point, frame + 1);
        nextRespawnTapTime = now + RespawnRetrySeconds;
        RespawnTaps++;
        reverseUntil = float.NegativeInfinity;
        ForgetMotion();
    }

    // The endless mode's menus, as a player goes through them: the first-time tutorial page by page to its
    // start, and each wave's result on to the next wave. Its world-space buttons are pressed through the GUI camera.
    private void TapEndlessMenuWhenShown()
    {
        var button = Manager<MenuManager>.Instance?.ActiveMenu switch
        {
            EndlessTutorialMenu tutorial => tutorial.ButtonStart.OrNull() is { } start && IsHeldUsable(start) ? start : tutorial.ButtonNext,
            EndlessWaveResultMenu result => result.ButtonNext,
            _ => null,
        };
        if (button.OrNull() is { } shown && IsHeldUsable(shown) && host.FrameCount >= nextMenuTapFrame)
        {
            TapWorldButton(shown);
        }
    }

    // A world-space button is pressed through the GUI camera, where that camera shows it.
    private void TapWorldButton(Component button)
    {
        var camera = Manager<GuiManager>.Instance?.GuiCamera.OrNull();
        if (camera is null)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(button.Transform.Position);
        var point = new Vector2(screen.X, screen.Y);
        if (screen.Z > 0f && camera.PixelRect.Contains(point))
        {
            TapMenu(point);
        }
    }

    // Down in this frame, up in the next: a tap of the menu finger, and none again for a second of frames.
    private void TapMenu(Vector2 point)
    {
        var frame = host.Input.NextFrame;
        host.Input.TouchDown(MenuFinger, point, frame);
        host.Input.TouchUp(MenuFinger, point, frame + 1);
        nextMenuTapFrame = host.FrameCount + MenuRetryFrames;
    }

    private void SetTilt(float sidewaysG)
    {
        if (sidewaysG == tilt)
        {
            return;
        }

        tilt = sidewaysG;
        host.Input.SetAcceleration(new Vector3(sidewaysG, 0f, -MathF.Sqrt(1f - (sidewaysG * sidewaysG))));
    }

    private void ReleaseAll()
    {
        for (var i = 0; i < ControlCount; i++)
        {
            if (held[i] is not null)
            {
                host.Input.TouchUp(FirstFinger + i);
                held[i] = null;
            }
        }

        steer = 0f;
        reverseUntil = float.NegativeInfinity;
        SetTilt(0f);
    }
}
