using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Platform.Mathematics;
using static Platform.Mathematics.VectorLanes;

namespace Platform.Physics.Simulation;

/// <summary>
/// Sequential impulses on the manifolds: soft normal constraints with speculative gaps, friction
/// per point in two tangent directions bounded by the friction cone, restitution after the solve.
/// Between substeps each contact's separation follows the bodies' motion, so detection runs once.
/// </summary>
/// <remarks>
/// The passes work on rows of their own (<see cref="ContactRow"/>), made once a step by
/// <see cref="Prepare"/> with everything a pass reads side by side in vector lanes, each pair's
/// velocities read and written once for its rows; the same operations in the same order as on the
/// manifolds and bodies, so the same bits. The contact solve's share of a match fell by a fifth when they
/// came (profile). Held against the plain forms by <c>ContactRowEquivalenceTests</c>, the passes by
/// <c>ContactPassEquivalenceTests</c>.
/// </remarks>
internal static class ContactSolver
{
    // m/s of tangential speed at a contact point above which its pair slides: the dynamic friction then applies.
    private const float SlidingSpeed = 0.01f;

    /// <summary>
    /// Masses, tangents and friction of the step's contacts, and the rows the passes work on. Carried
    /// impulses are scaled by <paramref name="impulseRatio"/> (this substep over the last, as impulses
    /// are per substep) and dropped where the bodies solved then are not the ones solved now (one side
    /// slept or was woken).
    /// </summary>
    public static void Prepare(PhysicsCore sim, float impulseRatio)
    {
        // Which bodies are solved is settled: the joints woke their partners just before, and nothing
        // else wakes a body before Finish. The rows grow with the manifolds, rarely.
        PhysicsCore.EnsureCapacity(ref sim.ContactRows, sim.ManifoldCount);
        var rows = sim.ContactRows;
        var count = 0;
        for (var i = 0; i < sim.ManifoldCount; i++)
        {
            ref var m = ref sim.Manifolds[i];
            ref var a = ref sim.Bodies[m.BodyA];
            ref var b = ref sim.Bodies[m.BodyB];
            var solved = Manifold.Solved(a, b);
            if (solved != 0 && (solved != m.SolvedBodies || impulseRatio != 1f))
            {
                var scale = solved == m.SolvedBodies ? impulseRatio : 0f;
                m.SolvedBodies = solved;
                for (var p = 0; p < m.PointCount; p++)
                {
                    ref var c = ref m.Contacts[p];
                    c.NormalImpulse *= scale;
                    c.TangentImpulse1 *= scale;
                    c.TangentImpulse2 *= scale;
                }
            }

            var sliding = solved != 0 ? PrepareRow(ref rows[count], i, ref m, a, b) : Slides(ref m, a, b);

            // Static friction holds a resting pair; once it slides the dynamic coefficient applies.
            if (sliding)
            {
                ref var sa = ref sim.Shapes[m.ShapeA];
                ref var sb = ref sim.Shapes[m.ShapeB];
                m.Friction = sim.CombineFriction(sa, sb, useStatic: false);
            }

            if (solved != 0)
            {
                rows[count++].Friction = m.Friction;
            }
        }

        sim.ContactRowCount = count;
    }

