using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Platform.Mathematics;
using static Platform.Mathematics.VectorLanes;

namespace Platform.Physics.Simulation;

/// <summary>
/// Soft point, alignment and limit constraints of fixed and hinge joints. Impulses are kept per
/// substep (warm started within the step), so a joint's force is its impulse over the substep.
/// </summary>
internal static class JointSolver
{
    /// <summary>Wakes jointed partners; carried impulses are scaled by this substep over the last (they are per substep).</summary>
    public static void Prepare(PhysicsCore sim, float impulseRatio)
    {
        for (var i = 0; i < sim.JointCount; i++)
        {
            ref var j = ref sim.Joints[i];
            if (!j.InUse || j.IsBroken)
            {
                continue;
            }

            if (impulseRatio != 1f)
            {
                j.LinearImpulse *= impulseRatio;
                j.AngularImpulse *= impulseRatio;
                j.LimitImpulse *= impulseRatio;
            }

            ref var a = ref sim.Bodies[j.BodyA];
            ref var b = ref sim.Bodies[j.BodyB];
            if ((a.IsSleeping && !b.IsSimulated) || (b.IsSleeping && !a.IsSimulated))
            {
                continue;
            }

            // A jointed pair moves as one: waking one side wakes the other.
            if (a.IsSimulated && b.IsSleeping)
            {
                sim.Wake(j.BodyB);
                b.IsSimulated = true;
            }
            else if (b.IsSimulated && a.IsSleeping)
            {
                sim.Wake(j.BodyA);
                a.IsSimulated = true;
            }

            if (j.UseLimits && j.Kind == JointKind.Hinge)
            {
                var axis = a.Rotation * j.LocalAxisA;
                var speed = Vector3.Dot(a.AngularVelocity - b.AngularVelocity, axis);
                j.LimitBounceSpeed = speed;
            }
        }

        // Which joints the solve sees is settled once the wakes above are done: nothing else wakes a
        // body or breaks a joint before Finish, so the passes walk these rows instead of every slot.
        // The rows grow with the joints' slots, when a joint is made, not here in the step. Gained: with
        // each pair's velocities read once for its rows, joint time in a match -40 % (profile) and
        // JointStepBenchmarks 184 to 149 µs; the rows hold the operators' bits (JointRowEquivalenceTests).
        PhysicsCore.EnsureCapacity(ref sim.JointRows, sim.JointCount);
        var count = 0;
        for (var i = 0; i < sim.JointCount; i++)
        {
            ref var j = ref sim.Joints[i];

            // A body jointed to itself has nothing to hold.
            if (!j.InUse || j.IsBroken || j.BodyA == j.BodyB)
            {
                continue;
            }

            ref var a = ref sim.Bodies[j.BodyA];
            ref var b = ref sim.Bodies[j.BodyB];
            if (!a.IsSimulated && !b.IsSimulated)
            {
                continue;
            }

            ref var row = ref sim.JointRows[count++];
            row.Joint = i;
            row.BodyA = j.BodyA;
            row.BodyB = j.BodyB;
            row.Hinge = j.Kind == JointKind.Hinge;
            row.UseLimits = j.UseLimits;
            row.SolveA = a.IsSimulated;
            row.SolveB = b.IsSimulated;
            row.Pivot = !(j.LimitBounciness > 0f) ? LimitPivot.None : a.IsSimulated && (!b.IsSimulated || a.Mass <= b.Mass) ? LimitPivot.A : b.IsSimulated ? LimitPivot.B : LimitPivot.None;
            row.PivotMass = row.Pivot == LimitPivot.B ? b.Mass : a.Mass;
            row.MassA = InverseMassLanes.Of(a);
            row.MassB = InverseMassLanes.Of(b);
            row.LimitMin = j.LimitMin;
            row.LimitMax = j.LimitMax;
            row.LimitBounciness = j.LimitBounciness;
            row.LimitBounceSpeed = j.LimitBounceSpeed;
            row.LinearImpulse = Load(j.LinearImpulse);
            row.AngularImpulse = Load(j.AngularImpulse);
            row.LimitImpulse = j.LimitImpulse;
        }

        sim.JointRowCount = count;
    }

