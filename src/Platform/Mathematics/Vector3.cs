using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Platform.Mathematics;

/// <summary>
/// A three-component vector in the host's left-handed space: x right, y up, z forward; distances in
/// metres where it is a position. A plain mutable value; every member is pure and may be called from
/// any phase and any thread.
/// </summary>
public struct Vector3 : IEquatable<Vector3>
{
    /// <summary>Lengths below this count as zero when normalising.</summary>
    internal const float NormalizeThreshold = 1e-5f;

    /// <summary>The x component (right).</summary>
    public float X;

    /// <summary>The y component (up).</summary>
    public float Y;

    /// <summary>The z component (forward).</summary>
    public float Z;

    /// <summary>Creates (x, y, z).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3(float x, float y, float z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>Creates (x, y, 0).</summary>
    public Vector3(float x, float y)
    {
        X = x;
        Y = y;
        Z = 0f;
    }

    /// <summary>Creates (xy.X, xy.Y, z).</summary>
    public Vector3(Vector2 xy, float z)
    {
        X = xy.X;
        Y = xy.Y;
        Z = z;
    }

    /// <summary>(0, 0, 0).</summary>
    public static Vector3 Zero => new(0f, 0f, 0f);

    /// <summary>(1, 1, 1).</summary>
    public static Vector3 One => new(1f, 1f, 1f);

    /// <summary>(0, 1, 0).</summary>
    public static Vector3 Up => new(0f, 1f, 0f);

    /// <summary>(0, -1, 0).</summary>
    public static Vector3 Down => new(0f, -1f, 0f);

    /// <summary>(-1, 0, 0).</summary>
    public static Vector3 Left => new(-1f, 0f, 0f);

    /// <summary>(1, 0, 0).</summary>
    public static Vector3 Right => new(1f, 0f, 0f);

    /// <summary>(0, 0, 1).</summary>
    public static Vector3 Forward => new(0f, 0f, 1f);

    /// <summary>(0, 0, -1).</summary>
    public static Vector3 Back => new(0f, 0f, -1f);

