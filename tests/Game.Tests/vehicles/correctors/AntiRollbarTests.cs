using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Correctors;

namespace Game.Tests.vehicles.correctors;

/// <summary>
/// The bar's extensions, bias curve and forces, exactly: its two wheels hang from a kinematic rig
/// over a flat floor (top at y 0) at heights that give chosen extensions, and the bar pushes a free
/// probe body (10 kg, inertia 100 kg m² about every axis, no gravity, no colliders) far above, whose
/// change of velocity and spin in one step of 0.02 s shows the forces and where they act.
/// </summary>
public sealed class AntiRollbarTests : HostTestBase
{
    private const float Radius = 0.35f;
    private const float Travel = 0.3f;
    private const float ProbeMass = 10f;
    private const float ProbeInertia = 100f;
    private const float Step = 0.02f;

    // Half the track: the wheels sit at x -0.8 and +0.8 of the rig.
    private const float HalfTrack = 0.8f;

    protected override HostOptions CreateOptions() => new() { PreferencesPath = TempFiles.NewPath("prefs.json"), FrameDelta = Step };

    /// <summary>A wheel's height above the floor for an extension (its hit lies radius + extension × travel below the suspension top).</summary>
    private static float HeightFor(float extension, float centerY = 0f) => Radius + (extension * Travel) - centerY;

    private static WheelCollider Wheel(Transform rig, string name, float x, float height, float centerY = 0f)
    {
        var obj = new SceneObject(name, rig);
        obj.Transform.LocalPosition = new Vector3(x, height, 0f);
        var wheel = obj.AddComponent<WheelCollider>();
        wheel.Radius = Radius;
        wheel.SuspensionDistance = Travel;
        wheel.Center = new Vector3(0f, centerY, 0f);
        return wheel;
    }

