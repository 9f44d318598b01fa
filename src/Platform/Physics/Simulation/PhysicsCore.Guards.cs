using Platform.Mathematics;

namespace Platform.Physics.Simulation;

// The guards: the last safety of a step, for a body gone non-finite or faster than the world allows.
internal sealed partial class PhysicsCore
{
    /// <summary>Bodies whose speed was capped in the last step, and bodies put back after going non-finite in it.</summary>
    public readonly List<int> CappedBodies = new(8);

    public readonly List<int> ResetBodies = new(8);

    /// <summary>
    /// The last safety of a step: a non-finite body goes back to its pose at the step's start, at rest,
    /// and a body faster than the world's maximum is slowed to it. Both are reported by the world.
    /// </summary>
    private void GuardBody(int index, ref BodyState b)
    {
        var finite = b.Position.IsFinite() && b.Velocity.IsFinite() && b.AngularVelocity.IsFinite()
            && float.IsFinite(b.Rotation.X) && float.IsFinite(b.Rotation.Y) && float.IsFinite(b.Rotation.Z) && float.IsFinite(b.Rotation.W);
        if (!finite)
        {
            b.Position = b.StartPosition;
            b.Rotation = b.StartRotation;
            b.DeltaRotation = Quaternion.Identity;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            RefreshInverseInertia(ref b);
            ResetBodies.Add(index);
            return;
        }

        var capped = false;
        var speed = b.Velocity.SqrMagnitude;
        if (speed > MaxLinearSpeed * MaxLinearSpeed)
        {
            b.Velocity *= MaxLinearSpeed / MathF.Sqrt(speed);
            capped = true;
        }

        var spin = b.AngularVelocity.SqrMagnitude;
        if (spin > MaxAngularSpeed * MaxAngularSpeed)
        {
            b.AngularVelocity *= MaxAngularSpeed / MathF.Sqrt(spin);
            capped = true;
        }

        if (capped)
        {
            CappedBodies.Add(index);
        }
    }

    /// <summary>What the solver kept for a body that was put back (its contacts', joints' and wheels' impulses) is not to be trusted.</summary>
    private void ForgetImpulsesOfResetBodies()
    {
        for (var r = 0; r < ResetBodies.Count; r++)
        {
            var body = ResetBodies[r];
            for (var i = 0; i < ManifoldCount; i++)
            {
                ref var m = ref Manifolds[i];
                if (m.BodyA == body || m.BodyB == body)
                {
                    for (var p = 0; p < m.PointCount; p++)
                    {
                        ref var c = ref m.Contacts[p];
                        c.NormalImpulse = 0f;
                        c.TangentImpulse1 = 0f;
                        c.TangentImpulse2 = 0f;
                        c.MaxNormalImpulse = 0f;
                    }
                }
            }

            for (var i = 0; i < JointCount; i++)
            {
                ref var j = ref Joints[i];
                if (j.InUse && (j.BodyA == body || j.BodyB == body))
                {
                    j.LinearImpulse = Vector3.Zero;
                    j.AngularImpulse = Vector3.Zero;
                    j.LimitImpulse = 0f;
                    j.CurrentForce = Vector3.Zero;
                    j.CurrentTorque = Vector3.Zero;
                }
            }

            for (var i = 0; i < WheelCount; i++)
            {
                ref var w = ref Wheels[i];
                if (w.InUse && w.Body == body)
                {
                    w.AngularVelocity = 0f;
                    w.SuspensionImpulse = 0f;
                    w.ForwardImpulse = 0f;
                    w.SidewaysImpulse = 0f;
                    w.ForwardSlip = 0f;
                    w.SidewaysSlip = 0f;
                    w.Force = 0f;
                    w.RollAngle = float.IsFinite(w.RollAngle) ? w.RollAngle : 0f;
                    w.Compression = float.IsFinite(w.Compression) ? w.Compression : 0f;
                }
            }
        }
    }
}
