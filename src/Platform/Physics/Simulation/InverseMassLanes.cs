using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using static Platform.Mathematics.VectorLanes;

namespace Platform.Physics.Simulation;

/// <summary>
/// A body's step-long inverse mass per axis and world inverse inertia by columns, in vector lanes
/// (x, y, z, 0), as the solvers' rows keep them: what turns an impulse at an arm into the body's change
/// of velocity. A product with the inertia is three scaled columns added in the order of the rows' dot
/// products, so it gives <see cref="Matrix3"/>'s bits.
/// </summary>
internal struct InverseMassLanes
{
    public Vector128<float> Linear;
    public Vector128<float> Inertia0;
    public Vector128<float> Inertia1;
    public Vector128<float> Inertia2;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static InverseMassLanes Of(in BodyState body)
    {
        var lanes = default(InverseMassLanes);
        lanes.Linear = Load(body.InverseMassAxes);
        Matrix3.Columns(body.InverseInertiaWorld, out lanes.Inertia0, out lanes.Inertia1, out lanes.Inertia2);
        return lanes;
    }

    /// <summary>I⁻¹ v: the turn an angular impulse v gives the body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector128<float> Turn(Vector128<float> v) => Multiply(Inertia0, Inertia1, Inertia2, v);

    /// <summary>
    /// 1 / (J M⁻¹ Jᵀ), the effective mass, for a unit impulse along each of three directions at once, a
    /// lane each (dx, dy, dz: the directions' x, y and z side by side), +P on B and -P on A at the given
    /// arms; 0 where neither side moves. Lane by lane the products are summed as the plain form for one
    /// direction sums them (the diagonal mass term by axis, then A's and B's angular terms), so each
    /// lane is that form's bits (held by <c>ContactRowEquivalenceTests</c> and
    /// <c>WheelRowEquivalenceTests</c>); the contact rows' three directions and a wheel's three share it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> EffectiveMasses(bool solveA, in InverseMassLanes a, bool solveB, in InverseMassLanes b, Vector128<float> anchorA, Vector128<float> anchorB, Vector128<float> dx, Vector128<float> dy, Vector128<float> dz)
    {
        var sx = dx * dx;
        var sy = dy * dy;
        var sz = dz * dz;
        var k = (solveA ? LinearTerm(sx, sy, sz, a.Linear) : Vector128<float>.Zero) + (solveB ? LinearTerm(sx, sy, sz, b.Linear) : Vector128<float>.Zero);
        if (solveA)
        {
            k += a.AngularTerm(anchorA, dx, dy, dz);
        }

        if (solveB)
        {
            k += b.AngularTerm(anchorB, dx, dy, dz);
        }

        return Vector128.ConditionalSelect(Vector128.GreaterThan(k, Vector128.Create(1e-12f)), Vector128.Create(1f) / k, Vector128<float>.Zero);
    }

    /// <summary>d · (M⁻¹ d) per lane for the diagonal inverse mass, squares given.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> LinearTerm(Vector128<float> sx, Vector128<float> sy, Vector128<float> sz, Vector128<float> inverseMass) =>
        (sx * Vector128.Create(inverseMass.ToScalar())) + (sy * Vector128.Create(inverseMass.GetElement(1))) + (sz * Vector128.Create(inverseMass.GetElement(2)));

    /// <summary>(r × d) · I⁻¹ (r × d) per lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly Vector128<float> AngularTerm(Vector128<float> r, Vector128<float> dx, Vector128<float> dy, Vector128<float> dz)
    {
        var rx = Vector128.Create(r.ToScalar());
        var ry = Vector128.Create(r.GetElement(1));
        var rz = Vector128.Create(r.GetElement(2));
        var mx = (ry * dz) - (rz * dy);
        var my = (rz * dx) - (rx * dz);
        var mz = (rx * dy) - (ry * dx);
        var ix = (Vector128.Create(Inertia0.ToScalar()) * mx) + (Vector128.Create(Inertia1.ToScalar()) * my) + (Vector128.Create(Inertia2.ToScalar()) * mz);
        var iy = (Vector128.Create(Inertia0.GetElement(1)) * mx) + (Vector128.Create(Inertia1.GetElement(1)) * my) + (Vector128.Create(Inertia2.GetElement(1)) * mz);
        var iz = (Vector128.Create(Inertia0.GetElement(2)) * mx) + (Vector128.Create(Inertia1.GetElement(2)) * my) + (Vector128.Create(Inertia2.GetElement(2)) * mz);
        return (mx * ix) + (my * iy) + (mz * iz);
    }
}
