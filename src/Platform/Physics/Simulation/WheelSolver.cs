using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Platform.Mathematics;
using static Platform.Mathematics.VectorLanes;

namespace Platform.Physics.Simulation;

/// <summary>
/// Wheels: a suspension ray cast against the poses at the start of the step, then in every substep
/// a one-sided implicit spring-damper along the suspension axis (push only), a brake on the wheel's
/// spin that never reverses it, and tyre friction forward (coupled to the spin) and sideways, each
/// bounded by its friction curve × stiffness × the suspension's normal load.
/// </summary>
internal static class WheelSolver
{
    /// <summary>Below this contact speed (m/s) a tyre grips like plain friction at its peak value, so a car holds still.</summary>
    public const float StaticGripSpeed = 1f;

    /// <summary>Speed that keeps slip ratios finite near standstill, m/s.</summary>
    public const float SlipSpeedFloor = 0.5f;

    /// <summary>Largest wheel spin, rad/s: keeps a wheel that lost its radius (a collapsed axle) finite.</summary>
    public const float MaxSpin = 500f;

    /// <summary>Most wheels the step takes in turns (their lists are kept on the stack); more go in slot order.</summary>
    private const int MaxWheelsInTurns = 512;

    public static void Cast(PhysicsCore sim)
    {
        // Every ray first, so that the wheels of a car then share one walk of the level's tree (the same
        // candidates in the same order as four walks; no figure of its own was recorded; held by the
        // whole-match fingerprints and WheelColliderTests' cars half on a loose slab).
        for (var i = 0; i < sim.WheelCount; i++)
        {
            ref var w = ref sim.Wheels[i];
            w.Casts = false;
            if (!w.InUse)
            {
                continue;
            }

            ref var body = ref sim.Bodies[w.Body];
            if (body.IsSleeping && !body.IsSimulated)
            {
                // A sleeping car keeps its last ground contact and load.
                continue;
            }

            var rotation = body.Rotation * w.LocalRotation;
            w.Up = rotation * Vector3.Up;
            w.Casts = true;
            w.CastForward = Quaternion.AngleAxis(w.SteerAngle, w.Up) * (rotation * Vector3.Forward);
            w.CastTop = body.Origin + (body.Rotation * w.LocalTop);
            w.CastReach = w.SuspensionDistance + w.Radius;
            w.CastDirection = -w.Up;
            if (!(w.CastReach > 0f) || !QueryEngine.Normalize(ref w.CastDirection))
            {
                w.CastReach = 0f;
            }
        }

        var groupBody = -1;
        for (var i = 0; i < sim.WheelCount; i++)
        {
            ref var w = ref sim.Wheels[i];
            if (!w.Casts)
            {
                continue;
            }

            if (w.Body != groupBody)
            {
                groupBody = w.Body;
                BeginGroup(sim, i);
            }

            var forward = w.CastForward;
            var reach = w.CastReach;
            w.IsGrounded = false;
            w.HitShape = -1;
            w.SuspensionImpulse = 0f;
            w.ForwardSlip = 0f;
            w.SidewaysSlip = 0f;
            w.Forward = Load(forward);
            w.Sideways = Load(Vector3.Cross(w.Up, forward));
            w.Compression = 0f;

            if (reach > 0f && QueryEngine.Raycast(sim, w.CastTop, w.CastDirection, reach, w.Layer, w.Body, out var hit))
            {
                w.IsGrounded = true;
                w.HitShape = hit.Shape;
                w.HitPoint = hit.Point;
                w.HitNormal = Load(hit.Normal);
                w.Compression = reach - hit.Distance;
                var f = forward - (hit.Normal * Vector3.Dot(forward, hit.Normal));
                var along = f.SqrMagnitude > 1e-8f ? f.Normalized : forward;
                w.Forward = Load(along);
                w.Sideways = Load(Vector3.Cross(hit.Normal, along));
            }

            // The wheel's own shape follows the wheel centre (used for hits by other bodies).
            if (w.Shape >= 0)
            {
                var travel = w.SuspensionDistance - MathF.Min(w.Compression, w.SuspensionDistance);
                ref var shape = ref sim.Shapes[w.Shape];
                shape.LocalPosition = w.LocalTop + ((w.LocalRotation * Vector3.Down) * travel);
                shape.LocalRotation = w.LocalRotation;
                shape.Radius = w.Radius;
            }
        }

        sim.StaticTree.EndRayGroup();
        sim.EndMovingRayGroup();

        // Each wheel of a body carries an equal share of its weight at the target position.
        for (var i = 0; i < sim.WheelCount; i++)
        {
            if (sim.Wheels[i].InUse)
            {
                sim.Bodies[sim.Wheels[i].Body].WheelCount = 0;
            }
        }

        for (var i = 0; i < sim.WheelCount; i++)
        {
            if (sim.Wheels[i].InUse)
            {
                sim.Bodies[sim.Wheels[i].Body].WheelCount++;
            }
        }

        for (var i = 0; i < sim.WheelCount; i++)
        {
            ref var w = ref sim.Wheels[i];
            if (w.InUse)
            {
                ref var body = ref sim.Bodies[w.Body];
                w.SprungMass = body.Mass / Math.Max(body.WheelCount, 1);
            }
        }
    }

