using Platform.Mathematics;
using Platform.Physics;
using Platform.Physics.Simulation;
using static Platform.Tests.Physics.SolverCases;

namespace Platform.Tests.Physics;

/// <summary>
/// The wheel solver's rows are written once and compiled twice: on a ground the solver does not move and that
/// is at rest, with the ground's part left out (and two cars' wheels a stage at a time), and on any other
/// ground, with the ground's velocity and impulses. On a moving ground of zero inverse mass at rest the second
/// must give what the first gives on the level, bit for bit: the same seeded cars (motors, brakes, slopes,
/// wheels in the air and at the bump stop) on each, through a step's substeps. The rows' masses, found three
/// directions at once, are held against the plain form with the ground as the first side.
/// </summary>
public sealed class WheelRowEquivalenceTests
{
    private const float Step = 0.02f;
    private const int Substeps = 4;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 2)]
    public void TyreRowsOnTheLevelAreTheRowsOnAGroundOfNoInverseMassAtRest(int seed, int cars)
    {
        var onLevel = Build(seed, cars, movingGround: false, out var wheels);
        var onBody = Build(seed, cars, movingGround: true, out _);
        Assert.All(wheels, w => Assert.True(onLevel.Bodies[onLevel.Wheels[w].Body].IsSimulated));

        var h = Step / Substeps;
        WheelSolver.Prepare(onLevel, h);
        WheelSolver.Prepare(onBody, h);
        var fixedRows = wheels.Count(w => onLevel.Wheels[w].OnFixedGround);
        Assert.True(fixedRows >= cars * 2, $"seed {seed}: only {fixedRows} wheels on the level's fast rows");
        Assert.DoesNotContain(wheels, w => onBody.Wheels[w].OnFixedGround);
        for (var step = 0; step < Substeps; step++)
        {
            foreach (var core in new[] { onLevel, onBody })
            {
                WheelSolver.IntegrateSpin(core);
                WheelSolver.Solve(core, h, first: step == 0);

                // The poses move between the solve and the relax pass, as in the step.
                for (var b = 1; b < core.BodyCount; b++)
                {
                    core.Bodies[b].Position += core.Bodies[b].Velocity * h;
                }

                WheelSolver.SolveFriction(core, h, first: false);
            }

            Compare(onLevel, onBody, wheels, $"seed {seed}, substep {step}");
        }

        WheelSolver.Finish(onLevel, Step);
        WheelSolver.Finish(onBody, Step);
        Compare(onLevel, onBody, wheels, $"seed {seed}, step's end");
        var ground = onBody.Bodies[onBody.BodyCount - 1];
        Assert.True(Vector3.SameBits(Vector3.Zero, ground.Velocity) && Vector3.SameBits(Vector3.Zero, ground.AngularVelocity), $"the ground took {ground.Velocity}, {ground.AngularVelocity}");
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(6, true)]
    [InlineData(7, true)]
    public void WheelMassesAreThePlainFormsWithTheGroundAsTheFirstSide(int seed, bool movingGround)
    {
        // The tyre rows' masses, found three directions at once, on the level and on a heavy moving slab
        // (solved with the cars, so its terms count and the order of the sums shows).
        var core = Build(seed, 3, movingGround, out var wheels);
        if (movingGround)
        {
            ref var g = ref core.Bodies[core.BodyCount - 1];
            g.Mass = 600f;
            g.InverseMass = 1f / g.Mass;
            g.Inertia = new Vector3(900f, 1400f, 700f);
            g.InertiaRotation = Quaternion.Euler(10f, 20f, 30f);
            g.Velocity = new Vector3(0.5f, 0f, -0.25f);
            PhysicsCore.RefreshInverseInertia(ref g);
        }

        WheelSolver.Prepare(core, Step / Substeps);
        var checkedWheels = 0;
        foreach (var i in wheels)
        {
            ref var w = ref core.Wheels[i];
            if (!w.IsGrounded)
            {
                continue;
            }

            var body = core.Bodies[w.Body];
            var ground = core.Bodies[core.Shapes[w.HitShape].Body];
            var point = w.HitPoint + (w.Up * w.ForceAppPointDistance);
            var ra = point - body.Position;
            var rg = point - ground.Position;
            var what = $"seed {seed}, wheel {i} on {(movingGround ? "the slab" : "the level")}";
            AssertSame(PlainEffectiveMass(ground, body, rg, ra, VectorLanes.ToVector3(w.HitNormal)), w.MassUp, what + ", mass along the normal");
            AssertSame(PlainEffectiveMass(ground, body, rg, ra, VectorLanes.ToVector3(w.Forward)), w.MassForward, what + ", forward mass");
            AssertSame(PlainEffectiveMass(ground, body, rg, ra, VectorLanes.ToVector3(w.Sideways)), w.MassSideways, what + ", sideways mass");
            checkedWheels++;
        }

        Assert.True(checkedWheels >= 6, $"only {checkedWheels} wheels grounded");
    }

    private static void Compare(PhysicsCore expected, PhysicsCore actual, List<int> wheels, string when)
    {
        for (var b = 1; b < expected.BodyCount; b++)
        {
            AssertSame(expected.Bodies[b].Velocity, actual.Bodies[b].Velocity, $"{when}, car {b}'s velocity");
            AssertSame(expected.Bodies[b].AngularVelocity, actual.Bodies[b].AngularVelocity, $"{when}, car {b}'s spin");
        }

        foreach (var i in wheels)
        {
            ref var e = ref expected.Wheels[i];
            ref var a = ref actual.Wheels[i];
            var what = $"{when}, wheel {i} ({(e.IsGrounded ? "grounded" : "in the air")})";
            AssertSame(e.AngularVelocity, a.AngularVelocity, what + ", spin");
            AssertSame(e.Compression, a.Compression, what + ", compression");
            AssertSame(e.SuspensionImpulse, a.SuspensionImpulse, what + ", suspension impulse");
            AssertSame(e.SubstepLoad, a.SubstepLoad, what + ", load");
            AssertSame(e.BrakeBudget, a.BrakeBudget, what + ", brake left");
            AssertSame(e.ForwardImpulse, a.ForwardImpulse, what + ", forward impulse");
            AssertSame(e.SidewaysImpulse, a.SidewaysImpulse, what + ", sideways impulse");
            AssertSame(e.ForwardSlip, a.ForwardSlip, what + ", forward slip");
            AssertSame(e.SidewaysSlip, a.SidewaysSlip, what + ", sideways slip");
            AssertSame(e.Force, a.Force, what + ", force");
            AssertSame(e.RollAngle, a.RollAngle, what + ", roll");
        }
    }

    /// <summary>
    /// The seeded cars, each a chassis with four wheels whose casts found the ground: the level (the world
    /// body's shape), or a dynamic body solved this step with no inverse mass or inertia and no motion.
    /// </summary>
    private static PhysicsCore Build(int seed, int cars, bool movingGround, out List<int> wheels)
    {
        var random = new Random(seed);
        var core = new PhysicsCore();
        wheels = [];
        var groundShape = core.CreateShape(ShapeKind.Box, PhysicsCore.WorldBody, null);
        var slope = Quaternion.Euler(Next(random) * 8f, 0f, Next(random) * 8f);
        for (var c = 0; c < cars; c++)
        {
            AddCar(core, random, groundShape, slope, c * 10f, wheels);
        }

        if (movingGround)
        {
            // A moving body with nothing to move: no inverse mass or inertia, at rest, yet solved with the cars.
            var ground = core.CreateBody(BodyKind.Dynamic, new Vector3(3f, -1f, 2f), slope, null);
            ref var g = ref core.Bodies[ground];
            g.InverseMass = 0f;
            g.InverseMassAxes = Vector3.Zero;
            g.InverseInertiaWorld = Matrix3.Zero;
            g.IsSimulated = true;
            BeginStep(ref g);
            core.SetShapeBody(groundShape, ground);
        }

        return core;
    }

    /// <summary>
    /// A seeded car at x on the ground shape: a chassis, moving and turning, with four wheels whose casts
    /// found the ground of the given slope (motors, brakes, wheels in the air and at the bump stop); its
    /// wheels added to the list.
    /// </summary>
    internal static void AddCar(PhysicsCore core, Random random, int groundShape, Quaternion slope, float x, List<int> wheels)
    {
        var normal = slope * Vector3.Up;
        var chassis = core.CreateBody(BodyKind.Dynamic, new Vector3(x, 0.8f, Next(random)), slope * Quaternion.Euler(Next(random) * 3f, random.NextSingle() * 360f, Next(random) * 3f), null);
        ref var body = ref core.Bodies[chassis];
        body.Mass = 800f + (random.NextSingle() * 1200f);
        body.InverseMass = 1f / body.Mass;
        body.Inertia = new Vector3(1.2f, 1.4f, 0.5f) * body.Mass;
        body.InertiaRotation = Quaternion.Euler(Next(random) * 5f, 0f, 0f);
        body.Velocity = Vector(random, 8f);
        body.AngularVelocity = Vector(random, 1.5f);
        body.IsSimulated = true;
        PhysicsCore.RefreshInverseInertia(ref body);
        BeginStep(ref body);
        var forward = body.Rotation * Vector3.Forward;
        forward = (forward - (normal * Vector3.Dot(forward, normal))).Normalized;
        for (var k = 0; k < 4; k++)
        {
            var shape = core.CreateShape(ShapeKind.Wheel, chassis, null);
            var wheel = core.CreateWheel(chassis, shape, null);
            wheels.Add(wheel);
            ref var w = ref core.Wheels[wheel];
            var corner = new Vector3(k % 2 == 0 ? -0.8f : 0.8f, -0.3f, k < 2 ? 1.35f : -1.35f);
            w.Radius = 0.3f + (random.NextSingle() * 0.1f);
            w.SuspensionDistance = 0.2f + (random.NextSingle() * 0.15f);
            w.SuspensionSpring = 20000f + (random.NextSingle() * 30000f);
            w.SuspensionDamper = 2000f + (random.NextSingle() * 3000f);
            w.TargetPosition = random.NextSingle();
            w.Mass = 15f + (random.NextSingle() * 10f);
            w.WheelDampingRate = random.NextSingle();
            w.ForceAppPointDistance = random.Next(2) == 0 ? 0f : random.NextSingle() * 0.3f;
            w.ForwardFriction = new WheelFrictionCurve { ExtremumSlip = 0.4f, ExtremumValue = 1f + random.NextSingle(), AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f + random.NextSingle(), Stiffness = 0.5f + random.NextSingle() };
            w.SidewaysFriction = new WheelFrictionCurve { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f + random.NextSingle(), AsymptoteValue = 0.75f, Stiffness = 0.5f + random.NextSingle() };
            w.MotorTorque = k >= 2 && random.Next(2) == 0 ? Next(random) * 1500f : 0f;
            w.BrakeTorque = random.Next(3) == 0 ? random.NextSingle() * 3000f : 0f;
            w.AngularVelocity = Vector3.Dot(body.Velocity, forward) / w.Radius * (1f + (Next(random) * 0.3f));
            w.SprungMass = body.Mass / 4f;
            w.Up = body.Rotation * Vector3.Up;
            w.Forward = VectorLanes.Load(forward);
            w.Sideways = VectorLanes.Load(Vector3.Cross(normal, forward));

            // Most wheels on the ground, some at or past full compression, one in a few in the air.
            w.IsGrounded = random.Next(6) != 0;
            w.HitShape = w.IsGrounded ? groundShape : -1;
            w.HitNormal = VectorLanes.Load(normal);
            w.Compression = w.IsGrounded ? (random.Next(5) == 0 ? w.SuspensionDistance * (1f + (random.NextSingle() * 0.3f)) : random.NextSingle() * w.SuspensionDistance) : 0f;
            w.HitPoint = body.Position + (body.Rotation * corner) - (normal * (w.SuspensionDistance - w.Compression + w.Radius));
        }
    }
}
