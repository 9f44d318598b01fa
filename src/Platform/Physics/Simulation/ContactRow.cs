using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Platform.Physics.Simulation;

/// <summary>
/// One manifold as the contact solver works on it within a step: its bodies' step-long masses, its
/// directions, and each point's anchors, masses and impulses, side by side and in vector registers'
/// shape (x, y, z, 0).
/// </summary>
internal struct ContactRow
{
    public int Manifold;
    public int BodyA;
    public int BodyB;
    public int PointCount;

    /// <summary>Whether the solver moves each side (dynamic and awake), fixed for the step.</summary>
    public bool SolveA;

    public bool SolveB;

    public float Friction;
    public float Restitution;

    public InverseMassLanes MassA;
    public InverseMassLanes MassB;

    public Vector128<float> Normal;
    public Vector128<float> Tangent1;
    public Vector128<float> Tangent2;

    public Points Contacts;

    /// <summary>A contact of the manifold, as <see cref="ManifoldPoint"/> holds it for the solve.</summary>
    public struct Point
    {
        /// <summary>
        /// Offsets of the point from the centres of mass of A and B (world axes, step start), kept with
        /// their lanes turned to (y, z, x) and (z, x, y), as the cross products take them: the passes'
        /// products then turn only the velocities (the same products; held by
        /// <c>ContactRowEquivalenceTests</c>, no figure of its own was recorded).
        /// </summary>
        public Vector128<float> AnchorA1;

        public Vector128<float> AnchorA2;
        public Vector128<float> AnchorB1;
        public Vector128<float> AnchorB2;
        public float Separation;
        public float CurrentSeparation;
        public float NormalMass;
        public float TangentMass1;
        public float TangentMass2;
        public float NormalImpulse;
        public float TangentImpulse1;
        public float TangentImpulse2;
        public float MaxNormalImpulse;
        public float RelativeVelocity;
    }

    [InlineArray(4)]
    public struct Points
    {
        private Point element;
    }
}