    // A contact row, derived. For a point p of the manifold with its unit normal n (from A towards B), the
    // arms are rA = p - cA and rB = p - cB from the centres of mass at the step's start (anchorA, anchorB).
    //
    // Jacobian. The constraint is the gap C along n, kept at C ≥ 0. Its rate is the normal relative velocity
    //     dC/dt = n · (vB + ωB × rB - vA - ωA × rA) = J V,   V = (vA, ωA, vB, ωB),   J = [-n, -(rA × n), n, rB × n],
    // which is Solve's vn. An impulse λ along the row, Jᵀ λ, is +λ n at rB on B and -λ n at rA on A (ApplyPair).
    //
    // Effective mass. That impulse changes J V by K λ, with
    //     K = J M⁻¹ Jᵀ = n · (MA⁻¹ n) + n · (MB⁻¹ n)
    //                  + (rA × n) · IA⁻¹ (rA × n) + (rB × n) · IB⁻¹ (rB × n),
    // where M⁻¹ is the inverse mass by axis (0 on a frozen axis) and I⁻¹ the world inverse inertia at the step's
    // start; a side the solver does not move adds nothing. NormalMass is 1 / K (0 where K ≤ 1e-12: nothing can
    // move), and the tangents' masses are the same sum with t1 and t2 for n: InverseMassLanes.EffectiveMasses
    // finds the three in one run.
    //
    // Soft constraint. The row is a spring and damper on C, of frequency f and damping ratio ζ, for the mass 1 / K:
    // ω = 2π f, stiffness k = ω² / K, damping c = 2 ζ ω / K. Stepped implicitly over the substep h, with u = J V,
    //     (u2 - u1) / K = h (-k (C + h u2) - c u2),
    // and solved for the impulse P = (u2 - u1) / K:
    //     P = -(1 / K) s (u1 + b C),   b = ω / (2ζ + h ω),   s = a / (1 + a),   a = h ω (2ζ + h ω).
    // b is Softness.BiasRate and s Softness.MassScale. A pass meets the row with the substep's impulse Λ so far
    // already applied (u = u1 + K Λ), so what it adds is
    //     ΔΛ = -(1 / K) s (u + b C) - (1 - s) Λ,   1 - s = 1 / (1 + a) = Softness.ImpulseScale:
    // Solve's impulse, with b C held to at least -MaxPushOutSpeed and Λ + ΔΛ kept ≥ 0 (a contact only pushes).
    // C is CurrentSeparation: the narrow phase's separation moved by the anchors since the step began, plus the
    // slop (UpdateSeparations). At f = 30 Hz, ζ = 10 and h = 5 ms: b = 9.0 /s, s = 0.952, 1 - s = 0.048.
    //
    // Speculative (C > 0): the bias C / h, s = 1 and no Λ term, so the impulse only keeps u ≥ -C / h and the gap
    // closes within the substep at most. The relaxed pass (useBias false): no bias, s = 1 and no Λ term, u ≥ 0.
    // Friction: the rows along t1 and t2 without bias, their two impulses capped together to the disc of
    // radius μ Λn, Λn being the point's own normal impulse.

    /// <summary>The row of a manifold with a side solved; whether any of its points slides.</summary>
    private static bool PrepareRow(ref ContactRow row, int manifold, ref Manifold m, in BodyState a, in BodyState b)
    {
        var n = m.Normal;
        Tangents(n, out var tangent1, out var tangent2);
        row.Manifold = manifold;
        row.BodyA = m.BodyA;
        row.BodyB = m.BodyB;
        row.PointCount = m.PointCount;
        row.SolveA = a.IsSimulated;
        row.SolveB = b.IsSimulated;
        row.Restitution = m.Restitution;
        row.MassA = InverseMassLanes.Of(a);
        row.MassB = InverseMassLanes.Of(b);
        row.Normal = Load(n);
        row.Tangent1 = Load(tangent1);
        row.Tangent2 = Load(tangent2);
        var sliding = false;

        // The three directions side by side, a lane each (normal, tangent 1, tangent 2): one run of the mass
        // sums for the three, each lane the plain sums for its direction (held by ContactRowEquivalenceTests;
        // it came with other contact changes, no figure of its own was recorded).
        var dx = Vector128.Create(n.X, tangent1.X, tangent2.X, 0f);
        var dy = Vector128.Create(n.Y, tangent1.Y, tangent2.Y, 0f);
        var dz = Vector128.Create(n.Z, tangent1.Z, tangent2.Z, 0f);
        for (var p = 0; p < m.PointCount; p++)
        {
            ref var c = ref m.Contacts[p];
            ref var r = ref row.Contacts[p];
            var anchorA = Load(c.Position - a.Position);
            var anchorB = Load(c.Position - b.Position);
            r.AnchorA1 = Vector128.Shuffle(anchorA, Vector128.Create(1, 2, 0, 3));
            r.AnchorA2 = Vector128.Shuffle(anchorA, Vector128.Create(2, 0, 1, 3));
            r.AnchorB1 = Vector128.Shuffle(anchorB, Vector128.Create(1, 2, 0, 3));
            r.AnchorB2 = Vector128.Shuffle(anchorB, Vector128.Create(2, 0, 1, 3));
            r.Separation = c.Separation;
            var masses = InverseMassLanes.EffectiveMasses(row.SolveA, row.MassA, row.SolveB, row.MassB, anchorA, anchorB, dx, dy, dz);
            r.NormalMass = masses.ToScalar();
            r.TangentMass1 = masses.GetElement(1);
            r.TangentMass2 = masses.GetElement(2);
            r.NormalImpulse = c.NormalImpulse;
            r.TangentImpulse1 = c.TangentImpulse1;
            r.TangentImpulse2 = c.TangentImpulse2;
            var dv = b.PointVelocity(c.Position) - a.PointVelocity(c.Position);
            r.RelativeVelocity = Vector3.Dot(dv, n);
            r.MaxNormalImpulse = 0f;
            var tangential = dv - (n * r.RelativeVelocity);
            sliding |= tangential.SqrMagnitude > SlidingSpeed * SlidingSpeed;
        }

        return sliding;
    }