    /// <summary>Floor, rig with the two wheels, probe with the bar; stepped twice so the bar has pushed once on the first step's hits.</summary>
    private (AntiRollbar Bar, Rigidbody Probe) Build(float leftHeight, float rightHeight, Action<AntiRollbar>? setUp = null, float centerY = 0f)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);

        var rig = new SceneObject("Rig");
        rig.AddComponent<Rigidbody>().IsKinematic = true;
        var left = Wheel(rig.Transform, "WheelL", -HalfTrack, leftHeight, centerY);
        var right = Wheel(rig.Transform, "WheelR", HalfTrack, rightHeight, centerY);

        var probeObject = new SceneObject("Probe");
        probeObject.Transform.Position = new Vector3(0f, 50f, 0f);
        var probe = probeObject.AddComponent<Rigidbody>();
        probe.Mass = ProbeMass;
        probe.InertiaTensor = Vector3.One * ProbeInertia;
        probe.UseGravity = false;
        probe.AngularDrag = 0f;
        var bar = probeObject.AddComponent<AntiRollbar>();
        bar.WheelL = left;
        bar.WheelR = right;
        setUp?.Invoke(bar);

        // The wheels' first hits come from the first world step, so the bar's first push is in the second.
        Host.StepFrames(1);
        Assert.Equal(Vector3.Zero, probe.Velocity);
        Host.StepFrames(1);
        return (bar, probe);
    }

    private static void Near(float expected, float actual, float tolerance, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected} ± {tolerance}, got {actual}");

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(-0.5f, 0.5f, -0.5f)]
    [InlineData(0.5f, 0.25f, 0.25f)]
    [InlineData(-0.5f, 0.25f, -0.25f)]
    [InlineData(0.5f, 0.75f, 0.75f)]
    [InlineData(-0.5f, 0.75f, -0.75f)]
    [InlineData(0.2f, 0.25f, 0.04f)]
    [InlineData(0.2f, 0.75f, 0.36f)]
    [InlineData(0f, 0.25f, 0f)]
    [InlineData(1f, 0.25f, 1f)]
    [InlineData(-1.5f, 0.75f, -1f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0.5f, -2f, 0f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(-0.5f, 3f, -1f)]
    public void TheBiasCurveShapesTheExtensionDifference(float difference, float bias, float ratio)
    {
        var bar = new SceneObject("Bar").AddComponent<AntiRollbar>();
        Near(ratio, bar.Bias(difference, bias), 1e-4f, $"Bias({difference}, {bias})");
    }

    [Fact]
    public void TheCachedExponentFollowsTheBiasWhenItChanges()
    {
        // 0.25 and 0.75 share the exponent 2 (0.75 mirrors through 1 - 0.25); 0.125 has exponent 3.
        var bar = new SceneObject("Bar").AddComponent<AntiRollbar>();
        Near(0.25f, bar.BiasRaw(0.5f, 0.25f), 1e-4f, "first 0.25");
        Near(0.125f, bar.BiasRaw(0.5f, 0.125f), 1e-4f, "then 0.125");
        Near(0.25f, bar.BiasRaw(0.5f, 0.25f), 1e-4f, "0.25 again");
        Near(0.5f, bar.BiasRaw(0.5f, 0.5f), 1e-6f, "linear between");
        Near(0.0625f, bar.BiasRaw(0.25f, 0.25f), 1e-4f, "0.25 after the linear one");
        Near(0.75f, bar.Bias(0.5f, 0.75f), 1e-4f, "0.75");
    }

    [Fact]
    public void WithTheDefaultsALeftWheelAtPointEightAndARightOneAtPointThreePushTheLeftSideDownAndTheRightOneUp()
    {
        var (bar, probe) = Build(HeightFor(0.8f), HeightFor(0.3f));

        Near(0.8f, bar.getExtensionL(), 1e-3f, "left extension");
        Near(0.3f, bar.getExtensionR(), 1e-3f, "right extension");
        Near(0.5f, bar.getAntiRollTravel(), 1e-3f, "travel");
        Near(0.5f, bar.getAntiRollRatio(), 1e-3f, "ratio");
        Near(2500f, bar.getAntiRollForce(), 5f, "force");

        // 2500 N down at x -0.8 and up at x +0.8: no net force, a couple of 2 × 0.8 × 2500 = 4000 N m about +z
        // (the right side rises), 0.8 rad/s after one step on 100 kg m².
        Near(0f, probe.Velocity.Magnitude, 1e-4f, "probe's velocity");
        Near(4000f * Step / ProbeInertia, probe.AngularVelocity.Z, 2e-3f, "probe's roll rate");
        Near(0f, probe.AngularVelocity.X, 1e-4f, "probe's pitch rate");
    }

    [Theory]
    [InlineData(0.3f, 0.8f, -2500f)]
    [InlineData(0.5f, 0.5f, 0f)]
    [InlineData(0f, 1f, -5000f)]
    public void TheForceFollowsTheDifferenceInBothDirections(float left, float right, float force)
    {
        var (bar, probe) = Build(HeightFor(left), HeightFor(right), b => b.AntiRollFactor = 1f);
        Near(force, bar.getAntiRollForce(), 5f, "force");
        Near(force * 2f * HalfTrack * Step / ProbeInertia, probe.AngularVelocity.Z, 2e-3f, "probe's roll rate");
    }

    [Fact]
    public void FactorAndBiasScaleTheForce()
    {
        var (bar, _) = Build(HeightFor(0.8f), HeightFor(0.3f), b =>
        {
            b.AntiRoll = 8000f;
            b.AntiRollFactor = 0.5f;
            b.AntiRollBias = 0.25f;
        });

        // 0.5 ^ 2 × 8000 × 0.5.
        Near(0.25f, bar.getAntiRollRatio(), 1e-3f, "ratio");
        Near(1000f, bar.getAntiRollForce(), 5f, "force");
    }

    /// <summary>
    /// The left wheel stands at extension 0.8, the right one hangs in the air (extension 1): ratio -0.2,
    /// 1000 N up at the left wheel; the right wheel's 1000 N down goes nowhere, to the centre of
    /// mass, or to the wheel. Expected: the probe's vertical velocity and roll rate after one step.
    /// </summary>
    [Theory]
    [InlineData(0, 1000f * Step / ProbeMass, -1000f * HalfTrack * Step / ProbeInertia)]
    [InlineData(1, 0f, -1000f * HalfTrack * Step / ProbeInertia)]
    [InlineData(2, 0f, -2000f * HalfTrack * Step / ProbeInertia)]
    public void AWheelInTheAirCountsAsFullyExtendedAndTheStrictModeSaysWhereItsForceGoes(int strictMode, float rise, float rollRate)
    {
        var (bar, probe) = Build(HeightFor(0.8f), 3f, b => b.StrictMode = strictMode);

        Assert.False(bar.WheelR!.IsGrounded);
        Assert.Equal(1f, bar.getExtensionR());
        Near(-1000f, bar.getAntiRollForce(), 5f, "force");
        Near(rise, probe.Velocity.Y, 1e-4f, "probe's vertical velocity");
        Near(rollRate, probe.AngularVelocity.Z, 2e-3f, "probe's roll rate");
    }

    [Fact]
    public void BothWheelsInTheAirPushNothing()
    {
        var (bar, probe) = Build(3f, 3f, b => b.StrictMode = AntiRollbar.StrictModeAtWheel);
        Assert.Equal(1f, bar.getExtensionL());
        Assert.Equal(0f, bar.getAntiRollForce());
        Assert.Equal(Vector3.Zero, probe.AngularVelocity);
    }

    [Fact]
    public void TheExtensionIsMeasuredFromTheSuspensionTopWhereTheColliderCentreIsMoved()
    {
        // Centres 0.1 m above the objects: the suspension tops, and so the hits, move with them.
        var (bar, _) = Build(HeightFor(0.8f, 0.1f), HeightFor(0.3f, 0.1f), centerY: 0.1f);
        Near(0.8f, bar.getExtensionL(), 1e-3f, "left extension");
        Near(0.3f, bar.getExtensionR(), 1e-3f, "right extension");
        Near(2500f, bar.getAntiRollForce(), 5f, "force");
    }

    [Fact]
    public void WithoutItsBodyOrAWheelTheBarDoesNothingAndSaysWhyOnce()
    {
        var lonely = new SceneObject("Lonely").AddComponent<AntiRollbar>();
        Assert.Contains(Host.Log.AtLeast(LogLevel.Error), e => e.Message.Contains("\"Lonely\"") && e.Message.Contains("no rigid body"));

        var (bar, probe) = Build(HeightFor(0.8f), HeightFor(0.3f), b => b.WheelR = null);
        Host.StepFrames(2);
        Assert.Equal(0f, bar.getAntiRollForce());
        Assert.Equal(Vector3.Zero, probe.AngularVelocity);
        lonely.WheelL = bar.WheelL;
        lonely.WheelR = bar.WheelL;
        Host.StepFrames(2);
        Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
    }
}