    /// <summary>The level's leaves and the moving bodies near the rays of the run of wheels from first on the same body.</summary>
    private static void BeginGroup(PhysicsCore sim, int first)
    {
        var body = sim.Wheels[first].Body;
        var box = Aabb.Empty;
        for (var j = first; j < sim.WheelCount && sim.Wheels[j].Body == body; j++)
        {
            ref var w = ref sim.Wheels[j];
            if (!w.Casts || !(w.CastReach > 0f))
            {
                continue;
            }

            var segment = StaticTree.SegmentBox(w.CastTop, w.CastDirection, w.CastReach);
            if (segment.IsDefined)
            {
                box = box.Union(segment);
            }
        }

        sim.StaticTree.BeginRayGroup(box);
        sim.BeginMovingRayGroup(box, body);
    }

    /// <summary>The step's wheel rows and constants, for substeps of length h.</summary>
    public static void Prepare(PhysicsCore sim, float h)
    {
        var gravity = sim.Gravity.Magnitude;
        for (var i = 0; i < sim.WheelCount; i++)
        {
            ref var w = ref sim.Wheels[i];
            if (!w.InUse)
            {
                continue;
            }

            // What the passes read of the settings, once a step.
            w.SpinInertia = SpinInertia(w);
            w.MotorSpinUp = w.MotorTorque * h / w.SpinInertia;
            w.StepSpinDivisor = 1f + (MathF.Max(w.WheelDampingRate, 0f) * h / w.SpinInertia);
            w.ForwardGripScale = MathF.Max(w.ForwardFriction.Stiffness, 0f);
            w.SidewaysGripScale = MathF.Max(w.SidewaysFriction.Stiffness, 0f);
            w.OnFixedGround = false;
            if (!w.IsGrounded || w.HitShape < 0)
            {
                continue;
            }

            // The constraint directions and arms stay those of the step start (as for contacts).
            var point = w.HitPoint + (w.Up * w.ForceAppPointDistance);
            w.ApplicationPoint = Load(point);
            ref var body = ref sim.Bodies[w.Body];
            w.HitBody = sim.Shapes[w.HitShape].Body;
            ref var ground = ref sim.Bodies[w.HitBody];
            var ra = point - body.Position;
            var rg = point - ground.Position;
            w.ChassisMass = InverseMassLanes.Of(body);

            // The three directions side by side, a lane each (up, forward, sideways), as for contacts.
            var n = w.HitNormal;
            var forward = w.Forward;
            var sideways = w.Sideways;
            var masses = InverseMassLanes.EffectiveMasses(
                ground.IsSimulated,
                InverseMassLanes.Of(ground),
                body.IsSimulated,
                w.ChassisMass,
                Load(rg),
                Load(ra),
                Vector128.Create(n.ToScalar(), forward.ToScalar(), sideways.ToScalar(), 0f),
                Vector128.Create(n.GetElement(1), forward.GetElement(1), sideways.GetElement(1), 0f),
                Vector128.Create(n.GetElement(2), forward.GetElement(2), sideways.GetElement(2), 0f));
            w.MassUp = masses.ToScalar();
            w.MassForward = masses.GetElement(1);
            w.MassSideways = masses.GetElement(2);

            // The tyre's forward inverse masses: the chassis alone, and chassis and spin together.
            w.ChassisForwardK = w.MassForward > 0f ? 1f / w.MassForward : 0f;
            w.ForwardK = w.ChassisForwardK + (w.Radius * w.Radius / w.SpinInertia);

            // The spring's terms, the same in every substep.
            w.Preload = w.SprungMass * gravity;
            w.TargetCompression = Math.Clamp(w.TargetPosition, 0f, 1f) * w.SuspensionDistance;
            w.StepStiffness = MathF.Max(w.SuspensionSpring, 0f);
            w.StepDamping = MathF.Max(w.SuspensionDamper, 0f) + (w.StepStiffness * h);
            w.ImplicitScale = 1f + (h * w.StepDamping / w.MassUp);

            // A ground the solver does not move, with velocities of exact (positive) zero and a finite
            // arm, has a point velocity of exact zero all step: subtracting it changes no bit. Then the
            // ground takes no impulse and adds no velocity: the passes leave it out.
            var groundAtRest = !ground.IsSimulated && IsPositiveZero(ground.Velocity) && ground.AngularVelocity == Vector3.Zero && rg.IsFinite();
            w.OnFixedGround = groundAtRest && body.IsSimulated;
        }

        Order(sim);
    }

