using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>One solver contact of a manifold.</summary>
internal struct ManifoldPoint
{
    /// <summary>World point at the narrow phase, midway between the surfaces.</summary>
    public Vector3 Position;

    /// <summary>Separation at the narrow phase, metres; negative when overlapping.</summary>
    public float Separation;

    /// <summary>The point in A's and in B's frame, to match contacts from step to step for warm starting.</summary>
    public Vector3 LocalA;

    public Vector3 LocalB;

    public float NormalImpulse;
    public float TangentImpulse1;
    public float TangentImpulse2;

    /// <summary>Largest normal impulse of any substep, for restitution and the touch test.</summary>
    public float MaxNormalImpulse;
}
