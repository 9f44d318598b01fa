using System.Runtime.Intrinsics;
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

// The registry: bodies, shapes, joints and wheels in slots reused through free lists, their mass and pose.
internal sealed partial class PhysicsCore
{
    public BodyState[] Bodies = new BodyState[64];
    public ShapeState[] Shapes = new ShapeState[256];
    public JointState[] Joints = new JointState[16];
    public WheelState[] Wheels = new WheelState[32];
    public int BodyCount = 1;
    public int ShapeCount;
    public int JointCount;

    public int WheelCount;

    // Free places, each list as long as its records: parts destroyed in play free theirs without garbage.
    private readonly Stack<int> freeBodies = new(64);
    private readonly Stack<int> freeShapes = new(256);
    private readonly Stack<int> freeJoints = new(16);
    private readonly Stack<int> freeWheels = new(32);

    public int CreateBody(BodyKind kind, Vector3 origin, Quaternion rotation, object? owner)
    {
        var index = freeBodies.Count > 0 ? freeBodies.Pop() : BodyCount++;
        EnsureCapacity(ref Bodies, index + 1);
        freeBodies.EnsureCapacity(Bodies.Length);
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
        var index = freeShapes.Count > 0 ? freeShapes.Pop() : ShapeCount++;
        EnsureCapacity(ref Shapes, index + 1);
        freeShapes.EnsureCapacity(Shapes.Length);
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
        staticTreeDirty = true;
        dynamicShapeLayersStale = true;
        movingListsValid = false;
        bodyShapeRuns.Invalidate();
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
        staticTreeDirty = true;
        dynamicShapeLayersStale = true;
        movingListsValid = false;
        bodyShapeRuns.Invalidate();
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
        staticTreeDirty = true;
        dynamicShapeLayersStale = true;
        movingListsValid = false;
        bodyShapeRuns.Invalidate();
    }

    /// <summary>Marks the static tree for a rebuild (a static or kinematic shape moved or changed).</summary>
    public void InvalidateStaticTree()
    {
        staticTreeDirty = true;

        // A body that turned kinematic or dynamic changes which shapes the queries see as moving.
        dynamicShapeLayersStale = true;
        movingListsValid = false;
        bodyShapeRuns.Invalidate();
    }

    public int CreateJoint(JointKind kind, int bodyA, int bodyB, object? owner)
    {
        var index = freeJoints.Count > 0 ? freeJoints.Pop() : JointCount++;
        EnsureCapacity(ref Joints, index + 1);
        EnsureCapacity(ref JointRows, Joints.Length);
        freeJoints.EnsureCapacity(Joints.Length);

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
        jointsDirty = true;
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
        jointsDirty = true;
    }

    /// <summary>Call after changing a joint's bodies or its collision switch.</summary>
    public void InvalidateJoints() => jointsDirty = true;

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
        var index = freeWheels.Count > 0 ? freeWheels.Pop() : WheelCount++;
        EnsureCapacity(ref Wheels, index + 1);
        freeWheels.EnsureCapacity(Wheels.Length);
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

