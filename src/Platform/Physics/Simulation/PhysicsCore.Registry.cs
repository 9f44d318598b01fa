using Platform.Mathematics;

namespace Platform.Physics.Simulation;

// The registry: bodies, shapes, joints and wheels in slots of preallocated arrays, a freed slot taken
// again before the arrays grow; a change to them tells each stage it makes stale through that stage's own
// call (MarkStaticTreeStale, MarkMovingListsStale, MarkShapeRunsStale, MarkJointFilterStale, ...).
internal sealed partial class PhysicsCore
{
    /// <summary>The body slots, the world body first; a slot not in use has <c>InUse</c> false.</summary>
    public BodyState[] Bodies = new BodyState[64];

    public ShapeState[] Shapes = new ShapeState[256];
    public JointState[] Joints = new JointState[16];
    public WheelState[] Wheels = new WheelState[32];

    /// <summary>Slots ever used, in use or freed: the bounds of the loops over the bodies (and so the other counts for theirs).</summary>
    public int BodyCount = 1;

    public int ShapeCount;
    public int JointCount;
    public int WheelCount;

    // Freed slots, each list as long as its records: parts destroyed in play free theirs without garbage
    // (888 B for eight cars' parts before, 0 since; held by PartRemovalTests).
    private readonly Stack<int> freeBodies = new(64);
    private readonly Stack<int> freeShapes = new(256);
    private readonly Stack<int> freeJoints = new(16);
    private readonly Stack<int> freeWheels = new(32);

    public int CreateBody(BodyKind kind, Vector3 origin, Quaternion rotation, object? owner)
    {
        var index = TakeSlot(freeBodies, ref BodyCount, ref Bodies);
        Bodies[index] = new BodyState
        {
            InUse = true,
            Kind = kind,
            Position = origin,
            Rotation = rotation.Normalized,
            StartRotation = rotation.Normalized,
            StartRotationInverse = Quaternion.Inverse(rotation.Normalized),
            DeltaRotation = Quaternion.Identity,
            InertiaRotation = Quaternion.Identity,
            Mass = 1f,
            InverseMass = 1f,
            Inertia = new Vector3(1f / 6f, 1f / 6f, 1f / 6f),
            MaxAngularVelocity = 50f,
            AngularDrag = 0.05f,
            UseGravity = true,
            DetectCollisions = true,
            Owner = owner,
        };
        return index;
    }

    public void DestroyBody(int body)
    {
        if (body <= WorldBody || !Bodies[body].InUse)
        {
            return;
        }

        for (var i = 0; i < ShapeCount; i++)
        {
            if (Shapes[i].InUse && Shapes[i].Body == body)
            {
                SetShapeBody(i, WorldBody);
            }
        }

        for (var i = 0; i < JointCount; i++)
        {
            if (Joints[i].InUse && (Joints[i].BodyA == body || Joints[i].BodyB == body))
            {
                DestroyJoint(i);
            }
        }

        for (var i = 0; i < WheelCount; i++)
        {
            if (Wheels[i].InUse && Wheels[i].Body == body)
            {
                Wheels[i].Body = WorldBody;
            }
        }

        ForgetPairsOf(body, -1);
        Bodies[body] = default;
        freeBodies.Push(body);
    }

    public int CreateShape(ShapeKind kind, int body, object? owner)
    {
        var index = TakeSlot(freeShapes, ref ShapeCount, ref Shapes);
        Shapes[index] = new ShapeState
        {
            InUse = true,
            Kind = kind,
            Body = body,
            LocalRotation = Quaternion.Identity,
            WorldRotation = Quaternion.Identity,
            StaticFriction = 0.6f,
            DynamicFriction = 0.6f,
            Wheel = -1,
            Owner = owner,
        };
        Bodies[body].ShapeCount++;
        ShapesChanged();
        return index;
    }

    public void DestroyShape(int shape)
    {
        if (shape < 0 || !Shapes[shape].InUse)
        {
            return;
        }

        Bodies[Shapes[shape].Body].ShapeCount--;
        ForgetPairsOf(-1, shape);
        Shapes[shape] = default;
        freeShapes.Push(shape);
        ShapesChanged();
    }

    /// <summary>Moves a shape to another body (its local pose must be set anew by the caller).</summary>
    public void SetShapeBody(int shape, int body)
    {
        ref var s = ref Shapes[shape];
        if (s.Body == body)
        {
            return;
        }

        Bodies[s.Body].ShapeCount--;
        Bodies[body].ShapeCount++;
        ForgetPairsOf(-1, shape);
        s.Body = body;
        ShapesChanged();
    }

    /// <summary>
    /// Marks the static tree for a rebuild (a static or kinematic shape moved or changed); a body that
    /// turned kinematic or dynamic changes which shapes are moving, so all that follows from that is found
    /// again too.
    /// </summary>
    public void InvalidateStaticTree() => ShapesChanged();

