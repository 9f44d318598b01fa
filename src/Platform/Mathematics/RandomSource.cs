namespace Platform.Mathematics;

/// <summary>
/// The host's seeded randomness, shared by the engine and the game (never System.Random, so runs
/// repeat). Seeded with 0 when the type is first used; <see cref="InitState"/> restarts it.
/// Main thread only: it is not thread-safe, and a draw from another thread would also change the
/// sequence the game sees. Threads that need randomness create their own <see cref="RandomGenerator"/>.
/// </summary>
public static class RandomSource
{
    private static readonly RandomGenerator generator = new(0);

    /// <summary>The current position in the sequence; set a saved state to replay from there.</summary>
    /// <exception cref="ArgumentException">Set to a state that is not <see cref="RandomState.IsValid"/>.</exception>
    public static RandomState State
    {
        get => generator.State;
        set => generator.State = value;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => generator.Value;

    /// <summary>A point inside or on the unit sphere, uniform over its volume.</summary>
    public static Vector3 InsideUnitSphere => generator.InsideUnitSphere;

    /// <summary>A point on the unit sphere, uniform over its surface.</summary>
    public static Vector3 OnUnitSphere => generator.OnUnitSphere;

    /// <summary>A point inside or on the unit circle, uniform over its area.</summary>
    public static Vector2 InsideUnitCircle => generator.InsideUnitCircle;

    /// <summary>A random rotation (uniform, as <see cref="RotationUniform"/>).</summary>
    public static Quaternion Rotation => generator.Rotation;

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public static Quaternion RotationUniform => generator.RotationUniform;

    /// <summary>Restarts the shared sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => generator.InitState(seed);

    /// <summary>The next 32 uniformly distributed bits.</summary>
    public static uint NextUInt() => generator.NextUInt();

    /// <summary>A float between min and max, both included.</summary>
    public static float Range(float min, float max) => generator.Range(min, max);

    /// <summary>An integer in [min, maxExclusive); min when maxExclusive &lt;= min.</summary>
    public static int Range(int min, int maxExclusive) => generator.Range(min, maxExclusive);

    /// <summary>A colour with hue, saturation, value and alpha each uniform between the given limits.</summary>
    public static Color ColorHsv(float hueMin = 0f, float hueMax = 1f, float saturationMin = 0f, float saturationMax = 1f, float valueMin = 0f, float valueMax = 1f, float alphaMin = 1f, float alphaMax = 1f)
        => generator.ColorHsv(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax, alphaMin, alphaMax);
}
