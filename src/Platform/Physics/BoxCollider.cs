using Platform.Mathematics;
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>A box collider: <see cref="Center"/> and <see cref="Size"/> in its object's local space, scaled by the object's world scale.</summary>
public sealed class BoxCollider : Collider
{
    // Settings live in authored fields: copies of templates and scene documents copy fields, not properties.
    [Authored]
    private Vector3 center;

    [Authored]
    private Vector3 size = Vector3.One;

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

    /// <summary>Full size along the object's local axes, metres before scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            IsShapeDirty = true;
        }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override Vector3 LocalCenter => center;

    internal override void FillGeometry(ref ShapeState shape, Vector3 lossyScale)
    {
        var half = Vector3.Scale(Abs(size), Abs(lossyScale)) * 0.5f;
        shape.HalfExtents = new Vector3(SafeSize(half.X), SafeSize(half.Y), SafeSize(half.Z));
    }
}
