using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>A query's hit on one shape: world point and normal (out of the hit shape), distance along the query.</summary>
internal struct QueryHit
{
    public int Shape;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}
