using Platform.Mathematics;
using Platform.Physics;
using Platform.Physics.Simulation;

namespace Platform.Tests.Physics;

/// <summary>
/// A body's world inverse inertia holds for the whole step: every row's mass is found at the step's start,
/// and an impulse the row gives later must move the body by the same tensor, or the row overshoots and a
/// light part that turned far within the step takes impulses sized for another one. The contact and joint
/// rows keep that tensor themselves; a tyre on a moving ground applies its impulses through the bodies.
/// The smallest such pair: a car's wheel (1500 kg) gripping an 8 kg bar that spins under it, pressed together
/// by the suspension, nothing else in reach. A gripping tyre takes out the sideways slip it meets within the step.
/// </summary>
public sealed class StepInertiaTests
{
    private const float Step = 0.02f;
    private const float Slip = 0.2f;

    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(30f, 45f)]
    [InlineData(30f, 90f)]
    [InlineData(45f, 0f)]
    [InlineData(45f, 45f)]
    [InlineData(45f, 90f)]
    public void ATyreGrippingALightPartTurningUnderItTakesOutTheSlipWithinTheStep(float spin, float yaw)
    {
        var core = new PhysicsCore();
        var chassis = core.CreateBody(BodyKind.Dynamic, new Vector3(0f, 0.9f, 0f), Quaternion.Identity, null);
        core.UpdateMass(chassis, 1500f, Vector3.Zero, new Vector3(2500f, 2800f, 900f), Quaternion.Identity);

        // A bar 0.3 m wide, 0.4 m tall and 2 m long: its moments across differ sixteenfold as it turns.
        var bar = core.CreateBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Euler(0f, yaw, 0f), null);
        core.UpdateMass(bar, 8f, Vector3.Zero, new Vector3(8f * (0.16f + 4f) / 12f, 8f * (0.09f + 4f) / 12f, 8f * (0.09f + 0.16f) / 12f), Quaternion.Identity);
        foreach (var body in new[] { chassis, bar })
        {
            ref var b = ref core.Bodies[body];
            b.UseGravity = false;
            b.Drag = 0f;
            b.AngularDrag = 0f;
            b.MaxAngularVelocity = 100f;
        }

        // The bar spins and comes up against the wheel, which slides across it.
        core.Bodies[bar].AngularVelocity = new Vector3(0f, spin, 0f);
        core.Bodies[bar].Velocity = new Vector3(0f, 2f, 0f);
        core.Bodies[chassis].Velocity = new Vector3(Slip, 0f, 0f);
        var barShape = core.CreateShape(ShapeKind.Box, bar, null);
        core.Shapes[barShape].HalfExtents = new Vector3(0.15f, 0.2f, 1f);
        var wheel = core.CreateWheel(chassis, core.CreateShape(ShapeKind.Wheel, chassis, null), null);

        // The wheel as its cast leaves it: on the bar's top above its centre, half compressed, rolling along z.
        ref var w = ref core.Wheels[wheel];
        w.Radius = 0.35f;
        w.SuspensionDistance = 0.3f;
        w.SuspensionSpring = 35000f;
        w.SuspensionDamper = 4500f;
        w.TargetPosition = 0.5f;
        w.Mass = 20f;
        w.WheelDampingRate = 0.25f;
        w.ForceAppPointDistance = 0.35f;
        w.ForwardFriction = new WheelFrictionCurve { ExtremumSlip = 0.4f, ExtremumValue = 1.5f, AsymptoteSlip = 0.8f, AsymptoteValue = 1f, Stiffness = 1f };
        w.SidewaysFriction = new WheelFrictionCurve { ExtremumSlip = 0.15f, ExtremumValue = 0.9f, AsymptoteSlip = 1f, AsymptoteValue = 0.9f, Stiffness = 1f };
        w.SprungMass = 375f;
        w.IsGrounded = true;
        w.HitShape = barShape;
        w.HitPoint = new Vector3(0f, 0.2f, 0f);
        w.HitNormal = VectorLanes.Load(Vector3.Up);
        w.Compression = 0.15f;
        w.Up = Vector3.Up;
        w.Forward = VectorLanes.Load(Vector3.Forward);
        w.Sideways = VectorLanes.Load(Vector3.Cross(Vector3.Up, Vector3.Forward));
        Assert.Equal(Slip, SidewaysSlip(core, wheel), 1e-6f);

        core.PrepareBodies(Step);
        core.Solve(Step);

        Assert.True(core.Wheels[wheel].SubstepLoad > 0f, "the wheel lost the bar within the step");
        var left = SidewaysSlip(core, wheel);
        Assert.True(MathF.Abs(left) <= 0.005f * Slip, $"the bar turned {spin * Step * 57.3f:0}° in the step and the tyre left {left:0.00000} m/s of its {Slip} m/s slip");
    }

    /// <summary>The chassis' velocity relative to the ground's at the wheel's application point, across the wheel.</summary>
    private static float SidewaysSlip(PhysicsCore core, int wheel)
    {
        ref var w = ref core.Wheels[wheel];
        ref var body = ref core.Bodies[w.Body];
        ref var ground = ref core.Bodies[core.Shapes[w.HitShape].Body];
        var point = w.HitPoint + (w.Up * w.ForceAppPointDistance);
        return Vector3.Dot(body.PointVelocity(point) - ground.PointVelocity(point), VectorLanes.ToVector3(w.Sideways));
    }
}
