/*
 * Tests the derby car's nitro: its input, the torque it puts on the rear wheels, the flames, and
 * the time it uses up. A test sets HasNitro and the time limit, holds the input over a number of
 * steps through HoldNitro, and then compares NitroTime, wheel torque and effects. NitroTime counts
 * time used, not time left, and grows by 0.02 per boosted step. Without HasNitro the same input
 * merely asks for full throttle.
 */
using Platform.Input;
using Quarvel.Cars.DerbyCar;

namespace Game.Tests.vehicles.derby;

public sealed class NitroTests : DerbyArenaTestBase
{
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    public void TheNitroInputIsStoredClampedToZeroOrOne(int value, int stored)
    {
        var car = SpawnDerbyCar(settle: false);
        car.NitroInput = value;
        Assert.Equal(stored, car.NitroInput);

        car.ResetInput();
        Assert.Equal(0, car.NitroInput);
    }

    [Fact]
    public void WithoutTheBoostHeldNitroOnlyAsksForThrottle()
    {
        var car = SpawnDerbyCar();
        var flames = car.VehicleVisuals!.NitroExhaustEffects;
        Assert.NotEmpty(flames);

        // HasNitro is left unset, so the input becomes a motor input of 1 while no nitro time is
        // used and no flame plays.
        car.NitroInput = 1;
        Steps(1);

        Assert.Equal(1f, car.MotorInput);
        Assert.Equal(0f, car.NitroTime);
        Assert.False(car.VehicleVisuals.IsShowingNitroEffects);
        Assert.All(flames, f => Assert.False(f.IsPlaying));

        // Input kept between steps: the throttle it asked for drives the car on the normal torque.
        Steps(100);
        Assert.True(car.SpeedKmh > 10f, $"at {car.SpeedKmh} km/h");
        Assert.Equal(0f, car.NitroTime);
        // 1380 N m is what the boost would put on a rear wheel, so staying below it shows the
        // ordinary drive at work.
        Assert.All(car.WheelColliders, w => Assert.True(w.MotorTorque < 1380f - 1f, $"{w.MotorTorque} N m"));
    }

    [Fact]
    public void TheBoostedNitroDrivesTheRearWheelsWithTheRaisedTorqueAlsoWhileShiftingAndAboveTheCap()
    {
        var car = SpawnDerbyCar();
        car.HasNitro = true;
        // Far more than the 305 steps (6.1 s) of this test can use, so the nitro cannot run out
        // halfway.
        car.NitroTimeMax = 100f;
        car.EngineSetup.AccelerationTorque = 2300f;
        car.NitroTorqueRatio = 1.2f;
        var sawShift = false;
        var sawCap = false;
        HoldNitro(car, 300, afterStep: () =>
        {
            // 2300 x 1.2 / 2 on each rear wheel, none on the front ones, whatever the drive train did.
            Assert.Equal(1380f, car.WheelColliders[2].MotorTorque, 3);
            Assert.Equal(1380f, car.WheelColliders[3].MotorTorque, 3);
            Assert.Equal(0f, car.WheelColliders[0].MotorTorque);
            // Recorded rather than assumed: the torque checks above only prove something about
            // shifting if a shift really happened during the run.
            sawShift |= car.DriveSystem!.Gearbox!.IsShifting;
            if (car.GetIsExceedingMaxSpeed())
            {
                sawCap = true;
            }
        });

        Assert.True(sawShift, "the gearbox never shifted");
        Assert.True(car.VehicleVisuals!.IsShowingNitroEffects);
        Assert.All(car.VehicleVisuals.NitroExhaustEffects, f => Assert.True(f.IsPlaying));

        // A lower cap: the movement step cuts the torque, the nitro puts it back.
        car.PhysicsSetup.MaxSpeedKmh = car.SpeedKmh - 10f;
        HoldNitro(car, 5, afterStep: () => sawCap |= car.GetIsExceedingMaxSpeed());
        Assert.True(sawCap);
        Assert.Equal(1380f, car.WheelColliders[2].MotorTorque, 3);
    }

