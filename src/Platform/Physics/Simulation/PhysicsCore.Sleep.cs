using Platform.Mathematics;

namespace Platform.Physics.Simulation;

// Islands and sleep: bodies that touch or are jointed fall asleep together and wake together.
internal sealed partial class PhysicsCore
{
    // Found anew at each sleep pass; its island numbers stay unique for the world's life.
    private readonly SleepIslands islands = new();

    /// <summary>
    /// Wakes a body and, when it sleeps, every body that fell asleep with it: a sleeper left among awake
    /// bodies would be solved as immovable and store impulses sized for them.
    /// </summary>
    public void Wake(int body)
    {
        ref var b = ref Bodies[body];
        if (b.IsSleeping && b.SleepIsland != 0)
        {
            var island = b.SleepIsland;
            for (var i = 1; i < BodyCount; i++)
            {
                ref var other = ref Bodies[i];
                if (other.InUse && other.IsSleeping && other.SleepIsland == island)
                {
                    WakeOne(ref other);
                }
            }
        }

        WakeOne(ref b);
    }

    private static void WakeOne(ref BodyState b)
    {
        if (b.IsSleeping)
        {
            // Woken inside the step (by a contact or a joint), it takes part in this step's solve at once.
            b.IsSimulated = b.Kind == BodyKind.Dynamic;
        }

        b.IsSleeping = false;
        b.SleepIsland = 0;
        b.RestTime = 0f;
    }

    /// <summary>Puts a body to sleep on its own (at the game's request).</summary>
    public void Sleep(int body)
    {
        ref var b = ref Bodies[body];
        b.IsSleeping = true;
        b.SleepIsland = islands.NewId();
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// A moving body that touches a sleeping one wakes it (with its island); one that only comes near
    /// wakes it when it brings real motion. A sleeper left asleep counts as immovable in this step.
    /// </summary>
    private void WakeOnContact(int bodyA, int bodyB, in ContactSet set)
    {
        ref var a = ref Bodies[bodyA];
        ref var b = ref Bodies[bodyB];
        if (a.IsSleeping == b.IsSleeping || !(a.IsSimulated || b.IsSimulated))
        {
            return;
        }

        var touching = false;
        for (var p = 0; p < set.Count; p++)
        {
            touching |= set.Separations[p] <= TouchDistance;
        }

        ref var mover = ref a.IsSimulated ? ref a : ref b;
        var moving = mover.Velocity.SqrMagnitude > 4f * SleepLinearSpeed * SleepLinearSpeed || mover.AngularVelocity.SqrMagnitude > 4f * SleepAngularSpeed * SleepAngularSpeed;
        if (touching || moving)
        {
            Wake(a.IsSleeping ? bodyA : bodyB);
        }
    }

    /// <summary>
    /// Bodies that touch or are jointed form islands; an island falls asleep only when every body in it
    /// has rested long enough (and no wheel of it drives or spins), and then all at once, so that no
    /// sleeper is left under an awake body.
    /// </summary>
    private void FallAsleep()
    {
        islands.Start(BodyCount);
        for (var i = 0; i < ManifoldCount; i++)
        {
            ref var m = ref Manifolds[i];
            if (Bodies[m.BodyA].IsSimulated && Bodies[m.BodyB].IsSimulated && IsTouching(m))
            {
                islands.Join(m.BodyA, m.BodyB);
            }
        }

        for (var i = 0; i < JointCount; i++)
        {
            ref var j = ref Joints[i];
            if (j.InUse && !j.IsBroken && Bodies[j.BodyA].IsSimulated && Bodies[j.BodyB].IsSimulated)
            {
                islands.Join(j.BodyA, j.BodyB);
            }
        }

        for (var i = 0; i < WheelCount; i++)
        {
            ref var w = ref Wheels[i];
            if (w.InUse && w.Body != WorldBody && (w.MotorTorque != 0f || MathF.Abs(w.AngularVelocity) > 0.1f))
            {
                islands.KeepAwake(w.Body);
            }
        }

        for (var i = 1; i < BodyCount; i++)
        {
            if (Bodies[i].InUse && Bodies[i].IsSimulated)
            {
                islands.NoteRest(i, Bodies[i].RestTime);
            }
        }

        for (var i = 1; i < BodyCount; i++)
        {
            ref var b = ref Bodies[i];
            if (!b.InUse || !b.IsSimulated)
            {
                continue;
            }

            if (islands.HasRested(i, TimeToSleep, out var island))
            {
                b.IsSleeping = true;
                b.SleepIsland = island;
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Whether a manifold holds its bodies in one island: the solver pushed, or a point is within the touch distance.</summary>
    private bool IsTouching(in Manifold m)
    {
        for (var c = 0; c < m.PointCount; c++)
        {
            if (m.Contacts[c].MaxNormalImpulse > 0f || m.Contacts[c].Separation <= TouchDistance)
            {
                return true;
            }
        }

        return false;
    }
}
