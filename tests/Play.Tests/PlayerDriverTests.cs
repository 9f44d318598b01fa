using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using Play.Driving;
using Quarvel.GameModes;
using Quarvel.Gui.Menus;
using Quarvel.Input.Touch;
using Quarvel.Missions;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Play.Tests;

/// <summary>The built-in player drives the shipped missions through the car HUD's on-screen controls.</summary>
public sealed class PlayerDriverTests : MatchTestBase
{
    [Fact]
    public void InADerbyTheAttackerHoldsTheHudPedalAndArrowsAndRamsTheOpponents()
    {
        var match = Start(Host, "DERBY_001");
        using var driver = new PlayerDriver(Host, PlayerDriverMode.Attack);
        var mode = match.Mode;
        var player = mode.PlayerCar!;
        var hud = mode.HudCar!;
        var hits = 0;
        foreach (var car in mode.SpawnedCars)
        {
            if (!ReferenceEquals(car, player))
            {
                ((Vehicle)car).VehicleDamage!.OnVehicleContact += info => hits += ReferenceEquals(info.Inflicter, player) ? 1 : 0;
            }
        }

        // Nothing is touched while the countdown holds the cars.
        StepToGo(Host, mode);
        Assert.Equal(0, DeviceInput.Touches.Length);
        var framesAccelerating = 0;
        var topSpeed = 0f;
        var steered = new HashSet<float>();
        for (var frame = 0; frame < 750 && !mode.HasFinished; frame++)
        {
            Host.StepFrame();
            framesAccelerating += hud.ButtonPedalAccel!.IsDown && player.MotorInput == 1f ? 1 : 0;
            steered.Add(MathF.Sign(player.SteerInput));
            topSpeed = MathF.Max(topSpeed, player.SpeedKmh);
            Assert.False(hud.ButtonArrowLeft!.IsDown && hud.ButtonArrowRight!.IsDown);
        }

        Assert.True(framesAccelerating > 300, $"accelerating in {framesAccelerating} frames");
        Assert.Equal([-1f, 0f, 1f], steered.Order());
        Assert.True(topSpeed > 30f, $"top speed {topSpeed} km/h");
        Assert.True(hits > 0, "The player's car never hit an opponent.");
    }

    [Fact]
    public void InARaceTheAttackerDrivesRoundTheCheckpointsInOrder()
    {
        // The player's car alone on the course: with the field on, a crash at the start can break its wheels
        // and leave it unable to steer, which a seed may or may not do on another machine's maths.
        var match = Start(Host, "RACE_001", opponents: 0);
        using var driver = new PlayerDriver(Host, PlayerDriverMode.Attack);
        var race = Assert.IsType<DerbyRaceGameMode>(match.Mode);
        StepToGo(Host, race);

        Host.StepSeconds(60);

        // A lap is the six checkpoints round the island.
        var info = race.GetRaceInfo(race.PlayerCar!)!;
        Assert.True((info.Lap * race.Checkpoints.Count) + info.Checkpoint >= race.Checkpoints.Count, $"lap {info.Lap}, next checkpoint {info.Checkpoint}");
    }

    // Rows: the wheels broken 3 s after GO (0 and 1 steer), and how the race goes on in the 5 s after: retired
    // by the built-in player through the pause menu, ended by the game, or still raced.
    [Theory]
    [InlineData(new[] { 0, 1 }, true, "retired: " + PlayerDriver.NoSteeredWheel)]
    [InlineData(new[] { 0 }, false, "-")]
    [InlineData(new[] { 2, 3 }, true, "PlayerRearWheelsGone")]
    public void ARaceCarWithNoSteeredWheelLeftIsRetiredFromThePauseMenuAndItsRowSaysWhy(int[] broken, bool ends, string cause)
    {
        // The player's car alone on the course: what happens to its wheels is the row's, not a crash's.
        var match = Start(Host, "RACE_001", opponents: 0);
        using var driver = new PlayerDriver(Host, PlayerDriverMode.Attack);
        var race = Assert.IsType<DerbyRaceGameMode>(match.Mode);
        var car = race.PlayerCar!;
        Assert.Equal([true, true, false, false], car.WheelData.Select(w => w.SteeringAngleScale != 0f));
        match.PlayToEnd(3, driver);
        foreach (var wheel in broken)
        {
            car.WheelData[wheel].Collider!.SceneObject.GetComponent<WheelPart>()!.Break();
        }

        var paused = false;
        void Watch(Host host) => paused |= Manager<MenuManager>.Instance?.ActiveMenu is QvPauseMenu;
        Host.FrameStarting += Watch;
        var result = match.PlayToEnd(8, driver);
        Host.FrameStarting -= Watch;

        Assert.Equal((ends, cause), (result.Ended, result.Cause));
        var retired = cause.StartsWith("retired", StringComparison.Ordinal);
        Assert.Equal((retired, retired), (paused, driver.RetireReason is not null));
        Assert.EndsWith("  " + cause, MatchRunner.Row(result), StringComparison.Ordinal);
        if (ends)
        {
            // Within seconds of the break; the pause menu's retire wrecks the car.
            Assert.InRange(result.SecondsToEnd, 3, 5);
            Assert.Equal(retired, car.IsWrecked);
        }
    }