    /// <summary>Last substep's impulses again, on the rows of the last <see cref="PrepareRows"/>.</summary>
    public static void WarmStart(PhysicsCore sim)
    {
        var bodies = sim.Bodies;
        var rows = sim.JointRows;

        // The pair's velocities stay in registers while the rows are of the same two bodies (a door's
        // hinge and lock), and are read and written once for them (the two sides always differ).
        var pair = PairVelocities.None;
        for (var n = 0; n < sim.JointRowCount; n++)
        {
            ref var row = ref rows[n];
            pair.HoldKeepingSharedSide(bodies, row.BodyA, row.BodyB);
            ApplyPair(ref row, ref pair, -row.LinearImpulse);
            var angular = row.AngularImpulse;
            if (row.Hinge)
            {
                angular += row.Axis * row.LimitImpulse;
            }

            ApplyAngular(ref row, ref pair, angular);
        }

        pair.Store(bodies);
    }

    /// <summary>
    /// Arms, axes, errors and masses of every joint's rows. They depend on the poses only, so they hold
    /// from one move of the poses to the next: through a pass's iterations, and from the relax pass of a
    /// substep to the warm start and the solve of the next. What the step's inverse masses alone give
    /// is found in the first call of a step (stepStart) and kept by the rows for the later ones. The
    /// products are those of the matrix and quaternion operators in lanes, summed in their order (held at
    /// the step's start and after the poses move by <c>JointRowEquivalenceTests</c>).
    /// </summary>
    public static void PrepareRows(PhysicsCore sim, bool stepStart)
    {
        var joints = sim.Joints;
        var bodies = sim.Bodies;
        var rows = sim.JointRows;
        for (var n = 0; n < sim.JointRowCount; n++)
        {
            ref var row = ref rows[n];
            ref var j = ref joints[row.Joint];
            ref var a = ref bodies[row.BodyA];
            ref var b = ref bodies[row.BodyB];
            if (stepStart)
            {
                var inverseA = a.IsSimulated ? a.InverseInertiaWorld : Matrix3.Zero;
                var inverseB = b.IsSimulated ? b.InverseInertiaWorld : Matrix3.Zero;
                row.InverseRowA0 = Load(inverseA.Row0);
                row.InverseRowA1 = Load(inverseA.Row1);
                row.InverseRowA2 = Load(inverseA.Row2);
                row.InverseRowB0 = Load(inverseB.Row0);
                row.InverseRowB1 = Load(inverseB.Row1);
                row.InverseRowB2 = Load(inverseB.Row2);
                row.InverseSum = inverseA + inverseB;
                Matrix3.Columns(row.InverseSum, out row.SumColumn0, out row.SumColumn1, out row.SumColumn2);
                row.InverseMassSum = (a.IsSimulated ? a.InverseMassAxes : Vector3.Zero) + (b.IsSimulated ? b.InverseMassAxes : Vector3.Zero);
                if (j.Kind == JointKind.Fixed)
                {
                    InverseColumns(Load(row.InverseSum.Row0), Load(row.InverseSum.Row1), Load(row.InverseSum.Row2), out row.AngularMassColumn0, out row.AngularMassColumn1, out row.AngularMassColumn2);
                }
            }

            var rotationA = QuaternionLanes.Load(a.Rotation);
            var rotationB = QuaternionLanes.Load(b.Rotation);
            var axis = Vector128<float>.Zero;
            if (j.Kind == JointKind.Fixed)
            {
                var target = QuaternionLanes.Multiply(rotationB, QuaternionLanes.Load(j.RelativeRotation));
                var error = QuaternionLanes.Multiply(rotationA, QuaternionLanes.Inverse(target));
                var sign = error.GetElement(3) < 0f ? -2f : 2f;
                row.AngularError = (error * Vector128.Create(sign)).WithElement(3, 0f);
            }
            else
            {
                axis = QuaternionLanes.Rotate(rotationA, Load(j.LocalAxisA));
                var axisB = QuaternionLanes.Rotate(rotationB, Load(j.LocalAxisB));
                ContactSolver.Tangents(axis, out var p1, out var p2);
                row.Axis = axis;
                row.Perp1 = p1;
                row.Perp2 = p2;
                var error = Cross(axisB, axis);
                row.AngularError = error;
                row.Error1 = Dot(p1, error);
                row.Error2 = Dot(p2, error);
                var k11 = Dot(p1, Multiply(row.SumColumn0, row.SumColumn1, row.SumColumn2, p1));
                var k12 = Dot(p1, Multiply(row.SumColumn0, row.SumColumn1, row.SumColumn2, p2));
                var k22 = Dot(p2, Multiply(row.SumColumn0, row.SumColumn1, row.SumColumn2, p2));
                row.K11 = k11;
                row.K12 = k12;
                row.K22 = k22;
                row.Determinant = (k11 * k22) - (k12 * k12);
            }

            // Point: (pB + rB) - (pA + rA) = 0.
            var anchorA = QuaternionLanes.Rotate(rotationA, Load(j.LocalAnchorA));
            var anchorB = QuaternionLanes.Rotate(rotationB, Load(j.LocalAnchorB));
            row.AnchorA = anchorA;
            row.AnchorB = anchorB;
            var ra = ToVector3(anchorA);
            var rb = ToVector3(anchorB);
            if (j.Kind == JointKind.Hinge && j.UseLimits)
            {
                var referenceA = QuaternionLanes.Rotate(rotationA, Load(j.LocalReferenceA));
                var referenceB = QuaternionLanes.Rotate(rotationB, Load(j.LocalReferenceB));
                row.LimitAngle = MathF.Atan2(Dot(Cross(referenceB, referenceA), axis), Dot(referenceB, referenceA));

                // A holding limit is a pure angular row; a bouncy one turns the lighter body about the anchor.
                var pivot = j.LimitBounciness > 0f;
                var turnA = a.IsSimulated ? row.MassA.Turn(axis) : Vector128<float>.Zero;
                var turnB = b.IsSimulated ? row.MassB.Turn(axis) : Vector128<float>.Zero;
                row.TurnA = turnA;
                row.TurnB = turnB;
                row.LimitInverseA = !a.IsSimulated ? 0f : pivot ? PivotInverseInertia(a, anchorA, axis, turnA) : Dot(axis, turnA);
                row.LimitInverseB = !b.IsSimulated ? 0f : pivot ? PivotInverseInertia(b, anchorB, axis, turnB) : Dot(axis, turnB);
                var limitK = row.LimitInverseA + row.LimitInverseB;

                // The finite test only says what the division gives anyway (1 / ∞ is +0, as is the 0 it picks),
                // so no case can tell it is there.
                row.LimitMass = limitK > 1e-12f && float.IsFinite(limitK) ? 1f / limitK : 0f;
            }

            row.PointError = (Load(b.Position) + anchorB) - (Load(a.Position) + anchorA);
            var diagonal = row.InverseMassSum;
            InverseInertiaAtArm(ra, row.InverseRowA0, row.InverseRowA1, row.InverseRowA2, out var a0, out var a1, out var a2);
            InverseInertiaAtArm(rb, row.InverseRowB0, row.InverseRowB1, row.InverseRowB2, out var b0, out var b1, out var b2);
            var k0 = Vector128.Create(diagonal.X, 0f, 0f, 0f) + a0 + b0;
            var k1 = Vector128.Create(0f, diagonal.Y, 0f, 0f) + a1 + b1;
            var k2 = Vector128.Create(0f, 0f, diagonal.Z, 0f) + a2 + b2;
            InverseColumns(k0, k1, k2, out row.PointMassColumn0, out row.PointMassColumn1, out row.PointMassColumn2);
        }
    }

