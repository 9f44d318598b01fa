using Platform.Mathematics;

namespace Platform.Physics;

/// <summary>
/// One point of a collision as seen from the receiving side. <see cref="Normal"/> points from the
/// other collider towards this one (out of the other's surface): moving this side along it separates
/// the two. <see cref="Separation"/> is negative while the surfaces overlap, metres.
/// </summary>
public struct ContactPoint
{
    /// <summary>World point between the two surfaces.</summary>
    public Vector3 Point;

    /// <summary>Unit normal from the other collider towards this one.</summary>
    public Vector3 Normal;

    /// <summary>The receiving side's collider at this point.</summary>
    public Collider? ThisCollider;

    /// <summary>The other side's collider at this point.</summary>
    public Collider? OtherCollider;

    /// <summary>Distance between the surfaces, metres; negative when they overlap.</summary>
    public float Separation;
}
