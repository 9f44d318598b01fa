/*
 * Checks how a car's upgrade levels turn into tuned numbers by blending a low-end and a high-end
 * preset. A test spawns a car, sets levels or swaps the curve on its configurator, and then either
 * steps a frame or calls the configurator to apply the change at once. Setting levels only stores
 * them and marks the tuning dirty; the application that follows writes the car's setups and clears
 * the mark. Some tests read the shipped curve, while others build small curves in code so that one
 * value stands out. Expected numbers come from a straight-line blend over fifteen levels.
 */
using Game.Tests.vehicles.derby;
using Platform.Content;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using Quarvel.Cars.DerbyCar.Tuning;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.vehicles.tuning;

/// <summary>The shipped derby car tuned by its shipped presets, level by level.</summary>
public sealed class TuningTests : DerbyArenaTestBase
{
    private const string CurvePath = "Assets/Vehicles/Tuning/DerbyCarPresetCurve";

    /// <summary>
    /// Blends without clamping, so a level above 15 would run past the high end. The product is a
    /// float before the division, so no whole-number division cuts the fraction off: 120 to 150 at
    /// level 6 gives 120 + 30 × 6 / 15 = 132.
    /// </summary>
    private static float Lerp(float low, float high, int level) => low + ((high - low) * level / 15f);

