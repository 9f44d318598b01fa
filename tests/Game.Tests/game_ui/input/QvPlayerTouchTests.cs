/*
 * Checks that fingers on the car HUD's buttons reach the derby car by way of the player's input. A
 * test spawns a player and car with SpawnPlayer, presses, releases or tilts with Hold, Lift and
 * Tilt, and steps frames before it reads the result, because the held buttons are read in the
 * frame's touch step. The player carries the raw request, while the car's steering trails it
 * through a limiter. A table covers button combinations; the other tests cover a whole drive,
 * release, a missing HUD and a change of scheme.
 */
using Platform.Mathematics;
using Quarvel.Input.Touch;

namespace Game.Tests.GameUi.Input;

/// <summary>Fingers on the car HUD's driving buttons, in both touch schemes, drive the player's derby car.</summary>
public sealed class QvPlayerTouchTests : PlayerInputTestBase
{
    /// <summary>
    /// Columns are the scheme, the buttons held together, then the expected motor, steer and nitro
    /// requests; a 0 beside a held button means its press is ignored.
    /// </summary>
    public static TheoryData<TouchInputMode, string[], float, float, int> HeldButtons => new()
    {
        // Arrow pedals: forward wins over reverse, left over right.
        { TouchInputMode.ArrowPedals, ["PedalAccel"], 1f, 0f, 0 },
        { TouchInputMode.ArrowPedals, ["PedalReverse"], -1f, 0f, 0 },
        { TouchInputMode.ArrowPedals, ["PedalAccel", "PedalReverse"], 1f, 0f, 0 },
        { TouchInputMode.ArrowPedals, ["ArrowLeft"], 0f, -1f, 0 },
        { TouchInputMode.ArrowPedals, ["ArrowRight"], 0f, 1f, 0 },
        { TouchInputMode.ArrowPedals, ["ArrowLeft", "ArrowRight"], 0f, -1f, 0 },
        { TouchInputMode.ArrowPedals, ["Nitro"], 0f, 0f, 1 },
        { TouchInputMode.ArrowPedals, ["PedalAccelGyro", "PedalReverseGyro"], 0f, 0f, 0 },

        // Tilt scheme: its own two pedals; the arrows are not read.
        { TouchInputMode.AccelerometerSliders, ["PedalAccelGyro"], 1f, 0f, 0 },
        { TouchInputMode.AccelerometerSliders, ["PedalReverseGyro"], -1f, 0f, 0 },
        { TouchInputMode.AccelerometerSliders, ["PedalAccelGyro", "PedalReverseGyro"], 1f, 0f, 0 },
        { TouchInputMode.AccelerometerSliders, ["PedalAccel", "ArrowLeft", "ArrowRight"], 0f, 0f, 0 },
        { TouchInputMode.AccelerometerSliders, ["Nitro"], 0f, 0f, 1 },

        // A scheme that is neither: only the nitro button counts.
        { (TouchInputMode)7, ["PedalAccel", "PedalAccelGyro", "ArrowLeft", "Nitro"], 0f, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(HeldButtons))]
    public void TheHeldButtonsOfTheSchemeBecomeTheCarsRequests(TouchInputMode mode, string[] held, float motor, float steer, int nitro)
    {
        var (player, car) = SpawnPlayer(mode);
        foreach (var name in held)
        {
            Hold(name);
        }

        Host.StepFrame();

        Assert.Equal((motor, steer, nitro), (player.MotorInput, player.SteerInput, player.NitroInput));

        // At rest a reverse request stays a reverse throttle; the steering is one limiter step of 10 x 0.02.
        Assert.Equal((motor, nitro), (car.MotorInput, car.NitroInput));
        // Only the car's steering passes the limiter: full left is -1 on the player but -0.2 on
        // the car after this single frame.
        Assert.Equal(steer * 0.2f, car.SteerInput, 1e-5f);
        Assert.Empty(InputProblems());
    }

