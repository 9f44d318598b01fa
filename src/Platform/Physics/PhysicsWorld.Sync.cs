using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Physics;

// The scene read into the simulation before a step or a query, and the bodies' poses written back after a step.
public sealed partial class PhysicsWorld
{
    // The colliders a step's sync with nothing placed anew still has work for: the wheels, those with a
    // material and those not yet given the default one, in the colliders' order. Made again after a
    // collider joins or leaves, a material is set anywhere, or a collider took the default surface.
    private readonly List<Collider> stepColliders = new(64);
    private bool areStepCollidersStale = true;
    private uint stepMaterialVersion;

    private bool isAttachmentDirty = true;
    private uint hierarchyVersion = uint.MaxValue;
    private uint parentVersion = uint.MaxValue;
    private long syncedFrame = -1;

    // The watched transforms' version at the last sync: while it holds, no collider's pose key can have moved.
    private uint syncedPoseVersion;
    private uint syncedLayerVersion;
    private uint syncedShapeVersion;

    // A collider's pose key was dropped (registered, or its body went): the colliders are synced in full.
    private bool areCollidersDirty = true;
    private bool arePosesSynced;

    // Set when the attachments were re-resolved: which transforms the colliders' poses hang on may differ.
    private bool areChainsStale = true;

    /// <summary>
    /// Makes queries see transforms moved since this frame's first query or step at once (queries
    /// otherwise read the scene once per frame and at every step).
    /// </summary>
    public void SyncTransforms()
    {
        if (!isStepping)
        {
            Sync(full: true);
        }
    }


    /// <summary>Brings the simulation up to date with the scene at most once per frame for queries between steps.</summary>
    internal void EnsureSynced()
    {
        if (isStepping)
        {
            return;
        }

        var frame = Platform.Hosting.Host.CurrentOrNull?.FrameCount ?? -1;
        if (frame != syncedFrame || isAttachmentDirty || hierarchyVersion != Transform.HierarchyVersion)
        {
            Sync(full: false);
            syncedFrame = frame;
        }
    }

    /// <summary>Has the next sync go over every collider, as after a collider joined, rather than only the step's kept list.</summary>
    internal void SyncEveryColliderNext() => areCollidersDirty = true;

    /// <summary>Re-resolves which body each collider belongs to after any change of the hierarchy.</summary>
    internal void SyncAttachments()
    {
        if (!isAttachmentDirty && hierarchyVersion == Transform.HierarchyVersion)
        {
            return;
        }

        hierarchyVersion = Transform.HierarchyVersion;

        // Bodies and colliders joining or leaving the world set the flag; of the rest of the hierarchy's
        // changes (effects spawned, components added) only a new parent can move a collider to another body.
        if (!isAttachmentDirty && parentVersion == Transform.ParentVersion)
        {
            return;
        }

        parentVersion = Transform.ParentVersion;
        isAttachmentDirty = false;
        areChainsStale = true;
        SortBodiesParentsFirst();
        foreach (var collider in colliders)
        {
            var body = FindBody(collider);
            if (ReferenceEquals(body, collider.Attached) && (body is null || body.BodyIndex > 0))
            {
                continue;
            }

            if (collider.Attached is { } old && old.World is not null)
            {
                old.IsMassDirty = true;
                Core.Wake(old.BodyIndex);
            }

            collider.Attached = body;
            ForgetPoseKey(collider);
            Core.SetShapeBody(collider.ShapeIndex, body?.BodyIndex ?? PhysicsCore.WorldBody);
            if (collider is WheelCollider wheel && wheel.WheelIndex >= 0)
            {
                Core.Wheels[wheel.WheelIndex].Body = body?.BodyIndex ?? PhysicsCore.WorldBody;
            }

            if (body is not null)
            {
                body.IsMassDirty = true;
                Core.Wake(body.BodyIndex);
            }
        }

        // A joint whose bodies changed takes hold anew.
        foreach (var joint in joints)
        {
            var own = joint.GetComponent<Rigidbody>();
            if (joint.JointIndex >= 0)
            {
                ref var j = ref Core.Joints[joint.JointIndex];
                var b = joint.ConnectedBody is { World: not null } connected ? connected.BodyIndex : PhysicsCore.WorldBody;
                if (own is null || own.BodyIndex != j.BodyA || b != j.BodyB)
                {
                    joint.IsConfigDirty = true;
                }
            }
        }
    }