    /// <summary>All components +∞.</summary>
    public static Vector3 PositiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>All components -∞.</summary>
    public static Vector3 NegativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>Length of the vector.</summary>
    public readonly float Magnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => MathF.Sqrt((X * X) + (Y * Y) + (Z * Z));
    }

    /// <summary>Squared length (cheaper than <see cref="Magnitude"/> for comparisons).</summary>
    public readonly float SqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (X * X) + (Y * Y) + (Z * Z);
    }

    /// <summary>The unit vector in the same direction; zero when the length is below 1e-5.</summary>
    public readonly Vector3 Normalized
    {
        get
        {
            var magnitude = Magnitude;
            return magnitude > NormalizeThreshold ? new Vector3(X / magnitude, Y / magnitude, Z / magnitude) : Zero;
        }
    }

    /// <summary>Component by index: 0 is x, 1 is y, 2 is z.</summary>
    /// <exception cref="IndexOutOfRangeException">index is not 0, 1 or 2.</exception>
    public float this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        readonly get
        {
            if ((uint)index > 2u)
            {
                ThrowIndex(index);
            }

            return Unsafe.Add(ref Unsafe.AsRef(in X), index);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        set
        {
            if ((uint)index > 2u)
            {
                ThrowIndex(index);
            }

            Unsafe.Add(ref X, index) = value;
        }
    }

    [DoesNotReturn]
    private static void ThrowIndex(int index) => throw new IndexOutOfRangeException($"Vector3 index {index} is out of range; use 0, 1 or 2.");

    /// <summary>Scales this vector to unit length in place (to zero when shorter than 1e-5).</summary>
    public void Normalize() => this = Normalized;

    /// <summary>(x, y): drops z.</summary>
    public readonly Vector2 ToVector2() => new(X, Y);

    /// <summary>Whether all three components are finite.</summary>
    public readonly bool IsFinite() => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z);

    /// <summary>Dot product.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Vector3 a, Vector3 b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);

    /// <summary>
    /// Cross product by the usual component formula, so Cross(Right, Up) == Forward and
    /// Cross(Up, Forward) == Right. In this left-handed space the result follows the left-hand rule.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Cross(Vector3 a, Vector3 b)
        => new((a.Y * b.Z) - (a.Z * b.Y), (a.Z * b.X) - (a.X * b.Z), (a.X * b.Y) - (a.Y * b.X));

    /// <summary>Distance between two points.</summary>
    public static float Distance(Vector3 a, Vector3 b) => (a - b).Magnitude;

    /// <summary>Unsigned angle between two vectors in degrees, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // atan2 of |cross| and dot keeps precision for tiny and near-180° angles, where acos does not.
        return MathF.Atan2(Cross(from, to).Magnitude, Dot(from, to)) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Angle in degrees from <paramref name="from"/> to <paramref name="to"/>, in [-180, 180], positive
    /// when the turn is positive about <paramref name="axis"/> (Forward to Right about Up is +90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var cross = Cross(from, to);
        var angle = MathF.Atan2(cross.Magnitude, Dot(from, to)) * Mathf.Rad2Deg;
        return angle * Mathf.Sign(Dot(axis, cross));
    }

    /// <summary>Interpolates from a to b with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates from a to b; t outside [0, 1] extrapolates.</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t)
        => new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t), a.Z + ((b.Z - a.Z) * t));

    /// <summary>
    /// Spherical interpolation of directions with the length interpolated linearly; t is clamped to
    /// [0, 1]. Opposite vectors turn about an arbitrary perpendicular axis; a zero vector lerps.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>As <see cref="Slerp"/> but t may extrapolate.</summary>
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        var magnitudeA = a.Magnitude;
        var magnitudeB = b.Magnitude;
        if (magnitudeA <= NormalizeThreshold || magnitudeB <= NormalizeThreshold)
        {
            return LerpUnclamped(a, b, t);
        }

        var directionA = a / magnitudeA;
        var directionB = b / magnitudeB;
        var angle = MathF.Atan2(Cross(directionA, directionB).Magnitude, Dot(directionA, directionB));
        var magnitude = magnitudeA + ((magnitudeB - magnitudeA) * t);
        return TurnTowards(directionA, directionB, angle * t) * magnitude;
    }

    /// <summary>Moves the point current towards target by at most maxDistanceDelta metres.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var sqr = delta.SqrMagnitude;
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        return current + (delta / MathF.Sqrt(sqr) * maxDistanceDelta);
    }

    /// <summary>
    /// Turns the direction of current towards target by at most maxRadiansDelta radians (never past
    /// it; a negative delta turns away, at most to the opposite direction) and moves its length
    /// towards target's by at most maxMagnitudeDelta. A zero vector on either side just moves.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        var magnitudeCurrent = current.Magnitude;
        var magnitudeTarget = target.Magnitude;
        if (magnitudeCurrent <= NormalizeThreshold || magnitudeTarget <= NormalizeThreshold)
        {
            return MoveTowards(current, target, maxMagnitudeDelta);
        }

        var directionCurrent = current / magnitudeCurrent;
        var directionTarget = target / magnitudeTarget;
        var angle = MathF.Atan2(Cross(directionCurrent, directionTarget).Magnitude, Dot(directionCurrent, directionTarget));
        var step = maxRadiansDelta >= 0f ? MathF.Min(maxRadiansDelta, angle) : MathF.Max(maxRadiansDelta, angle - MathF.PI);
        var magnitude = Mathf.MoveTowards(magnitudeCurrent, magnitudeTarget, maxMagnitudeDelta);
        var direction = step >= angle ? directionTarget : TurnTowards(directionCurrent, directionTarget, step);
        return direction * magnitude;
    }

    /// <summary>
    /// Critically damped spring of a point towards target that never overshoots it.
    /// </summary>
    /// <param name="current">Current position.</param>
    /// <param name="target">Position to reach.</param>
    /// <param name="velocity">Current velocity in units per second; updated by the call. Keep it between calls.</param>
    /// <param name="smoothTime">Roughly the time in seconds to reach the target; at least 0.0001 is used.</param>
    /// <param name="maxSpeed">Largest speed in units per second (use <see cref="Mathf.Infinity"/> for none).</param>
    /// <param name="deltaTime">Time step in seconds; 0 or less leaves value and velocity unchanged.</param>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        smoothTime = Mathf.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        var originalTarget = target;
        var change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);

        if (Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = Zero;
        }

        return output;
    }

    /// <summary>The part of vector along onNormal (which need not be unit); zero when onNormal is zero.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        var sqr = Dot(onNormal, onNormal);
        if (sqr < 1e-15f)
        {
            return Zero;
        }

        return onNormal * (Dot(vector, onNormal) / sqr);
    }

    /// <summary>The part of vector lying in the plane with the given normal (which need not be unit).</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>Reflects a direction off a surface with the given unit normal.</summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) => inDirection - (2f * Dot(inNormal, inDirection) * inNormal);

    /// <summary>The vector shortened to at most maxLength (a negative maxLength counts as 0).</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        maxLength = Mathf.Max(0f, maxLength);
        var sqr = vector.SqrMagnitude;
        if (sqr > maxLength * maxLength)
        {
            return vector / MathF.Sqrt(sqr) * maxLength;
        }

        return vector;
    }

    /// <summary>Component-wise product.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    /// <summary>Component-wise minimum.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));

    /// <summary>Component-wise maximum.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));

    /// <summary>
    /// Makes normal unit length and tangent unit length and perpendicular to it. A zero normal becomes
    /// Forward; a tangent parallel to the normal is replaced by some perpendicular.
    /// </summary>
    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent)
    {
        normal = normal.Normalized;
        if (normal == Zero)
        {
            normal = Forward;
        }

        tangent = (tangent - (normal * Dot(tangent, normal))).Normalized;
        if (tangent == Zero)
        {
            tangent = AnyPerpendicular(normal);
        }
    }

    /// <summary>
    /// <see cref="OrthoNormalize(ref Vector3, ref Vector3)"/>, then makes binormal unit length and
    /// perpendicular to both.
    /// </summary>
    public static void OrthoNormalize(ref Vector3 normal, ref Vector3 tangent, ref Vector3 binormal)
    {
        OrthoNormalize(ref normal, ref tangent);
        binormal = (binormal - (normal * Dot(binormal, normal)) - (tangent * Dot(binormal, tangent))).Normalized;
        if (binormal == Zero)
        {
            binormal = Cross(normal, tangent);
        }
    }

    /// <summary>Whether every component differs from the other's by at most <paramref name="tolerance"/>.</summary>
    public readonly bool ApproximatelyEquals(Vector3 other, float tolerance = 1e-5f)
        => MathF.Abs(X - other.X) <= tolerance && MathF.Abs(Y - other.Y) <= tolerance && MathF.Abs(Z - other.Z) <= tolerance;

    /// <summary>Exact component-wise equality.</summary>
    public readonly bool Equals(Vector3 other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    /// <summary>"(x, y, z)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString() => ToString("F2");

    /// <summary>"(x, y, z)" with each component in the given numeric format, in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        var culture = CultureInfo.InvariantCulture;
        return $"({X.ToString(format, culture)}, {Y.ToString(format, culture)}, {Z.ToString(format, culture)})";
    }

    /// <summary>Component-wise sum.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    /// <summary>Component-wise difference.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    /// <summary>Negation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator -(Vector3 a) => new(-a.X, -a.Y, -a.Z);

    /// <summary>Scales by a number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(Vector3 a, float d) => new(a.X * d, a.Y * d, a.Z * d);

    /// <summary>Scales by a number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator *(float d, Vector3 a) => new(a.X * d, a.Y * d, a.Z * d);

    /// <summary>Divides by a number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 operator /(Vector3 a, float d) => new(a.X / d, a.Y / d, a.Z / d);

    /// <summary>Exact equality.</summary>
    /// <summary>Whether the two are the same bit for bit (a zero's sign and NaN payloads included), as caches compare.</summary>
    public static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public static bool operator ==(Vector3 a, Vector3 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    /// <summary>Exact inequality.</summary>
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>Some unit vector perpendicular to the unit vector v.</summary>
    internal static Vector3 AnyPerpendicular(Vector3 v)
    {
        // Cross with the axis v is least aligned with, so the result is never tiny.
        var axis = MathF.Abs(v.X) < 0.9f ? Right : Up;
        return Cross(v, axis).Normalized;
    }

    /// <summary>Turns the unit vector from by angle radians in the plane it shares with the unit vector to.</summary>
    private static Vector3 TurnTowards(Vector3 from, Vector3 to, float angle)
    {
        var perpendicular = (to - (from * Dot(from, to))).Normalized;
        if (perpendicular == Zero)
        {
            // Parallel or opposite: any perpendicular plane will do.
            perpendicular = AnyPerpendicular(from);
        }

        return (from * MathF.Cos(angle)) + (perpendicular * MathF.Sin(angle));
    }
}
