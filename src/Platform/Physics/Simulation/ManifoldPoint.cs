using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>One solver contact of a manifold.</summary>
internal struct ManifoldPoint
{
    /// <summary>World point at the narrow phase, midway between the surfaces.</summary>
    public Vector3 Position;

    /// <summary>Separation at the narrow phase, metres; negative when overlapping.</summary>
    public float Separation;

    /// <summary>Separation at the solver's current poses plus the slop, metres (kept by the solver).</summary>
    public float CurrentSeparation;

    /// <summary>Offsets of the point from the centres of mass of A and B (world axes, step start).</summary>
    public Vector3 AnchorA;

    public Vector3 AnchorB;

    /// <summary>The point in A's and in B's frame, to match contacts from step to step for warm starting.</summary>
    public Vector3 LocalA;

    public Vector3 LocalB;

    public float NormalImpulse;
    public float TangentImpulse1;
    public float TangentImpulse2;
    public float NormalMass;
    public float TangentMass1;
    public float TangentMass2;

    /// <summary>Normal relative velocity (B minus A) before the solve, m/s; negative when closing.</summary>
    public float RelativeVelocity;

    /// <summary>Largest normal impulse of any substep, for restitution and the touch test.</summary>
    public float MaxNormalImpulse;
}
