using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>
/// All manifolds between two sides in one step, where a side is a body (all its colliders) or a
/// static collider: the unit of contact-begin events.
/// </summary>
internal struct ContactPairRecord
{
    public long Key;

    /// <summary>The side with the smaller key; every manifold of the record is stored with this side as A or B.</summary>
    public int BodyA;

    public int BodyB;
    public int FirstManifold;
    public bool IsTouching;

    /// <summary>Velocity of B's centre of mass minus A's before the solve, m/s.</summary>
    public Vector3 RelativeVelocity;
}
