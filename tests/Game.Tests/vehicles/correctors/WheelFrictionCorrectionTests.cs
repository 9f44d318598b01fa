using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Correctors;

namespace Game.Tests.vehicles.correctors;

/// <summary>
/// The sideways friction correction on the shipped car's wheels (sideways curve: extremum 0.9 at a
/// slip of 0.15, asymptote 0.9 from a slip of 1, stiffness 1; the host's sideways slip is the slip
/// angle in radians). A car shoved broadside at 12 m/s slides with a slip angle of about 1.53.
/// </summary>
public sealed class WheelFrictionCorrectionTests : ArenaTestBase
{
    private const float FullGrip = 0.9f;

    private static WheelFrictionCorrection[] Correct(AdvancedCar car, Action<WheelFrictionCorrection>? setUp = null)
    {
        var corrections = new WheelFrictionCorrection[car.WheelColliders.Count];
        for (var i = 0; i < corrections.Length; i++)
        {
            corrections[i] = car.WheelColliders[i].SceneObject.AddComponent<WheelFrictionCorrection>();
            setUp?.Invoke(corrections[i]);
        }

        return corrections;
    }

    private static float SidewaysSlip(WheelCollider wheel) => wheel.GetGroundHit(out var hit) ? MathF.Abs(hit.SidewaysSlip) : 0f;

    private static void SetStiffness(AdvancedCar car, float stiffness)
    {
        foreach (var wheel in car.WheelColliders)
        {
            var curve = wheel.SidewaysFriction;
            curve.Stiffness = stiffness;
            wheel.SidewaysFriction = curve;
        }
    }

    /// <summary>Shoves the car sideways and runs <paramref name="steps"/> steps; returns the distance slid.</summary>
    private float Slide(AdvancedCar car, int steps, Action? afterStep = null)
    {
        var start = car.Transform.Position;
        Body(car).Velocity = car.Transform.Right * 12f;
        Drive(car, steps, motor: 0f, afterStep: afterStep);
        return (car.Transform.Position - start).Magnitude;
    }

    [Theory]
    [InlineData(1.0004f, 1f, 0.9f, 1250f, 1f, 0.4f)]
    [InlineData(1.001f, 1f, 0.9f, 1250f, 1f, 0f)]
    [InlineData(1f, 1f, 0.9f, 1250f, 1f, 0.9f)]
    [InlineData(0.5f, 1f, 0.9f, 1250f, 1f, 0.9f)]
    [InlineData(1.0004f, 1f, 0.9f, 1250f, 0.5f, 0.65f)]
    [InlineData(1.5f, 1f, 0.9f, 1f, 1f, 0.4f)]
    [InlineData(1.5f, 0.15f, 0.9f, 0f, 1f, 0.9f)]
    [InlineData(1.5f, 1f, 0.9f, -3f, 1f, 0.9f)]
    [InlineData(1.5f, 1f, -0.5f, 1f, 1f, 0f)]
    public void PastItsPeakTheGripDropsBySlipTimesDecreaseTimesStiffnessWithinZeroAndFullGrip(float slip, float peak, float full, float decrease, float factor, float expected)
        => Assert.Equal(expected, WheelFrictionCorrection.Lowered(slip, peak, full, decrease, factor), 3);

