/*
 * Tests the simulated engine and gearbox through a FreeCar, whose speed is set by hand so that no
 * physics affects the numbers. In a frame the engine works out a target rpm from the speed within
 * the current gear's range and winds towards it, and the gearbox starts a shift when the rpm
 * passes a threshold. Tests therefore set gear and speed first, step frames of 0.02 s, and then
 * read the result. The shared car uses the default drive train, while the template tests install
 * their own on separate cars.
 */
using Game.Tests.vehicles.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive.Simulated;

namespace Game.Tests.vehicles.drive;

/// <summary>The default drive train on a car whose speed the test sets: torque curve, gears, automatic shifts.</summary>
public sealed class DriveTrainTests : HostTestBase
{
    private readonly FreeCar car;

    public DriveTrainTests()
    {
        car = new SceneObject("FreeCar").AddComponent<FreeCar>();
        car.Install();

        // As the car sets them before each update.
        Engine.MaxTorque = 2300f;
        Engine.MaxSpeedKmh = 120f;
    }

    private SimulatedEngine Engine => (SimulatedEngine)car.DriveSystem.Engine!;

    private SimulatedGearbox Gearbox => (SimulatedGearbox)car.DriveSystem.Gearbox!;

    /// <summary>
    /// The fixed frame length underlies the frame counts in these tests: ten frames are 0.2 s and
    /// fifty are one second.
    /// </summary>
    protected override HostOptions CreateOptions() => new() { PreferencesPath = TempFiles.NewPath("prefs.json"), FrameDelta = 0.02f };

    /// <summary>
    /// Progress is a fraction of maximum rpm. Torque is flat at 1 from 0.18 to 0.43, and past the
    /// last key it holds that key's value, so 1.5 gives the same 0.15 as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.15f)]
    [InlineData(0.18f, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.43f, 1f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 0.15f)]
    [InlineData(1.5f, 0.15f)]
    public void TorqueCurveHasItsKeysAndTheFlatFullTorqueSegment(float rpmProgress, float normalized)
    {
        Assert.Equal(normalized, Engine.GetNormalizedTorque(rpmProgress), 4);

        // Full torque off idle rises: the curve between the first two keys stays inside 0.15..1.
        Assert.InRange(Engine.GetNormalizedTorque(0.09f), 0.15f, 1f);
    }