    /// <summary>Iterations of one pass over the joints, on the rows of the last <see cref="PrepareRows"/>.</summary>
    public static void Solve(PhysicsCore sim, float h, Softness softness, bool useBias, int iterations)
    {
        var massScale = useBias ? softness.MassScale : 1f;
        var impulseScale = useBias ? softness.ImpulseScale : 0f;
        var biasRate = useBias ? softness.BiasRate : 0f;
        var bodies = sim.Bodies;
        var rows = sim.JointRows;

        // The pair's velocities stay in registers while the rows are of the same two bodies (a door's
        // hinge and lock), and are read and written once for them (the two sides always differ), also
        // from one iteration to the next: a car with one door left keeps its pair there for the pass.
        // The iterations in one walk of the rows, with the shared side, the hinge's rows in lanes and the
        // pivot's inertia inlined: JointPassBenchmarks 67-70 to 51-56 µs. Held against plain sequential
        // impulses by JointPassEquivalenceTests.
        var pair = PairVelocities.None;
        for (var iteration = 0; iteration < iterations; iteration++)
        {
            for (var n = 0; n < sim.JointRowCount; n++)
            {
                ref var row = ref rows[n];
                pair.HoldKeepingSharedSide(bodies, row.BodyA, row.BodyB);

                // Angular part first: the point constraint then sees the corrected spin.
                if (!row.Hinge)
                {
                    var cdot = pair.AngularA - pair.AngularB;
                    var impulse = (Multiply(row.AngularMassColumn0, row.AngularMassColumn1, row.AngularMassColumn2, cdot + (row.AngularError * biasRate)) * -massScale) - (row.AngularImpulse * impulseScale);
                    row.AngularImpulse += impulse;
                    ApplyAngular(ref row, ref pair, impulse);
                }
                else
                {
                    var det = row.Determinant;
                    if (MathF.Abs(det) > 1e-12f)
                    {
                        var p1 = row.Perp1;
                        var p2 = row.Perp2;
                        var cdot = pair.AngularA - pair.AngularB;
                        var k11 = row.K11;
                        var k12 = row.K12;
                        var k22 = row.K22;
                        var r1 = Dot(p1, cdot) + (biasRate * row.Error1);
                        var r2 = Dot(p2, cdot) + (biasRate * row.Error2);
                        var l1 = -((k22 * r1) - (k12 * r2)) / det;
                        var l2 = -((k11 * r2) - (k12 * r1)) / det;
                        var impulse = (((p1 * l1) + (p2 * l2)) * massScale) - (row.AngularImpulse * impulseScale);
                        row.AngularImpulse += impulse;
                        ApplyAngular(ref row, ref pair, impulse);
                    }

                    if (row.UseLimits && row.LimitMass != 0f)
                    {
                        var limitImpulse = SolveLimit(ref row, pair.AngularA, pair.AngularB, h, biasRate, massScale, impulseScale, useBias);
                        ApplyLimit(ref row, ref pair, limitImpulse);
                    }
                }

                {
                    var ra = row.AnchorA;
                    var rb = row.AnchorB;
                    var cdot = pair.LinearB + Cross(pair.AngularB, rb) - pair.LinearA - Cross(pair.AngularA, ra);
                    var impulse = (Multiply(row.PointMassColumn0, row.PointMassColumn1, row.PointMassColumn2, cdot + (row.PointError * biasRate)) * -massScale) - (row.LinearImpulse * -impulseScale);

                    // LinearImpulse is kept as the impulse on A (the joint's own body), hence the signs.
                    row.LinearImpulse -= impulse;
                    ApplyPair(ref row, ref pair, impulse);
                }

            }
        }

        pair.Store(bodies);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SolveLimit(ref JointRow row, Vector128<float> wa, Vector128<float> wb, float h, float biasRate, float massScale, float impulseScale, bool useBias)
    {
        // A holding limit is a pure angular row (equal and opposite, so it makes no momentum; the point
        // rows keep the anchors together). A bouncy one turns the lighter body about the anchor, so it
        // leaves at the authored speed within the step: its mass is that body's inertia about the anchor.
        // Their moments are found with the rows, as they depend on the poses only.
        var axis = row.Axis;
        var mass = row.LimitMass;
        var angle = row.LimitAngle;
        var speed = Dot(wa - wb, axis);

        // Lower and upper limits as one accumulated impulse: positive pushes the angle up.
        var lower = angle - row.LimitMin;
        var upper = row.LimitMax - angle;
        var bounciness = row.LimitBounciness;
        var bounceSpeed = row.LimitBounceSpeed;
        var accumulated = row.LimitImpulse;
        float impulse;

        // Bounce: in the relax pass a limit that is holding a hinge which closed on it at the step's
        // start sends it back at the bounciness times that speed.
        var bounce = !useBias && bounciness > 0f && accumulated != 0f && MathF.Abs(bounceSpeed) > 0.5f;
        if (lower < upper)
        {
            var bias = lower > 0f ? lower / h : biasRate * lower;
            if (bounce && bounceSpeed < 0f && accumulated > 0f)
            {
                bias = bounciness * bounceSpeed;
            }

            var scale = lower > 0f ? 1f : massScale;
            var keep = lower > 0f ? 0f : impulseScale;
            impulse = (-mass * scale * (speed + bias)) - (keep * accumulated);
            var updated = MathF.Max(accumulated + impulse, 0f);
            impulse = updated - accumulated;
            row.LimitImpulse = updated;
        }
        else
        {
            var bias = upper > 0f ? upper / h : biasRate * upper;
            if (bounce && bounceSpeed > 0f && accumulated < 0f)
            {
                bias = -bounciness * bounceSpeed;
            }

            var scale = upper > 0f ? 1f : massScale;
            var keep = upper > 0f ? 0f : impulseScale;
            impulse = (-mass * scale * (-speed + bias)) + (keep * accumulated);
            impulse = -impulse;
            var updated = MathF.Min(accumulated + impulse, 0f);
            impulse = updated - accumulated;
            row.LimitImpulse = updated;
        }

        return impulse;
    }

    /// <summary>The limit's impulse on the sides, as <see cref="SolveLimit"/> found it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ApplyLimit(ref JointRow row, ref PairVelocities pair, float impulse)
    {
        var axis = row.Axis;

        // Turning about the anchor (the pivot body's centre moves so the anchor keeps its velocity), the
        // push that holds the lighter body's anchor there goes back into the other body, so a bounce
        // makes no momentum of its own either.
        if (row.Pivot == LimitPivot.None)
        {
            pair.AngularA += row.TurnA * impulse;
            pair.AngularB -= row.TurnB * impulse;
        }
        else if (row.Pivot == LimitPivot.A)
        {
            var angularImpulse = axis * impulse;
            var spin = angularImpulse * row.LimitInverseA;
            var push = Cross(row.AnchorA, spin) * row.PivotMass;
            pair.AngularA += spin;
            pair.LinearA += push * row.MassA.Linear;
            if (row.SolveB)
            {
                pair.LinearB -= push * row.MassB.Linear;
                pair.AngularB -= row.MassB.Turn(angularImpulse + Cross(row.AnchorB, push));
            }
        }
        else
        {
            var angularImpulse = axis * -impulse;
            var spin = angularImpulse * row.LimitInverseB;
            var push = Cross(row.AnchorB, spin) * row.PivotMass;
            pair.AngularB += spin;
            pair.LinearB += push * row.MassB.Linear;
            if (row.SolveA)
            {
                pair.LinearA -= push * row.MassA.Linear;
                pair.AngularA -= row.MassA.Turn(angularImpulse + Cross(row.AnchorA, push));
            }
        }
    }

    /// <summary>Impulse -P at A's anchor and +P at B's, on the sides that are solved.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ApplyPair(ref JointRow row, ref PairVelocities pair, Vector128<float> impulse)
    {
        if (row.SolveA)
        {
            pair.LinearA -= impulse * row.MassA.Linear;
            pair.AngularA -= row.MassA.Turn(Cross(row.AnchorA, impulse));
        }

        if (row.SolveB)
        {
            pair.LinearB += impulse * row.MassB.Linear;
            pair.AngularB += row.MassB.Turn(Cross(row.AnchorB, impulse));
        }
    }

    /// <summary>Angular impulse +L on A and -L on B.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ApplyAngular(ref JointRow row, ref PairVelocities pair, Vector128<float> impulse)
    {
        if (row.SolveA)
        {
            pair.AngularA += row.MassA.Turn(impulse);
        }

        if (row.SolveB)
        {
            pair.AngularB -= row.MassB.Turn(impulse);
        }
    }

    /// <summary>
    /// Columns of the inverse of the matrix of these rows, as <see cref="Matrix3.Inverted"/> finds it: the
    /// columns are the rows' cross products over the determinant (r0 · (r1 × r2) sums as its cofactors
    /// do, a - b being a + -b), and zero for a singular matrix. Held by <c>JointRowEquivalenceTests</c>;
    /// it came with the joint rows (joint time in a match -40 % for them together).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void InverseColumns(Vector128<float> r0, Vector128<float> r1, Vector128<float> r2, out Vector128<float> c0, out Vector128<float> c1, out Vector128<float> c2)
    {
        var x0 = Cross(r1, r2);
        var det = Dot(r0, x0);
        if (MathF.Abs(det) < 1e-12f)
        {
            c0 = c1 = c2 = Vector128<float>.Zero;
            return;
        }

        var divisor = Vector128.Create(det);
        c0 = x0 / divisor;
        c1 = Cross(r2, r0) / divisor;
        c2 = Cross(r0, r1) / divisor;
    }

    /// <summary>
    /// The inverse inertia seen at the end of the arm r: the rows of [r]× I⁻¹ [r]×ᵀ from I⁻¹'s rows, each
    /// product summed as <see cref="Matrix3"/>'s product sums it (zeros of the skew matrices included),
    /// so the point mass comes out as it would from the matrices (held by <c>JointRowEquivalenceTests</c>;
    /// it came with the joint rows, joint time in a match -40 % for them together).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void InverseInertiaAtArm(Vector3 r, Vector128<float> i0, Vector128<float> i1, Vector128<float> i2, out Vector128<float> row0, out Vector128<float> row1, out Vector128<float> row2)
    {
        // [r]× rows (0, -z, y), (z, 0, -x), (-y, x, 0); its transpose's rows (0, z, -y), (-z, 0, x), (y, -x, 0).
        var m0 = (i0 * 0f) + (i1 * -r.Z) + (i2 * r.Y);
        var m1 = (i0 * r.Z) + (i1 * 0f) + (i2 * -r.X);
        var m2 = (i0 * -r.Y) + (i1 * r.X) + (i2 * 0f);
        var t0 = Vector128.Create(0f, r.Z, -r.Y, 0f);
        var t1 = Vector128.Create(-r.Z, 0f, r.X, 0f);
        var t2 = Vector128.Create(r.Y, -r.X, 0f, 0f);

        // A row m of the product is (m.x t0 + m.y t1) + m.z t2: the transpose's rows taken as columns.
        row0 = Multiply(t0, t1, t2, m0);
        row1 = Multiply(t0, t1, t2, m1);
        row2 = Multiply(t0, t1, t2, m2);
    }

    /// <summary>
    /// 1 / (the body's moment about the axis through the anchor): its own moment plus m d² (parallel axes),
    /// in lanes with the vector operators' sums (held by <c>JointRowEquivalenceTests</c>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PivotInverseInertia(in BodyState body, Vector128<float> anchor, Vector128<float> axis, Vector128<float> turn)
    {
        // The turn per unit impulse (I⁻¹ axis) is the row's own, found just before.
        var own = Dot(axis, turn);
        if (!(own > 1e-12f))
        {
            return 0f;
        }

        var along = Dot(anchor, axis);
        var distanceSquared = MathF.Max(Dot(anchor, anchor) - (along * along), 0f);
        var mass = body.InverseMass > 0f ? 1f / body.InverseMass : 0f;
        return 1f / ((1f / own) + (mass * distanceSquared));
    }

    /// <summary>Angle of A relative to B about the hinge axis, radians, -π..π.</summary>
    public static float HingeAngle(in JointState j, in BodyState a, in BodyState b) => HingeAngle(j, a, b, a.Rotation * j.LocalAxisA);

    /// <summary>The same about A's axis already turned into the world (a.Rotation × LocalAxisA).</summary>
    private static float HingeAngle(in JointState j, in BodyState a, in BodyState b, Vector3 axis)
    {
        var ra = a.Rotation * j.LocalReferenceA;
        var rb = b.Rotation * j.LocalReferenceB;
        return MathF.Atan2(Vector3.Dot(Vector3.Cross(rb, ra), axis), Vector3.Dot(rb, ra));
    }

    /// <summary>Forces of the step, limit bounce, and breaking against the break force and torque.</summary>
    public static void Finish(PhysicsCore sim, float h)
    {
        for (var n = 0; n < sim.JointRowCount; n++)
        {
            ref var row = ref sim.JointRows[n];
            ref var solved = ref sim.Joints[row.Joint];
            solved.LinearImpulse = ToVector3(row.LinearImpulse);
            solved.AngularImpulse = ToVector3(row.AngularImpulse);
            solved.LimitImpulse = row.LimitImpulse;
            if (solved.Kind == JointKind.Hinge && solved.UseLimits)
            {
                // The last relax pass left the poses where its rows measured the angle, so the step's end
                // needs no arc tangent of its own (equal bit for bit through a match series when it came;
                // held by the whole-match fingerprints).
                solved.Angle = row.LimitAngle;
                solved.AngleFromRow = true;
            }
        }

        sim.JointRowCount = 0;
        for (var i = 0; i < sim.JointCount; i++)
        {
            ref var j = ref sim.Joints[i];
            var angleFromRow = j.AngleFromRow;
            j.AngleFromRow = false;
            if (!j.InUse || j.IsBroken)
            {
                continue;
            }

            ref var a = ref sim.Bodies[j.BodyA];
            ref var b = ref sim.Bodies[j.BodyB];
            var axis = j.Kind == JointKind.Hinge ? a.Rotation * j.LocalAxisA : Vector3.Zero;
            var limitTorque = j.Kind == JointKind.Hinge ? axis * j.LimitImpulse : Vector3.Zero;
            j.CurrentForce = j.LinearImpulse / h;
            j.CurrentTorque = (j.AngularImpulse + limitTorque) / h;
            if (j.Kind == JointKind.Hinge)
            {
                if (!angleFromRow)
                {
                    j.Angle = HingeAngle(j, a, b, axis);
                }

                j.AngularSpeed = Vector3.Dot(a.AngularVelocity - b.AngularVelocity, axis);
            }

            var force = j.CurrentForce.Magnitude;
            var torque = j.CurrentTorque.Magnitude;
            if (force > j.BreakForce || torque > j.BreakTorque)
            {
                j.IsBroken = true;
                sim.BrokenJoints.Add(new JointBreakEvent(i, j.Owner, force > j.BreakForce ? force : torque));
            }
        }
    }
}
