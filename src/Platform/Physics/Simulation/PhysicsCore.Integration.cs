using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

// Integration: the bodies prepared at the step's start (kinematic targets, teleports, start poses), their
// velocities and poses integrated in each substep (semi-implicit Euler, the exact turn), and finished at the
// step's end (kinematic moves on target, forces cleared, the guards, rest and sleep, the shapes placed).
internal sealed partial class PhysicsCore
{
    // By body, the drag's decay over one substep: valid for the substeps of the step that found them.
    private float[] linearDecay = new float[64];
    private float[] angularDecay = new float[64];

    // The bodies the substeps move, in index order, and what forces and torques add to them in each
    // substep: valid for the substeps of the step that listed them.
    private int[] stepBodies = new int[64];
    private int stepBodyCount;
    private Vector3[] forceKicks = new Vector3[64];
    private Vector3[] torqueKicks = new Vector3[64];

    /// <summary>Kinematic targets become velocities; inverse inertia follows the pose; sleep is kept.</summary>
    internal void PrepareBodies(float dt)
    {
        for (var i = 1; i < BodyCount; i++)
        {
            ref var b = ref Bodies[i];
            if (!b.InUse)
            {
                continue;
            }

            if (b.Kind == BodyKind.Kinematic)
            {
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
                if (b.HasMovePosition)
                {
                    var targetCenter = b.MovePositionTarget + ((b.HasMoveRotation ? b.MoveRotationTarget : b.Rotation) * b.LocalCenterOfMass);
                    b.Velocity = (targetCenter - b.Position) / dt;
                }

                if (b.HasMoveRotation)
                {
                    var delta = b.MoveRotationTarget.Normalized * Quaternion.Inverse(b.Rotation);
                    if (delta.W < 0f)
                    {
                        delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
                    }

                    b.AngularVelocity = new Vector3(delta.X, delta.Y, delta.Z) * (2f / dt);
                }

                if (b.HasMovePosition || b.HasMoveRotation)
                {
                    MarkStaticTreeStale();
                }
            }
            else if (b.Kind == BodyKind.Dynamic && (b.HasMovePosition || b.HasMoveRotation))
            {
                // A dynamic body's move is a teleport at the start of the step.
                var rotation = b.HasMoveRotation ? b.MoveRotationTarget.Normalized : b.Rotation;
                var origin = b.HasMovePosition ? b.MovePositionTarget : b.Origin;
                b.Rotation = rotation;
                b.Position = origin + (rotation * b.LocalCenterOfMass);
                b.HasMovePosition = false;
                b.HasMoveRotation = false;
                Wake(i);
            }

            if (b.Kind == BodyKind.Dynamic && (b.Force.SqrMagnitude > 0f || b.Torque.SqrMagnitude > 0f))
            {
                Wake(i);
            }

            b.IsSimulated = b.Kind == BodyKind.Dynamic && !b.IsSleeping;
            RefreshInverseInertia(ref b);
            b.StartPosition = b.Position;
            b.StartRotation = b.Rotation;
            b.StartRotationInverse = Quaternion.Inverse(b.Rotation);
            b.DeltaRotation = Quaternion.Identity;
        }
    }

    /// <summary>
    /// The drag decays over one substep, the same in every substep of the step: found once per body,
    /// as are the kicks of the step's forces and torques. Nothing wakes a body from here to the step's
    /// end, so the bodies the substeps move are listed here too.
    /// </summary>
    /// <remarks>
    /// Once a step instead of once a substep, the same products of the same values: with the other
    /// bookkeeping of that round, "these paths -21 % (9.3 -> 7.4 % of a frame)". No test of its own: the
    /// seeded whole-match fingerprints of bench --match-time stayed the same.
    /// </remarks>
    private void PrepareSubsteps(float h)
    {
        EnsureCapacity(ref linearDecay, BodyCount);
        EnsureCapacity(ref angularDecay, BodyCount);
        EnsureCapacity(ref forceKicks, BodyCount);
        EnsureCapacity(ref torqueKicks, BodyCount);
        EnsureCapacity(ref stepBodies, BodyCount);
        stepBodyCount = 0;
        for (var i = 1; i < BodyCount; i++)
        {
            ref var b = ref Bodies[i];
            if (!b.InUse)
            {
                continue;
            }

            // Drag as a per-second decay raised to the substep: independent of the step length.
            linearDecay[i] = b.Drag > 0f ? MathF.Exp(-b.Drag * h) : 1f;
            angularDecay[i] = b.AngularDrag > 0f ? MathF.Exp(-b.AngularDrag * h) : 1f;
            if (b.IsSimulated || b.Kind == BodyKind.Kinematic)
            {
                stepBodies[stepBodyCount++] = i;
                forceKicks[i] = b.Force * (b.InverseMass * h);
                torqueKicks[i] = b.InverseInertiaWorld * (b.Torque * h);
            }
        }
    }

