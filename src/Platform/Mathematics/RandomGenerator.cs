namespace Platform.Mathematics;

/// <summary>
/// A seeded pseudo-random generator: xoshiro128** with its state filled from the seed by SplitMix64.
/// The same seed gives the same sequence of <see cref="NextUInt"/> values, and so of
/// <see cref="Value"/> and the integer and float ranges, on every machine; members that go through
/// sine or cube root (the sphere, circle and rotation samples) may differ in the last bit between
/// platforms' maths libraries. Not thread-safe: give each thread its own instance.
/// <see cref="RandomSource"/> is the host's shared instance.
/// </summary>
public sealed class RandomGenerator
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    /// <summary>Creates a generator at the start of the sequence of <paramref name="seed"/>.</summary>
    public RandomGenerator(int seed) => InitState(seed);

    /// <summary>
    /// The current position in the sequence. Setting a state taken earlier replays the values drawn
    /// since.
    /// </summary>
    /// <exception cref="ArgumentException">Set to a state that is not <see cref="RandomState.IsValid"/> (such as the default value).</exception>
    public RandomState State
    {
        get => new(s0, s1, s2, s3);
        set
        {
            if (!value.IsValid)
            {
                throw new ArgumentException("RandomState: the all-zero state is not a position of the sequence; use a state read from State, or InitState(seed).", nameof(value));
            }

            s0 = value.S0;
            s1 = value.S1;
            s2 = value.S2;
            s3 = value.S3;
        }
    }

    /// <summary>A float in [0, 1], both ends included, on a grid of 2^24 steps.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A point inside or on the unit sphere, uniformly spread over its volume.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            var direction = OnUnitSphere;
            return direction * MathF.Cbrt(Value);
        }
    }

    /// <summary>A point on the unit sphere, uniformly spread over its surface.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            // Archimedes: a uniform height on the sphere's axis gives a uniform spread over the surface.
            var y = (2f * Value) - 1f;
            var angle = Value * 2f * MathF.PI;
            var radius = MathF.Sqrt(MathF.Max(0f, 1f - (y * y)));
            return new Vector3(radius * MathF.Cos(angle), y, radius * MathF.Sin(angle));
        }
    }

    /// <summary>A point inside or on the unit circle, uniformly spread over its area.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Value * 2f * MathF.PI;
            var radius = MathF.Sqrt(Value);
            return new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
        }
    }

    /// <summary>A random rotation; the same uniform distribution as <see cref="RotationUniform"/>.</summary>
    public Quaternion Rotation => RotationUniform;

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public Quaternion RotationUniform
    {
        get
        {
            // Shoemake's method: three uniforms give a uniformly distributed unit quaternion.
            var u1 = Value;
            var u2 = Value * 2f * MathF.PI;
            var u3 = Value * 2f * MathF.PI;
            var a = MathF.Sqrt(1f - u1);
            var b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)).Normalized;
        }
    }

    /// <summary>Restarts the sequence of <paramref name="seed"/>.</summary>
    public void InitState(int seed)
    {
        var state = unchecked((ulong)(long)seed);
        var first = SplitMix64.Next(ref state);
        var second = SplitMix64.Next(ref state);
        s0 = (uint)first;
        s1 = (uint)(first >> 32);
        s2 = (uint)second;
        s3 = (uint)(second >> 32);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    /// <summary>The next 32 uniformly distributed bits.</summary>
    public uint NextUInt()
    {
        var result = uint.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = uint.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float between min and max, both included (either order).</summary>
    public float Range(float min, float max)
    {
        var value = min + ((max - min) * Value);

        // Rounding in min + (max - min) can land a hair outside the ends.
        return Mathf.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));
    }

    /// <summary>An integer in [min, maxExclusive), every value equally likely; min when maxExclusive &lt;= min.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        var range = (uint)((long)maxExclusive - min);

        // Lemire's multiply-and-reject: no modulo bias and usually no second draw.
        var product = (ulong)NextUInt() * range;
        var low = (uint)product;
        if (low < range)
        {
            var threshold = unchecked(0u - range) % range;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * range;
                low = (uint)product;
            }
        }

        return (int)(min + (long)(product >> 32));
    }

    /// <summary>
    /// A colour with hue, saturation, value and alpha each drawn uniformly between the given limits
    /// (hue as a fraction of a turn).
    /// </summary>
    public Color ColorHsv(float hueMin = 0f, float hueMax = 1f, float saturationMin = 0f, float saturationMax = 1f, float valueMin = 0f, float valueMax = 1f, float alphaMin = 1f, float alphaMax = 1f)
    {
        var h = Mathf.Lerp(hueMin, hueMax, Value);
        var s = Mathf.Lerp(saturationMin, saturationMax, Value);
        var v = Mathf.Lerp(valueMin, valueMax, Value);
        var color = Color.HSVToRGB(h, s, v);
        color.A = Mathf.Lerp(alphaMin, alphaMax, Value);
        return color;
    }
}
