using Platform.Mathematics;
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// Base of the colliders. A collider belongs to the nearest body among its object and its ancestors
/// (its attached rigid body) or, without one, is static. Its size is scaled by its object's world
/// scale. It joins the active physics world while it is enabled and its object is active; moving,
/// re-parenting or resizing it takes effect at the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    // Settings live in authored fields: copies of templates and scene documents copy fields, not properties.
    [Authored]
    private bool isTrigger;

    [Authored]
    private PhysicsMaterial? material;

    internal int ShapeIndex = -1;
    internal PhysicsWorld? World;
    internal Rigidbody? Attached;
    internal uint PoseKey = uint.MaxValue;

    /// <summary>Whether the last step's sync gave the shape the default surface (no material then).</summary>
    internal bool HasDefaultMaterialSynced;

    /// <summary>Counts every material set on a collider, so a step's sync can tell which colliders still have no material.</summary>
    internal static uint MaterialVersion;

    /// <summary>Counts every collider's shape made dirty, so a query's sync can tell that none was.</summary>
    internal static uint ShapeVersion;

    private bool isShapeDirty = true;

    internal bool IsShapeDirty
    {
        get => isShapeDirty;
        set
        {
            isShapeDirty = value;
            if (value)
            {
                ShapeVersion++;
            }
        }
    }

    /// <summary>A trigger reports overlaps (volume enter and exit) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            IsShapeDirty = true;
        }
    }

    /// <summary>The surface material; null for the default (friction 0.6, no bounce).</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            MaterialVersion++;
        }
    }

    /// <summary>The body this collider moves with, or null while it is static or not in the world.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.SyncAttachments();
            return Attached;
        }
    }

    /// <summary>World-axis bounds of the collider at its current pose, metres.</summary>
    public Bounds Bounds
    {
        get
        {
            var shape = CurrentShape();
            var box = PhysicsCore.ShapeBounds(shape);
            return new Bounds(box.Center, box.Max - box.Min);
        }
    }

    internal abstract ShapeKind Kind { get; }

    /// <summary>The point of the collider nearest to the given world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var shape = CurrentShape();
        var distance = QueryEngine.Distance(shape, position, position, out var surface, out _);
        return distance <= 0f ? position : surface;
    }

    /// <summary>Casts a ray against this collider only; true with the hit when it meets it within maxDistance.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var shape = CurrentShape();
        var direction = ray.Direction.Normalized;
        if (direction == Vector3.Zero || !QueryEngine.RayShape(shape, ray.Origin, direction, maxDistance, out var t, out var normal))
        {
            return false;
        }

        hit = new RaycastHit { Point = ray.Origin + (direction * t), Normal = normal, Distance = t, Collider = this };
        return true;
    }

    /// <summary>Writes the geometry of this collider for an object of the given world scale.</summary>
    internal abstract void FillGeometry(ref ShapeState shape, Vector3 lossyScale);

    /// <summary>The local centre of the shape in its object's frame (unscaled).</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Extra rotation of the shape in its object's frame (a capsule's direction).</summary>
    internal virtual Quaternion LocalShapeRotation => Quaternion.Identity;

    /// <summary>The shape at the collider's current transform (fresh even between steps).</summary>
    private ShapeState CurrentShape()
    {
        var shape = new ShapeState { Kind = Kind, InUse = true, Wheel = -1 };
        FillGeometry(ref shape, Transform.LossyScale);
        shape.WorldRotation = (Transform.Rotation * LocalShapeRotation).Normalized;
        shape.WorldPosition = Transform.TransformPoint(LocalCenter);
        return shape;
    }

    protected internal override void OnActivated() => PhysicsWorld.Active?.Register(this);

    protected internal override void OnDeactivated() => World?.Unregister(this);

    protected internal override void OnTeardown() => World?.Unregister(this);

    /// <summary>A size for the simulation: its magnitude, at least min; min for NaN or infinity (bad content must not poison the world).</summary>
    internal static float SafeSize(float value, float min = 1e-4f) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), min) : min;

    /// <summary>Largest absolute component of a scale: how a uniform size (a radius) scales.</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