    /// <summary>A manifold the solve skips (neither side moves) still finds its friction, and pushed nothing.</summary>
    private static bool Slides(ref Manifold m, in BodyState a, in BodyState b)
    {
        // Two bodies at rest (sleepers, the level) slide nowhere: every relative velocity is a zero, so the
        // loop's sums are left out with the same answer (the friction of every manifold is held by
        // ContactRowEquivalenceTests; no figure of its own was recorded).
        var resting = a.Velocity == Vector3.Zero && a.AngularVelocity == Vector3.Zero && b.Velocity == Vector3.Zero && b.AngularVelocity == Vector3.Zero;
        var n = m.Normal;
        var sliding = false;
        for (var p = 0; p < m.PointCount; p++)
        {
            ref var c = ref m.Contacts[p];
            c.MaxNormalImpulse = 0f;
            if (resting)
            {
                continue;
            }

            var dv = b.PointVelocity(c.Position) - a.PointVelocity(c.Position);
            var tangential = dv - (n * Vector3.Dot(dv, n));
            sliding |= tangential.SqrMagnitude > SlidingSpeed * SlidingSpeed;
        }

        return sliding;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        Tangents(Load(n), out var across1, out var across2);
        t1 = ToVector3(across1);
        t2 = ToVector3(across2);
    }

    /// <summary>Two unit directions across the unit n, in lanes: the vector operators' divisions, sums and products (held by <c>ContactRowEquivalenceTests</c>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Tangents(Vector128<float> n, out Vector128<float> t1, out Vector128<float> t2)
    {
        var x = n.ToScalar();
        var across = MathF.Abs(x) >= 0.57735f ? Vector128.Create(n.GetElement(1), -x, 0f, 0f) : Vector128.Create(0f, n.GetElement(2), -n.GetElement(1), 0f);
        var magnitude = MathF.Sqrt(Dot(across, across));
        t1 = magnitude > Vector3.NormalizeThreshold ? across / Vector128.Create(magnitude) : Vector128<float>.Zero;
        t2 = Cross(n, t1);
    }

    /// <summary>
    /// All three impulses zero (of either sign): one test of their bits instead of three compares, with
    /// their answer (a -0 is a zero, a NaN is not). No figure of its own was recorded; held by
    /// <c>ContactPassEquivalenceTests</c>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool HasNoImpulse(ref ContactRow.Point c) =>
        ((BitConverter.SingleToInt32Bits(c.NormalImpulse) | BitConverter.SingleToInt32Bits(c.TangentImpulse1) | BitConverter.SingleToInt32Bits(c.TangentImpulse2)) & int.MaxValue) == 0;