    /// <summary>Gravity, the step's force and torque kicks, drag and the spin cap into the moving bodies' velocities.</summary>
    /// <remarks>
    /// In lanes: the same sums and products as the vector operators, one body's three axes at a time, and
    /// the freezes looked at only for a body that has some. No figure and no test of their own: the seeded
    /// whole-match fingerprints of bench --match-time stayed the same.
    /// </remarks>
    private void IntegrateVelocities(float h)
    {
        var gravity = VectorLanes.Load(Gravity * h);
        var bodies = Bodies;
        var order = stepBodies;
        var forces = forceKicks;
        var torques = torqueKicks;
        var linear = linearDecay;
        var angular = angularDecay;
        for (var n = 0; n < stepBodyCount; n++)
        {
            var i = order[n];
            ref var b = ref bodies[i];
            if (!b.IsSimulated)
            {
                continue;
            }

            var v = VectorLanes.Load(b.Velocity);
            if (b.UseGravity)
            {
                v += gravity;
            }

            v += VectorLanes.Load(forces[i]);
            var w = VectorLanes.Load(b.AngularVelocity) + VectorLanes.Load(torques[i]);

            if (b.Drag > 0f)
            {
                v *= Vector128.Create(linear[i]);
            }

            if (b.AngularDrag > 0f)
            {
                w *= Vector128.Create(angular[i]);
            }

            var speed = MathF.Sqrt(VectorLanes.Dot(w, w));
            if (speed > b.MaxAngularVelocity && speed > 0f)
            {
                w *= Vector128.Create(b.MaxAngularVelocity / speed);
            }

            var c = b.Constraints;
            if ((c & (RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotation)) == 0)
            {
                b.Velocity = VectorLanes.ToVector3(v);
                b.AngularVelocity = VectorLanes.ToVector3(w);
            }
            else
            {
                b.Velocity = ApplyLinearFreeze(VectorLanes.ToVector3(v), c);
                b.AngularVelocity = ApplyAngularFreeze(VectorLanes.ToVector3(w), c);
            }
        }
    }

