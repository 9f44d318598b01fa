using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>A 3 x 3 matrix of rows for inertia tensors and effective masses.</summary>
internal struct Matrix3
{
    public Vector3 Row0;
    public Vector3 Row1;
    public Vector3 Row2;

    public Matrix3(Vector3 row0, Vector3 row1, Vector3 row2)
    {
        Row0 = row0;
        Row1 = row1;
        Row2 = row2;
    }

    public static Matrix3 Zero => default;

    /// <summary>The columns of <paramref name="m"/> in vector registers, (x, y, z, 0), for <see cref="VectorLanes.Multiply"/>.</summary>
    public static void Columns(in Matrix3 m, out Vector128<float> c0, out Vector128<float> c1, out Vector128<float> c2)
    {
        c0 = Vector128.Create(m.Row0.X, m.Row1.X, m.Row2.X, 0f);
        c1 = Vector128.Create(m.Row0.Y, m.Row1.Y, m.Row2.Y, 0f);
        c2 = Vector128.Create(m.Row0.Z, m.Row1.Z, m.Row2.Z, 0f);
    }

    /// <summary>
    /// The columns of <see cref="FromRotation"/>'s matrix of the rotation (x, y, z, w) in vector registers,
    /// each entry summed as it sums it; the last lanes are not part of the matrix. For the step's world
    /// inverse inertia and the shapes' boxes, which take the matrix in lanes (held against the plain form
    /// by <c>ShapePlacementTests</c>; no figure of its own was recorded).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void RotationColumns(Vector128<float> q, out Vector128<float> c0, out Vector128<float> c1, out Vector128<float> c2)
    {
        var two = Vector128.Create(2f);
        var one = Vector128.Create(1f);
        var minusX = Vector128.Create(-0f, 0f, 0f, 0f);
        var minusY = Vector128.Create(0f, -0f, 0f, 0f);
        var minusZ = Vector128.Create(0f, 0f, -0f, 0f);

        // Column 0: (1 - 2(yy + zz), 2(xy + zw), 2(xz - yw)); a - b is a + -b.
        var t0 = two * ((Vector128.Shuffle(q, Vector128.Create(1, 0, 0, 3)) * Vector128.Shuffle(q, Vector128.Create(1, 1, 2, 3)))
            + ((Vector128.Shuffle(q, Vector128.Create(2, 2, 1, 3)) * Vector128.Shuffle(q, Vector128.Create(2, 3, 3, 3))) ^ minusZ));
        c0 = Vector128.ConditionalSelect(Vector128.Create(-1, 0, 0, 0).AsSingle(), one - t0, t0);

        // Column 1: (2(xy - zw), 1 - 2(xx + zz), 2(yz + xw)).
        var t1 = two * ((Vector128.Shuffle(q, Vector128.Create(0, 0, 1, 3)) * Vector128.Shuffle(q, Vector128.Create(1, 0, 2, 3)))
            + ((Vector128.Shuffle(q, Vector128.Create(2, 2, 0, 3)) * Vector128.Shuffle(q, Vector128.Create(3, 2, 3, 3))) ^ minusX));
        c1 = Vector128.ConditionalSelect(Vector128.Create(0, -1, 0, 0).AsSingle(), one - t1, t1);

        // Column 2: (2(xz + yw), 2(yz - xw), 1 - 2(xx + yy)).
        var t2 = two * ((Vector128.Shuffle(q, Vector128.Create(0, 1, 0, 3)) * Vector128.Shuffle(q, Vector128.Create(2, 2, 0, 3)))
            + ((Vector128.Shuffle(q, Vector128.Create(1, 0, 1, 3)) * Vector128.Shuffle(q, Vector128.Create(3, 3, 1, 3))) ^ minusY));
        c2 = Vector128.ConditionalSelect(Vector128.Create(0, 0, -1, 0).AsSingle(), one - t2, t2);
    }

    public static Matrix3 Identity => Diagonal(new Vector3(1f, 1f, 1f));

