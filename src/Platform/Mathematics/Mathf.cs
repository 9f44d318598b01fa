namespace Platform.Mathematics;

/// <summary>
/// Single-precision maths helpers of the host. Angles are in degrees unless a member says radians.
/// Every member is pure and may be called from any phase and any thread.
/// </summary>
public static class Mathf
{
    /// <summary>The ratio of a circle's circumference to its diameter.</summary>
    public const float PI = MathF.PI;

    /// <summary>Multiply degrees by this to get radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Multiply radians by this to get degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The smallest positive float (a denormal), not a tolerance.</summary>
    public const float Epsilon = float.Epsilon;

    /// <summary>Positive infinity.</summary>
    public const float Infinity = float.PositiveInfinity;

    /// <summary>Negative infinity.</summary>
    public const float NegativeInfinity = float.NegativeInfinity;

    /// <summary>Absolute value.</summary>
    public static float Abs(float f) => MathF.Abs(f);

    /// <summary>Absolute value.</summary>
    public static int Abs(int value) => Math.Abs(value);

    /// <summary>The smaller of two values.</summary>
    public static float Min(float a, float b) => a < b ? a : b;

    /// <summary>The smallest of the values; 0 when none are given.</summary>
    public static float Min(params float[] values) => values is null ? 0f : Min((ReadOnlySpan<float>)values);

    /// <summary>The smallest of the values; 0 when none are given. Calls with a list of arguments bind here and allocate nothing.</summary>
    public static float Min(params ReadOnlySpan<float> values)
    {
        if (values.Length == 0)
        {
            return 0f;
        }

        var result = values[0];
        for (var i = 1; i < values.Length; i++)
        {
            if (values[i] < result)
            {
                result = values[i];
            }
        }

        return result;
    }

    /// <summary>The smaller of two values.</summary>
    public static int Min(int a, int b) => a < b ? a : b;

    /// <summary>The larger of two values.</summary>
    public static float Max(float a, float b) => a > b ? a : b;

    /// <summary>The largest of the values; 0 when none are given.</summary>
    public static float Max(params float[] values) => values is null ? 0f : Max((ReadOnlySpan<float>)values);

    /// <summary>The largest of the values; 0 when none are given. Calls with a list of arguments bind here and allocate nothing.</summary>
    public static float Max(params ReadOnlySpan<float> values)
    {
        if (values.Length == 0)
        {
            return 0f;
        }

        var result = values[0];
        for (var i = 1; i < values.Length; i++)
        {
            if (values[i] > result)
            {
                result = values[i];
            }
        }

        return result;
    }

    /// <summary>The larger of two values.</summary>
    public static int Max(int a, int b) => a > b ? a : b;

    /// <summary>Limits <paramref name="value"/> to [min, max]; min wins when min &gt; max.</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value > max)
        {
            value = max;
        }

        if (value < min)
        {
            value = min;
        }