    [Fact]
    public void TheNitroRunsOutWhenTheHeldTimeReachesItsMaximum()
    {
        var car = SpawnDerbyCar();
        car.HasNitro = true;
        car.NitroTimeMax = 15f;
        var steps = 0;
        var lastNitroStep = -1;
        // 800 steps are 16 s, one second past the limit, so the run includes the steps after the
        // nitro is spent.
        while (steps < 800)
        {
            HoldNitro(car, 1);
            steps++;
            if (car.VehicleVisuals!.IsShowingNitroEffects)
            {
                lastNitroStep = steps;
            }
        }

        // 750 steps of 0.02 s reach 15 s give or take one step of float sums; the step that reaches it already runs dry.
        Assert.InRange(lastNitroStep, 748, 750);
        Assert.True(car.NitroTime >= 15f);
        Assert.False(car.VehicleVisuals!.IsShowingNitroEffects);
        Assert.True(car.WheelColliders[2].MotorTorque < 1000f, $"{car.WheelColliders[2].MotorTorque} N m");
    }

    [Fact]
    public void ReleasingTheButtonStopsTheEffectAndKeepsTheTimeUsed()
    {
        var car = SpawnDerbyCar();
        car.HasNitro = true;
        car.NitroTimeMax = 15f;
        HoldNitro(car, 50);
        var used = car.NitroTime;
        // 50 steps of 0.02 s make 1 s.
        Assert.Equal(1f, used, 3);
        Assert.True(car.VehicleVisuals!.IsShowingNitroEffects);

        car.ResetInput();
        Steps(1);
        Assert.False(car.VehicleVisuals.IsShowingNitroEffects);
        Assert.All(car.VehicleVisuals.NitroExhaustEffects, f => Assert.False(f.IsPlaying));
        // An exact comparison: releasing must neither refill the time nor let it run on.
        Assert.Equal(used, car.NitroTime);
        Assert.True(car.WheelColliders[2].MotorTorque < 1000f);
    }

    [Fact]
    public void HoldingKeyBRefillsTheNitroInEveryStep()
    {
        var car = SpawnDerbyCar();
        car.HasNitro = true;
        car.NitroTimeMax = 1f;
        // 60 steps are 1.2 s against a limit of 1 s, so the nitro is empty before the key is
        // pressed.
        HoldNitro(car, 60);
        Assert.False(car.VehicleVisuals!.IsShowingNitroEffects);

        Host.Input.PressKey(Key.B);
        // 2 s of boost, twice the limit, which only continuous refilling can sustain.
        HoldNitro(car, 100);

        // Refilled before each nitro step: one step's worth used, never running out.
        Assert.Equal(0.02f, car.NitroTime, 4);
        Assert.True(car.VehicleVisuals.IsShowingNitroEffects);
        Host.Input.ReleaseKey(Key.B);
        // With the key up, the time grows from 0.02 again and passes 1 s within these 60 steps.
        HoldNitro(car, 60);
        Assert.False(car.VehicleVisuals.IsShowingNitroEffects);
    }

    [Fact]
    public void HeldNitroAgainstTheDirectionOfTravelBrakesLikeTheThrottle()
    {
        var car = SpawnDerbyCar();
        car.HasNitro = true;
        car.NitroTimeMax = 15f;
        // Negative motor input gets the car rolling backwards, the state in which a forward
        // request has to brake first.
        Drive(car, 100, -1f);
        Assert.True(car.SpeedKmh < -5f, $"at {car.SpeedKmh} km/h");

        // Throttle asked through the virtual setter: rolling backwards, it becomes a full brake.
        car.ResetInput();
        car.NitroInput = 1;
        Steps(1);
        Assert.Equal(0f, car.MotorInput);
        Assert.Equal(1f, car.BrakeInput);
    }

    [Fact]
    public void ACarWithoutWheelsGetsNoNitro()
    {
        // This template has two wheel colliders instead of the shipped car's four, and the car
        // reports that it cannot drive. Held nitro must then use no time and apply no torque.
        var template = Fixtures.CarTemplates.Build(colliders: 2, anchors: 2, carType: typeof(DerbyCar));
        var car = (DerbyCar)Platform.Scenes.EngineObject.Instantiate(template.GetComponent<DerbyCar>()!, Spawn, Platform.Mathematics.Quaternion.Identity);
        car.HasNitro = true;
        car.NitroTimeMax = 15f;
        car.NitroInput = 1;
        Steps(5);
        Assert.Equal(0f, car.NitroTime);
        Assert.All(car.WheelColliders, w => Assert.Equal(0f, w.MotorTorque));
        Assert.Contains(Problems(), p => p.Contains("cannot drive", StringComparison.Ordinal));
    }
}
