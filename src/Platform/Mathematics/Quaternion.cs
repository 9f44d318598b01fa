using System.Globalization;
using System.Runtime.CompilerServices;

namespace Platform.Mathematics;

/// <summary>
/// A rotation as a unit quaternion (x, y, z, w). A vector v is rotated by q v q* in the host's
/// left-handed space, so a positive angle about Up turns Forward towards Right, about Right turns Up
/// towards Forward, and about Forward turns Right towards Up. Angles at the API are in degrees.
/// A plain mutable value; every member is pure and may be called from any phase and any thread.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    /// <summary>The x component of the vector part.</summary>
    public float X;

    /// <summary>The y component of the vector part.</summary>
    public float Y;

    /// <summary>The z component of the vector part.</summary>
    public float Z;

    /// <summary>The scalar part.</summary>
    public float W;

    /// <summary>Creates (x, y, z, w) as given; no normalisation.</summary>
    public Quaternion(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    /// <summary>No rotation: (0, 0, 0, 1).</summary>
    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    /// <summary>This rotation applied to Forward (0, 0, 1).</summary>
    public readonly Vector3 Forward => this * Vector3.Forward;

    /// <summary>This rotation applied to Up (0, 1, 0).</summary>
    public readonly Vector3 Up => this * Vector3.Up;

    /// <summary>This rotation applied to Right (1, 0, 0).</summary>
    public readonly Vector3 Right => this * Vector3.Right;

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), such that <see cref="Euler(float, float, float)"/>
    /// rebuilds the same rotation. x is in [0, 90] or [270, 360). At gimbal lock (x = ±90) z is 0 and
    /// y carries the whole turn about the vertical. Setting it replaces the rotation.
    /// </summary>
    public Vector3 EulerAngles
    {
        readonly get => ToEulerDegrees(this);
        set => this = Euler(value);
    }

    /// <summary>Length of the quaternion as a 4-vector (1 for a rotation).</summary>
    public readonly float Magnitude => MathF.Sqrt((X * X) + (Y * Y) + (Z * Z) + (W * W));

    /// <summary>This quaternion scaled to unit length; <see cref="Identity"/> when it is (nearly) zero.</summary>
    public readonly Quaternion Normalized
    {
        get
        {
            var magnitude = Magnitude;
            if (magnitude < 1e-10f || !float.IsFinite(magnitude))
            {
                return Identity;
            }

            return new Quaternion(X / magnitude, Y / magnitude, Z / magnitude, W / magnitude);
        }
    }

    /// <summary>Scales this quaternion to unit length in place (to Identity when it is nearly zero).</summary>
    public void Normalize() => this = Normalized;

    /// <summary>
    /// The rotation by <paramref name="x"/>, <paramref name="y"/> and <paramref name="z"/> degrees
    /// about the x, y and z axes, applied z first, then x, then y (q = qy · qx · qz).
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var hx = x * Mathf.Deg2Rad * 0.5f;
        var hy = y * Mathf.Deg2Rad * 0.5f;
        var hz = z * Mathf.Deg2Rad * 0.5f;
        var qx = new Quaternion(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var qy = new Quaternion(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var qz = new Quaternion(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        return qy * qx * qz;
    }

    /// <summary>As <see cref="Euler(float, float, float)"/> with the angles in degrees as a vector.</summary>
    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    /// <summary>The rotation by angleDegrees about axis (which need not be unit); Identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float angleDegrees, Vector3 axis)
    {
        var unit = axis.Normalized;
        if (unit == Vector3.Zero)
        {
            return Identity;
        }

        var half = angleDegrees * Mathf.Deg2Rad * 0.5f;
        var sin = MathF.Sin(half);
        return new Quaternion(unit.X * sin, unit.Y * sin, unit.Z * sin, MathF.Cos(half));
    }

    /// <summary>
    /// The angle in degrees, in [0, 360], and unit axis of this rotation. For no rotation the angle is
    /// 0 and the axis Right.
    /// </summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        var q = Normalized;
        var vectorLength = MathF.Sqrt((q.X * q.X) + (q.Y * q.Y) + (q.Z * q.Z));
        if (vectorLength < 1e-7f)
        {
            angle = 0f;
            axis = Vector3.Right;
            return;
        }

        angle = 2f * MathF.Atan2(vectorLength, q.W) * Mathf.Rad2Deg;
        axis = new Vector3(q.X / vectorLength, q.Y / vectorLength, q.Z / vectorLength);
    }

    /// <summary>The rotation that turns Forward to <paramref name="forward"/> with Up kept as close to Vector3.Up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    /// <summary>
    /// The rotation whose <see cref="Forward"/> is the normalised <paramref name="forward"/> and whose
    /// <see cref="Up"/> is as close to <paramref name="up"/> as possible. Identity for a zero forward;
    /// when up is zero or parallel to forward, the shortest turn from Vector3.Forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = forward.Normalized;
        if (f == Vector3.Zero)
        {
            return Identity;
        }

        // Right = Up × Forward and Up = Forward × Right, as for the identity basis.
        var right = Vector3.Cross(up, f);
        var rightLength = right.Magnitude;
        if (rightLength < 1e-6f * MathF.Max(up.Magnitude, 1e-30f) || rightLength < 1e-12f)
        {
            return FromToRotation(Vector3.Forward, f);
        }

        right /= rightLength;
        var u = Vector3.Cross(f, right);
        return FromBasis(right, u, f);
    }

    /// <summary>
    /// The shortest rotation that turns the direction <paramref name="from"/> to the direction
    /// <paramref name="to"/>; 180° about some perpendicular for opposite directions; Identity when
    /// either is zero.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.Normalized;
        var b = to.Normalized;
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Identity;
        }

        var dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            var axis = Vector3.AnyPerpendicular(a);
            return new Quaternion(axis.X, axis.Y, axis.Z, 0f);
        }

        // Half-way quaternion: (a × b, 1 + a·b) normalised is the rotation by the angle between them.
        var cross = Vector3.Cross(a, b);
        return new Quaternion(cross.X, cross.Y, cross.Z, 1f + dot).Normalized;
    }

    /// <summary>The inverse rotation (conjugate over squared length); Identity for a zero quaternion.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Inverse(Quaternion rotation)
    {
        var sqr = Dot(rotation, rotation);
        if (sqr < 1e-20f || !float.IsFinite(sqr))
        {
            return Identity;
        }

        return new Quaternion(-rotation.X / sqr, -rotation.Y / sqr, -rotation.Z / sqr, rotation.W / sqr);
    }

    /// <summary>4-vector dot product; ±1 for the same rotation.</summary>
    public static float Dot(Quaternion a, Quaternion b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z) + (a.W * b.W);

    /// <summary>The angle in degrees, in [0, 180], of the rotation that turns a into b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var r = Inverse(a.Normalized) * b.Normalized;
        var vectorLength = MathF.Sqrt((r.X * r.X) + (r.Y * r.Y) + (r.Z * r.Z));
        return 2f * MathF.Atan2(vectorLength, MathF.Abs(r.W)) * Mathf.Rad2Deg;
    }

    /// <summary>Normalised linear interpolation the short way round, t clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Normalised linear interpolation the short way round; t may extrapolate.</summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Dot(a, b) < 0f)
        {
            b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        }

        return new Quaternion(
            a.X + ((b.X - a.X) * t),
            a.Y + ((b.Y - a.Y) * t),
            a.Z + ((b.Z - a.Z) * t),
            a.W + ((b.W - a.W) * t)).Normalized;
    }

    /// <summary>Spherical interpolation at constant angular speed, the short way round, t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation at constant angular speed, the short way round; t may extrapolate.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = a.Normalized;
        b = b.Normalized;
        var dot = Dot(a, b);
        if (dot < 0f)
        {
            b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
            dot = -dot;
        }

        if (dot > 0.9995f)
        {
            // Nearly the same rotation: sin(theta) is too small to divide by, and nlerp is exact enough.
            return LerpUnclamped(a, b, t);
        }

        var theta = MathF.Acos(Mathf.Clamp(dot, -1f, 1f));
        var sinTheta = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sinTheta;
        var wb = MathF.Sin(t * theta) / sinTheta;
        return new Quaternion(
            (a.X * wa) + (b.X * wb),
            (a.Y * wa) + (b.Y * wb),
            (a.Z * wa) + (b.Z * wb),
            (a.W * wa) + (b.W * wb)).Normalized;
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta degrees, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle == 0f)
        {
            return to;
        }

        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>Whether every component differs from the other's by at most <paramref name="tolerance"/> (q and -q, the same rotation, differ).</summary>
    public readonly bool ApproximatelyEquals(Quaternion other, float tolerance = 1e-5f)
        => MathF.Abs(X - other.X) <= tolerance && MathF.Abs(Y - other.Y) <= tolerance
        && MathF.Abs(Z - other.Z) <= tolerance && MathF.Abs(W - other.W) <= tolerance;

    /// <summary>Exact component-wise equality (q and -q differ).</summary>
    public readonly bool Equals(Quaternion other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    /// <summary>"(x, y, z, w)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString() => ToString("F2");

    /// <summary>"(x, y, z, w)" with each component in the given numeric format, in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        var culture = CultureInfo.InvariantCulture;
        return $"({X.ToString(format, culture)}, {Y.ToString(format, culture)}, {Z.ToString(format, culture)}, {W.ToString(format, culture)})";
    }

    /// <summary>Composition: (a * b) * v == a * (b * v), so b is applied first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        (a.W * b.X) + (a.X * b.W) + (a.Y * b.Z) - (a.Z * b.Y),
        (a.W * b.Y) - (a.X * b.Z) + (a.Y * b.W) + (a.Z * b.X),
        (a.W * b.Z) + (a.X * b.Y) - (a.Y * b.X) + (a.Z * b.W),
        (a.W * b.W) - (a.X * b.X) - (a.Y * b.Y) - (a.Z * b.Z));

    /// <summary>Rotates the vector (q v q*; q is taken to be unit length).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        // v' = v + 2w (u × v) + 2 u × (u × v), with u the vector part.
        var ux = rotation.X;
        var uy = rotation.Y;
        var uz = rotation.Z;
        var tx = 2f * ((uy * point.Z) - (uz * point.Y));
        var ty = 2f * ((uz * point.X) - (ux * point.Z));
        var tz = 2f * ((ux * point.Y) - (uy * point.X));
        return new Vector3(
            point.X + (rotation.W * tx) + ((uy * tz) - (uz * ty)),
            point.Y + (rotation.W * ty) + ((uz * tx) - (ux * tz)),
            point.Z + (rotation.W * tz) + ((ux * ty) - (uy * tx)));
    }

    /// <summary>Exact equality (q and -q differ).</summary>
    /// <summary>Whether the two are the same bit for bit (a zero's sign and NaN payloads included), as caches compare.</summary>
    public static bool SameBits(Quaternion a, Quaternion b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public static bool operator ==(Quaternion a, Quaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    /// <summary>Exact inequality.</summary>
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>The rotation whose columns are the given orthonormal right, up and forward axes.</summary>
    internal static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
        => FromRotationMatrix(right.X, up.X, forward.X, right.Y, up.Y, forward.Y, right.Z, up.Z, forward.Z);

    /// <summary>The rotation of a proper orthonormal 3x3 matrix given row by row (mRC is row R, column C).</summary>
    internal static Quaternion FromRotationMatrix(float m00, float m01, float m02, float m10, float m11, float m12, float m20, float m21, float m22)
    {
        // Branch on the largest diagonal term so the square root is never of a tiny number.
        var trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }

        return q.Normalized;
    }

    private static Vector3 ToEulerDegrees(Quaternion rotation)
    {
        // Double precision throughout: near gimbal lock the y and z angles come from small differences.
        double x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        var length = Math.Sqrt((x * x) + (y * y) + (z * z) + (w * w));
        if (length < 1e-10 || !double.IsFinite(length))
        {
            return Vector3.Zero;
        }

        x /= length;
        y /= length;
        z /= length;
        w /= length;

        // R = Ry(b) Rx(a) Rz(g): R12 = -sin a, (R10, R11) = cos a (sin g, cos g).
        var r12 = 2.0 * ((y * z) - (w * x));
        var r10 = 2.0 * ((x * y) + (w * z));
        var r11 = 1.0 - (2.0 * ((x * x) + (z * z)));
        var cosA = Math.Sqrt((r10 * r10) + (r11 * r11));
        var a = Math.Atan2(-r12, cosA);
        var g = cosA > 1e-6 ? Math.Atan2(r10, r11) : 0.0;

        // Take the y angle from what is left once the x and z turns are undone, so that near gimbal
        // lock any error in g is absorbed by b instead of spoiling the rebuilt rotation.
        double sa = Math.Sin(a * 0.5), ca = Math.Cos(a * 0.5), sg = Math.Sin(g * 0.5), cg = Math.Cos(g * 0.5);

        // qxz = qx * qz = (sa cg, -sa sg, ca sg, ca cg); rest = q * conj(qxz) is a pure y turn.
        double px = sa * cg, py = -sa * sg, pz = ca * sg, pw = ca * cg;
        var restY = (y * pw) - (w * py) + (x * pz) - (z * px);
        var restW = (w * pw) + (x * px) + (y * py) + (z * pz);
        var b = 2.0 * Math.Atan2(restY, restW);

        return new Vector3(WrapDegrees(a), WrapDegrees(b), WrapDegrees(g));
    }

    private static float WrapDegrees(double radians)
    {
        var degrees = radians * (180.0 / Math.PI);
        degrees %= 360.0;
        if (degrees < 0.0)
        {
            degrees += 360.0;
        }

        var result = (float)degrees;

        // A value just below 360 can round up to 360 in float; that is 0.
        return result >= 360f ? 0f : result;
    }
}