        return value;
    }

    /// <summary>Limits <paramref name="value"/> to [min, max]; min wins when min &gt; max.</summary>
    public static int Clamp(int value, int min, int max)
    {
        if (value > max)
        {
            value = max;
        }

        if (value < min)
        {
            value = min;
        }

        return value;
    }

    /// <summary>Limits <paramref name="value"/> to [0, 1].</summary>
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>Interpolates from a to b with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>Interpolates from a to b; t outside [0, 1] extrapolates.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to [0, 1]; 0 when a == b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>Moves current towards target by at most maxDelta (a negative maxDelta moves away).</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        return current + (Sign(target - current) * maxDelta);
    }

    /// <summary>
    /// Like <see cref="MoveTowards"/> for angles in degrees: goes the short way round, so 350 moves
    /// towards 10 through 360.
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }

        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>The shortest signed difference target - current in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        if (delta > 180f)
        {
            delta -= 360f;
        }

        return delta;
    }

    /// <summary>Interpolates between two angles in degrees the short way round; t is clamped to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Clamp01(t));

    /// <summary>Hermite ease (3t² - 2t³) from <paramref name="from"/> to <paramref name="to"/>; t is clamped to [0, 1].</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - (2f * t));
        return from + ((to - from) * t);
    }

    /// <summary>
    /// Critically damped spring towards <paramref name="target"/> that never overshoots it.
    /// </summary>
    /// <param name="current">Current value.</param>
    /// <param name="target">Value to reach.</param>
    /// <param name="velocity">Current velocity in units per second; updated by the call. Keep it between calls.</param>
    /// <param name="smoothTime">Roughly the time in seconds to reach the target; at least 0.0001 is used.</param>
    /// <param name="maxSpeed">Largest speed in units per second (use <see cref="Infinity"/> for none).</param>
    /// <param name="deltaTime">Time step in seconds; 0 or less leaves value and velocity unchanged.</param>
    /// <returns>The new value.</returns>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        // Padé-style approximation of exp(-omega*dt) for the critically damped spring.
        smoothTime = Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        var change = Clamp(current - target, -maxChange, maxChange);
        target = current - change;

        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);

        // Never pass the real target: stop on it and drop the velocity.
        if ((originalTarget - current > 0f) == (output > originalTarget))
        {
            output = originalTarget;
            velocity = 0f;
        }

        return output;
    }

    /// <summary><see cref="SmoothDamp"/> for angles in degrees, going the short way round.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
    }

    /// <summary>1 for f &gt;= 0 (including +0 and -0), -1 otherwise.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    /// <summary>
    /// Whether two floats are equal within a relative tolerance: |b - a| &lt; max(1e-6 · max(|a|, |b|), 8 · <see cref="Epsilon"/>).
    /// </summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < Max(1e-6f * Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    /// <summary>Wraps t into [0, length). Length must be positive.</summary>
    public static float Repeat(float t, float length)
    {
        var result = t - (MathF.Floor(t / length) * length);

        // A tiny negative t rounds up to exactly length: that is the start of the next lap.
        return result >= length ? 0f : Clamp(result, 0f, length);
    }

    /// <summary>Bounces t between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Rounds to the nearest whole number; halves go to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static float Round(float f) => MathF.Round(f, MidpointRounding.ToEven);

    /// <summary>Rounds to the nearest integer; halves go to the even neighbour (2.5 → 2, -2.5 → -2).</summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);

    /// <summary>The largest integer not above f.</summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);

    /// <summary>The smallest integer not below f.</summary>
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);

    /// <summary>The largest whole number not above f.</summary>
    public static float Floor(float f) => MathF.Floor(f);

    /// <summary>The smallest whole number not below f.</summary>
    public static float Ceil(float f) => MathF.Ceiling(f);

    /// <summary>Square root; NaN for negative input.</summary>
    public static float Sqrt(float f) => MathF.Sqrt(f);

    /// <summary>Sine of an angle in radians.</summary>
    public static float Sin(float radians) => MathF.Sin(radians);

    /// <summary>Cosine of an angle in radians.</summary>
    public static float Cos(float radians) => MathF.Cos(radians);

    /// <summary>Tangent of an angle in radians.</summary>
    public static float Tan(float radians) => MathF.Tan(radians);

    /// <summary>Arc sine in radians.</summary>
    public static float Asin(float f) => MathF.Asin(f);

    /// <summary>Arc cosine in radians.</summary>
    public static float Acos(float f) => MathF.Acos(f);

    /// <summary>Arc tangent in radians.</summary>
    public static float Atan(float f) => MathF.Atan(f);

    /// <summary>Angle in radians of the point (x, y), in [-π, π].</summary>
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);

    /// <summary>f raised to the power p.</summary>
    public static float Pow(float f, float p) => MathF.Pow(f, p);

    /// <summary>e raised to the power f.</summary>
    public static float Exp(float power) => MathF.Exp(power);

    /// <summary>Natural logarithm.</summary>
    public static float Log(float f) => MathF.Log(f);

    /// <summary>Logarithm in the given base.</summary>
    public static float Log(float f, float newBase) => MathF.Log(f, newBase);

    /// <summary>Base-10 logarithm.</summary>
    public static float Log10(float f) => MathF.Log10(f);

    /// <summary>Whether value is a positive power of two (1, 2, 4...).</summary>
    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;

    /// <summary>The smallest power of two at or above value; 1 for values up to 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">value is above 2^30, whose next power does not fit an int.</exception>
    public static int NextPowerOfTwo(int value)
    {
        if (value <= 1)
        {
            return 1;
        }

        if (value > 1 << 30)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "NextPowerOfTwo: values above 2^30 have no power of two that fits an int.");
        }

        return (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)value);
    }

    /// <summary>The power of two nearest to value (the larger one on a tie, so 3 → 4); 1 for values up to 1.</summary>
    public static int ClosestPowerOfTwo(int value)
    {
        if (value <= 1)
        {
            return 1;
        }

        if (value >= 1 << 30)
        {
            return 1 << 30;
        }

        var upper = NextPowerOfTwo(value);
        var lower = upper >> 1;
        return value - lower < upper - value ? lower : upper;
    }

    /// <summary>
    /// Two-dimensional gradient noise in [0, 1], 0.5 at every whole-number point. Deterministic on
    /// every machine; the lattice repeats every 256 units.
    /// </summary>
    public static float PerlinNoise(float x, float y) => Perlin.Noise(x, y);

    /// <summary>Whether f is neither infinite nor NaN.</summary>
    public static bool IsFinite(float f) => float.IsFinite(f);
}
