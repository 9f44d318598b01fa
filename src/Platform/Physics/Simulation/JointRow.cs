using System.Runtime.Intrinsics;
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>
/// One joint as the solver works on it within a step: its bodies' step-long data, its rows at the current
/// poses and its impulses, side by side and in vector registers' shape (x, y, z, 0). Matrices are kept
/// by columns, so a product is three scaled columns added in the order of the rows' dot products.
/// </summary>
internal struct JointRow
{
    public int Joint;
    public int BodyA;
    public int BodyB;
    public bool Hinge;
    public bool UseLimits;

    /// <summary>Whether the solver moves each side (dynamic and awake), fixed for the step.</summary>
    public bool SolveA;

    public bool SolveB;

    /// <summary>The side a bouncy limit turns about the anchor (the lighter one that is solved), and its mass.</summary>
    public LimitPivot Pivot;

    public float PivotMass;

    public InverseMassLanes MassA;
    public InverseMassLanes MassB;

    /// <summary>The sides' inverse inertias and inverse masses per axis summed, for the step (solved sides only).</summary>
    public Matrix3 InverseSum;

    public Vector3 InverseMassSum;

    /// <summary>The same sum by columns, for the hinge's alignment masses.</summary>
    public Vector128<float> SumColumn0;

    public Vector128<float> SumColumn1;
    public Vector128<float> SumColumn2;

    /// <summary>Each side's inverse inertia by rows (zero for a side not solved), for the point masses.</summary>
    public Vector128<float> InverseRowA0;

    public Vector128<float> InverseRowA1;
    public Vector128<float> InverseRowA2;
    public Vector128<float> InverseRowB0;
    public Vector128<float> InverseRowB1;
    public Vector128<float> InverseRowB2;

    public Vector128<float> AnchorA;
    public Vector128<float> AnchorB;
    public Vector128<float> PointError;
    public Vector128<float> AngularError;

    /// <summary>
    /// The point constraint's effective mass by columns: the inverse of M⁻¹ + [rA]× IA⁻¹ [rA]×ᵀ +
    /// [rB]× IB⁻¹ [rB]×ᵀ (the sides' inverse masses seen at the anchors), found with the arms.
    /// </summary>
    public Vector128<float> PointMassColumn0;

    public Vector128<float> PointMassColumn1;
    public Vector128<float> PointMassColumn2;

    /// <summary>Fixed: the angular effective mass by columns, the inverse of <see cref="InverseSum"/>.</summary>
    public Vector128<float> AngularMassColumn0;

    public Vector128<float> AngularMassColumn1;
    public Vector128<float> AngularMassColumn2;

    /// <summary>Hinge: the axis, two directions across it and the 2 x 2 mass of the alignment rows.</summary>
    public Vector128<float> Axis;

    public Vector128<float> Perp1;
    public Vector128<float> Perp2;
    public float K11;
    public float K12;
    public float K22;
    public float Determinant;

    /// <summary>Hinge: the alignment error along each of the two directions.</summary>
    public float Error1;

    public float Error2;

    public float LimitAngle;
    public float LimitMin;
    public float LimitMax;
    public float LimitBounciness;
    public float LimitBounceSpeed;
    public float LimitInverseA;
    public float LimitInverseB;

    /// <summary>1 / (the sum of those), or 0 where the limit row has no mass to act on.</summary>
    public float LimitMass;

    public Vector128<float> TurnA;
    public Vector128<float> TurnB;

    public Vector128<float> LinearImpulse;
    public Vector128<float> AngularImpulse;
    public float LimitImpulse;
}
