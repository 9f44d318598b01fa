using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

// Mass: a body's mass, centre and inertia from its shapes, and its world inverse inertia from its pose.
internal sealed partial class PhysicsCore
{
    /// <summary>Sets a body's mass, centre and inertia from its shapes (or keeps the given centre and tensor).</summary>
    public void UpdateMass(int body, float mass, Vector3? centerOverride, Vector3? inertiaOverride, Quaternion? inertiaRotationOverride)
    {
        ref var b = ref Bodies[body];
        var origin = b.Origin;
        b.Mass = mass;
        b.InverseMass = mass > 0f ? 1f / mass : 0f;
        var hasShapes = MassProperties.Compute(Shapes, ShapeCount, body, mass, out var center, out var tensor);
        Vector3 moments;
        Quaternion frame;
        if (hasShapes)
        {
            tensor.Diagonalize(out moments, out frame);
        }
        else
        {
            center = Vector3.Zero;
            moments = new Vector3(mass / 6f, mass / 6f, mass / 6f);
            frame = Quaternion.Identity;
        }

        if (centerOverride is { } c)
        {
            // Moving the centre away from the colliders' own shifts the tensor by the parallel axis rule.
            if (hasShapes)
            {
                var d = c - center;
                var dd = d.SqrMagnitude;
                var shift = new Matrix3(
                    new Vector3(dd - (d.X * d.X), -d.X * d.Y, -d.X * d.Z),
                    new Vector3(-d.Y * d.X, dd - (d.Y * d.Y), -d.Y * d.Z),
                    new Vector3(-d.Z * d.X, -d.Z * d.Y, dd - (d.Z * d.Z)));
                (tensor + (shift * mass)).Diagonalize(out moments, out frame);
            }

            center = c;
        }

        if (inertiaOverride is { } inertia)
        {
            moments = inertia;
            frame = inertiaRotationOverride ?? Quaternion.Identity;
        }

        b.LocalCenterOfMass = center;
        b.Inertia = new Vector3(MathF.Max(moments.X, 1e-6f), MathF.Max(moments.Y, 1e-6f), MathF.Max(moments.Z, 1e-6f));
        b.InertiaRotation = frame;

        // Keep the origin where it was: only the centre of mass moved within the body.
        b.Position = origin + (b.Rotation * center);
        RefreshInverseInertia(ref b);
    }

    /// <summary>
    /// A body's inverse mass by axis and its world inverse inertia R diag(1 / I) Rᵀ at its pose now, with its
    /// frozen axes taken out; zero for a body that is not dynamic.
    /// </summary>
    /// <remarks>
    /// Written out instead of looped over rows, with the rest of the step's bookkeeping of its round: "these
    /// paths -21 % (9.3 -> 7.4 % of a frame)"; then in lanes over the rotation's columns (no figure of its
    /// own was recorded). The same products and sums as the scalar tensor, held bit for bit by
    /// ShapePlacementTests.WorldInverseInertiaIsTheScalarTensorBitForBit.
    /// </remarks>
    public static void RefreshInverseInertia(ref BodyState b)
    {
        var c = b.Constraints;
        b.InverseMassAxes = b.Kind == BodyKind.Dynamic
            ? new Vector3(
                (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : b.InverseMass,
                (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : b.InverseMass,
                (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : b.InverseMass)
            : Vector3.Zero;
        if (b.Kind != BodyKind.Dynamic)
        {
            b.InverseInertiaWorld = Matrix3.Zero;
            return;
        }

        // R diag(1 / I) Rᵀ in lanes over R's columns (the tensor is symmetric, so its columns are its rows).
        var inverse = Vector128.Create(1f) / VectorLanes.Load(b.Inertia);
        Matrix3.RotationColumns(QuaternionLanes.Multiply(QuaternionLanes.Load(b.Rotation), QuaternionLanes.Load(b.InertiaRotation)), out var r0, out var r1, out var r2);
        var m = new Matrix3(TensorColumn(r0, r1, r2, inverse, 0), TensorColumn(r0, r1, r2, inverse, 1), TensorColumn(r0, r1, r2, inverse, 2));
        if ((c & RigidbodyConstraints.FreezeRotation) != 0)
        {
            var free = new Vector3(
                (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
                (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
                (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);
            for (var i = 0; i < 3; i++)
            {
                for (var j = 0; j < 3; j++)
                {
                    m.Set(i, j, m.Get(i, j) * free[i] * free[j]);
                }
            }
        }

        b.InverseInertiaWorld = m;
    }

    /// <summary>
    /// Column j of R diag(d) Rᵀ from R's columns: each entry (ri0 rj0) d0 + (ri1 rj1) d1 + (ri2 rj2) d2,
    /// as the rows' products sum it entry by entry.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 TensorColumn(Vector128<float> r0, Vector128<float> r1, Vector128<float> r2, Vector128<float> d, int j)
    {
        var first = (r0 * Vector128.Create(r0.GetElement(j))) * Vector128.Create(d.ToScalar());
        var second = (r1 * Vector128.Create(r1.GetElement(j))) * Vector128.Create(d.GetElement(1));
        var third = (r2 * Vector128.Create(r2.GetElement(j))) * Vector128.Create(d.GetElement(2));
        return VectorLanes.ToVector3((first + second) + third);
    }
}