    public int CreateJoint(JointKind kind, int bodyA, int bodyB, object? owner)
    {
        var index = TakeSlot(freeJoints, ref JointCount, ref Joints);
        EnsureCapacity(ref JointRows, Joints.Length);

        // Room for every joint to break in one step: a pile-up breaking more than ever before adds without growing.
        BrokenJoints.EnsureCapacity(Joints.Length);
        Joints[index] = new JointState
        {
            InUse = true,
            Kind = kind,
            BodyA = bodyA,
            BodyB = bodyB,
            RelativeRotation = Quaternion.Identity,
            BreakForce = float.PositiveInfinity,
            BreakTorque = float.PositiveInfinity,
            Owner = owner,
        };
        MarkJointFilterStale();
        return index;
    }

    public void DestroyJoint(int joint)
    {
        if (joint < 0 || !Joints[joint].InUse)
        {
            return;
        }

        Joints[joint] = default;
        freeJoints.Push(joint);
        MarkJointFilterStale();
    }

    /// <summary>Call after changing a joint's bodies or its collision switch.</summary>
    public void InvalidateJoints() => MarkJointFilterStale();

    /// <summary>
    /// Sets up a joint's frames from a world anchor and axis at the bodies' current poses.
    /// </summary>
    public void ConfigureJoint(int joint, Vector3 worldAnchor, Vector3 worldAxis)
    {
        ref var j = ref Joints[joint];
        ref var a = ref Bodies[j.BodyA];
        ref var b = ref Bodies[j.BodyB];
        var axis = worldAxis.SqrMagnitude > 1e-12f ? worldAxis.Normalized : Vector3.Right;
        var reference = MathF.Abs(axis.Y) < 0.9f ? Vector3.Cross(axis, Vector3.Up).Normalized : Vector3.Cross(axis, Vector3.Right).Normalized;
        var inverseA = Quaternion.Inverse(a.Rotation);
        var inverseB = Quaternion.Inverse(b.Rotation);
        j.LocalAnchorA = inverseA * (worldAnchor - a.Position);
        j.LocalAnchorB = inverseB * (worldAnchor - b.Position);
        j.LocalAxisA = inverseA * axis;
        j.LocalAxisB = inverseB * axis;
        j.LocalReferenceA = inverseA * reference;
        j.LocalReferenceB = inverseB * reference;
        j.RelativeRotation = (inverseB * a.Rotation).Normalized;
        j.LinearImpulse = Vector3.Zero;
        j.AngularImpulse = Vector3.Zero;
        j.LimitImpulse = 0f;
    }

    public int CreateWheel(int body, int shape, object? owner)
    {
        var index = TakeSlot(freeWheels, ref WheelCount, ref Wheels);
        Wheels[index] = new WheelState
        {
            InUse = true,
            Body = body,
            Shape = shape,
            LocalRotation = Quaternion.Identity,
            HitShape = -1,
            Owner = owner,
        };
        Shapes[shape].Wheel = index;
        return index;
    }

    public void DestroyWheel(int wheel)
    {
        if (wheel < 0 || !Wheels[wheel].InUse)
        {
            return;
        }

        Wheels[wheel] = default;
        freeWheels.Push(wheel);
    }

    /// <summary>Places a body by its origin (the transform's position).</summary>
    public void SetBodyPose(int body, Vector3 origin, Quaternion rotation)
    {
        ref var b = ref Bodies[body];
        b.Rotation = rotation.Normalized;
        b.Position = origin + (b.Rotation * b.LocalCenterOfMass);
        RefreshInverseInertia(ref b);

        // Its colliders follow at once, for queries before the next step.
        for (var i = 0; i < ShapeCount; i++)
        {
            ref var s = ref Shapes[i];
            if (s.InUse && s.Body == body)
            {
                UpdateShapePose(ref s, b);
            }
        }

        if (b.Kind != BodyKind.Dynamic)
        {
            MarkStaticTreeStale();
        }
        else
        {
            // Its shapes moved with it: the bodies' bounds for queries are found again.
            MarkQueryBodyBoundsStale();
        }
    }

    /// <summary>A body or a shape leaves the world, or a shape changes body: its cached contacts and trigger overlaps go.</summary>
    private void ForgetPairsOf(int body, int shape)
    {
        DropManifoldsOf(body, shape);
        ForgetTriggerOverlapsOf(body, shape);
    }

    /// <summary>
    /// A shape came, went or changed body (or a body changed kind): the static tree, the moving shapes'
    /// layer bits, the moving lists that queries walk and the bodies' runs of shapes are found again.
    /// </summary>
    private void ShapesChanged()
    {
        MarkStaticTreeStale();
        MarkMovingListsStale();
        MarkShapeRunsStale();
    }

    /// <summary>
    /// A slot for a new record: a freed one, else the next one past count; the records and the free list
    /// grow to hold it, so that freeing it later allocates nothing.
    /// </summary>
    private static int TakeSlot<T>(Stack<int> free, ref int count, ref T[] records)
    {
        var index = free.Count > 0 ? free.Pop() : count++;
        EnsureCapacity(ref records, index + 1);
        free.EnsureCapacity(records.Length);
        return index;
    }
}
