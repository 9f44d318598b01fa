using Platform.Mathematics;
using Platform.Physics;
using Platform.Physics.Simulation;
using static Platform.Tests.Physics.SolverCases;

namespace Platform.Tests.Physics;

/// <summary>
/// The wheel solver's passes, which work in lanes, leave the ground out on a fixed one and take two cars'
/// wheels a stage at a time, against the plain implicit spring-damper and tyre rows on the bodies bit for
/// bit: the spin from motor and damping, the suspensions (brake budget, spring, bump stop), the tyres
/// (slips, grip, the brake holding the spin or giving way, forward then sideways) in the solve and again in
/// the relax pass, and the step's end. The plain form takes the wheels' settings and casts and derives the
/// step's terms itself; the ground is always subtracted and always pushed where it is solved. Seeded cars on
/// the level, on a heavy slab solved with them, and on a moving kinematic platform, alone and mixed; and cars at
/// the passes' clamps: wheels spun up past the largest spin, suspensions set to a target outside their travel.
/// </summary>
public sealed class WheelPassEquivalenceTests
{
    private const float Step = 0.02f;
    private const int Substeps = 4;

    /// <summary>Each car's ground: L the level, S a heavy moving slab the solver moves, P a moving kinematic platform.</summary>
    public static TheoryData<int, string> Cases => new()
    {
        { 31, "LLLL" },
        { 32, "SSS" },
        { 33, "PPP" },
        { 34, "LPLP" },
        { 35, "LSLS" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SpinSuspensionsAndTyresGiveThePlainRowsBitForBit(int seed, string grounds)
    {
        var cases = Play(seed, grounds, atClamps: false);
        Assert.True((cases.GroundPushes > 0) == grounds.Contains('S'), $"seed {seed}: {cases.GroundPushes} pushes on the slab");
    }

    /// <summary>
    /// Wheels at the largest spin (500 rad/s) driven on past it by their motors, forwards and backwards, on the
    /// ground and in the air, and suspensions whose target lies below or above their travel (held to 0 and 1).
    /// </summary>
    [Theory]
    [InlineData(36, "LLSP")]
    [InlineData(37, "LPLS")]
    public void WheelsAtTheSpinLimitAndTargetsOutsideTheTravelGiveThePlainRowsBitForBit(int seed, string grounds)
    {
        var cases = Play(seed, grounds, atClamps: true);
        Assert.True(cases.SpinsHeld > 10 && cases.TargetsHeld > 3, $"seed {seed}: {cases.SpinsHeld} spins held at the limit, {cases.TargetsHeld} targets held to the travel");
    }

    [Fact]
    public void TheCasesMeetTheBumpStopAndTheBrakeHoldingAndGivingWay()
    {
        int bumpStops = 0, held = 0, gaveWay = 0;
        foreach (var row in Cases)
        {
            var cases = Play((int)row[0], (string)row[1], atClamps: false);
            bumpStops += cases.BumpStops;
            held += cases.Held;
            gaveWay += cases.GaveWay;
        }

        Assert.True(bumpStops > 10 && held > 10 && gaveWay > 3, $"{bumpStops} bump stops, {held} tyres the brake held, {gaveWay} it let go");
    }

    /// <summary>The seeded cars through a step's substeps and its end, the plain wheels beside them, each stage compared.</summary>
    private static (int BumpStops, int Held, int GaveWay, int GroundPushes, int SpinsHeld, int TargetsHeld) Play(int seed, string grounds, bool atClamps)
    {
        var random = new Random(seed);
        var core = new PhysicsCore();
        var slope = Quaternion.Euler(Next(random) * 8f, 0f, Next(random) * 8f);
        var level = core.CreateShape(ShapeKind.Box, PhysicsCore.WorldBody, null);
        var slab = core.CreateShape(ShapeKind.Box, AddGround(core, BodyKind.Dynamic, slope), null);
        var platform = core.CreateShape(ShapeKind.Box, AddGround(core, BodyKind.Kinematic, slope), null);
        var wheels = new List<int>();
        for (var c = 0; c < grounds.Length; c++)
        {
            WheelRowEquivalenceTests.AddCar(core, random, grounds[c] switch { 'L' => level, 'S' => slab, 'P' => platform, _ => throw new ArgumentOutOfRangeException(nameof(grounds), grounds, "no such ground") }, slope, c * 10f, wheels);
        }

        // Some wheels locked under a brake that can hold the tyre's reaction, or not.
        foreach (var wheel in wheels)
        {
            if (random.Next(2) == 0)
            {
                core.Wheels[wheel].AngularVelocity = 0f;
                core.Wheels[wheel].BrakeTorque = random.Next(2) == 0 ? 100f + (random.NextSingle() * 500f) : 3000f + (random.NextSingle() * 5000f);
            }
        }

        if (atClamps)
        {
            // Spun near the limit with a motor that drives on past it, or with a target outside the travel.
            foreach (var wheel in wheels)
            {
                ref var w = ref core.Wheels[wheel];
                var sign = random.Next(2) == 0 ? 1f : -1f;
                switch (random.Next(3))
                {
                    case 0:
                        w.AngularVelocity = sign * (WheelSolver.MaxSpin - (random.NextSingle() * 5f));
                        w.MotorTorque = sign * (2000f + (random.NextSingle() * 2000f));
                        w.BrakeTorque = 0f;
                        break;
                    case 1:
                        w.TargetPosition = sign > 0f ? 1f + (random.NextSingle() * 0.5f) : -random.NextSingle() * 0.5f;
                        break;
                }
            }
        }

        var h = Step / Substeps;
        var plain = new PlainWheels(core, wheels, h);
        WheelSolver.Prepare(core, h);
        for (var step = 0; step < Substeps; step++)
        {
            var when = $"seed {seed}, grounds {grounds}, substep {step}";
            WheelSolver.IntegrateSpin(core);
            plain.IntegrateSpin();
            plain.Check(core, when + "'s spin-up");
            WheelSolver.Solve(core, h, first: step == 0);
            plain.Solve(h, first: step == 0);
            plain.Check(core, when + "'s solve");

            // The poses move between the solve and the relax pass, as in the step.
            foreach (var bodies in new[] { core.Bodies, plain.Bodies })
            {
                for (var b = 1; b < core.BodyCount; b++)
                {
                    bodies[b].Position += bodies[b].Velocity * h;
                }
            }

            WheelSolver.SolveFriction(core, h, first: false);
            plain.Tyres(h, first: false);
            plain.Check(core, when + "'s relax pass");
        }

        WheelSolver.Finish(core, Step);
        plain.Finish(Step);
        plain.Check(core, $"seed {seed}, grounds {grounds}, step's end");
        return plain.Cases;
    }

    /// <summary>A heavy slab the solver moves, or a kinematic platform, moving and turning a little.</summary>
    private static int AddGround(PhysicsCore core, BodyKind kind, Quaternion slope)
    {
        var ground = core.CreateBody(kind, new Vector3(12f, -1f, 2f), slope, null);
        ref var g = ref core.Bodies[ground];
        g.Mass = 600f;
        g.InverseMass = 1f / g.Mass;
        g.Inertia = new Vector3(900f, 1400f, 700f);
        g.InertiaRotation = Quaternion.Euler(10f, 20f, 30f);
        g.Velocity = new Vector3(0.5f, 0.02f, -0.25f);
        g.AngularVelocity = new Vector3(0.01f, 0.05f, -0.02f);
        g.IsSimulated = kind == BodyKind.Dynamic;
        PhysicsCore.RefreshInverseInertia(ref g);
        BeginStep(ref g);
        return ground;
    }

    /// <summary>
    /// The plain wheels on copies of the bodies, in slot order. An impulse P acts on the chassis at the
    /// application point and -P on the ground there, where the solver moves the ground; the relative
    /// velocity is the chassis' point's less the ground's.
    /// </summary>
    private sealed class PlainWheels
    {
        private readonly List<Wheel> wheels = [];
        private readonly float maxPush;
        private int bumpStops;
        private int held;
        private int gaveWay;
        private int groundPushes;
        private int spinsHeld;

        public PlainWheels(PhysicsCore core, List<int> slots, float h)
        {
            Bodies = core.Bodies.AsSpan(0, core.BodyCount).ToArray();
            maxPush = core.MaxPushOutSpeed;
            var gravity = core.Gravity.Magnitude;
            foreach (var slot in slots)
            {
                ref var w = ref core.Wheels[slot];
                var ground = w.HitShape >= 0 ? core.Shapes[w.HitShape].Body : PhysicsCore.WorldBody;
                wheels.Add(new Wheel(slot, w, ground, Bodies[w.Body], Bodies[ground], h, gravity));
            }
        }

        public BodyState[] Bodies { get; }

        public (int BumpStops, int Held, int GaveWay, int GroundPushes, int SpinsHeld, int TargetsHeld) Cases =>
            (bumpStops, held, gaveWay, groundPushes, spinsHeld, wheels.Count(w => w.IsGrounded && w.TargetHeld));

        /// <summary>The motor's spin-up, then the wheel's own damping (implicit), within the largest spin.</summary>
        public void IntegrateSpin()
        {
            foreach (var w in wheels)
            {
                var spin = (w.Spin + w.SpinUp) / w.SpinDivisor;
                w.Spin = Math.Clamp(spin, -WheelSolver.MaxSpin, WheelSolver.MaxSpin);
                spinsHeld += w.Spin != spin ? 1 : 0;
            }
        }

        /// <summary>Every suspension, then every tyre.</summary>
        public void Solve(float h, bool first)
        {
            foreach (var w in wheels)
            {
                Suspension(w, h);
            }

            Tyres(h, first);
        }

        /// <summary>Every grounded, loaded tyre: the forward row (with the brake and the spin), then the sideways row.</summary>
        public void Tyres(float h, bool first)
        {
            foreach (var w in wheels)
            {
                if (w.IsGrounded && !(w.Load <= 0f))
                {
                    Tyre(w, h, first);
                }
            }
        }

        /// <summary>The step's suspension force, the compression within its travel, the roll angle in degrees.</summary>
        public void Finish(float dt)
        {
            foreach (var w in wheels)
            {
                w.Force = w.IsGrounded ? w.SuspensionImpulse / dt : 0f;
                w.Compression = Math.Clamp(w.Compression, 0f, w.SuspensionDistance);
                w.RollAngle = (w.RollAngle + (w.Spin * dt * (180f / MathF.PI))) % 360f;
            }
        }

        public void Check(PhysicsCore core, string when)
        {
            AssertFinite(Bodies, when);
            AssertVelocities(Bodies, core, when);
            foreach (var e in wheels)
            {
                ref var a = ref core.Wheels[e.Slot];
                var what = $"{when}, wheel {e.Slot} (on body {e.Ground}, {(e.IsGrounded ? "grounded" : "in the air")})";
                Assert.True(float.IsFinite(e.Spin) && float.IsFinite(e.ForwardImpulse) && float.IsFinite(e.SidewaysImpulse), what + ": the plain wheel overflowed");
                AssertSame(e.Spin, a.AngularVelocity, what + ", spin");
                AssertSame(e.Compression, a.Compression, what + ", compression");
                AssertSame(e.SuspensionImpulse, a.SuspensionImpulse, what + ", suspension impulse");
                AssertSame(e.Load, a.SubstepLoad, what + ", load");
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
        /// The substep's brake budget (spent on the spin now and across the tyre rows), then the spring-damper
        /// along the ground's normal, implicit in the spring: λ = h (F₀ + k (x - x₀) - c' v) / (1 + h c' / m),
        /// c' = c + k h, a push only; past full compression the bump stop adds what stops the wheel there
        /// (at most the push-out speed). The compression follows the speed left along the normal.
        /// </summary>
        private void Suspension(Wheel w, float h)
        {
            w.BrakeBudget = w.BrakeTorque * h;
            w.ForwardImpulse = 0f;
            w.SidewaysImpulse = 0f;
            Brake(w);
            if (!w.IsGrounded)
            {
                w.Load = 0f;
                return;
            }

            var x = w.Compression;
            var up = Vector3.Dot(Relative(w), w.Normal);
            var impulse = 0f;
            if (w.MassUp > 0f)
            {
                impulse = MathF.Max(h * (w.Preload + (w.Stiffness * (x - w.TargetCompression)) - (w.Damping * up)) / w.ImplicitScale, 0f);
                var after = up + (impulse / w.MassUp);
                if (x - (after * h) > w.SuspensionDistance)
                {
                    impulse += MathF.Max(w.MassUp * (MathF.Min((x - w.SuspensionDistance) / h, maxPush) - after), 0f);
                    bumpStops++;
                }

                Apply(w, w.Normal * impulse);
            }

            w.Compression -= Vector3.Dot(Relative(w), w.Normal) * h;
            w.SuspensionImpulse += impulse;
            w.Load = impulse / h;
        }

        /// <summary>
        /// The slips (kept from the first pass of the step) and the grips of both curves, at least the
        /// static hold at its peak below the grip speed; the brake again; then the forward row, on the chassis
        /// alone while the brake can take its reaction (the locked wheel keeps its spin), else on chassis and
        /// spin together, the locked try taken back by its difference; then the sideways row at the velocity
        /// the forward row left. Each row's total within ± grip × load × h.
        /// </summary>
        private void Tyre(Wheel w, float h, bool first)
        {
            var relative = Relative(w);
            var vLong = Vector3.Dot(relative, w.Forward);
            var vLat = Vector3.Dot(relative, w.Sideways);
            var rim = w.Spin * w.Radius;
            var forwardSlip = (vLong - rim) / MathF.Max(MathF.Max(MathF.Abs(vLong), MathF.Abs(rim)), WheelSolver.SlipSpeedFloor);
            var sidewaysSlip = ArcTangent.Atan2(vLat, MathF.Max(MathF.Abs(vLong), WheelSolver.SlipSpeedFloor));
            if (first)
            {
                w.ForwardSlip = forwardSlip;
                w.SidewaysSlip = sidewaysSlip;
            }

            var hold = Math.Clamp(1f - (MathF.Sqrt((vLong * vLong) + (vLat * vLat)) / WheelSolver.StaticGripSpeed), 0f, 1f);
            var forwardGrip = w.ForwardGripScale * MathF.Max(w.ForwardCurve.Evaluate(forwardSlip), hold * w.ForwardCurve.ExtremumValue);
            var sidewaysGrip = w.SidewaysGripScale * MathF.Max(w.SidewaysCurve.Evaluate(sidewaysSlip), hold * w.SidewaysCurve.ExtremumValue);
            forwardGrip = forwardGrip < 0f ? 0f : forwardGrip;
            sidewaysGrip = sidewaysGrip < 0f ? 0f : sidewaysGrip;

            Brake(w);
            rim = w.Spin * w.Radius;
            var bound = forwardGrip * w.Load * h;
            var forward = 0f;
            var pushes = false;
            if (w.BrakeBudget > 0f && w.ChassisForwardK > 0f)
            {
                var locked = Accumulate(ref w.ForwardImpulse, -(vLong - rim) / w.ChassisForwardK, bound);
                var reaction = MathF.Abs(locked) * w.Radius;
                if (reaction <= w.BrakeBudget)
                {
                    w.BrakeBudget -= reaction;
                    forward = locked;
                    pushes = true;
                    held++;
                }
                else
                {
                    w.ForwardImpulse -= locked;
                    gaveWay++;
                }
            }

            if (!pushes && w.ForwardK > 0f)
            {
                forward = Accumulate(ref w.ForwardImpulse, -(vLong - rim) / w.ForwardK, bound);
                w.Spin -= forward * w.Radius / w.SpinInertia;
                pushes = true;
            }

            if (pushes)
            {
                Apply(w, w.Forward * forward);
            }

            if (w.MassSideways > 0f)
            {
                var sideways = Accumulate(ref w.SidewaysImpulse, -Vector3.Dot(Relative(w), w.Sideways) * w.MassSideways, sidewaysGrip * w.Load * h);
                Apply(w, w.Sideways * sideways);
            }
        }

        /// <summary>The brake's budget slows the spin towards zero, never past it.</summary>
        private static void Brake(Wheel w)
        {
            if (w.BrakeBudget <= 0f)
            {
                return;
            }

            var impulse = Math.Clamp(w.Spin * w.SpinInertia, -w.BrakeBudget, w.BrakeBudget);
            w.Spin -= impulse / w.SpinInertia;
            w.BrakeBudget -= MathF.Abs(impulse);
        }

        /// <summary>An impulse added to a row's total kept within ±bound; the part that was applied.</summary>
        private static float Accumulate(ref float total, float impulse, float bound)
        {
            var updated = Math.Clamp(total + impulse, -bound, bound);
            var applied = updated - total;
            total = updated;
            return applied;
        }

        private Vector3 Relative(Wheel w) =>
            VelocityAt(Bodies[w.Body], w.Point - Bodies[w.Body].Position) - VelocityAt(Bodies[w.Ground], w.Point - Bodies[w.Ground].Position);

        private void Apply(Wheel w, Vector3 impulse)
        {
            Push(ref Bodies[w.Body], w.Point - Bodies[w.Body].Position, impulse);
            if (Bodies[w.Ground].IsSimulated)
            {
                PushBack(ref Bodies[w.Ground], w.Point - Bodies[w.Ground].Position, impulse);
                groundPushes++;
            }
        }

        /// <summary>
        /// A wheel's settings and cast as the step found them, its state, and the step's terms derived from
        /// them: the spin's inertia ½ m r², the effective masses along the normal and the tyre's directions at
        /// the application point (the ground the first side), the forward row's inverse masses on the chassis
        /// alone and with the spin (+ r² / I), the preload of the wheel's share of the weight.
        /// </summary>
        private sealed class Wheel
        {
            public readonly int Slot;
            public readonly int Body;
            public readonly int Ground;
            public readonly bool IsGrounded;
            public readonly float Radius;
            public readonly float SuspensionDistance;
            public readonly float BrakeTorque;
            public readonly WheelFrictionCurve ForwardCurve;
            public readonly WheelFrictionCurve SidewaysCurve;
            public readonly Vector3 Normal;
            public readonly Vector3 Forward;
            public readonly Vector3 Sideways;
            public readonly Vector3 Point;
            public readonly float SpinInertia;
            public readonly float SpinUp;
            public readonly float SpinDivisor;
            public readonly float ForwardGripScale;
            public readonly float SidewaysGripScale;
            public readonly float MassUp;
            public readonly float MassSideways;
            public readonly float ChassisForwardK;
            public readonly float ForwardK;
            public readonly float Preload;
            public readonly float TargetCompression;
            public readonly bool TargetHeld;
            public readonly float Stiffness;
            public readonly float Damping;
            public readonly float ImplicitScale;
            public float Spin;
            public float Compression;
            public float SuspensionImpulse;
            public float Load;
            public float BrakeBudget;
            public float ForwardImpulse;
            public float SidewaysImpulse;
            public float ForwardSlip;
            public float SidewaysSlip;
            public float Force;
            public float RollAngle;

            public Wheel(int slot, in WheelState w, int ground, in BodyState body, in BodyState groundBody, float h, float gravity)
            {
                Slot = slot;
                Body = w.Body;
                Ground = ground;
                IsGrounded = w.IsGrounded && w.HitShape >= 0;
                Radius = w.Radius;
                SuspensionDistance = w.SuspensionDistance;
                BrakeTorque = w.BrakeTorque;
                ForwardCurve = w.ForwardFriction;
                SidewaysCurve = w.SidewaysFriction;
                Normal = VectorLanes.ToVector3(w.HitNormal);
                Forward = VectorLanes.ToVector3(w.Forward);
                Sideways = VectorLanes.ToVector3(w.Sideways);
                Spin = w.AngularVelocity;
                Compression = w.Compression;
                SuspensionImpulse = w.SuspensionImpulse;
                RollAngle = w.RollAngle;
                SpinInertia = MathF.Max(0.5f * w.Mass * w.Radius * w.Radius, 1e-4f);
                SpinUp = w.MotorTorque * h / SpinInertia;
                SpinDivisor = 1f + (MathF.Max(w.WheelDampingRate, 0f) * h / SpinInertia);
                ForwardGripScale = MathF.Max(w.ForwardFriction.Stiffness, 0f);
                SidewaysGripScale = MathF.Max(w.SidewaysFriction.Stiffness, 0f);
                Point = w.HitPoint + (w.Up * w.ForceAppPointDistance);
                var arm = Point - body.Position;
                var groundArm = Point - groundBody.Position;
                MassUp = PlainEffectiveMass(groundBody, body, groundArm, arm, Normal);
                var massForward = PlainEffectiveMass(groundBody, body, groundArm, arm, Forward);
                MassSideways = PlainEffectiveMass(groundBody, body, groundArm, arm, Sideways);
                ChassisForwardK = massForward > 0f ? 1f / massForward : 0f;
                ForwardK = ChassisForwardK + (Radius * Radius / SpinInertia);
                Preload = w.SprungMass * gravity;
                TargetCompression = Math.Clamp(w.TargetPosition, 0f, 1f) * w.SuspensionDistance;
                TargetHeld = w.TargetPosition is < 0f or > 1f;
                Stiffness = MathF.Max(w.SuspensionSpring, 0f);
                Damping = MathF.Max(w.SuspensionDamper, 0f) + (Stiffness * h);
                ImplicitScale = 1f + (h * Damping / MassUp);
            }
        }
    }
}
