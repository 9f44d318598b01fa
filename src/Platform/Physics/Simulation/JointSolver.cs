using System.Runtime.CompilerServices;
using Platform.Mathematics;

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
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsActive(PhysicsCore sim, in JointState j) =>
        j.InUse && !j.IsBroken && (sim.Bodies[j.BodyA].IsSimulated || sim.Bodies[j.BodyB].IsSimulated);

    /// <summary>Last substep's impulses again, on the rows of the last <see cref="PrepareRows"/>.</summary>
    public static void WarmStart(PhysicsCore sim)
    {
        for (var i = 0; i < sim.JointCount; i++)
        {
            ref var j = ref sim.Joints[i];
            if (!IsActive(sim, j))
            {
                continue;
            }

            ref var a = ref sim.Bodies[j.BodyA];
            ref var b = ref sim.Bodies[j.BodyB];
            ContactSolver.ApplyPair(ref a, ref b, j.AnchorA, j.AnchorB, -j.LinearImpulse);
            var angular = j.AngularImpulse;
            if (j.Kind == JointKind.Hinge)
            {
                angular += j.Axis * j.LimitImpulse;
            }

            ApplyAngular(ref a, ref b, angular);
        }
    }

    /// <summary>Angular impulse +L on A and -L on B.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ApplyAngular(ref BodyState a, ref BodyState b, Vector3 impulse)
    {
        if (a.IsSimulated)
        {
            a.AngularVelocity += a.InverseInertiaWorld * impulse;
        }

        if (b.IsSimulated)
        {
            b.AngularVelocity -= b.InverseInertiaWorld * impulse;
        }
    }

    /// <summary>Iterations of one pass over the joints, on the rows of the last <see cref="PrepareRows"/>.</summary>
    public static void Solve(PhysicsCore sim, float h, Softness softness, bool useBias, int iterations)
    {
        for (var iteration = 0; iteration < iterations; iteration++)
        {
            SolveRows(sim, h, softness, useBias);
        }
    }

    /// <summary>
    /// Arms, axes, errors and masses of every joint's rows. They depend on the poses only, so they hold
    /// from one move of the poses to the next: through a pass's iterations, and from the relax pass of a
    /// substep to the warm start and the solve of the next.
    /// </summary>
    public static void PrepareRows(PhysicsCore sim)
    {
        for (var i = 0; i < sim.JointCount; i++)
        {
            ref var j = ref sim.Joints[i];
            if (!IsActive(sim, j))
            {
                continue;
            }

            ref var a = ref sim.Bodies[j.BodyA];
            ref var b = ref sim.Bodies[j.BodyB];
            var inverseA = a.IsSimulated ? a.InverseInertiaWorld : Matrix3.Zero;
            var inverseB = b.IsSimulated ? b.InverseInertiaWorld : Matrix3.Zero;
            var inverseSum = inverseA + inverseB;
            if (j.Kind == JointKind.Fixed)
            {
                var target = b.Rotation * j.RelativeRotation;
                var error = a.Rotation * Quaternion.Inverse(target);
                var sign = error.W < 0f ? -2f : 2f;
                j.AngularError = new Vector3(error.X, error.Y, error.Z) * sign;
                j.AngularMass = inverseSum.Inverted();
            }
            else
            {
                var axisA = a.Rotation * j.LocalAxisA;
                var axisB = b.Rotation * j.LocalAxisB;
                ContactSolver.Tangents(axisA, out var p1, out var p2);
                j.Axis = axisA;
                j.AxisPerp1 = p1;
                j.AxisPerp2 = p2;
                j.AngularError = Vector3.Cross(axisB, axisA);
                var k11 = Vector3.Dot(p1, inverseSum * p1);
                var k12 = Vector3.Dot(p1, inverseSum * p2);
                var k22 = Vector3.Dot(p2, inverseSum * p2);
                j.AngularMass = new Matrix3(new Vector3(k11, k12, 0f), new Vector3(k12, k22, 0f), default);
            }

            // Point: (pB + rB) - (pA + rA) = 0.
            var ra = a.Rotation * j.LocalAnchorA;
            var rb = b.Rotation * j.LocalAnchorB;
            j.AnchorA = ra;
            j.AnchorB = rb;
            if (j.Kind == JointKind.Hinge && j.UseLimits)
            {
                j.LimitAngle = HingeAngle(j, a, b);

                // A holding limit is a pure angular row; a bouncy one turns the lighter body about the anchor.
                var pivot = j.LimitBounciness > 0f;
                var axis = j.Axis;
                j.LimitTurnA = a.IsSimulated ? a.InverseInertiaWorld * axis : Vector3.Zero;
                j.LimitTurnB = b.IsSimulated ? b.InverseInertiaWorld * axis : Vector3.Zero;
                j.LimitInverseA = !a.IsSimulated ? 0f : pivot ? PivotInverseInertia(a, ra, axis) : Vector3.Dot(axis, j.LimitTurnA);
                j.LimitInverseB = !b.IsSimulated ? 0f : pivot ? PivotInverseInertia(b, rb, axis) : Vector3.Dot(axis, j.LimitTurnB);
            }

            j.PointError = b.Position + rb - (a.Position + ra);
            var k = Matrix3.Diagonal((a.IsSimulated ? a.InverseMassAxes : Vector3.Zero) + (b.IsSimulated ? b.InverseMassAxes : Vector3.Zero));
            var sa = Matrix3.Skew(ra);
            var sb = Matrix3.Skew(rb);
            k = k + (sa * inverseA * sa.Transposed()) + (sb * inverseB * sb.Transposed());
            j.LinearMass = k.Inverted();
        }
    }

    private static void SolveRows(PhysicsCore sim, float h, Softness softness, bool useBias)
    {
        for (var i = 0; i < sim.JointCount; i++)
        {
            ref var j = ref sim.Joints[i];
            if (!IsActive(sim, j))
            {
                continue;
            }

            ref var a = ref sim.Bodies[j.BodyA];
            ref var b = ref sim.Bodies[j.BodyB];
            var massScale = useBias ? softness.MassScale : 1f;
            var impulseScale = useBias ? softness.ImpulseScale : 0f;
            var biasRate = useBias ? softness.BiasRate : 0f;

            // Angular part first: the point constraint then sees the corrected spin.
            if (j.Kind == JointKind.Fixed)
            {
                var cdot = a.AngularVelocity - b.AngularVelocity;
                var impulse = (j.AngularMass * (cdot + (j.AngularError * biasRate)) * -massScale) - (j.AngularImpulse * impulseScale);
                j.AngularImpulse += impulse;
                ApplyAngular(ref a, ref b, impulse);
            }
            else
            {
                var p1 = j.AxisPerp1;
                var p2 = j.AxisPerp2;
                var c = j.AngularError;
                var cdot = a.AngularVelocity - b.AngularVelocity;
                var k11 = j.AngularMass.Row0.X;
                var k12 = j.AngularMass.Row0.Y;
                var k22 = j.AngularMass.Row1.Y;
                var det = (k11 * k22) - (k12 * k12);
                if (MathF.Abs(det) > 1e-12f)
                {
                    var r1 = Vector3.Dot(p1, cdot) + (biasRate * Vector3.Dot(p1, c));
                    var r2 = Vector3.Dot(p2, cdot) + (biasRate * Vector3.Dot(p2, c));
                    var l1 = -((k22 * r1) - (k12 * r2)) / det;
                    var l2 = -((k11 * r2) - (k12 * r1)) / det;
                    var accumulated = j.AngularImpulse;
                    var impulse = (((p1 * l1) + (p2 * l2)) * massScale) - (accumulated * impulseScale);
                    j.AngularImpulse += impulse;
                    ApplyAngular(ref a, ref b, impulse);
                }

                if (j.UseLimits)
                {
                    SolveLimit(ref j, ref a, ref b, j.Axis, h, biasRate, massScale, impulseScale, useBias);
                }
            }

            {
                var ra = j.AnchorA;
                var rb = j.AnchorB;
                var cdot = b.Velocity + Vector3.Cross(b.AngularVelocity, rb) - a.Velocity - Vector3.Cross(a.AngularVelocity, ra);
                var impulse = (j.LinearMass * (cdot + (j.PointError * biasRate)) * -massScale) - (j.LinearImpulse * -impulseScale);

                // LinearImpulse is stored as the impulse on A (the joint's own body), hence the signs.
                j.LinearImpulse -= impulse;
                ContactSolver.ApplyPair(ref a, ref b, ra, rb, impulse);
            }
        }
    }

    private static void SolveLimit(ref JointState j, ref BodyState a, ref BodyState b, Vector3 axis, float h, float biasRate, float massScale, float impulseScale, bool useBias)
    {
        // A holding limit is a pure angular row (equal and opposite, so it makes no momentum; the point
        // rows keep the anchors together). A bouncy one turns the lighter body about the anchor, so it
        // leaves at the authored speed within the step: its mass is that body's inertia about the anchor.
        // Their moments are found with the rows, as they depend on the poses only.
        var pivot = j.LimitBounciness > 0f;
        var ra = j.AnchorA;
        var rb = j.AnchorB;
        var turnA = j.LimitTurnA;
        var turnB = j.LimitTurnB;
        var inverseA = j.LimitInverseA;
        var inverseB = j.LimitInverseB;
        var k = inverseA + inverseB;
        if (!(k > 1e-12f) || !float.IsFinite(k))
        {
            return;
        }

        var angle = j.LimitAngle;
        var speed = Vector3.Dot(a.AngularVelocity - b.AngularVelocity, axis);
        var mass = 1f / k;

        // Lower and upper limits as one accumulated impulse: positive pushes the angle up.
        var lower = angle - j.LimitMin;
        var upper = j.LimitMax - angle;
        float impulse;

        // Bounce: in the relax pass a limit that is holding a hinge which closed on it at the step's
        // start sends it back at the bounciness times that speed.
        var bounce = !useBias && j.LimitBounciness > 0f && j.LimitImpulse != 0f && MathF.Abs(j.LimitBounceSpeed) > 0.5f;
        if (lower < upper)
        {
            var bias = lower > 0f ? lower / h : biasRate * lower;
            if (bounce && j.LimitBounceSpeed < 0f && j.LimitImpulse > 0f)
            {
                bias = j.LimitBounciness * j.LimitBounceSpeed;
            }

            var scale = lower > 0f ? 1f : massScale;
            var keep = lower > 0f ? 0f : impulseScale;
            impulse = (-mass * scale * (speed + bias)) - (keep * j.LimitImpulse);
            var updated = MathF.Max(j.LimitImpulse + impulse, 0f);
            impulse = updated - j.LimitImpulse;
            j.LimitImpulse = updated;
        }
        else
        {
            var bias = upper > 0f ? upper / h : biasRate * upper;
            if (bounce && j.LimitBounceSpeed > 0f && j.LimitImpulse < 0f)
            {
                bias = -j.LimitBounciness * j.LimitBounceSpeed;
            }

            var scale = upper > 0f ? 1f : massScale;
            var keep = upper > 0f ? 0f : impulseScale;
            impulse = (-mass * scale * (-speed + bias)) + (keep * j.LimitImpulse);
            impulse = -impulse;
            var updated = MathF.Min(j.LimitImpulse + impulse, 0f);
            impulse = updated - j.LimitImpulse;
            j.LimitImpulse = updated;
        }

        // Turning about the anchor, the push that holds the lighter body's anchor there goes back into
        // the other body, so a bounce makes no momentum of its own either.
        if (!pivot)
        {
            a.AngularVelocity += turnA * impulse;
            b.AngularVelocity -= turnB * impulse;
        }
        else if (a.IsSimulated && (!b.IsSimulated || a.Mass <= b.Mass))
        {
            TurnAboutAnchor(ref a, ref b, ra, rb, axis * impulse, inverseA);
        }
        else if (b.IsSimulated)
        {
            TurnAboutAnchor(ref b, ref a, rb, ra, axis * -impulse, inverseB);
        }
    }

    /// <summary>1 / (the body's moment about the axis through the anchor): its own moment plus m d² (parallel axes).</summary>
    private static float PivotInverseInertia(in BodyState body, Vector3 anchor, Vector3 axis)
    {
        var own = Vector3.Dot(axis, body.InverseInertiaWorld * axis);
        if (!(own > 1e-12f))
        {
            return 0f;
        }

        var along = Vector3.Dot(anchor, axis);
        var distanceSquared = MathF.Max(anchor.SqrMagnitude - (along * along), 0f);
        var mass = body.InverseMass > 0f ? 1f / body.InverseMass : 0f;
        return 1f / ((1f / own) + (mass * distanceSquared));
    }

    /// <summary>
    /// Turns the pivot body by an angular impulse about its anchor (its centre moves so the anchor keeps
    /// its velocity); the other body takes the opposite angular impulse and the opposite of the pivot's push.
    /// </summary>
    private static void TurnAboutAnchor(ref BodyState pivot, ref BodyState other, Vector3 pivotAnchor, Vector3 otherAnchor, Vector3 angularImpulse, float pivotInverse)
    {
        var spin = angularImpulse * pivotInverse;
        var push = Vector3.Cross(pivotAnchor, spin) * pivot.Mass;
        pivot.AngularVelocity += spin;
        pivot.Velocity += Vector3.Scale(push, pivot.InverseMassAxes);
        if (other.IsSimulated)
        {
            other.Velocity -= Vector3.Scale(push, other.InverseMassAxes);
            other.AngularVelocity -= other.InverseInertiaWorld * (angularImpulse + Vector3.Cross(otherAnchor, push));
        }
    }

    /// <summary>Angle of A relative to B about the hinge axis, radians, -π..π.</summary>
    public static float HingeAngle(in JointState j, in BodyState a, in BodyState b)
    {
        var axis = a.Rotation * j.LocalAxisA;
        var ra = a.Rotation * j.LocalReferenceA;
        var rb = b.Rotation * j.LocalReferenceB;
        return MathF.Atan2(Vector3.Dot(Vector3.Cross(rb, ra), axis), Vector3.Dot(rb, ra));
    }

    /// <summary>Forces of the step, limit bounce, and breaking against the break force and torque.</summary>
    public static void Finish(PhysicsCore sim, float h)
    {
        for (var i = 0; i < sim.JointCount; i++)
        {
            ref var j = ref sim.Joints[i];
            if (!j.InUse || j.IsBroken)
            {
                continue;
            }

            ref var a = ref sim.Bodies[j.BodyA];
            ref var b = ref sim.Bodies[j.BodyB];
            var limitTorque = j.Kind == JointKind.Hinge ? (a.Rotation * j.LocalAxisA) * j.LimitImpulse : Vector3.Zero;
            j.CurrentForce = j.LinearImpulse / h;
            j.CurrentTorque = (j.AngularImpulse + limitTorque) / h;
            if (j.Kind == JointKind.Hinge)
            {
                var axis = a.Rotation * j.LocalAxisA;
                j.Angle = HingeAngle(j, a, b);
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
