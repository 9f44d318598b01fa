/*
 * Joins bodies, colliders and joints to the simulation core and takes them out, keeping each
 * object's index in step with its core slot. Joining a collider or joint does only part of the
 * work: it sets dirty flags, and the next sync finds the collider's body, places its shape and
 * creates the core joint. The World field marks membership, so registering twice, or unregistering
 * from a world the object is not in, does nothing.
 */
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Physics;

// Bodies, colliders and joints joining and leaving the simulation.
public sealed partial class PhysicsWorld
{
    internal void Register(Rigidbody body)
    {
        if (body.World is not null)
        {
            return;
        }

        body.World = this;
        body.Transform.HoldsPhysics = true;
        body.BodyIndex = Core.CreateBody(body.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, body.Transform.Position, body.Transform.Rotation, body);
        // Taken with the pose just given to the core, so the next sync does not mistake the new
        // body for a teleported one.
        body.PoseStamp = body.Transform.WorldChangeStamp;
        body.IsMassDirty = true;
        body.Push();
        body.PushPendingVelocities();
        bodies.Add(body);
        // Colliders below this body may have joined earlier; SyncAttachments now moves them to it
        // and sorts it among its parents.
        isAttachmentDirty = true;
    }

    internal void Unregister(Rigidbody body)
    {
        if (!ReferenceEquals(body.World, this))
        {
            return;
        }

        // Its colliders fall back to the world body; the next sync finds their new body, if any.
        Core.DestroyBody(body.BodyIndex);
        foreach (var collider in colliders)
        {
            if (ReferenceEquals(collider.Attached, body))
            {
                collider.Attached = null;
                // With no other body above it, SyncAttachments skips this collider, so only the
                // dropped key gets it placed again as static.
                ForgetPoseKey(collider);
            }
        }

        foreach (var joint in joints)
        {
            if (joint.JointIndex < 0 || ReferenceEquals(joint.ConnectedBody, body) || ReferenceEquals(joint.GetComponent<Rigidbody>(), body))
            {
                // At -1 SyncJoint creates the joint anew once its own body is in a world, holding
                // to the world body if the connected one is gone.
                joint.JointIndex = -1;
                joint.IsConfigDirty = true;
            }
        }

        body.BodyIndex = -1;
        body.World = null;
        ReferenceLists.RemoveSame(bodies, body);
        isAttachmentDirty = true;
    }

    internal void Register(Collider collider)
    {
        if (collider.World is not null)
        {
            return;
        }

        collider.World = this;
        collider.Transform.HoldsPhysics = true;
        collider.ShapeIndex = Core.CreateShape(collider.Kind, PhysicsCore.WorldBody, collider);
        collider.Attached = null;
        ForgetPoseKey(collider);
        collider.IsShapeDirty = true;
        collider.HasDefaultMaterialSynced = false;
        if (collider is WheelCollider wheel)
        {
            wheel.WheelIndex = Core.CreateWheel(PhysicsCore.WorldBody, collider.ShapeIndex, wheel);
        }

        colliders.Add(collider);
        areStepCollidersStale = true;
        isAttachmentDirty = true;
        syncedFrame = -1;
    }

    internal void Unregister(Collider collider)
    {
        if (!ReferenceEquals(collider.World, this))
        {
            return;
        }

        if (collider.Attached is { } body)
        {
            body.IsMassDirty = true;
            // A body without a slot has index -1, which becomes 0 here.
            Core.Wake(body.BodyIndex > 0 ? body.BodyIndex : 0);
        }

        if (collider is WheelCollider wheel)
        {
            Core.DestroyWheel(wheel.WheelIndex);
            wheel.WheelIndex = -1;
        }

        Core.DestroyShape(collider.ShapeIndex);
        collider.ShapeIndex = -1;
        collider.World = null;
        collider.Attached = null;
        ReferenceLists.RemoveSame(colliders, collider);
        // The kept list may still hold this collider, whose ShapeIndex of -1 must not reach
        // SyncCollider.
        areStepCollidersStale = true;
        isAttachmentDirty = true;
    }

    internal void Register(Joint joint)
    {
        if (joint.World is not null)
        {
            return;
        }

        joint.World = this;
        joint.JointIndex = -1;
        joint.IsConfigDirty = true;
        joints.Add(joint);
    }

    internal void Unregister(Joint joint)
    {
        if (!ReferenceEquals(joint.World, this))
        {
            return;
        }

        Core.DestroyJoint(joint.JointIndex);
        joint.JointIndex = -1;
        joint.World = null;
        ReferenceLists.RemoveSame(joints, joint);
    }
}
