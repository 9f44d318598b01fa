using Platform.Mathematics;
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Physics;

// The step's events told to the objects: joints broken, contacts begun, volumes entered and exited.
public sealed partial class PhysicsWorld
{
    // Contact-begin records made with the world: a derby's pile-up of six cars begins about this many pairs' sides in one step.
    private const int PreparedCollisions = 32;

    // Their points, all records' together: a 32-car pile-up of ten-box cars reaches about this many in one step.
    private const int PreparedContactPoints = 1024;

    private readonly ContactStore contactStore = new(PreparedContactPoints);

    private readonly List<Collision> collisionPool = new(PreparedCollisions);
    private readonly List<SceneObject> recipients = new(16);
    private int collisionsUsed;

    /// <summary>
    /// Tells the objects what happened in the last step: joint broken (then the joint is destroyed),
    /// contact begin (both sides), volume enter and exit. The host calls it right after <see cref="Step"/>.
    /// </summary>
    public void RaiseCallbacks()
    {
        // Last step's records are over: a record left holding colliders would keep their whole scene alive after it unloads.
        for (var i = 0; i < collisionsUsed; i++)
        {
            collisionPool[i].Clear();
        }

        collisionsUsed = 0;
        contactStore.Used = 0;
        foreach (var broken in Core.BrokenJoints)
        {
            if (broken.Owner is Joint joint && joint.IsAlive())
            {
                var owner = joint.SceneObject;
                Unregister(joint);
                owner.RaiseJointBroken(broken.Force);
                EngineObject.Destroy(joint);
            }
        }

        foreach (var pair in Core.BeganPairs)
        {
            RaiseContact(pair, sideIsA: true);
            RaiseContact(pair, sideIsA: false);
        }

        foreach (var e in Core.TriggerEntered)
        {
            RaiseVolume(e, enter: true);
        }

        foreach (var e in Core.TriggerExited)
        {
            RaiseVolume(e, enter: false);
        }
    }

    private void RaiseContact(int pairIndex, bool sideIsA)
    {
        var collision = RentCollision();
        BuildCollision(pairIndex, sideIsA, collision, recipients);
        foreach (var recipient in recipients)
        {
            if (recipient.IsAlive())
            {
                recipient.RaiseContactBegin(collision);
            }
        }

        recipients.Clear();
    }

    /// <summary>
    /// Fills the record of one side of a begun pair, and the objects it goes to: the side's body
    /// object first, then each of its collider objects in the contacts that is not that object.
    /// </summary>
    internal void BuildCollision(int pairIndex, bool sideIsA, Collision collision, List<SceneObject> targets)
    {
        ref var pair = ref Core.Pairs[pairIndex];
        collision.Clear();
        targets.Clear();
        var selfBody = sideIsA ? pair.BodyA : pair.BodyB;
        var impulse = Vector3.Zero;
        Collider? otherCollider = null;
        for (var m = pair.FirstManifold; m >= 0; m = Core.Manifolds[m].NextInEventPair)
        {
            ref var manifold = ref Core.Manifolds[m];

            // Manifold side A is the record's first side when their side keys match.
            var manifoldAIsFirst = Core.SideKey(manifold.ShapeA) == (int)(pair.Key >> 32);
            var selfIsManifoldA = manifoldAIsFirst == sideIsA;
            var self = Core.Shapes[selfIsManifoldA ? manifold.ShapeA : manifold.ShapeB].Owner as Collider;
            var other = Core.Shapes[selfIsManifoldA ? manifold.ShapeB : manifold.ShapeA].Owner as Collider;

            // The manifold's normal runs from its A to its B; this side receives it pointing at itself.
            var normal = selfIsManifoldA ? -manifold.Normal : manifold.Normal;
            otherCollider ??= other;
            for (var c = 0; c < manifold.PointCount; c++)
            {
                ref var point = ref manifold.Contacts[c];
                collision.AddContact(new ContactPoint { Point = point.Position, Normal = normal, ThisCollider = self, OtherCollider = other, Separation = point.Separation });

                // Impulses are kept per substep; the step applied about that many times each.
                impulse += normal * (point.NormalImpulse * Core.SubstepCount);
            }

            if (self.IsAlive() && !targets.Contains(self.SceneObject))
            {
                targets.Add(self.SceneObject);
            }
        }

        collision.Collider = otherCollider;
        collision.Rigidbody = otherCollider?.Attached;
        collision.RelativeVelocity = sideIsA ? pair.RelativeVelocity : -pair.RelativeVelocity;
        collision.Impulse = impulse;
        if (selfBody != PhysicsCore.WorldBody && Core.Bodies[selfBody].Owner is Rigidbody body && body.IsAlive())
        {
            targets.Remove(body.SceneObject);
            targets.Insert(0, body.SceneObject);
        }
    }

    private void RaiseVolume(in ShapePairEvent e, bool enter)
    {
        if (e.TriggerOwner is not Collider trigger || e.OtherOwner is not Collider other || !trigger.IsAlive() || !other.IsAlive())
        {
            return;
        }

        Deliver(trigger, other, enter);
        Deliver(other, trigger, enter);
    }

    /// <summary>To a collider's object and, when different, its body's object.</summary>
    private static void Deliver(Collider receiver, Collider other, bool enter)
    {
        var own = receiver.SceneObject;
        var body = receiver.Attached is { } rb && rb.IsAlive() ? rb.SceneObject : null;
        Send(own, other, enter);
        if (body is not null && !ReferenceEquals(body, own))
        {
            Send(body, other, enter);
        }
    }

    private static void Send(SceneObject target, Collider other, bool enter)
    {
        if (!target.IsAlive())
        {
            return;
        }

        if (enter)
        {
            target.RaiseVolumeEnter(other);
        }
        else
        {
            target.RaiseVolumeExit(other);
        }
    }

    private Collision RentCollision()
    {
        if (collisionsUsed == collisionPool.Count)
        {
            collisionPool.Add(new Collision(contactStore));
        }

        var c = collisionPool[collisionsUsed++];
        c.Clear();
        return c;
    }
}
