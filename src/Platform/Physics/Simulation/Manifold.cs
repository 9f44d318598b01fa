using System.Runtime.CompilerServices;
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>The contacts of one shape pair in one step, with their solver state.</summary>
internal struct Manifold
{
    public int ShapeA;
    public int ShapeB;
    public int BodyA;
    public int BodyB;

    /// <summary>From A towards B.</summary>
    public Vector3 Normal;

    public float Friction;
    public float Restitution;
    public int PointCount;
    public Points Contacts;

    /// <summary>Index of the body-pair record for contact events, and the next manifold of that record.</summary>
    public int EventPair;

    public int NextInEventPair;

    /// <summary>Which bodies the solver moved when the impulses were found (1: A, 2: B): others are not valid warm starts.</summary>
    public byte SolvedBodies;

    public static byte Solved(in BodyState a, in BodyState b) => (byte)((a.IsSimulated ? 1 : 0) | (b.IsSimulated ? 2 : 0));

    public static long Key(int shapeA, int shapeB) => ((long)Math.Min(shapeA, shapeB) << 32) | (uint)Math.Max(shapeA, shapeB);

    [InlineArray(4)]
    public struct Points
    {
        private ManifoldPoint element;
    }
}