    /// <summary>
    /// The substeps' wheels: those in use on a moving body (the others' load stays zero all step).
    /// While no wheel stands on another moving body, a wheel's passes change its own chassis alone, so
    /// the cars' wheels are taken in turn (first wheels of every car, then second wheels...): each
    /// chassis still sees its wheels in their own order, and the next wheel's work does not wait for
    /// the last one's impulses. Otherwise, or with a car's wheels not side by side, in slot order. The
    /// turns make the pairs of <see cref="SolveTyresOnFixedGround"/> (a car's result does not depend on
    /// the others: <c>WheelColliderTests.ACarDrivesTheSameBitForBitWhateverOtherCarsShareItsWorld</c>).
    /// </summary>
    private static void Order(PhysicsCore sim)
    {
        PhysicsCore.EnsureCapacity(ref sim.WheelOrder, sim.WheelCount);
        var order = sim.WheelOrder;
        var count = 0;
        var turns = true;
        var lastBody = -1;
        var runs = 0;
        var longestRun = 0;
        for (var i = 0; i < sim.WheelCount; i++)
        {
            ref var w = ref sim.Wheels[i];
            if (!w.InUse || !sim.Bodies[w.Body].IsSimulated)
            {
                w.SubstepLoad = 0f;
                continue;
            }

            if (w.IsGrounded && w.HitShape >= 0 && sim.Bodies[w.HitBody].IsSimulated)
            {
                turns = false;
            }

            // Runs of one body's wheels, bodies rising from run to run, so no body has two runs.
            if (w.Body != lastBody)
            {
                turns &= w.Body > lastBody;
                lastBody = w.Body;
                runs++;
            }

            order[count++] = i;
        }

        sim.WheelOrderCount = count;
        if (!turns || runs <= 1 || count > MaxWheelsInTurns)
        {
            return;
        }

        // Where each run starts in the slot order, and its end.
        Span<int> slots = stackalloc int[count];
        Span<int> starts = stackalloc int[runs + 1];
        order.AsSpan(0, count).CopyTo(slots);
        runs = 0;
        lastBody = -1;
        for (var n = 0; n < count; n++)
        {
            var body = sim.Wheels[slots[n]].Body;
            if (body != lastBody)
            {
                lastBody = body;
                starts[runs++] = n;
            }
        }

        starts[runs] = count;
        for (var r = 0; r < runs; r++)
        {
            longestRun = Math.Max(longestRun, starts[r + 1] - starts[r]);
        }

        // The k-th wheel of every run, for k from 0.
        var taken = 0;
        for (var k = 0; k < longestRun; k++)
        {
            for (var r = 0; r < runs; r++)
            {
                if (starts[r] + k < starts[r + 1])
                {
                    order[taken++] = slots[starts[r] + k];
                }
            }
        }
    }

