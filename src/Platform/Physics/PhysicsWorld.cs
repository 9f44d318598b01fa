using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// The physics of one host: rigid bodies, colliders, joints and wheels of the scene, stepped in the
/// host's fixed step. <see cref="Step"/> reads what the game changed (transforms moved, colliders
/// added, removed or re-parented), simulates, and writes dynamic bodies back to their transforms;
/// <see cref="RaiseCallbacks"/> then tells the objects: joints broken, contacts begun, volumes entered
/// and exited, in that order. Queries may be called at any time outside the step; they read the
/// scene at the frame's first query and at every step (<see cref="SyncTransforms"/> makes them see a
/// collider moved in between at once). Conventions: SI units, y up, z forward,
/// x right; layer masks have bit n set for layer n. Deterministic for the same inputs.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Rigidbody> bodies = new(64);
    private readonly List<Collider> colliders = new(256);
    private readonly List<Joint> joints = new(16);

    // The colliders a step's sync with nothing placed anew still has work for: the wheels, those with a
    // material and those not yet given the default one, in the colliders' order. Made again after a
    // collider joins or leaves, a material is set anywhere, or a collider took the default surface.
    private readonly List<Collider> stepColliders = new(64);
    private bool areStepCollidersStale = true;
    private uint stepMaterialVersion;
    // Contact-begin records made with the world: a derby's pile-up of six cars begins about this many pairs' sides in one step.
    private const int PreparedCollisions = 32;

    // Their points, all records' together: a 32-car pile-up of ten-box cars reaches about this many in one step.
    private const int PreparedContactPoints = 1024;

    private readonly ContactStore contactStore = new(PreparedContactPoints);

    private readonly List<Collision> collisionPool = new(PreparedCollisions);
    private readonly List<SceneObject> recipients = new(16);
    private QueryHit[] hitBuffer = new QueryHit[64];
    private int[] overlapBuffer = new int[64];
    private readonly Collider?[] checkSlot = new Collider?[1];
    private int collisionsUsed;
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
    private bool isStepping;

    public PhysicsWorld()
    {
        Core = new PhysicsCore();

        // The records of a pile-up are there before the first one: contacts in play allocate nothing.
        for (var i = 0; i < PreparedCollisions; i++)
        {
            collisionPool.Add(new Collision(contactStore));
        }
    }

    /// <summary>The world of the current host (set by the host when it is made).</summary>
    public static PhysicsWorld? Active { get; set; }

    /// <summary>Layer mask of every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Layer mask of every layer but "Ignore Raycast" (2): the default of queries.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Gravity, m/s²; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => Core.Gravity;
        set => Core.Gravity = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solver substeps per step (4 by default).</summary>
    public int SubstepCount
    {
        get => Core.SubstepCount;
        set => Core.SubstepCount = Math.Clamp(value, 1, 32);
    }

    /// <summary>
    /// Fastest a body may leave a step, m/s (150 by default): a last safety against a solver fault, not a
    /// speed limit of play. A body slowed to it is named once in a warning.
    /// </summary>
    public float MaxLinearSpeed
    {
        get => Core.MaxLinearSpeed;
        set => Core.MaxLinearSpeed = float.IsFinite(value) && value > 0f ? value : Core.MaxLinearSpeed;
    }

    /// <summary>Fastest a body may spin leaving a step, rad/s (200 by default); like <see cref="MaxLinearSpeed"/>.</summary>
    public float MaxAngularSpeed
    {
        get => Core.MaxAngularSpeed;
        set => Core.MaxAngularSpeed = float.IsFinite(value) && value > 0f ? value : Core.MaxAngularSpeed;
    }

    internal PhysicsCore Core { get; }

    // ----- Layers -----

    /// <summary>Makes two layers pass through each other (or collide again with ignore false).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            throw new ArgumentOutOfRangeException(layer1 > 31 || layer1 < 0 ? nameof(layer1) : nameof(layer2), "Layers are 0 to 31.");
        }

        if (ignore)
        {
            Core.LayerMasks[layer1] &= ~(1 << layer2);
            Core.LayerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            Core.LayerMasks[layer1] |= 1 << layer2;
            Core.LayerMasks[layer2] |= 1 << layer1;
        }
    }

    /// <summary>Whether collisions between the two layers are ignored.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            throw new ArgumentOutOfRangeException(layer1 > 31 || layer1 < 0 ? nameof(layer1) : nameof(layer2), "Layers are 0 to 31.");
        }

        return (Core.LayerMasks[layer1] & (1 << layer2)) == 0;
    }

    // ----- The step -----

    /// <summary>Advances the world by deltaTime seconds (the host calls it in each fixed step, after the physics ticks).</summary>
    public void Step(float deltaTime)
    {
        if (isStepping)
        {
            throw new InvalidOperationException("PhysicsWorld.Step was called from inside the physics step.");
        }

        isStepping = true;
        try
        {
            Sync(full: true);
            Core.Step(deltaTime);
            ReportGuardedBodies();

            // The bodies' own poses written back move no collider relative to its body.
            var poseVersion = Transform.WatchedPoseVersion;
            WriteBack();
            if (poseVersion == syncedPoseVersion)
            {
                syncedPoseVersion = Transform.WatchedPoseVersion;
            }
        }
        finally
        {
            isStepping = false;
        }
    }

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

    // ----- Registration -----

    internal void Register(Rigidbody body)
    {
        if (body.World is not null)
        {
            return;
        }

        body.World = this;
        body.Transform.HoldsPhysics = true;
        body.BodyIndex = Core.CreateBody(body.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, body.Transform.Position, body.Transform.Rotation, body);
        body.PoseStamp = body.Transform.WorldChangeStamp;
        body.IsMassDirty = true;
        body.Push();
        body.PushPendingVelocities();
        bodies.Add(body);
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
                ForgetPoseKey(collider);
            }
        }

        foreach (var joint in joints)
        {
            if (joint.JointIndex < 0 || ReferenceEquals(joint.ConnectedBody, body) || ReferenceEquals(joint.GetComponent<Rigidbody>(), body))
            {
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

    // ----- Sync with the scene -----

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

    // ----- Queries -----

    private QueryFilter Filter(int layerMask, QueryTriggerInteraction triggers) =>
        new(layerMask, triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers));

    private RaycastHit ToHit(in QueryHit hit) => new()
    {
        Point = hit.Point,
        Normal = hit.Normal,
        Distance = hit.Distance,
        Collider = Core.Shapes[hit.Shape].Owner as Collider,
    };

    /// <summary>The nearest collider along a ray within maxDistance (metres; infinity for no limit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        EnsureSynced();
        hit = default;
        if (!QueryEngine.Raycast(Core, origin, direction, maxDistance, Filter(layerMask, queryTriggerInteraction), out var found))
        {
            return false;
        }

        hit = ToHit(found);
        return true;
    }

    /// <summary>Whether anything lies along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider along a ray.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along a ray into the caller's buffer, nearest first; returns the count written (no allocation).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        EnsureSynced();
        if (hitBuffer.Length < Core.ShapeCount)
        {
            hitBuffer = new QueryHit[Core.ShapeCount * 2];
        }

        var count = QueryEngine.RaycastAll(Core, origin, direction, maxDistance, Filter(layerMask, queryTriggerInteraction), hitBuffer);
        SortByDistance(hitBuffer.AsSpan(0, count));
        var written = Math.Min(count, results.Length);
        for (var i = 0; i < written; i++)
        {
            results[i] = ToHit(hitBuffer[i]);
        }

        return written;
    }

    /// <summary>Every collider along a ray, nearest first, in a new array.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new RaycastHit[Math.Max(Core.ShapeCount, 1)];
        var count = RaycastAll(origin, direction, buffer.AsSpan(), maxDistance, layerMask, queryTriggerInteraction);
        return buffer.AsSpan(0, count).ToArray();
    }

    private static void SortByDistance(Span<QueryHit> hits)
    {
        for (var i = 1; i < hits.Length; i++)
        {
            var current = hits[i];
            var j = i - 1;
            while (j >= 0 && (hits[j].Distance > current.Distance || (hits[j].Distance == current.Distance && hits[j].Shape > current.Shape)))
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = current;
        }
    }

    /// <summary>
    /// Sweeps a sphere from origin along direction; the nearest collider it would touch. Colliders the
    /// sphere overlaps at its start are not reported. <see cref="RaycastHit.Distance"/> is how far the centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        CapsuleCast(origin, origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Sweeps a capsule (the sphere centres point1 and point2, and the radius) along direction; the
    /// nearest collider it would touch. Colliders it overlaps at its start are not reported.
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        EnsureSynced();
        hit = default;
        var length = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        if (!QueryEngine.ShapeCast(Core, point1, point2, radius, direction, length, Filter(layerMask, queryTriggerInteraction), out var found))
        {
            return false;
        }

        hit = ToHit(found);
        return true;
    }

    /// <summary>Colliders overlapping a sphere, into the caller's buffer; returns the count written (no allocation).</summary>
    public int OverlapSphere(Vector3 position, float radius, Span<Collider?> results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var probe = new ShapeState { InUse = true, Kind = ShapeKind.Sphere, Radius = MathF.Max(radius, 0f), WorldPosition = position, WorldRotation = Quaternion.Identity, Wheel = -1 };
        return Overlap(probe, results, layerMask, queryTriggerInteraction);
    }

    /// <summary>Colliders overlapping a sphere, in a new array.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider?[Math.Max(Core.ShapeCount, 1)];
        var count = OverlapSphere(position, radius, buffer.AsSpan(), layerMask, queryTriggerInteraction);
        return ToArray(buffer, count);
    }

    /// <summary>Colliders overlapping a box (centre, half sizes, rotation), into the caller's buffer.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Span<Collider?> results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var probe = new ShapeState { InUse = true, Kind = ShapeKind.Box, HalfExtents = Collider.Abs(halfExtents), WorldPosition = center, WorldRotation = orientation.Normalized, Wheel = -1 };
        return Overlap(probe, results, layerMask, queryTriggerInteraction);
    }

    /// <summary>Colliders overlapping a box, in a new array.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider?[Math.Max(Core.ShapeCount, 1)];
        var count = OverlapBox(center, halfExtents, orientation, buffer.AsSpan(), layerMask, queryTriggerInteraction);
        return ToArray(buffer, count);
    }

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // A reused slot, emptied again so it holds no collider between calls.
        var found = OverlapSphere(position, radius, checkSlot, layerMask, queryTriggerInteraction) > 0;
        checkSlot[0] = null;
        return found;
    }

    private int Overlap(in ShapeState probe, Span<Collider?> results, int layerMask, QueryTriggerInteraction triggers)
    {
        EnsureSynced();
        if (overlapBuffer.Length < Core.ShapeCount)
        {
            overlapBuffer = new int[Core.ShapeCount * 2];
        }

        var count = QueryEngine.Overlap(Core, probe, Filter(layerMask, triggers), overlapBuffer);
        overlapBuffer.AsSpan(0, count).Sort();
        var written = Math.Min(count, results.Length);
        for (var i = 0; i < written; i++)
        {
            results[i] = Core.Shapes[overlapBuffer[i]].Owner as Collider;
        }

        return written;
    }

    private static Collider[] ToArray(Collider?[] buffer, int count)
    {
        var result = new Collider[count];
        for (var i = 0; i < count; i++)
        {
            result[i] = buffer[i]!;
        }

        return result;
    }
}