    public static Matrix3 Diagonal(Vector3 d) => new(new Vector3(d.X, 0f, 0f), new Vector3(0f, d.Y, 0f), new Vector3(0f, 0f, d.Z));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix3 FromRotation(Quaternion q)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        return new Matrix3(
            new Vector3(1f - (2f * ((y * y) + (z * z))), 2f * ((x * y) - (z * w)), 2f * ((x * z) + (y * w))),
            new Vector3(2f * ((x * y) + (z * w)), 1f - (2f * ((x * x) + (z * z))), 2f * ((y * z) - (x * w))),
            new Vector3(2f * ((x * z) - (y * w)), 2f * ((y * z) + (x * w)), 1f - (2f * ((x * x) + (y * y)))));
    }

    /// <summary>R diag(d) Rᵀ: a diagonal tensor given in the frame of R, expressed in the outer frame.</summary>
    public static Matrix3 RotateDiagonal(Quaternion rotation, Vector3 d)
    {
        var r = FromRotation(rotation);
        var result = default(Matrix3);
        for (var i = 0; i < 3; i++)
        {
            var ri = r.Row(i);
            for (var j = i; j < 3; j++)
            {
                var rj = r.Row(j);
                var v = (ri.X * rj.X * d.X) + (ri.Y * rj.Y * d.Y) + (ri.Z * rj.Z * d.Z);
                result.Set(i, j, v);
                result.Set(j, i, v);
            }
        }

        return result;
    }

    public readonly Vector3 Row(int i) => i == 0 ? Row0 : i == 1 ? Row1 : Row2;

    public readonly float Get(int i, int j) => Row(i)[j];

    public void Set(int i, int j, float value)
    {
        switch (i)
        {
            case 0: Row0[j] = value; break;
            case 1: Row1[j] = value; break;
            default: Row2[j] = value; break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Matrix3 Transposed() => new(
        new Vector3(Row0.X, Row1.X, Row2.X),
        new Vector3(Row0.Y, Row1.Y, Row2.Y),
        new Vector3(Row0.Z, Row1.Z, Row2.Z));

    public readonly float Determinant =>
        (Row0.X * ((Row1.Y * Row2.Z) - (Row1.Z * Row2.Y)))
        - (Row0.Y * ((Row1.X * Row2.Z) - (Row1.Z * Row2.X)))
        + (Row0.Z * ((Row1.X * Row2.Y) - (Row1.Y * Row2.X)));

    /// <summary>The inverse, or zero for a singular matrix (a body locked on every axis).</summary>
    public readonly Matrix3 Inverted()
    {
        var det = Determinant;
        if (MathF.Abs(det) < 1e-12f)
        {
            return Zero;
        }

        var c0 = Vector3.Cross(Row1, Row2);
        var c1 = Vector3.Cross(Row2, Row0);
        var c2 = Vector3.Cross(Row0, Row1);
        return new Matrix3(c0 / det, c1 / det, c2 / det).Transposed();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(Matrix3 m, Vector3 v) =>
        new(Vector3.Dot(m.Row0, v), Vector3.Dot(m.Row1, v), Vector3.Dot(m.Row2, v));

    public static Matrix3 operator *(Matrix3 a, Matrix3 b)
    {
        var bt = b.Transposed();
        return new Matrix3(
            new Vector3(Vector3.Dot(a.Row0, bt.Row0), Vector3.Dot(a.Row0, bt.Row1), Vector3.Dot(a.Row0, bt.Row2)),
            new Vector3(Vector3.Dot(a.Row1, bt.Row0), Vector3.Dot(a.Row1, bt.Row1), Vector3.Dot(a.Row1, bt.Row2)),
            new Vector3(Vector3.Dot(a.Row2, bt.Row0), Vector3.Dot(a.Row2, bt.Row1), Vector3.Dot(a.Row2, bt.Row2)));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix3 operator +(Matrix3 a, Matrix3 b) => new(a.Row0 + b.Row0, a.Row1 + b.Row1, a.Row2 + b.Row2);

    public static Matrix3 operator *(Matrix3 a, float s) => new(a.Row0 * s, a.Row1 * s, a.Row2 * s);

    /// <summary>The skew matrix [v]× with [v]× u = v × u.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix3 Skew(Vector3 v) => new(new Vector3(0f, -v.Z, v.Y), new Vector3(v.Z, 0f, -v.X), new Vector3(-v.Y, v.X, 0f));

    /// <summary>
    /// Eigen-decomposition of a symmetric matrix by Jacobi rotations: the principal moments and the
    /// rotation whose columns are the principal axes. Deterministic: a fixed number of sweeps.
    /// </summary>
    public readonly void Diagonalize(out Vector3 eigenvalues, out Quaternion rotation)
    {
        var a = this;
        var v = Identity;
        for (var sweep = 0; sweep < 12; sweep++)
        {
            var off = (a.Row0.Y * a.Row0.Y) + (a.Row0.Z * a.Row0.Z) + (a.Row1.Z * a.Row1.Z);
            if (off < 1e-14f)
            {
                break;
            }

            for (var p = 0; p < 2; p++)
            {
                for (var q = p + 1; q < 3; q++)
                {
                    var apq = a.Get(p, q);
                    if (MathF.Abs(apq) < 1e-12f)
                    {
                        continue;
                    }

                    var theta = (a.Get(q, q) - a.Get(p, p)) / (2f * apq);
                    var t = MathF.Sign(theta) / (MathF.Abs(theta) + MathF.Sqrt((theta * theta) + 1f));
                    if (theta == 0f)
                    {
                        t = 1f;
                    }

                    var c = 1f / MathF.Sqrt((t * t) + 1f);
                    var s = t * c;
                    var j = Identity;
                    j.Set(p, p, c);
                    j.Set(q, q, c);
                    j.Set(p, q, s);
                    j.Set(q, p, -s);
                    a = j.Transposed() * a * j;
                    v = v * j;
                }
            }
        }

        eigenvalues = new Vector3(a.Row0.X, a.Row1.Y, a.Row2.Z);

        // Keep a right-handed basis so the columns form a proper rotation.
        if (v.Determinant < 0f)
        {
            v.Set(0, 2, -v.Get(0, 2));
            v.Set(1, 2, -v.Get(1, 2));
            v.Set(2, 2, -v.Get(2, 2));
        }

        rotation = Quaternion.FromRotationMatrix(v.Row0.X, v.Row0.Y, v.Row0.Z, v.Row1.X, v.Row1.Y, v.Row1.Z, v.Row2.X, v.Row2.Y, v.Row2.Z);
    }
}