    /// <summary>
    /// Shift speeds follow from the range: its start plus 0.2 (down) or 0.7 (up) of its width. Gear
    /// 2 spans 3.96 to 48 km/h, so it shifts down at 3.96 + 0.2 × 44.04 = 12.8 and up at 3.96 + 0.7
    /// × 44.04 = 34.8. The first gear has no lower neighbour and the last no higher one, hence NaN.
    /// </summary>
    public static TheoryData<int, string, float, float, float, float, float> Gears => new()
    {
        // index, name, range from, range to (fractions of 120 km/h), torque share, shift down below, shift up above (km/h; NaN: none)
        { 0, "Gear 1", 0f, 0.2f, 1f, float.NaN, 16.8f },
        { 1, "Gear 2", 0.033f, 0.4f, 0.85f, 12.8f, 34.8f },
        { 2, "Gear 3", 0.067f, 0.533f, 0.8f, 19.2f, 47.2f },
        { 3, "Gear 4", 0.133f, 0.8f, 0.75f, 32.0f, 72.0f },
        { 4, "Gear 5", 0.267f, 1f, 0.7f, 49.6f, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Gears))]
    public void EachGearShiftsWhereItsRpmTargetCrossesTheThresholds(int index, string name, float from, float to, float share, float downKmh, float upKmh)
    {
        Gearbox.SetGear(index);
        var gear = Gearbox.Gear!;
        Assert.Equal(name, gear.Name);
        Assert.Equal(new Vector2(from, to), gear.SpeedRange);
        Assert.Equal(share, gear.TorqueMultiplier);

        // Full torque (the flat segment) times the gear's share of 2300 N m.
        Engine.RpmProgress = 0.3f;
        Assert.Equal(2300f * share, Gearbox.GetTorque(), 1);

        if (!float.IsNaN(upKmh))
        {
            // Probed 0.2 km/h on either side, which leaves room for the rounding of the table's
            // speeds.
            Assert.Null(ShiftsAt(index, upKmh - 0.2f));
            Assert.Equal(index + 1, ShiftsAt(index, upKmh + 0.2f));
        }

        if (!float.IsNaN(downKmh))
        {
            Assert.Null(ShiftsAt(index, downKmh + 0.2f));
            Assert.Equal(index - 1, ShiftsAt(index, downKmh - 0.2f));
        }
    }

    /// <summary>
    /// Both speeds lie past a threshold, as idle rpm is under 0.2 and 150 km/h is beyond the top
    /// range, but there is no gear to go to.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(4, 150f)]
    public void TheLowestGearNeverShiftsDownAndTheTopGearNeverShiftsUp(int index, float kmh) =>
        Assert.Null(ShiftsAt(index, kmh));

    [Fact]
    public void AShiftGivesNoTorqueIdlesTheEngineAndChangesTheGearAfterAFifthOfASecond()
    {
        car.SetSpeedKmh(20f);
        // At 20 km/h the target is 20 / 24 = 0.83, so one frame winds the rpm from 0.69 to 0.71,
        // just over the up-shift threshold of 0.7.
        Engine.RpmProgress = 0.69f;
        Host.StepFrame();
        Assert.True(Gearbox.IsShifting);
        Assert.Equal(0, Gearbox.GearIndex);
        Assert.Equal(0f, car.DriveSystem.GetTorque());
        Assert.Equal(0f, Gearbox.GetTorque());

        // Two steps after the one it began in: 0.06 s in, 0.14 s left.
        Host.StepFrames(2);
        Assert.Equal(0.14f, Gearbox.ShiftTimeLeft, 3);
        Assert.Equal(800f / 7500f, Engine.TargetRpmProgress, 5);

        // Ten frames in total: the shift is still on at that point and ends in the eleventh, when
        // the gear index finally changes.
        Host.StepFrames(7);
        Assert.True(Gearbox.IsShifting);
        Host.StepFrame();
        Assert.False(Gearbox.IsShifting);
        Assert.Equal(1, Gearbox.GearIndex);
        Assert.Equal("Gear 2", Gearbox.Gear!.Name);
        Assert.Equal(0f, Gearbox.ShiftTimeLeft);
        Assert.True(car.DriveSystem.GetTorque() > 0f);
    }

    [Fact]
    public void AtStandstillTheRpmTargetsIdleAndTheSecondGearShiftsDown()
    {
        Gearbox.SetGear(1);
        car.SetSpeedKmh(0f);
        Engine.RpmProgress = 0f;
        Host.StepFrame();

        // Idle (800 / 7500) is below the down-shift threshold of 0.2.
        Assert.Equal(800f / 7500f, Engine.TargetRpmProgress, 5);
        // The rpm itself has only wound up by one frame's 0.02 from zero; the target is not
        // applied at once.
        Assert.Equal(0.02f, Engine.RpmProgress, 5);
        Assert.True(Gearbox.IsShifting);
        Assert.Equal(0, Gearbox.PendingGearIndex);
    }

    [Fact]
    public void TheRpmWindsTowardsItsTargetAtOnePerSecond()
    {
        // The target of 0.58 stays under the 0.7 threshold, so no shift disturbs the winding.
        // After 25 frames the rpm is 0.5; the next 25 could take it to 1, but it stops at the
        // target.
        car.SetSpeedKmh(14f);
        Host.StepFrames(25);
        Assert.Equal(0.5f, Engine.RpmProgress, 4);
        Host.StepFrames(25);

        // Target: 14 km/h in 0..24 km/h.
        Assert.Equal(14f / 24f, Engine.RpmProgress, 4);
    }

    /// <summary>
    /// Index -1 is reverse, a real gear that TotalGears does not count. For -2 and 5 both calls are
    /// ignored, so no shift begins and the first gear stays selected.
    /// </summary>
    [Theory]
    [InlineData(-1, "Reverse", true)]
    [InlineData(-2, "Gear 1", false)]
    [InlineData(5, "Gear 1", false)]
    public void OnlyRealGearsCanBeSelectedOrShiftedTo(int index, string selected, bool exists)
    {
        Assert.Equal(exists, Gearbox.HasGear(index));
        Gearbox.ShiftTo(index);
        Assert.Equal(exists, Gearbox.IsShifting);
        Gearbox.SetGear(index);
        Assert.Equal(selected, Gearbox.Gear!.Name);
        Assert.Equal(5, Gearbox.TotalGears);
    }

    [Fact]
    public void EachCarOwnsCopiesOfTheTemplatesEngineAndGearbox()
    {
        // Values that differ from the defaults, so the checks below can tell a copy of this engine
        // from a newly made default one. The template has no gearbox; installing it must supply a
        // simulated one.
        var engine = new SimulatedEngine { MaxRpm = 6000f, RpmWindSpeed = 2f };
        engine.CreateDefaultTorqueCurve();
        var template = new DriveSystem { Engine = engine };
        var first = new SceneObject("First").AddComponent<FreeCar>();
        var second = new SceneObject("Second").AddComponent<FreeCar>();
        first.Install(template);
        second.Install(template);

        var firstEngine = Assert.IsType<SimulatedEngine>(first.DriveSystem.Engine);
        Assert.NotSame(engine, firstEngine);
        Assert.NotSame(firstEngine, second.DriveSystem.Engine);
        Assert.Equal(6000f, firstEngine.MaxRpm);
        Assert.Equal(2f, firstEngine.RpmWindSpeed);
        Assert.Same(first.DriveSystem, firstEngine.DriveSystem);
        Assert.IsType<SimulatedGearbox>(first.DriveSystem.Gearbox);
        Assert.Equal([first.DriveSystem.Engine, first.DriveSystem.Gearbox], first.DriveSystem.Components);
    }

    [Fact]
    public void ASimulatedEngineWithoutASimulatedGearboxWarnsOnceAndIdles()
    {
        // TwoGearBox is not a simulated gearbox, and the engine left out of the template is filled
        // in with a simulated one, which makes the unsupported pair.
        var template = new DriveSystem { Name = "Manual", Gearbox = new TwoGearBox() };
        var manual = new SceneObject("Manual").AddComponent<FreeCar>();
        manual.Install(template);
        manual.SetSpeedKmh(50f);
        Host.StepFrames(50);

        // Fifty frames have run, so a warning repeated per frame would fail here. The engine holds
        // idle although the car is at 50 km/h.
        var warning = Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
        Assert.Equal("Can't use a simulated engine because a simulated gearbox isn't available on drive system \"Manual(Clone)\".", warning.Message);
        Assert.Equal(800f / 7500f, manual.DriveSystem.Engine!.RpmProgress, 4);
    }

    [Fact]
    public void DebugTextDescribesEngineGearAndShiftPointsInvariantly()
    {
        car.SetSpeedKmh(10f);
        Host.StepFrame();
        // Set after the frame, so the winding does not alter the 0.25 expected in the text.
        Engine.RpmProgress = 0.25f;
        var text = car.DriveSystem.BuildDebugText().ToString();
        Assert.StartsWith("--- Engine ---\nRPM progress: 0.25\nMax torque: 2300\nMax speed (km/h): 120\n\n--- Gearbox ---\n", text);
        // Speeds are rounded to whole km/h: 0.2 and 0.7 of 24 are 4.8 and 16.8, printed as 5 and
        // 17.
        Assert.Contains("Is shifting: no\nGear 1 (0 km/h to 24 km/h)\nShift down at 5 km/h.\nShift up at 17 km/h.\n\n", text);
        Assert.Contains("Gear 2\t4 km/h to 48 km/h\ttorque x0.85\n", text);
        Assert.EndsWith("Gear 5\t32 km/h to 120 km/h\ttorque x0.70\n", text);
    }

    /// <summary>With the rpm settled on its target at <paramref name="kmh"/> in gear <paramref name="index"/>, the gear one update starts a shift to, or null.</summary>
    private int? ShiftsAt(int index, float kmh)
    {
        Gearbox.SetGear(index);
        car.SetSpeedKmh(kmh);
        // The target is computed and the rpm placed on it directly, so the outcome depends on the
        // speed alone and not on how long winding takes.
        Engine.UpdateTargetRpm();
        Engine.RpmProgress = Engine.TargetRpmProgress;
        Host.StepFrame();
        int? shift = Gearbox.IsShifting ? Gearbox.PendingGearIndex : null;
        // Eleven frames let a shift that has just begun run out, so that it cannot carry over into
        // the next call.
        Host.StepFrames(11);
        return shift;
    }
}
