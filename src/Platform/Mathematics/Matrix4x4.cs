using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Platform.Mathematics;

/// <summary>
/// A 4x4 matrix for column vectors: a point p maps to M · (p, 1), so in A * B the matrix B applies
/// first. Field MRC is row R, column C; the translation sits in M03, M13, M23.
/// <para>
/// View space (what <see cref="Perspective"/> and <see cref="Ortho"/> take) is the camera's own
/// left-handed frame: x right, y up, z forward (the camera looks along +z). Both projections map
/// the visible volume to normalised device coordinates in [-1, 1] on every axis, with depth -1 at the
/// near plane and +1 at the far plane.
/// </para>
/// A plain mutable value; every member is pure and may be called from any phase and any thread.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
#pragma warning disable CS1591 // The sixteen elements are documented by the type: MRC is row R, column C.
    public float M00, M01, M02, M03;
    public float M10, M11, M12, M13;
    public float M20, M21, M22, M23;
    public float M30, M31, M32, M33;
#pragma warning restore CS1591

    /// <summary>Creates the matrix with the given columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        M00 = column0.X; M01 = column1.X; M02 = column2.X; M03 = column3.X;
        M10 = column0.Y; M11 = column1.Y; M12 = column2.Y; M13 = column3.Y;
        M20 = column0.Z; M21 = column1.Z; M22 = column2.Z; M23 = column3.Z;
        M30 = column0.W; M31 = column1.W; M32 = column2.W; M33 = column3.W;
    }

    /// <summary>The identity matrix.</summary>
    public static Matrix4x4 Identity => new() { M00 = 1f, M11 = 1f, M22 = 1f, M33 = 1f };

    /// <summary>All elements zero; also what <see cref="Inverse"/> gives for a singular matrix.</summary>
    public static Matrix4x4 Zero => default;

    /// <summary>Element by row and column, each in 0..3.</summary>
    /// <exception cref="IndexOutOfRangeException">row or column is outside 0..3.</exception>
    public float this[int row, int column]
    {
        readonly get => (row, column) switch
        {
            (0, 0) => M00, (0, 1) => M01, (0, 2) => M02, (0, 3) => M03,
            (1, 0) => M10, (1, 1) => M11, (1, 2) => M12, (1, 3) => M13,
            (2, 0) => M20, (2, 1) => M21, (2, 2) => M22, (2, 3) => M23,
            (3, 0) => M30, (3, 1) => M31, (3, 2) => M32, (3, 3) => M33,
            _ => throw new IndexOutOfRangeException($"Matrix4x4 index [{row}, {column}] is out of range; rows and columns are 0 to 3."),
        };
        set
        {
            switch ((row, column))
            {
                case (0, 0): M00 = value; break;
                case (0, 1): M01 = value; break;
                case (0, 2): M02 = value; break;
                case (0, 3): M03 = value; break;
                case (1, 0): M10 = value; break;
                case (1, 1): M11 = value; break;
                case (1, 2): M12 = value; break;
                case (1, 3): M13 = value; break;
                case (2, 0): M20 = value; break;
                case (2, 1): M21 = value; break;
                case (2, 2): M22 = value; break;
                case (2, 3): M23 = value; break;
                case (3, 0): M30 = value; break;
                case (3, 1): M31 = value; break;
                case (3, 2): M32 = value; break;
                case (3, 3): M33 = value; break;
                default: throw new IndexOutOfRangeException($"Matrix4x4 index [{row}, {column}] is out of range; rows and columns are 0 to 3.");
            }
        }
    }

    /// <summary>Whether this is exactly the identity.</summary>
    public readonly bool IsIdentity => this == Identity;

    /// <summary>The transpose (rows become columns).</summary>
    public readonly Matrix4x4 Transpose => new()
    {
        M00 = M00, M01 = M10, M02 = M20, M03 = M30,
        M10 = M01, M11 = M11, M12 = M21, M13 = M31,
        M20 = M02, M21 = M12, M22 = M22, M23 = M32,
        M30 = M03, M31 = M13, M32 = M23, M33 = M33,
    };

    /// <summary>The determinant (computed in double precision).</summary>
    public readonly float Determinant
    {
        get
        {
            Cofactors(out _, out _, out _, out _, out _, out _, out _, out _, out _, out _, out _, out _, out var det);
            return (float)det;
        }
    }

    /// <summary>The inverse of a general 4x4 matrix; <see cref="Zero"/> when the matrix is singular (see <see cref="Invert"/>).</summary>
    public readonly Matrix4x4 Inverse
    {
        get
        {
            Invert(this, out var result);
            return result;
        }
    }

    /// <summary>
    /// The rotation of the upper 3x3 part with scale removed: forward is column 2 and up is as close to
    /// column 1 as possible, so a mirrored matrix gives the rotation of its unmirrored twin.
    /// </summary>
    public readonly Quaternion Rotation => Quaternion.LookRotation(new Vector3(M02, M12, M22), new Vector3(M01, M11, M21));

    /// <summary>
    /// The lengths of the first three columns; x is negative when the 3x3 part mirrors, so
    /// TRS(GetPosition(), Rotation, LossyScale) rebuilds any matrix made by TRS. Skew is lost.
    /// </summary>
    public readonly Vector3 LossyScale
    {
        get
        {
            var x = new Vector3(M00, M10, M20);
            var y = new Vector3(M01, M11, M21);
            var z = new Vector3(M02, M12, M22);
            var mirrored = Vector3.Dot(Vector3.Cross(x, y), z) < 0f;
            return new Vector3(mirrored ? -x.Magnitude : x.Magnitude, y.Magnitude, z.Magnitude);
        }
    }

    /// <summary>The translation column (M03, M13, M23).</summary>
    public readonly Vector3 GetPosition() => new(M03, M13, M23);

    /// <summary>Column 0..3.</summary>
    /// <exception cref="IndexOutOfRangeException">index is outside 0..3.</exception>
    public readonly Vector4 GetColumn(int index) => new(this[0, index], this[1, index], this[2, index], this[3, index]);

    /// <summary>Row 0..3.</summary>
    /// <exception cref="IndexOutOfRangeException">index is outside 0..3.</exception>
    public readonly Vector4 GetRow(int index) => new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    /// <summary>Replaces column 0..3.</summary>
    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.X;
        this[1, index] = column.Y;
        this[2, index] = column.Z;
        this[3, index] = column.W;
    }

    /// <summary>Replaces row 0..3.</summary>
    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.X;
        this[index, 1] = row.Y;
        this[index, 2] = row.Z;
        this[index, 3] = row.W;
    }

    /// <summary>Translation · rotation · scale: scales, then rotates, then moves a point.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        TRS(position, rotation, scale, out var m);
        return m;
    }

    /// <summary><see cref="TRS(Vector3, Quaternion, Vector3)"/> written straight into its destination (a transform's cached matrix).</summary>
    internal static void TRS(Vector3 position, Quaternion rotation, Vector3 scale, out Matrix4x4 m)
    {
        m = Rotate(rotation);
        m.M00 *= scale.X; m.M10 *= scale.X; m.M20 *= scale.X;
        m.M01 *= scale.Y; m.M11 *= scale.Y; m.M21 *= scale.Y;
        m.M02 *= scale.Z; m.M12 *= scale.Z; m.M22 *= scale.Z;
        m.M03 = position.X;
        m.M13 = position.Y;
        m.M23 = position.Z;
    }

    /// <summary>A translation by the vector.</summary>
    public static Matrix4x4 Translate(Vector3 vector)
    {
        var m = Identity;
        m.M03 = vector.X;
        m.M13 = vector.Y;
        m.M23 = vector.Z;
        return m;
    }

    /// <summary>The rotation matrix of a unit quaternion (the same turn as q * v).</summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        return new Matrix4x4
        {
            M00 = 1f - (2f * ((y * y) + (z * z))),
            M01 = 2f * ((x * y) - (w * z)),
            M02 = 2f * ((x * z) + (w * y)),
            M10 = 2f * ((x * y) + (w * z)),
            M11 = 1f - (2f * ((x * x) + (z * z))),
            M12 = 2f * ((y * z) - (w * x)),
            M20 = 2f * ((x * z) - (w * y)),
            M21 = 2f * ((y * z) + (w * x)),
            M22 = 1f - (2f * ((x * x) + (y * y))),
            M33 = 1f,
        };
    }

    /// <summary>A scale by the vector along each axis.</summary>
    public static Matrix4x4 Scale(Vector3 vector) => new() { M00 = vector.X, M11 = vector.Y, M22 = vector.Z, M33 = 1f };

    /// <summary>
    /// Perspective projection of view space (x right, y up, z forward) to clip space. After the divide
    /// by w (= view z), x and y of the visible frustum are in [-1, 1] and z goes from -1 at
    /// <paramref name="near"/> to +1 at <paramref name="far"/>.
    /// </summary>
    /// <param name="fovYDegrees">Full vertical field of view in degrees, in (0, 180).</param>
    /// <param name="aspect">Width over height, above 0.</param>
    /// <param name="near">Distance of the near plane in metres, above 0.</param>
    /// <param name="far">Distance of the far plane in metres, above near.</param>
    /// <exception cref="ArgumentOutOfRangeException">An argument is outside the range above.</exception>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        if (!(fovYDegrees > 0f && fovYDegrees < 180f))
        {
            throw new ArgumentOutOfRangeException(nameof(fovYDegrees), fovYDegrees, "Perspective: the vertical field of view must be between 0 and 180 degrees.");
        }

        if (!(aspect > 0f) || !float.IsFinite(aspect))
        {
            throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "Perspective: the aspect ratio must be positive and finite.");
        }

        if (!(near > 0f) || !(far > near) || !float.IsFinite(far))
        {
            throw new ArgumentOutOfRangeException(nameof(near), near, $"Perspective: needs 0 < near < far (finite); got near {near.ToString(CultureInfo.InvariantCulture)}, far {far.ToString(CultureInfo.InvariantCulture)}.");
        }

        var focal = 1f / MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        var depth = far - near;
        return new Matrix4x4
        {
            M00 = focal / aspect,
            M11 = focal,

            // z_ndc = (A z + B) / z: -1 at z = near, +1 at z = far.
            M22 = (far + near) / depth,
            M23 = -2f * far * near / depth,
            M32 = 1f,
        };
    }

    /// <summary>
    /// Orthographic projection of the view-space box [left, right] × [bottom, top] × [near, far]
    /// (z forward) to [-1, 1] on every axis; w stays 1.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">left == right, bottom == top or near == far.</exception>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        if (left == right || bottom == top || near == far)
        {
            throw new ArgumentOutOfRangeException(nameof(left), "Ortho: the box must have a width, a height and a depth (left != right, bottom != top, near != far).");
        }

        var width = right - left;
        var height = top - bottom;
        var depth = far - near;
        return new Matrix4x4
        {
            M00 = 2f / width,
            M03 = -(right + left) / width,
            M11 = 2f / height,
            M13 = -(top + bottom) / height,
            M22 = 2f / depth,
            M23 = -(far + near) / depth,
            M33 = 1f,
        };
    }

    /// <summary>
    /// The object-to-world matrix of something standing at <paramref name="from"/> with its +z facing
    /// <paramref name="to"/> and its +y as close to <paramref name="up"/> as possible. A camera's
    /// world-to-view matrix is the inverse: <see cref="LookAtView"/>.
    /// </summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up) => TRS(from, Quaternion.LookRotation(to - from, up), Vector3.One);

    /// <summary>
    /// The world-to-view matrix of a camera at <paramref name="eye"/> looking at
    /// <paramref name="target"/>: the inverse of <see cref="LookAt"/>, so the target lands on +z.
    /// </summary>
    public static Matrix4x4 LookAtView(Vector3 eye, Vector3 target, Vector3 up)
    {
        // A rigid inverse: transpose the rotation, then undo the translation in the rotated frame.
        var rotation = Rotate(Quaternion.LookRotation(target - eye, up)).Transpose;
        var back = rotation.MultiplyVector(-eye);
        rotation.M03 = back.X;
        rotation.M13 = back.Y;
        rotation.M23 = back.Z;
        rotation.M30 = 0f;
        rotation.M31 = 0f;
        rotation.M32 = 0f;
        return rotation;
    }

    /// <summary>
    /// Inverts a general 4x4 matrix (in double precision). Returns false and <see cref="Zero"/> when the
    /// determinant is zero or not finite.
    /// </summary>
    public static bool Invert(Matrix4x4 matrix, out Matrix4x4 result)
    {
        matrix.Cofactors(out var s0, out var s1, out var s2, out var s3, out var s4, out var s5, out var c0, out var c1, out var c2, out var c3, out var c4, out var c5, out var det);
        if (det == 0.0 || !double.IsFinite(det))
        {
            result = Zero;
            return false;
        }

        var inv = 1.0 / det;
        double m00 = matrix.M00, m01 = matrix.M01, m02 = matrix.M02, m03 = matrix.M03;
        double m10 = matrix.M10, m11 = matrix.M11, m12 = matrix.M12, m13 = matrix.M13;
        double m20 = matrix.M20, m21 = matrix.M21, m22 = matrix.M22, m23 = matrix.M23;
        double m30 = matrix.M30, m31 = matrix.M31, m32 = matrix.M32, m33 = matrix.M33;
        result = new Matrix4x4
        {
            M00 = (float)(((m11 * c5) - (m12 * c4) + (m13 * c3)) * inv),
            M01 = (float)(((-m01 * c5) + (m02 * c4) - (m03 * c3)) * inv),
            M02 = (float)(((m31 * s5) - (m32 * s4) + (m33 * s3)) * inv),
            M03 = (float)(((-m21 * s5) + (m22 * s4) - (m23 * s3)) * inv),
            M10 = (float)(((-m10 * c5) + (m12 * c2) - (m13 * c1)) * inv),
            M11 = (float)(((m00 * c5) - (m02 * c2) + (m03 * c1)) * inv),
            M12 = (float)(((-m30 * s5) + (m32 * s2) - (m33 * s1)) * inv),
            M13 = (float)(((m20 * s5) - (m22 * s2) + (m23 * s1)) * inv),
            M20 = (float)(((m10 * c4) - (m11 * c2) + (m13 * c0)) * inv),
            M21 = (float)(((-m00 * c4) + (m01 * c2) - (m03 * c0)) * inv),
            M22 = (float)(((m30 * s4) - (m31 * s2) + (m33 * s0)) * inv),
            M23 = (float)(((-m20 * s4) + (m21 * s2) - (m23 * s0)) * inv),
            M30 = (float)(((-m10 * c3) + (m11 * c1) - (m12 * c0)) * inv),
            M31 = (float)(((m00 * c3) - (m01 * c1) + (m02 * c0)) * inv),
            M32 = (float)(((-m30 * s3) + (m31 * s1) - (m32 * s0)) * inv),
            M33 = (float)(((m20 * s3) - (m21 * s1) + (m22 * s0)) * inv),
        };
        return true;
    }

    /// <summary>Transforms a point with the full matrix, dividing by the resulting w (for projections).</summary>
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        var x = (M00 * point.X) + (M01 * point.Y) + (M02 * point.Z) + M03;
        var y = (M10 * point.X) + (M11 * point.Y) + (M12 * point.Z) + M13;
        var z = (M20 * point.X) + (M21 * point.Y) + (M22 * point.Z) + M23;
        var w = (M30 * point.X) + (M31 * point.Y) + (M32 * point.Z) + M33;
        var inverseW = 1f / w;
        return new Vector3(x * inverseW, y * inverseW, z * inverseW);
    }

    /// <summary>Transforms a point by the upper 3x4 part (rotation, scale, translation; no projection). Faster than <see cref="MultiplyPoint"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyPoint3x4(Vector3 point) => new(
        (M00 * point.X) + (M01 * point.Y) + (M02 * point.Z) + M03,
        (M10 * point.X) + (M11 * point.Y) + (M12 * point.Z) + M13,
        (M20 * point.X) + (M21 * point.Y) + (M22 * point.Z) + M23);

    /// <summary>Transforms a direction by the upper 3x3 part (no translation).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 MultiplyVector(Vector3 vector) => new(
        (M00 * vector.X) + (M01 * vector.Y) + (M02 * vector.Z),
        (M10 * vector.X) + (M11 * vector.Y) + (M12 * vector.Z),
        (M20 * vector.X) + (M21 * vector.Y) + (M22 * vector.Z));

    /// <summary>Whether every element differs from the other's by at most <paramref name="tolerance"/>.</summary>
    public readonly bool ApproximatelyEquals(Matrix4x4 other, float tolerance = 1e-5f)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                if (!(MathF.Abs(this[row, column] - other[row, column]) <= tolerance))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Exact element-wise equality.</summary>
    public readonly bool Equals(Matrix4x4 other)
        => GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1))
        && GetColumn(2).Equals(other.GetColumn(2)) && GetColumn(3).Equals(other.GetColumn(3));

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(GetColumn(0), GetColumn(1), GetColumn(2), GetColumn(3));

    /// <summary>The rows, "[(m00, m01, m02, m03), (m10, ...), ...]", with two decimals in the invariant culture.</summary>
    public override readonly string ToString() => ToString("F2");

    /// <summary>The rows with each element in the given numeric format, in the invariant culture.</summary>
    public readonly string ToString(string? format)
        => $"[{GetRow(0).ToString(format)}, {GetRow(1).ToString(format)}, {GetRow(2).ToString(format)}, {GetRow(3).ToString(format)}]";

    /// <summary>Matrix product: (a * b) applied to p is a applied to (b applied to p).</summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        Multiply(a, b, out var product);
        return product;
    }

    /// <summary>
    /// The product a * b written into <paramref name="product"/>: every transform's world matrix is made
    /// this way, without passing sixty-four bytes in and out by value.
    /// </summary>
    internal static void Multiply(in Matrix4x4 a, in Matrix4x4 b, out Matrix4x4 product)
    {
        if (!Vector128.IsHardwareAccelerated)
        {
            MultiplyScalar(a, b, out product);
            return;
        }

        // A row of the product is a's row weighting b's rows, summed in the order of the scalar sums
        // (a multiply, then an add, never fused), so each element keeps its bits. b is read whole before
        // anything is written, and row r reads only a's row r: the product may be either operand.
        ref var bs = ref Unsafe.As<Matrix4x4, float>(ref Unsafe.AsRef(in b));
        var b0 = Vector128.LoadUnsafe(ref bs);
        var b1 = Vector128.LoadUnsafe(ref bs, 4);
        var b2 = Vector128.LoadUnsafe(ref bs, 8);
        var b3 = Vector128.LoadUnsafe(ref bs, 12);
        var r0 = Row(a.M00, a.M01, a.M02, a.M03, b0, b1, b2, b3);
        var r1 = Row(a.M10, a.M11, a.M12, a.M13, b0, b1, b2, b3);
        var r2 = Row(a.M20, a.M21, a.M22, a.M23, b0, b1, b2, b3);
        var r3 = Row(a.M30, a.M31, a.M32, a.M33, b0, b1, b2, b3);
        Unsafe.SkipInit(out product);
        ref var ps = ref Unsafe.As<Matrix4x4, float>(ref product);
        r0.StoreUnsafe(ref ps);
        r1.StoreUnsafe(ref ps, 4);
        r2.StoreUnsafe(ref ps, 8);
        r3.StoreUnsafe(ref ps, 12);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Row(float x, float y, float z, float w, Vector128<float> b0, Vector128<float> b1, Vector128<float> b2, Vector128<float> b3)
        => (((b0 * x) + (b1 * y)) + (b2 * z)) + (b3 * w);

    private static void MultiplyScalar(in Matrix4x4 a, in Matrix4x4 b, out Matrix4x4 product) => product = new()
    {
        M00 = (a.M00 * b.M00) + (a.M01 * b.M10) + (a.M02 * b.M20) + (a.M03 * b.M30),
        M01 = (a.M00 * b.M01) + (a.M01 * b.M11) + (a.M02 * b.M21) + (a.M03 * b.M31),
        M02 = (a.M00 * b.M02) + (a.M01 * b.M12) + (a.M02 * b.M22) + (a.M03 * b.M32),
        M03 = (a.M00 * b.M03) + (a.M01 * b.M13) + (a.M02 * b.M23) + (a.M03 * b.M33),
        M10 = (a.M10 * b.M00) + (a.M11 * b.M10) + (a.M12 * b.M20) + (a.M13 * b.M30),
        M11 = (a.M10 * b.M01) + (a.M11 * b.M11) + (a.M12 * b.M21) + (a.M13 * b.M31),
        M12 = (a.M10 * b.M02) + (a.M11 * b.M12) + (a.M12 * b.M22) + (a.M13 * b.M32),
        M13 = (a.M10 * b.M03) + (a.M11 * b.M13) + (a.M12 * b.M23) + (a.M13 * b.M33),
        M20 = (a.M20 * b.M00) + (a.M21 * b.M10) + (a.M22 * b.M20) + (a.M23 * b.M30),
        M21 = (a.M20 * b.M01) + (a.M21 * b.M11) + (a.M22 * b.M21) + (a.M23 * b.M31),
        M22 = (a.M20 * b.M02) + (a.M21 * b.M12) + (a.M22 * b.M22) + (a.M23 * b.M32),
        M23 = (a.M20 * b.M03) + (a.M21 * b.M13) + (a.M22 * b.M23) + (a.M23 * b.M33),
        M30 = (a.M30 * b.M00) + (a.M31 * b.M10) + (a.M32 * b.M20) + (a.M33 * b.M30),
        M31 = (a.M30 * b.M01) + (a.M31 * b.M11) + (a.M32 * b.M21) + (a.M33 * b.M31),
        M32 = (a.M30 * b.M02) + (a.M31 * b.M12) + (a.M32 * b.M22) + (a.M33 * b.M32),
        M33 = (a.M30 * b.M03) + (a.M31 * b.M13) + (a.M32 * b.M23) + (a.M33 * b.M33),
    };

    /// <summary>Matrix times a column vector.</summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        (m.M00 * v.X) + (m.M01 * v.Y) + (m.M02 * v.Z) + (m.M03 * v.W),
        (m.M10 * v.X) + (m.M11 * v.Y) + (m.M12 * v.Z) + (m.M13 * v.W),
        (m.M20 * v.X) + (m.M21 * v.Y) + (m.M22 * v.Z) + (m.M23 * v.W),
        (m.M30 * v.X) + (m.M31 * v.Y) + (m.M32 * v.Z) + (m.M33 * v.W));

    /// <summary>Exact equality.</summary>
    public static bool operator ==(Matrix4x4 a, Matrix4x4 b)
        => a.GetColumn(0) == b.GetColumn(0) && a.GetColumn(1) == b.GetColumn(1)
        && a.GetColumn(2) == b.GetColumn(2) && a.GetColumn(3) == b.GetColumn(3);

    /// <summary>Exact inequality.</summary>
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !(a == b);

    // 2x2 minors of the top two rows (s) and the bottom two rows (c); the determinant is their
    // Laplace expansion. Shared by Determinant and Invert.
    private readonly void Cofactors(
        out double s0, out double s1, out double s2, out double s3, out double s4, out double s5,
        out double c0, out double c1, out double c2, out double c3, out double c4, out double c5,
        out double det)
    {
        double m00 = M00, m01 = M01, m02 = M02, m03 = M03;
        double m10 = M10, m11 = M11, m12 = M12, m13 = M13;
        double m20 = M20, m21 = M21, m22 = M22, m23 = M23;
        double m30 = M30, m31 = M31, m32 = M32, m33 = M33;
        s0 = (m00 * m11) - (m10 * m01);
        s1 = (m00 * m12) - (m10 * m02);
        s2 = (m00 * m13) - (m10 * m03);
        s3 = (m01 * m12) - (m11 * m02);
        s4 = (m01 * m13) - (m11 * m03);
        s5 = (m02 * m13) - (m12 * m03);
        c5 = (m22 * m33) - (m32 * m23);
        c4 = (m21 * m33) - (m31 * m23);
        c3 = (m21 * m32) - (m31 * m22);
        c2 = (m20 * m33) - (m30 * m23);
        c1 = (m20 * m32) - (m30 * m22);
        c0 = (m20 * m31) - (m30 * m21);
        det = (s0 * c5) - (s1 * c4) + (s2 * c3) + (s3 * c2) - (s4 * c1) + (s5 * c0);
    }
}