    /// <summary>Last substep's impulses again, on the rows of the last <see cref="Prepare"/>.</summary>
    public static void WarmStart(PhysicsCore sim)
    {
        var bodies = sim.Bodies;
        var rows = sim.ContactRows;

        // The pair's velocities stay in registers while the rows are of the same two bodies (a car on
        // the level's pieces); only the solved sides go back.
        var pair = PairVelocities.None;
        for (var r = 0; r < sim.ContactRowCount; r++)
        {
            ref var row = ref rows[r];
            pair.Hold(bodies, row.BodyA, row.BodyB, row.SolveA, row.SolveB);
            for (var p = 0; p < row.PointCount; p++)
            {
                ref var c = ref row.Contacts[p];
                if (HasNoImpulse(ref c))
                {
                    continue;
                }

                var impulse = (row.Normal * c.NormalImpulse) + (row.Tangent1 * c.TangentImpulse1) + (row.Tangent2 * c.TangentImpulse2);
                ApplyPair(ref row, ref c, ref pair, impulse);
            }
        }

        pair.Store(bodies);
    }

    /// <summary>
    /// Each contact's current separation: the narrow-phase value moved by the anchors' motion since the
    /// step began (plus the slop). Found again whenever the poses move; it then holds through the relax
    /// pass of a substep and the solve of the next.
    /// </summary>
    public static void UpdateSeparations(PhysicsCore sim)
    {
        var slop = sim.LinearSlop;
        var bodies = sim.Bodies;
        var rows = sim.ContactRows;
        for (var r = 0; r < sim.ContactRowCount; r++)
        {
            ref var row = ref rows[r];
            ref var a = ref bodies[row.BodyA];
            ref var b = ref bodies[row.BodyB];
            var n = row.Normal;
            var shiftA = Load(a.Position - a.StartPosition);
            var shiftB = Load(b.Position - b.StartPosition);
            var turnA = a.DeltaRotation;
            var turnB = b.DeltaRotation;
            var axisA = Vector128.Create(turnA.X, turnA.Y, turnA.Z, 0f);
            var axisB = Vector128.Create(turnB.X, turnB.Y, turnB.Z, 0f);

            // A side that has not moved since the step began (the level, a kinematic at rest, every body
            // before the first substep moves it) moves its anchors by +0 exactly, as the sum would find, so
            // the sum is left out (held by ContactRowEquivalenceTests; no figure of its own was recorded).
            var stillA = IsStill(shiftA, axisA, turnA.W);
            var stillB = IsStill(shiftB, axisB, turnB.W);
            for (var p = 0; p < row.PointCount; p++)
            {
                ref var c = ref row.Contacts[p];
                var moveA = stillA ? Vector128<float>.Zero : Move(shiftA, axisA, turnA.W, c.AnchorA1, c.AnchorA2);
                var moveB = stillB ? Vector128<float>.Zero : Move(shiftB, axisB, turnB.W, c.AnchorB1, c.AnchorB2);
                c.CurrentSeparation = c.Separation + Dot(moveB - moveA, n) + slop;
            }
        }
    }