    internal static Vector3 ApplyLinearFreeze(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePosition) == 0)
        {
            return v;
        }

        return new Vector3(
            (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
            (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
            (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);
    }

    internal static Vector3 ApplyAngularFreeze(Vector3 w, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezeRotation) == 0)
        {
            return w;
        }

        return new Vector3(
            (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : w.X,
            (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : w.Y,
            (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : w.Z);
    }

    /// <summary>The moving bodies' positions and turns (exactly, by the exponential map) from their velocities.</summary>
    /// <remarks>
    /// In lanes, with the operators' sums and products (the turn's change since the step's start by the
    /// quaternion product QuaternionLanesTests.LanesGiveTheOperatorsResultsBitForBit holds); no figure of its
    /// own was recorded.
    /// </remarks>
    private void IntegratePositions(float h)
    {
        var bodies = Bodies;
        var order = stepBodies;
        var step = Vector128.Create(h);
        for (var n = 0; n < stepBodyCount; n++)
        {
            ref var b = ref bodies[order[n]];
            b.Position = VectorLanes.ToVector3(VectorLanes.Load(b.Position) + (VectorLanes.Load(b.Velocity) * step));
            var rotation = RotatedByExponentialMap(QuaternionLanes.Load(b.Rotation), b.AngularVelocity, h);
            b.Rotation = QuaternionLanes.Store(rotation);
            b.DeltaRotation = QuaternionLanes.Store(QuaternionLanes.Multiply(rotation, QuaternionLanes.Load(b.StartRotationInverse)));

            // The world inverse inertia stays the step start's, as the contacts' and wheels' masses
            // assume: a light part turned far within the step would otherwise take impulses sized for
            // another tensor, overshoot, and spin up without bound. Held by StepInertiaTests.
        }
    }

    /// <summary>Exact rotation by ω h (the exponential map), renormalised.</summary>
    public static Quaternion IntegrateRotation(Quaternion q, Vector3 w, float h) =>
        QuaternionLanes.Store(RotatedByExponentialMap(QuaternionLanes.Load(q), w, h));

    /// <summary>The rotation q turned by ω h exactly (the exponential map: about ω's axis by |ω| h), renormalised.</summary>
    /// <remarks>
    /// In lanes, with the same divisions, products and sums as the scalar operators: held bit for bit by
    /// QuaternionLanesTests.SubstepTurnIsTheExponentialMapOfTheOperators; part of "these paths -21 % (9.3 ->
    /// 7.4 % of a frame)". The sine and cosine come from their own calls: one MathF.SinCos measured no
    /// faster and would tie the turn's bits to the maths library giving both the same.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> RotatedByExponentialMap(Vector128<float> q, Vector3 w, float h)
    {
        var speed = w.Magnitude;
        var angle = speed * h;
        if (angle < 1e-9f)
        {
            return q;
        }

        var axis = Vector128.Create(w.X, w.Y, w.Z, 0f) / Vector128.Create(speed);
        var half = 0.5f * angle;
        var s = MathF.Sin(half);
        var delta = (axis * Vector128.Create(s)).WithElement(3, MathF.Cos(half));
        return QuaternionLanes.Normalized(QuaternionLanes.Multiply(delta, q));
    }

    /// <summary>Kinematic moves end exactly on target; forces clear; bodies at rest fall asleep.</summary>
    internal void FinishBodies(float dt)
    {
        // No island can fall asleep while none of its bodies has rested long enough, so the islands are
        // gathered only when one has (with the rest of that round's bookkeeping, "these paths -21 % (9.3 ->
        // 7.4 % of a frame)"; the same sleepers, SleepTests).
        var anyRested = false;
        for (var i = 1; i < BodyCount; i++)
        {
            ref var b = ref Bodies[i];
            if (!b.InUse)
            {
                continue;
            }

            if (b.Kind == BodyKind.Kinematic)
            {
                b.WasMoved = b.HasMovePosition || b.HasMoveRotation;
                if (b.WasMoved)
                {
                    var rotation = b.HasMoveRotation ? b.MoveRotationTarget.Normalized : b.StartRotation;
                    var origin = b.HasMovePosition ? b.MovePositionTarget : b.StartPosition - (b.StartRotation * b.LocalCenterOfMass);
                    b.Rotation = rotation;
                    b.Position = origin + (rotation * b.LocalCenterOfMass);
                }

                b.HasMovePosition = false;
                b.HasMoveRotation = false;
            }

            b.Force = Vector3.Zero;
            b.Torque = Vector3.Zero;
            if (b.IsSimulated)
            {
                GuardBody(i, ref b);
                var resting = b.Velocity.SqrMagnitude < SleepLinearSpeed * SleepLinearSpeed
                    && b.AngularVelocity.SqrMagnitude < SleepAngularSpeed * SleepAngularSpeed;
                b.RestTime = resting ? b.RestTime + dt : 0f;
                anyRested |= b.RestTime >= TimeToSleep;
            }
        }

        if (ResetBodies.Count > 0)
        {
            ForgetImpulsesOfResetBodies();
        }

        if (TimeToSleep > 0f && anyRested)
        {
            FallAsleep();
        }

        PlaceMovedShapes();
    }
}
