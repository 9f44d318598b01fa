using Platform.Mathematics;
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// A capsule collider: a cylinder with hemispherical ends along one local axis
/// (<see cref="Direction"/> 0 = x, 1 = y, 2 = z). <see cref="Height"/> is the full length, ends included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    // Settings live in authored fields: copies of templates and scene documents copy fields, not properties.
    [Authored]
    private Vector3 center;

    [Authored]
    private float radius = 0.5f;

    [Authored]
    private float height = 2f;

    [Authored]
    private int direction = 1;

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

    /// <summary>Full length including both ends, metres before scale.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            IsShapeDirty = true;
        }
    }

    /// <summary>The local axis of the capsule: 0 x, 1 y, 2 z.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not 0, 1 or 2.</exception>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            }

            direction = value;
            IsShapeDirty = true;
        }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override Vector3 LocalCenter => center;

    // The simulation's capsule runs along its local y: turn y onto the chosen axis.
    internal override Quaternion LocalShapeRotation => direction switch
    {
        0 => Quaternion.AngleAxis(-90f, Vector3.Forward),
        2 => Quaternion.AngleAxis(90f, Vector3.Right),
        _ => Quaternion.Identity,
    };

    internal override void FillGeometry(ref ShapeState shape, Vector3 lossyScale)
    {
        var scale = Abs(lossyScale);
        var along = scale[direction];
        var across = direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
        var r = SafeSize(radius * across);
        shape.Radius = r;
        shape.HalfHeight = MathF.Max((SafeSize(height, 0f) * along * 0.5f) - r, 0f);
    }
}