    /// <summary>One pass over the contacts, at the separations of the last <see cref="UpdateSeparations"/>.</summary>
    public static void Solve(PhysicsCore sim, float h, Softness softness, bool useBias)
    {
        var inverseH = 1f / h;
        var maxPush = sim.MaxPushOutSpeed;
        var bodies = sim.Bodies;
        var rows = sim.ContactRows;
        var pair = PairVelocities.None;
        for (var r = 0; r < sim.ContactRowCount; r++)
        {
            ref var row = ref rows[r];
            pair.Hold(bodies, row.BodyA, row.BodyB, row.SolveA, row.SolveB);
            var n = row.Normal;
            for (var p = 0; p < row.PointCount; p++)
            {
                ref var c = ref row.Contacts[p];
                var s = c.CurrentSeparation;

                var bias = 0f;
                var massScale = 1f;
                var impulseScale = 0f;
                if (s > 0f)
                {
                    // Speculative: only the part of the closing speed that would close the gap now.
                    bias = s * inverseH;
                }
                else if (useBias)
                {
                    bias = MathF.Max(softness.BiasRate * s, -maxPush);
                    massScale = softness.MassScale;
                    impulseScale = softness.ImpulseScale;
                }

                var dv = pair.LinearB + SpinAt(pair.AngularB, c.AnchorB1, c.AnchorB2) - pair.LinearA - SpinAt(pair.AngularA, c.AnchorA1, c.AnchorA2);
                var vn = Dot(dv, n);
                var impulse = (-c.NormalMass * massScale * (vn + bias)) - (impulseScale * c.NormalImpulse);
                var updated = MathF.Max(c.NormalImpulse + impulse, 0f);
                impulse = updated - c.NormalImpulse;
                c.NormalImpulse = updated;
                c.MaxNormalImpulse = MathF.Max(c.MaxNormalImpulse, updated);

                // A speculative point that stays open pushes nothing: most of a pile-up's points.
                if (impulse != 0f)
                {
                    ApplyPair(ref row, ref c, ref pair, n * impulse);
                }
            }

            // Friction last, each point bounded by the cone of its own normal impulse (none without one).
            for (var p = 0; p < row.PointCount; p++)
            {
                ref var c = ref row.Contacts[p];
                if (HasNoImpulse(ref c))
                {
                    continue;
                }

                var dv = pair.LinearB + SpinAt(pair.AngularB, c.AnchorB1, c.AnchorB2) - pair.LinearA - SpinAt(pair.AngularA, c.AnchorA1, c.AnchorA2);
                var j1 = c.TangentImpulse1 - (c.TangentMass1 * Dot(dv, row.Tangent1));
                var j2 = c.TangentImpulse2 - (c.TangentMass2 * Dot(dv, row.Tangent2));
                var limit = row.Friction * c.NormalImpulse;
                var length = MathF.Sqrt((j1 * j1) + (j2 * j2));
                if (length > limit && length > 0f)
                {
                    j1 *= limit / length;
                    j2 *= limit / length;
                }

                var d1 = j1 - c.TangentImpulse1;
                var d2 = j2 - c.TangentImpulse2;
                c.TangentImpulse1 = j1;
                c.TangentImpulse2 = j2;
                ApplyPair(ref row, ref c, ref pair, (row.Tangent1 * d1) + (row.Tangent2 * d2));
            }
        }

        pair.Store(bodies);
    }

    /// <summary>Bounce: contacts that closed faster than the threshold and were pushed leave at e times that speed.</summary>
    public static void ApplyRestitution(PhysicsCore sim)
    {
        var threshold = sim.BounceThreshold;
        var bodies = sim.Bodies;
        var rows = sim.ContactRows;
        var pair = PairVelocities.None;
        for (var r = 0; r < sim.ContactRowCount; r++)
        {
            ref var row = ref rows[r];
            if (row.Restitution <= 0f)
            {
                continue;
            }

            pair.Hold(bodies, row.BodyA, row.BodyB, row.SolveA, row.SolveB);
            var n = row.Normal;
            for (var p = 0; p < row.PointCount; p++)
            {
                ref var c = ref row.Contacts[p];
                if (c.RelativeVelocity > -threshold || c.MaxNormalImpulse <= 0f)
                {
                    continue;
                }

                var dv = pair.LinearB + SpinAt(pair.AngularB, c.AnchorB1, c.AnchorB2) - pair.LinearA - SpinAt(pair.AngularA, c.AnchorA1, c.AnchorA2);
                var vn = Dot(dv, n);
                var impulse = -c.NormalMass * (vn + (row.Restitution * c.RelativeVelocity));
                var updated = MathF.Max(c.NormalImpulse + impulse, 0f);
                impulse = updated - c.NormalImpulse;
                c.NormalImpulse = updated;
                c.MaxNormalImpulse = MathF.Max(c.MaxNormalImpulse, updated);
                ApplyPair(ref row, ref c, ref pair, n * impulse);
            }
        }

        pair.Store(bodies);
    }