    /// <summary>Sets a body's mass, centre and inertia from its shapes (or keeps the given centre and tensor).</summary>
    public void UpdateMass(int body, float mass, Vector3? centerOverride, Vector3? inertiaOverride, Quaternion? inertiaRotationOverride)
    {
        ref var b = ref Bodies[body];
        var origin = b.Origin;
        b.Mass = mass;
        b.InverseMass = mass > 0f ? 1f / mass : 0f;
        var hasShapes = MassProperties.Compute(Shapes, ShapeCount, body, mass, out var center, out var tensor);
        Vector3 moments;
        Quaternion frame;
        if (hasShapes)
        {
            tensor.Diagonalize(out moments, out frame);
        }
        else
        {
            center = Vector3.Zero;
            moments = new Vector3(mass / 6f, mass / 6f, mass / 6f);
            frame = Quaternion.Identity;
        }

        if (centerOverride is { } c)
        {
            // Moving the centre away from the colliders' own shifts the tensor by the parallel axis rule.
            if (hasShapes)
            {
                var d = c - center;
                var dd = d.SqrMagnitude;
                var shift = new Matrix3(
                    new Vector3(dd - (d.X * d.X), -d.X * d.Y, -d.X * d.Z),
                    new Vector3(-d.Y * d.X, dd - (d.Y * d.Y), -d.Y * d.Z),
                    new Vector3(-d.Z * d.X, -d.Z * d.Y, dd - (d.Z * d.Z)));
                (tensor + (shift * mass)).Diagonalize(out moments, out frame);
            }

            center = c;
        }

        if (inertiaOverride is { } inertia)
        {
            moments = inertia;
            frame = inertiaRotationOverride ?? Quaternion.Identity;
        }

        b.LocalCenterOfMass = center;
        b.Inertia = new Vector3(MathF.Max(moments.X, 1e-6f), MathF.Max(moments.Y, 1e-6f), MathF.Max(moments.Z, 1e-6f));
        b.InertiaRotation = frame;

        // Keep the origin where it was: only the centre of mass moved within the body.
        b.Position = origin + (b.Rotation * center);
        RefreshInverseInertia(ref b);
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
            staticTreeDirty = true;
        }
        else
        {
            // Its shapes moved with it: the bodies' bounds for queries are found again.
            queryBodyBoundsStale = true;
        }
    }

    public static void RefreshInverseInertia(ref BodyState b)
    {
        var c = b.Constraints;
        b.InverseMassAxes = b.Kind == BodyKind.Dynamic
            ? new Vector3(
                (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : b.InverseMass,
                (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : b.InverseMass,
                (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : b.InverseMass)
            : Vector3.Zero;
        if (b.Kind != BodyKind.Dynamic)
        {
            b.InverseInertiaWorld = Matrix3.Zero;
            return;
        }

        // R diag(1 / I) Rᵀ in lanes over R's columns (the tensor is symmetric, so its columns are its rows).
        var inverse = Vector128.Create(1f) / VectorLanes.Load(b.Inertia);
        Matrix3.RotationColumns(QuaternionLanes.Multiply(QuaternionLanes.Load(b.Rotation), QuaternionLanes.Load(b.InertiaRotation)), out var r0, out var r1, out var r2);
        var m = new Matrix3(TensorColumn(r0, r1, r2, inverse, 0), TensorColumn(r0, r1, r2, inverse, 1), TensorColumn(r0, r1, r2, inverse, 2));
        if ((c & RigidbodyConstraints.FreezeRotation) != 0)
        {
            var free = new Vector3(
                (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
                (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
                (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);
            for (var i = 0; i < 3; i++)
            {
                for (var j = 0; j < 3; j++)
                {
                    m.Set(i, j, m.Get(i, j) * free[i] * free[j]);
                }
            }
        }

        b.InverseInertiaWorld = m;
    }

    /// <summary>
    /// Column j of R diag(d) Rᵀ from R's columns: each entry (ri0 rj0) d0 + (ri1 rj1) d1 + (ri2 rj2) d2,
    /// as the rows' products sum it entry by entry.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static Vector3 TensorColumn(Vector128<float> r0, Vector128<float> r1, Vector128<float> r2, Vector128<float> d, int j)
    {
        var first = (r0 * Vector128.Create(r0.GetElement(j))) * Vector128.Create(d.ToScalar());
        var second = (r1 * Vector128.Create(r1.GetElement(j))) * Vector128.Create(d.GetElement(1));
        var third = (r2 * Vector128.Create(r2.GetElement(j))) * Vector128.Create(d.GetElement(2));
        return VectorLanes.ToVector3((first + second) + third);
    }

    /// <summary>A body or a shape leaves the world, or a shape changes body: its cached contacts and trigger overlaps go.</summary>
    private void ForgetPairsOf(int body, int shape)
    {
        DropManifoldsOf(body, shape);
        triggers.Forget(body, shape, Shapes);
    }
}