    /// <summary>
    /// Every step writes the value for the slip of the step before (the last ground hit), so each
    /// value checks against the slip read one step earlier. A decrease of 1 per radian keeps the
    /// values between 0 and full grip: at the start of the slide a slip of 1.53 gives 0.9 - 0.53 = 0.37.
    /// </summary>
    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(0.5f, false, false)]
    [InlineData(0.5f, true, false)]
    [InlineData(1f, false, true)]
    public void InABroadsideSlideEachWheelsCurveFollowsTheSlipOfTheStepBefore(float stiffness, bool ignoreStiffness, bool customPeaks)
    {
        var car = SpawnCar(settle: false);
        SetStiffness(car, stiffness);
        var corrections = Correct(car, c =>
        {
            c.AsymptoteDecrease = 1f;
            c.ExtremumDecrease = customPeaks ? 2f : 0f;
            c.IgnoreStiffness = ignoreStiffness;
            c.UseCustomSlipPeak = customPeaks;
            c.ExtremumCustomSlipPeak = 1.3f;
            c.AsymptoteCustomSlipPeak = 1.2f;
        });
        Steps(25);

        var factor = ignoreStiffness ? 1f : stiffness;
        var extremumPeak = customPeaks ? 1.3f : 0.15f;
        var asymptotePeak = customPeaks ? 1.2f : 1f;
        var wheels = car.WheelColliders;
        var previous = new float[wheels.Count];
        var wasLowered = new bool[wheels.Count];
        var checkedSteps = 0;
        var lowered = 0;
        var restored = 0;
        Slide(car, 300, afterStep: () =>
        {
            for (var i = 0; i < wheels.Count; i++)
            {
                var curve = wheels[i].SidewaysFriction;
                if (checkedSteps > 0)
                {
                    var s = previous[i];
                    var asymptote = s > asymptotePeak ? Math.Clamp(FullGrip - (factor * (s - asymptotePeak)), 0f, FullGrip) : FullGrip;
                    var extremum = customPeaks && s > extremumPeak ? Math.Clamp(FullGrip - (factor * (s - extremumPeak) * 2f), 0f, FullGrip) : FullGrip;
                    Assert.True(MathF.Abs(asymptote - curve.AsymptoteValue) < 1e-4f, $"step {checkedSteps}, wheel {i}: slip {s} gives {asymptote}, the curve holds {curve.AsymptoteValue}");
                    Assert.True(MathF.Abs(extremum - curve.ExtremumValue) < 1e-4f, $"step {checkedSteps}, wheel {i}: slip {s} gives extremum {extremum}, the curve holds {curve.ExtremumValue}");
                    var isLowered = curve.AsymptoteValue < FullGrip;
                    lowered += isLowered ? 1 : 0;
                    restored += wasLowered[i] && !isLowered ? 1 : 0;
                    wasLowered[i] = isLowered;
                }

                // Only the values move: slips and stiffness stay as authored.
                Assert.Equal(0.15f, curve.ExtremumSlip);
                Assert.Equal(1f, curve.AsymptoteSlip);
                Assert.Equal(stiffness, curve.Stiffness);
                previous[i] = SidewaysSlip(wheels[i]);
            }

            checkedSteps++;
        });

        // The slide slows and ends: the values go back to full grip once the slip is under the peak.
        Assert.True(lowered > 40, $"{lowered} lowered wheel steps");
        Assert.True(restored >= wheels.Count, $"the values came back {restored} times once the slip fell under the peak");
        Assert.True(car.AbsSpeedKmh < 1f && Body(car).Velocity.Magnitude < 0.5f, $"still sliding at {Body(car).Velocity}");
        Assert.All(corrections, c => Assert.Equal(FullGrip, c.FullGripAsymptoteValue));
        Assert.All(wheels, w => Assert.Equal(FullGrip, w.SidewaysFriction.AsymptoteValue));
    }

    /// <summary>
    /// From 12 m/s broadside: the plain car stops in about 8 m. A decrease of 1 per radian leaves about
    /// 0.37 of grip past the asymptote slip and doubles the slide; the default 1250 takes all of it
    /// (0.9 - 0.53 × 1250 is below 0), so beyond a slip of 1 only the air slows the car.
    /// </summary>
    [Theory]
    [InlineData(null, 6f, 10f)]
    [InlineData(1f, 14f, 22f)]
    [InlineData(1250f, 45f, 50f)]
    public void LoweringTheGripPastThePeakLengthensABroadsideSlide(float? asymptoteDecrease, float shortest, float longest)
    {
        var car = SpawnCar(settle: false);
        if (asymptoteDecrease is { } decrease)
        {
            Correct(car, c => c.AsymptoteDecrease = decrease);
        }

        Steps(25);
        var slid = Slide(car, 200);
        Assert.InRange(slid, shortest, longest);
        if (asymptoteDecrease == 1250f)
        {
            Assert.True(Body(car).Velocity.Magnitude > 11f, $"slowed to {Body(car).Velocity.Magnitude} m/s");
            Assert.All(car.WheelColliders, w => Assert.Equal(0f, w.SidewaysFriction.AsymptoteValue));
            Assert.All(car.WheelColliders, w => Assert.Equal(FullGrip, w.SidewaysFriction.ExtremumValue));
        }
    }

    [Fact]
    public void GripValuesWrittenLaterByOthersBecomeTheNewFullGrip()
    {
        var car = SpawnCar(settle: false);
        var corrections = Correct(car, c => c.AsymptoteDecrease = 1f);
        Steps(25);

        // What the tuning does in a frame: new sideways values on every wheel.
        foreach (var wheel in car.WheelColliders)
        {
            var curve = wheel.SidewaysFriction;
            curve.ExtremumValue = 1.1f;
            curve.AsymptoteValue = 1.2f;
            wheel.SidewaysFriction = curve;
        }

        Steps(5);
        Assert.All(car.WheelColliders, w => Assert.Equal((1.1f, 1.2f), (w.SidewaysFriction.ExtremumValue, w.SidewaysFriction.AsymptoteValue)));
        Assert.All(corrections, c => Assert.Equal((1.1f, 1.2f), (c.FullGripExtremumValue, c.FullGripAsymptoteValue)));

        // Lowered from the new values in a slide, and back to them after it.
        var lowest = float.PositiveInfinity;
        Slide(car, 150, afterStep: () => lowest = MathF.Min(lowest, car.WheelColliders[0].SidewaysFriction.AsymptoteValue));
        Assert.InRange(lowest, 0.5f, 0.8f);
        Assert.All(car.WheelColliders, w => Assert.Equal(1.2f, w.SidewaysFriction.AsymptoteValue));
    }

    [Fact]
    public void WithoutAWheelColliderOnItsObjectTheCorrectionSaysSoOnceAndDoesNothing()
    {
        var correction = new SceneObject("Axle").AddComponent<WheelFrictionCorrection>();
        Steps(3);
        var problem = Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
        Assert.Contains("\"Axle\"", problem.Message);
        Assert.Contains("no wheel collider", problem.Message);
        Assert.Equal(0.9f, correction.CalculateForce(1f, 0.9f, 1250f, 1f));
    }

    [Fact]
    public void TheTurningCircleCorrectorDoesNothing()
    {
        var car = SpawnCar();
        car.SceneObject.AddComponent<TurningCircleCorrector>();
        var start = car.Transform.Position;
        Steps(50);
        Assert.True((car.Transform.Position - start).Magnitude < 0.01f);
        Assert.Empty(Problems());
    }
}