    // Rows: a derby and the endless waves, which ask no lap of the car: without its front wheels it is no use for a
    // race, but in a fight it still pushes, so the built-in player drives on and never opens the pause menu.
    [Theory]
    [InlineData("DERBY_001", 1)]
    [InlineData("ENDLESS_001", null)]
    public void ADerbyCarWithNoSteeredWheelLeftFightsOnAndIsNotRetired(string mission, int? opponents)
    {
        var match = Start(Host, mission, opponents);
        using var driver = new PlayerDriver(Host, PlayerDriverMode.Attack);
        match.PlayToEnd(3, driver);
        var car = match.Mode.PlayerCar!;
        Assert.Equal([true, true, false, false], car.WheelData.Select(w => w.SteeringAngleScale != 0f));
        car.WheelData[0].Collider!.SceneObject.GetComponent<WheelPart>()!.Break();
        car.WheelData[1].Collider!.SceneObject.GetComponent<WheelPart>()!.Break();

        var (paused, accelerating) = (false, 0);
        void Watch(Host host)
        {
            paused |= Manager<MenuManager>.Instance?.ActiveMenu is QvPauseMenu;
            accelerating += match.Mode.HudCar!.ButtonPedalAccel!.IsDown ? 1 : 0;
        }

        Host.FrameStarting += Watch;
        var result = match.PlayToEnd(8, driver);
        Host.FrameStarting -= Watch;

        Assert.False(paused, "the pause menu was opened");
        Assert.Null(driver.RetireReason);
        Assert.DoesNotContain("retired", result.Cause, StringComparison.Ordinal);
        Assert.True(accelerating > 50, $"{accelerating} frames on the pedal after the front wheels broke");
    }

    [Fact]
    public void InTheTiltSchemeItTiltsTheDeviceAndHoldsTheTiltPedals()
    {
        var match = Start(Host, "DERBY_001");
        PlayerProfile.Instance!.TouchInputMode = TouchInputMode.AccelerometerSliders;
        using var driver = new PlayerDriver(Host, PlayerDriverMode.Attack);
        var hud = match.Mode.HudCar!;
        StepToGo(Host, match.Mode);

        var tilts = new HashSet<float>();
        var steering = new HashSet<float>();
        var throttleFrames = 0;
        for (var frame = 0; frame < 300; frame++)
        {
            Host.StepFrame();
            tilts.Add(DeviceInput.Acceleration.X);
            steering.Add(MathF.Sign(match.Mode.PlayerCar!.SteerInput));
            throttleFrames += hud.ButtonPedalAccelGyro!.IsDown ? 1 : 0;
            Assert.False(hud.ButtonPedalAccel!.IsDown || hud.ButtonArrowLeft!.IsDown || hud.ButtonArrowRight!.IsDown);
        }

        // Full tilt is half a g sideways; the player's controller turns it into steering both ways.
        Assert.Contains(0.5f, tilts.Select(MathF.Abs));
        Assert.Equal([-1f, 0f, 1f], steering.Order());
        Assert.True(throttleFrames > 100, $"{throttleFrames} frames on the tilt pedal");
    }

    [Fact]
    public void IdleItTouchesNothing()
    {
        var match = Start(Host, "DERBY_001");
        using var driver = new PlayerDriver(Host, PlayerDriverMode.Idle);
        StepToGo(Host, match.Mode);

        for (var frame = 0; frame < 250; frame++)
        {
            Host.StepFrame();
            Assert.Equal(0, DeviceInput.Touches.Length);
            Assert.Equal((0f, 0f), (match.Mode.PlayerCar!.MotorInput, match.Mode.PlayerCar.SteerInput));
        }
    }

    [Fact]
    public void ItDrivesTheNewCarOfARestartedMatchAndLetsGoOfEverythingWhenDisposed()
    {
        var first = Start(Host, "RACE_001").Mode;
        var driver = new PlayerDriver(Host, PlayerDriverMode.Attack);
        StepToGo(Host, first);
        Host.StepSeconds(2);
        Assert.True(first.HudCar!.ButtonPedalAccel!.IsDown);

        // The restart reloads the level: a new mode, car and HUD, found again after the new countdown.
        QvMissionManager.RestartMission(true);
        Host.StepUntil(() => DerbyGameMode.Instance is { } mode && !ReferenceEquals(mode, first) && mode.IsCountdownFinished, 1500, "the restarted match's GO");
        var second = DerbyGameMode.Instance!;
        var start = second.PlayerCar!.Transform.Position;
        Host.StepSeconds(3);
        Assert.True(second.HudCar!.ButtonPedalAccel!.IsDown);
        Assert.True(Vector3.Distance(start, second.PlayerCar.Transform.Position) > 5f);

        // The fingers lift in the next frame and are gone in the one after.
        driver.Dispose();
        Host.StepFrame();
        Assert.All(DeviceInput.Touches.ToArray(), t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Equal(0f, second.PlayerCar.MotorInput);
        Assert.False(second.HudCar.ButtonPedalAccel.IsDown);
        Host.StepSeconds(1);
        Assert.Equal(0, DeviceInput.Touches.Length);
    }

    [Fact]
    public void TheSameSeedDrivesTheSameMatch()
    {
        var seen = new List<Vector3>();
        for (var run = 0; run < 2; run++)
        {
            using var host = new Host(CreateOptions(7));
            var match = Start(host, "DERBY_002");
            using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
            StepToGo(host, match.Mode);
            host.StepSeconds(15);
            seen.Add(match.Mode.PlayerCar!.Transform.Position);
        }

        Assert.Equal(seen[0], seen[1]);
    }
}