    /// <summary>
    /// Compares a live wheel with the blend of two wheel presets. The last argument is the number
    /// of decimals compared: springs and dampers get only one, because a float near 35000 moves in
    /// steps of about 0.004, while small values such as the radius get four.
    /// </summary>
    private static void AssertWheel(WheelCollider wheel, WheelColliderPreset low, WheelColliderPreset high, int level)
    {
        Assert.Equal(Lerp(low.Mass, high.Mass, level), wheel.Mass, 3);
        Assert.Equal(Lerp(low.Radius, high.Radius, level), wheel.Radius, 4);
        Assert.Equal(Lerp(low.SuspensionDistance, high.SuspensionDistance, level), wheel.SuspensionDistance, 4);
        Assert.Equal(Lerp(low.Suspension.Spring, high.Suspension.Spring, level), wheel.SuspensionSpring.Spring, 1);
        Assert.Equal(Lerp(low.Suspension.Damper, high.Suspension.Damper, level), wheel.SuspensionSpring.Damper, 1);
        Assert.Equal(Lerp(low.ForwardFriction.ExtremumValue, high.ForwardFriction.ExtremumValue, level), wheel.ForwardFriction.ExtremumValue, 4);
        Assert.Equal(Lerp(low.SidewaysFriction.ExtremumValue, high.SidewaysFriction.ExtremumValue, level), wheel.SidewaysFriction.ExtremumValue, 4);
        Assert.Equal(Lerp(low.SidewaysFriction.AsymptoteValue, high.SidewaysFriction.AsymptoteValue, level), wheel.SidewaysFriction.AsymptoteValue, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(15)]
    public void TheHandlingLevelTunesWheelsSteeringRatesDownforceAndHelper(int level)
    {
        // An unsettled car still has its first application ahead of it, so the levels set on the
        // next line are what the single step applies.
        var car = SpawnDerbyCar(settle: false);
        // The arguments run armour, brakes, engine, handling. Raising only the last one separates
        // what handling tunes from what the engine level tunes, which is checked further down.
        car.Configurator!.UpgradeLevels = new UpgradeLevels(0, 0, 0, level);
        Steps(1);

        var curve = Resources.Load<CarPresetCurve>(CurvePath)!;
        var (low, high) = (curve.LowEndPreset!, curve.HighEndPreset!);
        for (var i = 0; i < 4; i++)
        {
            // Wheel colliders 0 and 1 are the front pair and 2 and 3 the rear pair, so the index
            // picks which wheel presets to compare with. Reordering the car's colliders would
            // break this match.
            var (lowWheel, highWheel) = i < 2
                ? (low.WheelsPreset.FrontWheels, high.WheelsPreset.FrontWheels)
                : (low.WheelsPreset.RearWheels, high.WheelsPreset.RearWheels);
            AssertWheel(car.WheelColliders[i], lowWheel, highWheel, level);
        }

        Assert.Equal(Lerp(low.SteeringPreset.SteeringSetup.SteeringRiseRate, high.SteeringPreset.SteeringSetup.SteeringRiseRate, level), car.SteeringSetup.SteeringRiseRate, 4);
        Assert.Equal(Lerp(low.SteeringPreset.SteeringSetup.SteeringFallRate, high.SteeringPreset.SteeringSetup.SteeringFallRate, level), car.SteeringSetup.SteeringFallRate, 4);
        Assert.Equal(Lerp(low.PhysicsPreset.PhysicsSetup.DownforcePerMs, high.PhysicsPreset.PhysicsSetup.DownforcePerMs, level), car.PhysicsSetup.DownforcePerMs, 3);
        Assert.Equal(Lerp(low.HandlingSystemPreset.HandlingSystemSetup.SteeringHelper, high.HandlingSystemPreset.HandlingSystemSetup.SteeringHelper, level), car.HandlingSystems.SteeringHelper, 4);

        // The engine level is 0: the speed caps and torques stay the low end's.
        Assert.Equal(low.PhysicsPreset.PhysicsSetup.MaxSpeedKmh, car.PhysicsSetup.MaxSpeedKmh);
        Assert.Equal(low.EnginePreset.EngineSetup.AccelerationTorque, car.EngineSetup.AccelerationTorque);

        // The steering curve and its ranges are always the high end's, the curve the very same object.
        Assert.Same(high.SteeringPreset.SteeringSetup.SpeedToAngleCurve, car.SteeringSetup.SpeedToAngleCurve);
        // These do not blend with the level, so even the rows for levels 0 and 7 expect the high
        // end's ranges.
        Assert.Equal(high.SteeringPreset.SteeringSetup.SpeedRangeKmh, car.SteeringSetup.SpeedRangeKmh);
        Assert.Equal(high.SteeringPreset.SteeringSetup.AngleRange, car.SteeringSetup.AngleRange);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(15, 1f)]
    [InlineData(6, 0.4f)]
    public void TheEngineAndBrakesLevelsTuneCapsTorquesAndTheNitro(int level, float t)
    {
        // The row's t is the level divided by 15, written out by hand: 6 / 15 = 0.4. The expected
        // values below therefore do not lean on the Lerp helper or on the preset asset.
        var car = SpawnDerbyCar(settle: false);
        car.Configurator!.UpgradeLevels = new UpgradeLevels(0, level, level, 0);
        Steps(1);

        // Low end 120 km/h, 2300 N m, 20000 N m of brakes, 15 s of nitro at 1.75; high end 150, 3200, 28000, 25 s at 2.2.
        Assert.Equal(120f + (30f * t), car.PhysicsSetup.MaxSpeedKmh, 3);
        Assert.Equal(60f + (10f * t), car.PhysicsSetup.MaxReverseSpeedKmh, 3);
        Assert.Equal(2300f + (900f * t), car.EngineSetup.AccelerationTorque, 2);
        Assert.Equal(2000f + (600f * t), car.EngineSetup.ReverseAccelerationTorque, 2);
        Assert.Equal(20000f + (8000f * t), car.BrakeSetup.BrakeTorque, 1);
        Assert.Equal(20000f + (8000f * t), car.BrakeSetup.HandbrakeTorque, 1);
        Assert.Equal(15f + (10f * t), car.NitroTimeMax, 4);
        Assert.Equal(1.75f + (0.45f * t), car.NitroTorqueRatio, 4);
        // Armour stays at 0 here, so the maximum health must remain the low end's 100 whatever the
        // engine and brakes do.
        Assert.Equal(100f, car.VehicleDamage!.MaxHealth);
    }

    [Fact]
    public void ArmourAboveFifteenExtrapolatesHealthAndWheelHealthBeyondTheHighEnd()
    {
        var car = SpawnDerbyCar();
        var damage = car.VehicleDamage!;
        // Halving the health first makes the refill visible: without it, the car would still stand
        // at 50 after the level change.
        damage.Health = 50f;
        // Levels built directly are kept as given. Adding them with the + operator would cut 40
        // down to 15 and hide the extrapolation.
        car.Configurator!.UpgradeLevels = new UpgradeLevels(40, 0, 0, 0);
        Steps(1);

        // 100 + 100 × 40 / 15 (the high end is 200), refilled; the wheels 20 + 20 × 40 / 15, refilled too.
        Assert.Equal(100f + (100f * 40f / 15f), damage.MaxHealth, 3);
        Assert.Equal(damage.MaxHealth, damage.Health);
        Assert.Equal(20f + (20f * 40f / 15f), damage.WheelHealth, 3);
        foreach (var wheel in car.WheelColliders)
        {
            // The tuned wheel health must reach the part on each wheel, both as its maximum and as
            // its current value, not just the damage component's own setting.
            var part = wheel.SceneObject.GetComponent<WheelPart>()!;
            Assert.Equal(damage.WheelHealth, part.MaxHealth);
            Assert.Equal(damage.WheelHealth, part.Health);
        }
    }

    /// <summary>
    /// The level is t × 15, rounded to the nearest whole number with halves going to the even one:
    /// 0.5 gives 7.5 and so 8, while 0.3 gives 4.5 and so 4, where rounding away from zero would
    /// give 5. At 1.2 the product is 18, which armour keeps and the others cut to 15; at -0.2 it is
    /// -3, which the others raise to 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 8, 8)]
    [InlineData(1.2f, 18, 15)]
    [InlineData(-0.2f, -3, 0)]
    [InlineData(0.3f, 4, 4)]
    [InlineData(1f, 15, 15)]
    public void LerpLevelsRoundsHalvesToEvenAndLetsOnlyTheArmourLeaveTheRange(float t, int armor, int others)
    {
        var car = SpawnDerbyCar();
        var configurator = car.Configurator!;
        // A settled car has already applied its levels, so the dirty mark seen at the end can only
        // come from LerpLevels.
        Assert.False(configurator.IsTuningDirty);

        configurator.LerpLevels(t);
        Assert.Equal(new UpgradeLevels(armor, others, others, others), configurator.UpgradeLevels);
        Assert.True(configurator.IsTuningDirty);
    }

    [Fact]
    public void LevelsSetBeforeTheFirstFrameTuneTheCarThenLaterChangesApplyInTheNextFrame()
    {
        var car = SpawnDerbyCar(settle: false);
        var configurator = car.Configurator!;
        // A fresh car starts out dirty, which is why its first frame tunes it even if nobody sets
        // a level.
        Assert.True(configurator.IsTuningDirty);
        configurator.SetUpgradeLevels(UpgradeLevels.Max);
        Steps(1);
        Assert.False(configurator.IsTuningDirty);
        Assert.Equal(3200f, car.EngineSetup.AccelerationTorque, 2);
        Assert.Equal(200f, car.VehicleDamage!.Health);

        // A hit mid-match, then a level change: nothing until the next frame, which refills the health to the new maximum.
        car.VehicleDamage.Health = 120f;
        configurator.UpgradeLevels = new UpgradeLevels(9, 15, 15, 15);
        // No frame has run since the levels were set, so both health and maximum must still be the
        // old ones.
        Assert.Equal(120f, car.VehicleDamage.Health);
        Assert.Equal(200f, car.VehicleDamage.MaxHealth);
        Steps(1);
        // Armour 9 gives 100 + 100 × 9 / 15 = 160.
        Assert.Equal(160f, car.VehicleDamage.MaxHealth, 3);
        Assert.Equal(160f, car.VehicleDamage.Health, 3);

        // A direct application, as the destruction driver makes right after setting levels.
        configurator.UpgradeLevels = UpgradeLevels.Min;
        // Applies the pending levels without a frame and clears the mark, so the torque can be
        // read on the very next line.
        configurator.ProcessLevelChanges();
        Assert.Equal(2300f, car.EngineSetup.AccelerationTorque);
        Assert.False(configurator.IsTuningDirty);
    }

    [Fact]
    public void MassAndDragTunedAfterTheFirstFrameStayInTheSetupNotInTheBody()
    {
        var car = SpawnDerbyCar(settle: false);
        var configurator = car.Configurator!;
        // Both ends start from the same defaults, so the mass and drag set on the high end are the
        // only differences between them.
        var curve = new CarPresetCurve { LowEndPreset = new CarPreset(), HighEndPreset = new CarPreset() };
        curve.HighEndPreset.PhysicsPreset.PhysicsSetup.Mass = 1800f;
        curve.HighEndPreset.PhysicsPreset.PhysicsSetup.Drag = 0.3f;
        configurator.PresetCurve = curve;
        configurator.UpgradeLevels = new UpgradeLevels(0, 0, 0, 15);
        Steps(1);

        Assert.Equal(1800f, car.PhysicsSetup.Mass);
        Assert.Equal(0.3f, car.PhysicsSetup.Drag);
        // The step wrote the new mass and drag into the car's setup, yet the rigidbody still reads
        // 1500 and 0.005. Changing a preset's mass this way does not change how heavy the body is.
        Assert.Equal(1500f, car.Rigidbody!.Mass);
        Assert.Equal(0.005f, car.Rigidbody.Drag);
    }

    [Fact]
    public void SwitchingTestingOnReappliesTheCurveOnceAfterAQuarterSecond()
    {
        var car = SpawnDerbyCar();
        var configurator = car.Configurator!;
        var curve = new CarPresetCurve { LowEndPreset = new CarPreset(), HighEndPreset = new CarPreset() };
        curve.DebugOptions.ShowWheelsDebug = true;
        configurator.PresetCurve = curve;
        // Applying by hand stamps the application time, from which the quarter second below is
        // counted.
        configurator.ApplyCarPreset();
        var applied = configurator.HandlingApplicationTime;
        Assert.True(car.DebugOptions.ShowWheelsDebug);
        // The car gets a copy of the curve's debug options, so a later edit to the curve's object
        // does not show up on the car by itself.
        Assert.NotSame(curve.DebugOptions, car.DebugOptions);

        // Spoil a tuned number; testing on: put back at the first frame 0.25 s after the last application.
        car.EngineSetup.AccelerationTorque = 1f;
        curve.EnableTesting = true;
        Steps(15);
        Assert.Equal(2300f, car.EngineSetup.AccelerationTorque);
        // The application switches testing off again, and that is what makes it happen once.
        Assert.False(curve.EnableTesting);
        // The lower bound proves the wait; the upper one leaves 0.021 s for the frame in which the
        // wait runs out.
        Assert.InRange(configurator.HandlingApplicationTime - applied, 0.25f, 0.25f + 0.021f);

        // Spoiled a second time with testing now off: the value must survive thirty steps, or the
        // curve would be reapplied over and over.
        car.EngineSetup.AccelerationTorque = 1f;
        Steps(30);
        Assert.Equal(1f, car.EngineSetup.AccelerationTorque);
    }

    [Fact]
    public void ACarWithoutAPresetCurveKeepsItsTuningAndSaysSoOnce()
    {
        var template = Resources.Load<DerbyCar>(DerbyCarPath)!;
        var copy = EngineObject.Instantiate(template, Spawn, Platform.Mathematics.Quaternion.Identity);
        // Removed before the copy's first frame, so even the first application finds no curve.
        copy.Configurator!.PresetCurve = null;
        // Differs from the 2300 of the low end, so an unwanted application would show.
        copy.EngineSetup.AccelerationTorque = 2500f;
        Steps(3);
        // Marks the tuning dirty again, giving the configurator a second occasion to complain; the
        // log must still hold a single error.
        copy.Configurator.LerpLevels(1f);
        Steps(3);

        Assert.Equal(2500f, copy.EngineSetup.AccelerationTorque);
        var errors = Host.Log.AtLeast(LogLevel.Error);
        Assert.Single(errors);
        Assert.Contains("has no preset curve; it keeps its authored tuning.", errors[0].ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void APresetCurveWithoutItsHighEndOrAGroupIsReportedAndTheRestApplies()
    {
        var car = SpawnDerbyCar();
        var configurator = car.Configurator!;
        // The same object serves as both ends, so the brakes blend from 5000 to 5000 and the car's
        // level does not matter.
        var broken = new CarPreset { EnginePreset = null! };
        broken.BrakePreset.BrakeSetup.BrakeTorque = 5000f;
        configurator.PresetCurve = new CarPresetCurve { LowEndPreset = broken, HighEndPreset = broken };
        car.EngineSetup.AccelerationTorque = 2500f;
        configurator.ApplyCarPreset();
        // The missing engine group is skipped and the car keeps its torque, while the brake group
        // still applies.
        Assert.Equal(2500f, car.EngineSetup.AccelerationTorque);
        Assert.Equal(5000f, car.BrakeSetup.BrakeTorque);
        Assert.Contains(Problems(), p => p.Contains("has no EnginePreset", StringComparison.Ordinal));

        // Without a high end there is nothing to blend towards, so no group applies at all: the
        // brake torque of 1 must stay.
        configurator.PresetCurve = new CarPresetCurve { LowEndPreset = new CarPreset() };
        car.BrakeSetup.BrakeTorque = 1f;
        configurator.ApplyCarPreset();
        Assert.Equal(1f, car.BrakeSetup.BrakeTorque);
        Assert.Contains(Problems(), p => p.Contains("lacks its high-end preset", StringComparison.Ordinal));
    }

    [Fact]
    public void LinkingTheConfiguratorToAnotherKindOfCarIsATypeError()
    {
        // A plain advanced car does not collect a configurator; linking one by hand fails at once.
        var template = Fixtures.CarTemplates.Build(components: typeof(CarConfigurator));
        var copy = EngineObject.Instantiate(template);
        var configurator = copy.GetComponent<CarConfigurator>()!;
        // The configurator sits on the car but has not been linked, so the exception below comes
        // from the explicit call.
        Assert.Null(configurator.Car);
        Assert.Throws<InvalidCastException>(() => configurator.SetVehicle(copy.GetComponent<AdvancedCar>()!));
    }

    [Fact]
    public void NewPresetRecordsCarryTheirDefaults()
    {
        // Tests that build a new CarPreset in code rely on defaults, so changing them can move
        // expected numbers elsewhere.
        var wheel = new WheelColliderPreset();
        Assert.Equal((20f, 0.35f, 0.25f, 0.3f, 0f), (wheel.Mass, wheel.Radius, wheel.WheelDampingRate, wheel.SuspensionDistance, wheel.ForceAppPointDistance));
        Assert.Equal((35000f, 4500f, 0.5f), (wheel.Suspension.Spring, wheel.Suspension.Damper, wheel.Suspension.TargetPosition));
        Assert.Equal((0.4f, 1.5f, 0.8f, 1f, 1f), (wheel.ForwardFriction.ExtremumSlip, wheel.ForwardFriction.ExtremumValue, wheel.ForwardFriction.AsymptoteSlip, wheel.ForwardFriction.AsymptoteValue, wheel.ForwardFriction.Stiffness));
        Assert.Equal((0.15f, 0.9f, 1f, 0.9f, 1f), (wheel.SidewaysFriction.ExtremumSlip, wheel.SidewaysFriction.ExtremumValue, wheel.SidewaysFriction.AsymptoteSlip, wheel.SidewaysFriction.AsymptoteValue, wheel.SidewaysFriction.Stiffness));
        // A friction preset on its own is all zeros; the non-zero friction checked above is filled
        // in by the wheel preset that holds it.
        var alone = new WheelFrictionPreset();
        Assert.Equal((0f, 0f, 0f, 0f, 0f), (alone.ExtremumSlip, alone.ExtremumValue, alone.AsymptoteSlip, alone.AsymptoteValue, alone.Stiffness));
        var misc = new MiscPreset();
        Assert.Equal((100, 20, 1f, 25f, 15f, 1.75f), (misc.Health, misc.WheelHealth, misc.AttackDamageMultiplier, misc.MaxDamagePerHit, misc.Nitro, misc.nitroTorqueRatio));
        Assert.Equal(CurveTestMode.Both, new CarPresetCurve().PresetTestMode);
    }
}
