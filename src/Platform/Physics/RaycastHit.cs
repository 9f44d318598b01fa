using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// A query's hit. <see cref="Normal"/> points out of the hit collider's surface (towards where the
/// query came from); <see cref="Distance"/> is along the query's direction, metres. A default value
/// (no collider) is what a query that missed leaves.
/// </summary>
public struct RaycastHit
{
    /// <summary>World point on the hit collider's surface.</summary>
    public Vector3 Point;

    /// <summary>Unit surface normal of the hit collider at the point.</summary>
    public Vector3 Normal;

    /// <summary>How far the ray (or the cast shape) travelled to the hit, metres.</summary>
    public float Distance;

    /// <summary>The collider that was hit.</summary>
    public Collider? Collider;

    /// <summary>The hit collider's attached body, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the hit body's object, or of the collider's own object when it has no body.</summary>
    public readonly Transform? Transform => Rigidbody is { } body ? body.Transform : Collider?.Transform;
}