    /// <summary>
    /// Bodies in the order of their depth in the scene (stable otherwise): a body written back after
    /// its parent's body keeps its own pose, where the other way round the parent's move would carry it off.
    /// </summary>
    private void SortBodiesParentsFirst()
    {
        for (var i = 1; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var depth = Depth(body.Transform);
            var j = i - 1;
            while (j >= 0 && Depth(bodies[j].Transform) > depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }

            bodies[j + 1] = body;
        }
    }

    private static int Depth(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>The nearest body among the collider's object and ancestors that is in this world.</summary>
    private static Rigidbody? FindBody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<Rigidbody>();
            if (body is not null && body.World is not null && body.BodyIndex > 0)
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>
    /// The scene's changes into the simulation. The sync of a frame's first query leaves out what only
    /// the step reads (materials, wheel inputs): the step's own sync takes them a moment later.
    /// </summary>
    private void Sync(bool full)
    {
        var poseVersion = Transform.WatchedPoseVersion;
        SyncAttachments();
        var chainsChanged = areChainsStale;
        var posesSettled = arePosesSynced && !chainsChanged && poseVersion == syncedPoseVersion;

        // Bodies moved by the game (a teleport, a respawn) follow their transform.
        foreach (var body in bodies)
        {
            var stamp = body.Transform.WorldChangeStamp;
            if (stamp != body.PoseStamp)
            {
                Core.SetBodyPose(body.BodyIndex, body.Transform.Position, body.Transform.Rotation);
                body.PoseStamp = body.Transform.WorldChangeStamp;
                Core.Wake(body.BodyIndex);
            }
        }

        // Between steps nothing a query reads of the colliders changed unless a pose, layer or shape did.
        var layerVersion = SceneObject.LayerVersion;
        var shapeVersion = Collider.ShapeVersion;
        var collidersSettled = posesSettled && !areCollidersDirty && layerVersion == syncedLayerVersion && shapeVersion == syncedShapeVersion;
        if (!collidersSettled)
        {
            areCollidersDirty = false;
            foreach (var collider in colliders)
            {
                SyncCollider(collider, full, posesSettled, chainsChanged);
            }
        }
        else if (full)
        {
            // Nothing placed, layered or shaped anew: of a step's sync only the wheels' inputs and the materials
            // remain, and the other colliders (most of a car's) are not looked at (held by KeptSyncEquivalenceTests).
            if (areStepCollidersStale || stepMaterialVersion != Collider.MaterialVersion)
            {
                GatherStepColliders();
            }

            foreach (var collider in stepColliders)
            {
                if (collider.Material is not null || !collider.HasDefaultMaterialSynced)
                {
                    SyncCollider(collider, full, posesSettled, chainsChanged);
                }
                else if (collider is WheelCollider wheel)
                {
                    PushWheelInputs(wheel);
                }
            }
        }

        areChainsStale = false;
        syncedPoseVersion = poseVersion;
        syncedLayerVersion = layerVersion;
        syncedShapeVersion = shapeVersion;
        arePosesSynced = true;

        foreach (var body in bodies)
        {
            if (body.IsMassDirty)
            {
                body.UpdateMass();
            }
        }

        foreach (var joint in joints)
        {
            SyncJoint(joint);
        }
    }

    private void GatherStepColliders()
    {
        stepColliders.Clear();
        foreach (var collider in colliders)
        {
            if (collider.Material is not null || !collider.HasDefaultMaterialSynced || collider is WheelCollider)
            {
                stepColliders.Add(collider);
            }
        }

        areStepCollidersStale = false;
        stepMaterialVersion = Collider.MaterialVersion;
    }

    private void SyncCollider(Collider collider, bool full, bool posesSettled, bool chainsChanged)
    {
        ref var shape = ref Core.Shapes[collider.ShapeIndex];
        var body = collider.Attached;
        if (chainsChanged)
        {
            WatchPoseChain(collider, body);
        }

        var key = posesSettled && collider.PoseKey != uint.MaxValue ? collider.PoseKey : PoseKeyOf(collider, body);
        if (full)
        {
            var material = collider.Material;
            shape.StaticFriction = material?.StaticFriction ?? 0.6f;
            shape.DynamicFriction = material?.DynamicFriction ?? 0.6f;
            shape.Bounciness = material?.Bounciness ?? 0f;
            shape.FrictionCombine = material?.FrictionCombine ?? PhysicsMaterialCombine.Average;
            shape.BounceCombine = material?.BounceCombine ?? PhysicsMaterialCombine.Average;
            if (collider.HasDefaultMaterialSynced != (material is null))
            {
                areStepCollidersStale = true;
            }

            collider.HasDefaultMaterialSynced = material is null;
        }

        var layer = collider.SceneObject.Layer & 31;
        if (shape.Layer != layer)
        {
            shape.Layer = layer;
            Core.ShapeLayerChanged();
        }
        if (shape.IsTrigger != collider.IsTrigger)
        {
            shape.IsTrigger = collider.IsTrigger;
            if (body is not null)
            {
                body.IsMassDirty = true;
            }
        }

        if (key != collider.PoseKey || collider.IsShapeDirty)
        {
            var transform = collider.Transform;
            collider.FillGeometry(ref shape, transform.LossyScale);
            var worldRotation = (transform.Rotation * collider.LocalShapeRotation).Normalized;
            var worldPosition = transform.TransformPoint(collider.LocalCenter);
            if (body is null)
            {
                shape.LocalPosition = worldPosition;
                shape.LocalRotation = worldRotation;
                shape.WorldPosition = worldPosition;
                shape.WorldRotation = worldRotation;
                shape.Bounds = PhysicsCore.ShapeBounds(shape);
                Core.InvalidateStaticTree();
            }
            else
            {
                var bodyPosition = body.Transform.Position;
                var inverse = Quaternion.Inverse(body.Transform.Rotation);
                shape.LocalPosition = inverse * (worldPosition - bodyPosition);
                shape.LocalRotation = (inverse * worldRotation).Normalized;
                body.IsMassDirty = true;
                if (body.IsKinematic)
                {
                    Core.InvalidateStaticTree();
                }
                else
                {
                    // Queries before the next step find it where it went, not where the last step left it.
                    Core.RefreshMovedShape(collider.ShapeIndex);
                }
            }

            collider.PoseKey = PoseKeyOf(collider, body);
            collider.IsShapeDirty = false;
            if (collider is WheelCollider moved && moved.WheelIndex >= 0)
            {
                ref var w = ref Core.Wheels[moved.WheelIndex];
                moved.PushPose(ref w, Core.Bodies[w.Body], collider.Transform.LossyScale);
            }
        }

        if (full && collider is WheelCollider wheel)
        {
            PushWheelInputs(wheel);
        }
    }

    private void PushWheelInputs(WheelCollider wheel)
    {
        if (wheel.WheelIndex < 0)
        {
            return;
        }

        ref var w = ref Core.Wheels[wheel.WheelIndex];
        var steer = w.SteerAngle;
        wheel.Push(ref w);

        // Driving or steering a parked car wakes it.
        if (w.Body > 0 && (w.MotorTorque != 0f || w.SteerAngle != steer))
        {
            Core.Wake(w.Body);
        }
    }

    // A collider whose pose key is dropped is placed again at the next sync, whatever else changed.
    private void ForgetPoseKey(Collider collider)
    {
        collider.PoseKey = uint.MaxValue;
        areCollidersDirty = true;
    }

    /// <summary>
    /// Has every transform the collider's pose key reads count its changes: those up to and with its
    /// body, or all up to the top when static (a static key is the world stamp).
    /// </summary>
    private static void WatchPoseChain(Collider collider, Rigidbody? body)
    {
        var end = body?.Transform.Parent;
        for (var t = collider.Transform; t is not null && !ReferenceEquals(t, end); t = t.Parent)
        {
            t.IsPoseWatched = true;
        }
    }

    /// <summary>
    /// What the collider's pose relative to its body depends on: the local versions of every
    /// transform from the collider up to (not including) the body, or its world stamp when static.
    /// </summary>
    private static uint PoseKeyOf(Collider collider, Rigidbody? body)
    {
        var t = collider.Transform;
        if (body is null)
        {
            return t.WorldChangeStamp;
        }

        var key = 17u;
        var bodyTransform = body.Transform;
        for (; t is not null && !ReferenceEquals(t, bodyTransform); t = t.Parent)
        {
            key = (key * 31u) + t.LocalVersion;
        }

        // The body's own scale reaches its colliders' sizes.
        var scale = bodyTransform.LocalScale;
        key = (key * 31u) + BitConverter.SingleToUInt32Bits(scale.X);
        key = (key * 31u) + BitConverter.SingleToUInt32Bits(scale.Y);
        return (key * 31u) + BitConverter.SingleToUInt32Bits(scale.Z);
    }

    private void SyncJoint(Joint joint)
    {
        var own = joint.OwnBody();
        if (own is null || own.World is null || own.BodyIndex <= 0)
        {
            if (joint.JointIndex >= 0)
            {
                Core.DestroyJoint(joint.JointIndex);
                joint.JointIndex = -1;
            }

            return;
        }

        if (!joint.IsConfigDirty && joint.JointIndex >= 0)
        {
            return;
        }

        if (joint.JointIndex >= 0)
        {
            Core.DestroyJoint(joint.JointIndex);
        }

        var connected = joint.ConnectedBody is { World: not null, BodyIndex: > 0 } c ? c.BodyIndex : PhysicsCore.WorldBody;
        joint.JointIndex = Core.CreateJoint(joint.Kind, own.BodyIndex, connected, joint);
        var transform = joint.Transform;
        Core.ConfigureJoint(joint.JointIndex, transform.TransformPoint(joint.Anchor), transform.TransformDirection(joint.Axis));
        joint.IsConfigDirty = false;
        joint.PushSettings();
        Core.InvalidateJoints();
    }

    /// <summary>Names, once per body, a body the step had to slow to the world's maximum or put back after it went non-finite.</summary>
    private void ReportGuardedBodies()
    {
        foreach (var index in Core.CappedBodies)
        {
            if (Core.Bodies[index].Owner is Rigidbody body && !body.WasSpeedCapped)
            {
                body.WasSpeedCapped = true;
                Log.Warning($"Rigidbody \"{PathOf(body.Transform)}\" left a physics step faster than PhysicsWorld.MaxLinearSpeed ({MaxLinearSpeed} m/s) or MaxAngularSpeed ({MaxAngularSpeed} rad/s); it was slowed to them.", body);
            }
        }

        foreach (var index in Core.ResetBodies)
        {
            if (Core.Bodies[index].Owner is Rigidbody body && !body.WasReset)
            {
                body.WasReset = true;
                Log.Error($"Rigidbody \"{PathOf(body.Transform)}\" went non-finite in a physics step; it was put back at its last finite pose, at rest.", body);
            }
        }
    }

    private static string PathOf(Transform transform) =>
        transform.Parent is { } parent ? PathOf(parent) + "/" + transform.SceneObject.Name : transform.SceneObject.Name;

    /// <summary>Dynamic bodies' poses go back to their transforms (and kinematic ones moved by MovePosition).</summary>
    private void WriteBack()
    {
        foreach (var body in bodies)
        {
            ref var state = ref Core.Bodies[body.BodyIndex];
            // Resting kinematic bodies (a city's level pieces) and sleeping ones keep their transforms untouched.
            var moved = state.Kind == BodyKind.Dynamic ? !state.IsSleeping : state.Kind == BodyKind.Kinematic && state.WasMoved;
            var origin = state.Origin;
            var rotation = state.Rotation;
            if (!moved || !origin.IsFinite() || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
            {
                continue;
            }

            body.Transform.SetPositionAndRotation(origin, rotation);
            body.PoseStamp = body.Transform.WorldChangeStamp;
        }
    }
}