    [Theory]
    [InlineData(TouchInputMode.ArrowPedals)]
    [InlineData(TouchInputMode.AccelerometerSliders)]
    public void FingersAccelerateSteerBrakeAndFireNitroOnTheCarInEachScheme(TouchInputMode mode)
    {
        var (_, car) = SpawnPlayer(mode);
        car.HasNitro = true;
        var isArrows = mode == TouchInputMode.ArrowPedals;
        var accel = isArrows ? "PedalAccel" : "PedalAccelGyro";
        var reverse = isArrows ? "PedalReverse" : "PedalReverseGyro";
        var startHeading = car.Transform.Rotation.EulerAngles.Y;

        // Forward and to the right for two seconds: the arrow, or the device tilted 0.3 g to the right.
        Hold(accel);
        if (isArrows)
        {
            Hold("ArrowRight");
        }
        else
        {
            Tilt(0.3f);
        }

        Steps(100);
        Assert.True(car.SpeedKmh > 15f, $"at {car.SpeedKmh} km/h");
        // DeltaAngle gives the signed shortest turn, so a heading that passes 360 still counts
        // properly: 350 to 10 is 20, not -340.
        var turned = Mathf.DeltaAngle(startHeading, car.Transform.Rotation.EulerAngles.Y);
        Assert.True(turned > 10f, $"turned {turned} degrees");

        // Reverse while rolling forward is full braking, and the car slows.
        Lift(accel);
        if (isArrows)
        {
            Lift("ArrowRight");
        }
        else
        {
            Tilt(0f);
        }

        Hold(reverse);
        Steps(2);
        Assert.Equal((1f, 0f), (car.BrakeInput, car.MotorInput));
        // Sampled once the brakes are on, so the drop of 3 km/h has to come from the next ten
        // steps (0.2 s) alone.
        var speed = car.SpeedKmh;
        Steps(10);
        Assert.True(car.SpeedKmh < speed - 3f, $"from {speed} to {car.SpeedKmh} km/h");

        // The nitro button fires the boost's nitro.
        Lift(reverse);
        Hold("Nitro");
        // Ten steps are 0.2 s, so asking for more than 0.1 s of nitro time leaves room for a late
        // start.
        Steps(10);
        Assert.True(car.NitroTime > 0.1f, $"nitro used {car.NitroTime} s");
        Assert.True(car.VehicleVisuals!.IsShowingNitroEffects);
        Assert.Empty(InputProblems());
    }

    [Fact]
    public void TheNitroButtonHoldsTheNitroOnlyWhileItIsHeld()
    {
        var (player, car) = SpawnPlayer();
        Hold("Nitro");
        Steps(3);
        Assert.Equal((1, 1), (player.NitroInput, car.NitroInput));

        Lift("Nitro");
        Steps(1);
        Assert.Equal((0, 0), (player.NitroInput, car.NitroInput));
    }

    [Fact]
    public void WithoutACarHudTouchAddsNothingWhileTiltAndKeysStillDrive()
    {
        // Tilt needs no HUD, so steering arrives (-0.25 g gives -0.5) while the held pedal and
        // nitro have no button to act on and stay 0.
        var (player, car) = SpawnPlayer(TouchInputMode.AccelerometerSliders, withHud: false);
        Hold("PedalAccelGyro");
        Hold("Nitro");
        Tilt(-0.25f);
        Steps(1);
        Assert.Equal((0f, -0.5f, 0), (player.MotorInput, player.SteerInput, player.NitroInput));

        Current.Input.PressKey(Platform.Input.Key.UpArrow);
        Current.Input.PressKey(Platform.Input.Key.Space);
        Steps(1);
        Assert.Equal((1f, -0.5f, 1), (player.MotorInput, player.SteerInput, player.NitroInput));
        // Steering is left out here: with a limiter step of 0.2 the car's value still trails the
        // player's -0.5 after two frames.
        Assert.Equal((1f, 1), (car.MotorInput, car.NitroInput));
    }

    [Fact]
    public void ANewSchemeChosenInTheProfileIsReadFromTheNextFrame()
    {
        var (player, _) = SpawnPlayer(TouchInputMode.ArrowPedals);
        // This pedal belongs to the other scheme, so it gives 0 until the scheme changes. It is
        // not pressed a second time, which shows that a finger already down counts under the new
        // scheme.
        Hold("PedalAccelGyro");
        Steps(1);
        Assert.Equal(0f, player.MotorInput);

        Profile.TouchInputMode = TouchInputMode.AccelerometerSliders;
        Steps(1);

        Assert.Equal(1f, player.MotorInput);
    }
}