    private static bool IsPositiveZero(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X) | BitConverter.SingleToInt32Bits(v.Y) | BitConverter.SingleToInt32Bits(v.Z)) == 0;

    /// <summary>Slows the spin towards zero (never past it) with what is left of the substep's brake impulse.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ApplyBrake(ref WheelState w)
    {
        if (w.BrakeBudget <= 0f)
        {
            return;
        }

        var inertia = w.SpinInertia;
        var impulse = Math.Clamp(w.AngularVelocity * inertia, -w.BrakeBudget, w.BrakeBudget);
        w.AngularVelocity -= impulse / inertia;
        w.BrakeBudget -= MathF.Abs(impulse);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SpinInertia(in WheelState w) => MathF.Max(0.5f * w.Mass * w.Radius * w.Radius, 1e-4f);

    /// <summary>Motor torque and the wheel's own damping on its spin (their substep terms from Prepare).</summary>
    public static void IntegrateSpin(PhysicsCore sim)
    {
        // The step's list holds exactly the wheels in use on a moving body.
        var order = sim.WheelOrder;
        for (var n = 0; n < sim.WheelOrderCount; n++)
        {
            ref var w = ref sim.Wheels[order[n]];
            w.AngularVelocity += w.MotorSpinUp;
            w.AngularVelocity /= w.StepSpinDivisor;
            w.AngularVelocity = Math.Clamp(w.AngularVelocity, -MaxSpin, MaxSpin);
        }
    }

    /// <summary>
    /// One substep: every suspension first, then every tyre, so the tyres see the whole substep's
    /// suspension impulses (solving them interleaved leaves a resting car creeping).
    /// </summary>
    public static void Solve(PhysicsCore sim, float h, bool first)
    {
        var order = sim.WheelOrder;
        for (var n = 0; n < sim.WheelOrderCount; n++)
        {
            ref var w = ref sim.Wheels[order[n]];
            if (w.OnFixedGround)
            {
                if (n + 1 < sim.WheelOrderCount)
                {
                    ref var next = ref sim.Wheels[order[n + 1]];
                    if (next.OnFixedGround && next.Body != w.Body)
                    {
                        SolveSuspensionsOnFixedGround(sim, ref w, ref next, h);
                        n++;
                        continue;
                    }
                }

                SolveSuspensionOnFixedGround(sim, ref w, h);
            }
            else
            {
                SolveSuspensionOnAnyGround(sim, ref w, h);
            }
        }

        SolveFriction(sim, h, first);
    }

    /// <summary>
    /// Tyre friction of every grounded wheel; the relax pass runs it again without the suspension. The
    /// step's list holds only wheels in use on a moving body.
    /// </summary>
    public static void SolveFriction(PhysicsCore sim, float h, bool first)
    {
        var order = sim.WheelOrder;
        for (var n = 0; n < sim.WheelOrderCount; n++)
        {
            ref var w = ref sim.Wheels[order[n]];
            if (w.OnFixedGround)
            {
                // As below, a load that is not a number still takes the pass.
                if (!(w.SubstepLoad <= 0f))
                {
                    // With the cars' wheels in turns, the next loaded one is mostly of another car
                    // (the unloaded ones between do nothing in this pass).
                    var m = n + 1;
                    while (m < sim.WheelOrderCount && sim.Wheels[order[m]].SubstepLoad <= 0f)
                    {
                        m++;
                    }

                    if (m < sim.WheelOrderCount)
                    {
                        ref var next = ref sim.Wheels[order[m]];
                        if (next.OnFixedGround && next.Body != w.Body)
                        {
                            SolveTyresOnFixedGround(sim, ref w, ref next, h, first);
                            n = m;
                            continue;
                        }
                    }

                    SolveTyreOnFixedGround(sim, ref w, h, first);
                }

                continue;
            }

            if (!w.IsGrounded || w.HitShape < 0 || w.SubstepLoad <= 0f)
            {
                continue;
            }

            SolveTyreOnAnyGround(sim, ref w, h, first);
        }
    }

    // The rows are written once, in SolveSuspension and SolveTyre and the stages they are made of. On a
    // fixed ground (WheelState.OnFixedGround: about 90 % of wheel passes in a match) the ground's part
    // is left out: its point velocity is +0 all step, so subtracting it changes no bit, and it takes no
    // impulse. The constant onFixedGround of the two callers below lets the compiler drop that part from
    // the first, the fast one; with its pairs of wheels that form is why WheelPassBenchmarks takes 15.1
    // rather than 20.1 µs (every wheel through the other form; medians of six alternated rounds, the
    // fingerprints the same). Held equal to the other on a ground of zero inverse mass at rest by
    // WheelRowEquivalenceTests, and both to the plain rows by WheelPassEquivalenceTests.
    private static void SolveSuspensionOnFixedGround(PhysicsCore sim, ref WheelState w, float h) => SolveSuspension(sim, ref w, h, onFixedGround: true);

    private static void SolveSuspensionOnAnyGround(PhysicsCore sim, ref WheelState w, float h) => SolveSuspension(sim, ref w, h, onFixedGround: false);

    private static void SolveTyreOnFixedGround(PhysicsCore sim, ref WheelState w, float h, bool first) => SolveTyre(sim, ref w, h, first, onFixedGround: true);

    private static void SolveTyreOnAnyGround(PhysicsCore sim, ref WheelState w, float h, bool first) => SolveTyre(sim, ref w, h, first, onFixedGround: false);

    /// <summary>
    /// A wheel's suspension row: the brake's budget for the substep, then an implicit spring-damper,
    /// preloaded so the wheel rests at the target position. It pushes along the ground's normal (the
    /// ground's reaction through a massless wheel), not along the strut: a strut leaning with the body
    /// would otherwise push a parked car along.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SolveSuspension(PhysicsCore sim, ref WheelState w, float h, bool onFixedGround)
    {
        StartSubstep(ref w, h);
        if (!onFixedGround && (!w.IsGrounded || w.HitShape < 0))
        {
            w.SubstepLoad = 0f;
            return;
        }

        ref var body = ref sim.Bodies[w.Body];
        ref var groundBody = ref onFixedGround ? ref body : ref sim.Bodies[w.HitBody];
        var ground = onFixedGround ? default : GroundSide.Of(w, groundBody);
        var vUp = SuspensionVelocity(ref w, ref body, ref ground, onFixedGround, out var ra, out var v, out var spin);
        var impulse = SuspensionImpulse(sim, ref w, vUp, h);
        PushSuspension(ref w, ref body, ref groundBody, ref ground, onFixedGround, ref v, ref spin, ra, impulse);
        FinishSuspension(ref w, ref ground, onFixedGround, v, spin, ra, impulse, h);
    }

    /// <summary>
    /// <see cref="SolveSuspensionOnFixedGround"/> of two wheels on different chassis, a stage of one then
    /// the same stage of the other, as the tyres' pairs (<see cref="SolveTyresOnFixedGround"/>).
    /// </summary>
    private static void SolveSuspensionsOnFixedGround(PhysicsCore sim, ref WheelState a, ref WheelState b, float h)
    {
        // No ground: the fixed-ground form never reads it.
        var none = default(GroundSide);
        StartSubstep(ref a, h);
        StartSubstep(ref b, h);
        ref var bodyA = ref sim.Bodies[a.Body];
        ref var bodyB = ref sim.Bodies[b.Body];
        var vUpA = SuspensionVelocity(ref a, ref bodyA, ref none, onFixedGround: true, out var raA, out var vA, out var spinA);
        var vUpB = SuspensionVelocity(ref b, ref bodyB, ref none, onFixedGround: true, out var raB, out var vB, out var spinB);
        var impulseA = SuspensionImpulse(sim, ref a, vUpA, h);
        var impulseB = SuspensionImpulse(sim, ref b, vUpB, h);
        PushSuspension(ref a, ref bodyA, ref bodyA, ref none, onFixedGround: true, ref vA, ref spinA, raA, impulseA);
        PushSuspension(ref b, ref bodyB, ref bodyB, ref none, onFixedGround: true, ref vB, ref spinB, raB, impulseB);
        FinishSuspension(ref a, ref none, onFixedGround: true, vA, spinA, raA, impulseA, h);
        FinishSuspension(ref b, ref none, onFixedGround: true, vB, spinB, raB, impulseB, h);
    }

    /// <summary>The brake's angular impulse for this substep, spent across the tyre passes; the tyre's impulses start again.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StartSubstep(ref WheelState w, float h)
    {
        w.BrakeBudget = w.BrakeTorque * h;
        w.ForwardImpulse = 0f;
        w.SidewaysImpulse = 0f;
        ApplyBrake(ref w);
    }

    /// <summary>The chassis' velocities in lanes, the arm to the application point, and the closing speed along the normal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SuspensionVelocity(ref WheelState w, ref BodyState body, ref GroundSide ground, bool onFixedGround, out Vector128<float> ra, out Vector128<float> v, out Vector128<float> spin)
    {
        ra = w.ApplicationPoint - Load(body.Position);
        v = Load(body.Velocity);
        spin = Load(body.AngularVelocity);
        return Dot(RelativeVelocity(ref ground, onFixedGround, v, spin, ra), w.HitNormal);
    }

    /// <summary>The spring-damper's impulse with the bump stop (none without a mass).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SuspensionImpulse(PhysicsCore sim, ref WheelState w, float vUp, float h)
    {
        var massUp = w.MassUp;
        var x = w.Compression;
        var impulse = 0f;
        if (massUp > 0f)
        {
            impulse = h * (w.Preload + (w.StepStiffness * (x - w.TargetCompression)) - (w.StepDamping * vUp)) / w.ImplicitScale;
            impulse = MathF.Max(impulse, 0f);

            // Bump stop: the wheel cannot pass full compression; beyond it the tyre is a hard contact.
            var after = vUp + (impulse / massUp);
            var next = x - (after * h);
            if (next > w.SuspensionDistance)
            {
                var wanted = MathF.Min((x - w.SuspensionDistance) / h, sim.MaxPushOutSpeed);
                impulse += MathF.Max(massUp * (wanted - after), 0f);
            }
        }

        return impulse;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PushSuspension(ref WheelState w, ref BodyState body, ref BodyState groundBody, ref GroundSide ground, bool onFixedGround, ref Vector128<float> v, ref Vector128<float> spin, Vector128<float> ra, float impulse)
    {
        if (w.MassUp > 0f)
        {
            Push(ref w, ref ground, onFixedGround, ref v, ref spin, ra, w.HitNormal * impulse);
            body.Velocity = ToVector3(v);
            body.AngularVelocity = ToVector3(spin);
            if (!onFixedGround)
            {
                ground.Store(ref groundBody);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void FinishSuspension(ref WheelState w, ref GroundSide ground, bool onFixedGround, Vector128<float> v, Vector128<float> spin, Vector128<float> ra, float impulse, float h)
    {
        var vAfter = Dot(RelativeVelocity(ref ground, onFixedGround, v, spin, ra), w.HitNormal);
        w.Compression -= vAfter * h;
        w.SuspensionImpulse += impulse;
        w.SubstepLoad = impulse / h;
    }

    /// <summary>A wheel's tyre rows: forward (with the brake and the spin), then sideways at the velocity the forward row left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SolveTyre(PhysicsCore sim, ref WheelState w, float h, bool first, bool onFixedGround)
    {
        ref var body = ref sim.Bodies[w.Body];
        ref var groundBody = ref onFixedGround ? ref body : ref sim.Bodies[w.HitBody];
        var ground = onFixedGround ? default : GroundSide.Of(w, groundBody);
        TyreVelocity(ref w, ref body, ref ground, onFixedGround, out var ra, out var v, out var spin, out var vLong, out var vLat);
        Grip(ref w, vLong, vLat, first, out var forwardGrip, out var sidewaysGrip);
        TyreForward(ref w, ref ground, onFixedGround, ref v, ref spin, ra, vLong, forwardGrip, h);
        TyreSideways(ref w, ref ground, onFixedGround, ref v, ref spin, ra, sidewaysGrip, h);
        body.Velocity = ToVector3(v);
        body.AngularVelocity = ToVector3(spin);
        if (!onFixedGround)
        {
            ground.Store(ref groundBody);
        }
    }

    /// <summary>
    /// <see cref="SolveTyreOnFixedGround"/> of two wheels on different chassis, a stage of one then the
    /// same stage of the other: neither touches what the other reads, so each sees what it would alone,
    /// and the processor works on both chains of dependent divisions at once. With the suspensions'
    /// pairs: WheelPassBenchmarks 15.1 against 17.5 µs one wheel at a time (medians of six alternated
    /// rounds). Held by <c>WheelPassEquivalenceTests</c> (against the plain rows one wheel at a time),
    /// <c>WheelRowEquivalenceTests</c> (against the other form) and
    /// <c>WheelColliderTests.ACarDrivesTheSameBitForBitWhateverOtherCarsShareItsWorld</c>.
    /// </summary>
    private static void SolveTyresOnFixedGround(PhysicsCore sim, ref WheelState a, ref WheelState b, float h, bool first)
    {
        // No ground: the fixed-ground form never reads it.
        var none = default(GroundSide);
        ref var bodyA = ref sim.Bodies[a.Body];
        ref var bodyB = ref sim.Bodies[b.Body];
        TyreVelocity(ref a, ref bodyA, ref none, onFixedGround: true, out var raA, out var vA, out var spinA, out var vLongA, out var vLatA);
        TyreVelocity(ref b, ref bodyB, ref none, onFixedGround: true, out var raB, out var vB, out var spinB, out var vLongB, out var vLatB);
        Grip(ref a, vLongA, vLatA, first, out var forwardGripA, out var sidewaysGripA);
        Grip(ref b, vLongB, vLatB, first, out var forwardGripB, out var sidewaysGripB);
        TyreForward(ref a, ref none, onFixedGround: true, ref vA, ref spinA, raA, vLongA, forwardGripA, h);
        TyreForward(ref b, ref none, onFixedGround: true, ref vB, ref spinB, raB, vLongB, forwardGripB, h);
        TyreSideways(ref a, ref none, onFixedGround: true, ref vA, ref spinA, raA, sidewaysGripA, h);
        TyreSideways(ref b, ref none, onFixedGround: true, ref vB, ref spinB, raB, sidewaysGripB, h);
        bodyA.Velocity = ToVector3(vA);
        bodyA.AngularVelocity = ToVector3(spinA);
        bodyB.Velocity = ToVector3(vB);
        bodyB.AngularVelocity = ToVector3(spinB);
    }

    /// <summary>The chassis' velocities in lanes, the arm to the application point and the tyre's ground speeds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void TyreVelocity(ref WheelState w, ref BodyState body, ref GroundSide ground, bool onFixedGround, out Vector128<float> ra, out Vector128<float> v, out Vector128<float> spin, out float vLong, out float vLat)
    {
        ra = w.ApplicationPoint - Load(body.Position);
        v = Load(body.Velocity);
        spin = Load(body.AngularVelocity);
        var vrel = RelativeVelocity(ref ground, onFixedGround, v, spin, ra);
        vLong = Dot(vrel, w.Forward);
        vLat = Dot(vrel, w.Sideways);
    }

    /// <summary>The brake again, then the forward row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void TyreForward(ref WheelState w, ref GroundSide ground, bool onFixedGround, ref Vector128<float> v, ref Vector128<float> spin, Vector128<float> ra, float vLong, float forwardGrip, float h)
    {
        // The brake acts again before each tyre pass, so a locked wheel stays locked while the
        // tyre holds the car (its spin would otherwise soak up the tyre's impulse).
        ApplyBrake(ref w);
        var rim = w.AngularVelocity * w.Radius;
        if (ForwardImpulse(ref w, vLong, rim, forwardGrip * w.SubstepLoad * h, out var pf))
        {
            Push(ref w, ref ground, onFixedGround, ref v, ref spin, ra, w.Forward * pf);
        }
    }

    /// <summary>The sideways row, at the velocity the forward row left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void TyreSideways(ref WheelState w, ref GroundSide ground, bool onFixedGround, ref Vector128<float> v, ref Vector128<float> spin, Vector128<float> ra, float sidewaysGrip, float h)
    {
        var massSide = w.MassSideways;
        if (massSide > 0f)
        {
            var vrel = RelativeVelocity(ref ground, onFixedGround, v, spin, ra);
            var ps = Accumulate(ref w.SidewaysImpulse, -Dot(vrel, w.Sideways) * massSide, sidewaysGrip * w.SubstepLoad * h);
            Push(ref w, ref ground, onFixedGround, ref v, ref spin, ra, w.Sideways * ps);
        }
    }

    /// <summary>The chassis' velocity at the application point relative to the ground's (the chassis' alone on a fixed ground).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> RelativeVelocity(ref GroundSide ground, bool onFixedGround, Vector128<float> v, Vector128<float> spin, Vector128<float> ra)
    {
        var at = v + Cross(spin, ra);
        return onFixedGround ? at : at - ground.PointVelocity;
    }

    /// <summary>Impulse +P on the chassis and -P on the ground at the application point, the ground's side where the solver moves it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Push(ref WheelState w, ref GroundSide ground, bool onFixedGround, ref Vector128<float> v, ref Vector128<float> spin, Vector128<float> ra, Vector128<float> impulse)
    {
        v += impulse * w.ChassisMass.Linear;
        spin += w.ChassisMass.Turn(Cross(ra, impulse));
        if (!onFixedGround && ground.IsSolved)
        {
            ground.Push(impulse);
        }
    }

    /// <summary>
    /// The ground under a wheel that is not on a fixed ground, in lanes for a pass: its arm to the
    /// application point, its velocities and its velocity at the point (which moves with the impulses
    /// only where the solver moves the ground; otherwise it is the one of the pass' start all through).
    /// </summary>
    private struct GroundSide
    {
        public bool IsSolved;
        public Vector128<float> Arm;
        public Vector128<float> Velocity;
        public Vector128<float> Spin;
        public Vector128<float> PointVelocity;
        public InverseMassLanes Mass;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static GroundSide Of(in WheelState w, in BodyState ground)
        {
            var side = default(GroundSide);
            side.IsSolved = ground.IsSimulated;
            side.Arm = w.ApplicationPoint - Load(ground.Position);
            side.Velocity = Load(ground.Velocity);
            side.Spin = Load(ground.AngularVelocity);
            side.PointVelocity = side.Velocity + Cross(side.Spin, side.Arm);
            if (side.IsSolved)
            {
                side.Mass = InverseMassLanes.Of(ground);
            }

            return side;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Push(Vector128<float> impulse)
        {
            Velocity -= impulse * Mass.Linear;
            Spin -= Mass.Turn(Cross(Arm, impulse));
            PointVelocity = Velocity + Cross(Spin, Arm);
        }

        /// <summary>The velocities back, where the solver moves the ground.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void Store(ref BodyState ground)
        {
            if (IsSolved)
            {
                ground.Velocity = ToVector3(Velocity);
                ground.AngularVelocity = ToVector3(Spin);
            }
        }
    }

    /// <summary>The tyre's slips (kept from the first pass of a step) and the grip factors of both curves, with the static hold.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Grip(ref WheelState w, float vLong, float vLat, bool first, out float forwardGrip, out float sidewaysGrip)
    {
        var rim = w.AngularVelocity * w.Radius;

        // Slip conventions: forward negative while driving, positive while braking (a ratio
        // within -1..1); sideways the slip angle in radians, positive when sliding to the right.
        var forwardSlip = (vLong - rim) / MathF.Max(MathF.Max(MathF.Abs(vLong), MathF.Abs(rim)), SlipSpeedFloor);
        var sidewaysSlip = ArcTangent.Atan2(vLat, MathF.Max(MathF.Abs(vLong), SlipSpeedFloor));
        if (first)
        {
            w.ForwardSlip = forwardSlip;
            w.SidewaysSlip = sidewaysSlip;
        }

        var planar = MathF.Sqrt((vLong * vLong) + (vLat * vLat));
        var hold = Math.Clamp(1f - (planar / StaticGripSpeed), 0f, 1f);
        forwardGrip = w.ForwardGripScale * MathF.Max(w.ForwardFriction.Evaluate(forwardSlip), hold * w.ForwardFriction.ExtremumValue);
        sidewaysGrip = w.SidewaysGripScale * MathF.Max(w.SidewaysFriction.Evaluate(sidewaysSlip), hold * w.SidewaysFriction.ExtremumValue);

        // A curve below zero grips nothing: its bound would turn the impulses' clamp inside out.
        forwardGrip = forwardGrip < 0f ? 0f : forwardGrip;
        sidewaysGrip = sidewaysGrip < 0f ? 0f : sidewaysGrip;
    }

    /// <summary>
    /// The forward tyre row: the tyre's slip speed (ground speed minus rim speed) against chassis and
    /// spin together, or against the chassis alone while the brake can hold the spin. Whether an
    /// impulse along the forward direction is to be applied, and how large.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool ForwardImpulse(ref WheelState w, float vLong, float rim, float bound, out float impulse)
    {
        var kChassis = w.ChassisForwardK;
        if (w.BrakeBudget > 0f && kChassis > 0f)
        {
            // A brake that can take the tyre's reaction keeps the spin: the tyre then works on the
            // chassis alone (else a locked wheel's light spin soaks up the impulse and the car slides).
            var locked = Accumulate(ref w.ForwardImpulse, -(vLong - rim) / kChassis, bound);
            var reaction = MathF.Abs(locked) * w.Radius;
            if (reaction <= w.BrakeBudget)
            {
                w.BrakeBudget -= reaction;
                impulse = locked;
                return true;
            }

            w.ForwardImpulse -= locked;
        }

        var kForward = w.ForwardK;
        if (kForward > 0f)
        {
            impulse = Accumulate(ref w.ForwardImpulse, -(vLong - rim) / kForward, bound);
            w.AngularVelocity -= impulse * w.Radius / w.SpinInertia;
            return true;
        }

        impulse = 0f;
        return false;
    }

    /// <summary>
    /// Adds an impulse to the substep's total, keeping the total within ±bound (the tyre's grip over
    /// the solve and relax passes together); returns the part actually applied.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Accumulate(ref float total, float impulse, float bound)
    {
        var updated = Math.Clamp(total + impulse, -bound, bound);
        var applied = updated - total;
        total = updated;
        return applied;
    }

    /// <summary>The step's suspension force and the wheel's roll angle.</summary>
    public static void Finish(PhysicsCore sim, float dt)
    {
        for (var i = 0; i < sim.WheelCount; i++)
        {
            ref var w = ref sim.Wheels[i];
            if (!w.InUse || (sim.Bodies[w.Body].IsSleeping && !sim.Bodies[w.Body].IsSimulated))
            {
                continue;
            }

            w.Force = w.IsGrounded ? w.SuspensionImpulse / dt : 0f;
            w.Compression = Math.Clamp(w.Compression, 0f, w.SuspensionDistance);
            w.RollAngle = (w.RollAngle + (w.AngularVelocity * dt * (180f / MathF.PI))) % 360f;
            if (!float.IsFinite(w.AngularVelocity))
            {
                w.AngularVelocity = 0f;
            }
        }
    }
}
