using System.Runtime.CompilerServices;
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>
/// Sequential impulses on the manifolds: soft normal constraints with speculative gaps, friction
/// per point in two tangent directions bounded by the friction cone, restitution after the solve.
/// Between substeps each contact's separation follows the bodies' motion, so detection runs once.
/// </summary>
internal static class ContactSolver
{
    /// <summary>
    /// Masses, tangents and friction of the step's contacts. Carried impulses are scaled by
    /// <paramref name="impulseRatio"/> (this substep over the last, as impulses are per substep) and
    /// dropped where the bodies solved then are not the ones solved now (one side slept or was woken).
    /// </summary>
    public static void Prepare(PhysicsCore sim, float impulseRatio)
    {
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

            var n = m.Normal;
            Tangents(n, out m.Tangent1, out m.Tangent2);
            var slidingFriction = -1f;
            for (var p = 0; p < m.PointCount; p++)
            {
                ref var c = ref m.Contacts[p];
                c.AnchorA = c.Position - a.Position;
                c.AnchorB = c.Position - b.Position;
                c.NormalMass = InverseEffectiveMass(a, b, c.AnchorA, c.AnchorB, n);
                c.TangentMass1 = InverseEffectiveMass(a, b, c.AnchorA, c.AnchorB, m.Tangent1);
                c.TangentMass2 = InverseEffectiveMass(a, b, c.AnchorA, c.AnchorB, m.Tangent2);
                var dv = b.PointVelocity(c.Position) - a.PointVelocity(c.Position);
                c.RelativeVelocity = Vector3.Dot(dv, n);
                c.MaxNormalImpulse = 0f;
                var tangential = dv - (n * c.RelativeVelocity);
                if (tangential.SqrMagnitude > 0.01f * 0.01f)
                {
                    slidingFriction = 1f;
                }
            }

            // Static friction holds a resting pair; once it slides the dynamic coefficient applies.
            if (slidingFriction > 0f)
            {
                ref var sa = ref sim.Shapes[m.ShapeA];
                ref var sb = ref sim.Shapes[m.ShapeB];
                m.Friction = sim.CombineFriction(sa, sb, useStatic: false);
            }
        }
    }

    /// <summary>1 / (J M⁻¹ Jᵀ) for a unit impulse along d at the given anchors; 0 when neither body moves.</summary>
    public static float InverseEffectiveMass(in BodyState a, in BodyState b, Vector3 ra, Vector3 rb, Vector3 d)
    {
        var k = LinearTerm(a, d) + LinearTerm(b, d);
        var rna = Vector3.Cross(ra, d);
        var rnb = Vector3.Cross(rb, d);
        if (a.IsSimulated)
        {
            k += Vector3.Dot(rna, a.InverseInertiaWorld * rna);
        }

        if (b.IsSimulated)
        {
            k += Vector3.Dot(rnb, b.InverseInertiaWorld * rnb);
        }

        return k > 1e-12f ? 1f / k : 0f;
    }

    private static float LinearTerm(in BodyState body, Vector3 d) =>
        body.IsSimulated ? (d.X * d.X * body.InverseMassAxes.X) + (d.Y * d.Y * body.InverseMassAxes.Y) + (d.Z * d.Z * body.InverseMassAxes.Z) : 0f;

    public static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = MathF.Abs(n.X) >= 0.57735f ? new Vector3(n.Y, -n.X, 0f) : new Vector3(0f, n.Z, -n.Y);
        t1 = t1.Normalized;
        t2 = Vector3.Cross(n, t1);
    }

    /// <summary>Applies an impulse +P on B and -P on A at the given anchors.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ApplyPair(ref BodyState a, ref BodyState b, Vector3 ra, Vector3 rb, Vector3 impulse)
    {
        if (a.IsSimulated)
        {
            a.Velocity -= Vector3.Scale(impulse, a.InverseMassAxes);
            a.AngularVelocity -= a.InverseInertiaWorld * Vector3.Cross(ra, impulse);
        }

        if (b.IsSimulated)
        {
            b.Velocity += Vector3.Scale(impulse, b.InverseMassAxes);
            b.AngularVelocity += b.InverseInertiaWorld * Vector3.Cross(rb, impulse);
        }
    }

    public static void WarmStart(PhysicsCore sim)
    {
        for (var i = 0; i < sim.ManifoldCount; i++)
        {
            ref var m = ref sim.Manifolds[i];
            ref var a = ref sim.Bodies[m.BodyA];
            ref var b = ref sim.Bodies[m.BodyB];
            if (!a.IsSimulated && !b.IsSimulated)
            {
                continue;
            }

            for (var p = 0; p < m.PointCount; p++)
            {
                ref var c = ref m.Contacts[p];
                if (c.NormalImpulse == 0f && c.TangentImpulse1 == 0f && c.TangentImpulse2 == 0f)
                {
                    continue;
                }

                var impulse = (m.Normal * c.NormalImpulse) + (m.Tangent1 * c.TangentImpulse1) + (m.Tangent2 * c.TangentImpulse2);
                ApplyPair(ref a, ref b, c.AnchorA, c.AnchorB, impulse);
            }
        }
    }

    /// <summary>
    /// Each contact's current separation: the narrow-phase value moved by the anchors' motion since the
    /// step began (plus the slop). Found again whenever the poses move; it then holds through the relax
    /// pass of a substep and the solve of the next.
    /// </summary>
    public static void UpdateSeparations(PhysicsCore sim)
    {
        var slop = sim.LinearSlop;
        for (var i = 0; i < sim.ManifoldCount; i++)
        {
            ref var m = ref sim.Manifolds[i];
            ref var a = ref sim.Bodies[m.BodyA];
            ref var b = ref sim.Bodies[m.BodyB];
            if (!a.IsSimulated && !b.IsSimulated)
            {
                continue;
            }

            var n = m.Normal;
            var shiftA = a.Position - a.StartPosition;
            var shiftB = b.Position - b.StartPosition;
            var turnA = a.DeltaRotation;
            var turnB = b.DeltaRotation;
            for (var p = 0; p < m.PointCount; p++)
            {
                ref var c = ref m.Contacts[p];
                var moveA = shiftA + ((turnA * c.AnchorA) - c.AnchorA);
                var moveB = shiftB + ((turnB * c.AnchorB) - c.AnchorB);
                c.CurrentSeparation = c.Separation + Vector3.Dot(moveB - moveA, n) + slop;
            }
        }
    }

    /// <summary>One pass over the contacts, at the separations of the last <see cref="UpdateSeparations"/>.</summary>
    public static void Solve(PhysicsCore sim, float h, Softness softness, bool useBias)
    {
        var inverseH = 1f / h;
        var maxPush = sim.MaxPushOutSpeed;
        for (var i = 0; i < sim.ManifoldCount; i++)
        {
            ref var m = ref sim.Manifolds[i];
            ref var a = ref sim.Bodies[m.BodyA];
            ref var b = ref sim.Bodies[m.BodyB];
            if (!a.IsSimulated && !b.IsSimulated)
            {
                continue;
            }

            var n = m.Normal;
            for (var p = 0; p < m.PointCount; p++)
            {
                ref var c = ref m.Contacts[p];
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

                var dv = b.Velocity + Vector3.Cross(b.AngularVelocity, c.AnchorB) - a.Velocity - Vector3.Cross(a.AngularVelocity, c.AnchorA);
                var vn = Vector3.Dot(dv, n);
                var impulse = (-c.NormalMass * massScale * (vn + bias)) - (impulseScale * c.NormalImpulse);
                var updated = MathF.Max(c.NormalImpulse + impulse, 0f);
                impulse = updated - c.NormalImpulse;
                c.NormalImpulse = updated;
                c.MaxNormalImpulse = MathF.Max(c.MaxNormalImpulse, updated);

                // A speculative point that stays open pushes nothing: most of a pile-up's points.
                if (impulse != 0f)
                {
                    ApplyPair(ref a, ref b, c.AnchorA, c.AnchorB, n * impulse);
                }
            }

            // Friction last, each point bounded by the cone of its own normal impulse (none without one).
            for (var p = 0; p < m.PointCount; p++)
            {
                ref var c = ref m.Contacts[p];
                if (c.NormalImpulse == 0f && c.TangentImpulse1 == 0f && c.TangentImpulse2 == 0f)
                {
                    continue;
                }

                var dv = b.Velocity + Vector3.Cross(b.AngularVelocity, c.AnchorB) - a.Velocity - Vector3.Cross(a.AngularVelocity, c.AnchorA);
                var j1 = c.TangentImpulse1 - (c.TangentMass1 * Vector3.Dot(dv, m.Tangent1));
                var j2 = c.TangentImpulse2 - (c.TangentMass2 * Vector3.Dot(dv, m.Tangent2));
                var limit = m.Friction * c.NormalImpulse;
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
                ApplyPair(ref a, ref b, c.AnchorA, c.AnchorB, (m.Tangent1 * d1) + (m.Tangent2 * d2));
            }

        }
    }

    /// <summary>Bounce: contacts that closed faster than the threshold and were pushed leave at e times that speed.</summary>
    public static void ApplyRestitution(PhysicsCore sim)
    {
        var threshold = sim.BounceThreshold;
        for (var i = 0; i < sim.ManifoldCount; i++)
        {
            ref var m = ref sim.Manifolds[i];
            if (m.Restitution <= 0f)
            {
                continue;
            }

            ref var a = ref sim.Bodies[m.BodyA];
            ref var b = ref sim.Bodies[m.BodyB];
            if (!a.IsSimulated && !b.IsSimulated)
            {
                continue;
            }

            for (var p = 0; p < m.PointCount; p++)
            {
                ref var c = ref m.Contacts[p];
                if (c.RelativeVelocity > -threshold || c.MaxNormalImpulse <= 0f)
                {
                    continue;
                }

                var dv = b.Velocity + Vector3.Cross(b.AngularVelocity, c.AnchorB) - a.Velocity - Vector3.Cross(a.AngularVelocity, c.AnchorA);
                var vn = Vector3.Dot(dv, m.Normal);
                var impulse = -c.NormalMass * (vn + (m.Restitution * c.RelativeVelocity));
                var updated = MathF.Max(c.NormalImpulse + impulse, 0f);
                impulse = updated - c.NormalImpulse;
                c.NormalImpulse = updated;
                c.MaxNormalImpulse = MathF.Max(c.MaxNormalImpulse, updated);
                ApplyPair(ref a, ref b, c.AnchorA, c.AnchorB, m.Normal * impulse);
            }
        }
    }
}
