using Platform.Mathematics;
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>A sphere collider; its radius scales with the largest component of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    // Settings live in authored fields: copies of templates and scene documents copy fields, not properties.
    [Authored]
    private Vector3 center;

    [Authored]
    private float radius = 0.5f;

    /// <summary>Centre in the object's local space, metres before scale.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            IsShapeDirty = true;
        }
    }

    /// <summary>Radius, metres before scale.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            IsShapeDirty = true;
        }
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override Vector3 LocalCenter => center;

    internal override void FillGeometry(ref ShapeState shape, Vector3 lossyScale) =>
        shape.Radius = SafeSize(radius * MaxAbs(lossyScale));
}