    /// <summary>The step's impulses back into the manifolds, for the events, sleep and the next step's warm start.</summary>
    public static void Finish(PhysicsCore sim)
    {
        var rows = sim.ContactRows;
        for (var r = 0; r < sim.ContactRowCount; r++)
        {
            ref var row = ref rows[r];
            ref var m = ref sim.Manifolds[row.Manifold];
            for (var p = 0; p < row.PointCount; p++)
            {
                ref var solved = ref row.Contacts[p];
                ref var c = ref m.Contacts[p];
                c.NormalImpulse = solved.NormalImpulse;
                c.TangentImpulse1 = solved.TangentImpulse1;
                c.TangentImpulse2 = solved.TangentImpulse2;
                c.MaxNormalImpulse = solved.MaxNormalImpulse;
            }
        }

        sim.ContactRowCount = 0;
    }

    /// <summary>Impulse +P on B and -P on A at the point's anchors, on the sides that are solved.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ApplyPair(ref ContactRow row, ref ContactRow.Point c, ref PairVelocities pair, Vector128<float> impulse)
    {
        if (row.SolveA)
        {
            pair.LinearA -= impulse * row.MassA.Linear;
            pair.AngularA -= row.MassA.Turn(Moment(c.AnchorA1, c.AnchorA2, impulse));
        }

        if (row.SolveB)
        {
            pair.LinearB += impulse * row.MassB.Linear;
            pair.AngularB += row.MassB.Turn(Moment(c.AnchorB1, c.AnchorB2, impulse));
        }
    }

    /// <summary>
    /// The point turned by a unit rotation of vector part u and scalar w, as <see cref="Quaternion"/>'s
    /// product sums it; the point's lanes are also given turned, as for <see cref="SpinAt"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Rotate(Vector128<float> u, float w, Vector128<float> point, Vector128<float> point1, Vector128<float> point2)
    {
        var t = SpinAt(u, point1, point2) * 2f;
        return point + (t * w) + Cross(u, t);
    }

    /// <summary>How far an anchor (given turned, as for <see cref="SpinAt"/>) has moved with its body since the step began.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Move(Vector128<float> shift, Vector128<float> u, float w, Vector128<float> anchor1, Vector128<float> anchor2)
    {
        var anchor = Vector128.Shuffle(anchor2, Vector128.Create(1, 2, 0, 3));
        return shift + (Rotate(u, w, anchor, anchor1, anchor2) - anchor);
    }

    /// <summary>No shift (+0 in every lane, bit for bit) and the identity turn: the anchors' move is +0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsStill(Vector128<float> shift, Vector128<float> u, float w) =>
        (shift.AsInt32() | u.AsInt32()) == Vector128<int>.Zero && w == 1f;

    /// <summary>w × r, with r's lanes turned ahead to (y, z, x) and (z, x, y): the same products as <see cref="Cross"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> SpinAt(Vector128<float> w, Vector128<float> r1, Vector128<float> r2) =>
        (Vector128.Shuffle(w, Vector128.Create(1, 2, 0, 3)) * r2) - (Vector128.Shuffle(w, Vector128.Create(2, 0, 1, 3)) * r1);

    /// <summary>r × p, with r's lanes turned ahead as for <see cref="SpinAt"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Moment(Vector128<float> r1, Vector128<float> r2, Vector128<float> p) =>
        (r1 * Vector128.Shuffle(p, Vector128.Create(2, 0, 1, 3))) - (r2 * Vector128.Shuffle(p, Vector128.Create(1, 2, 0, 3)));
}
