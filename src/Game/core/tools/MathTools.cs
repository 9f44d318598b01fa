namespace UlvaneEngine.Tools;

/// <summary>Signs with a dead zone and interpolation without clamping.</summary>
public static class MathTools
{
    // Ranges narrower than this give 0 from InverseLerpUnclamped rather than a huge or infinite ratio.
    private const float MinInverseLerpRange = 0.0001f;

    /// <summary>-1 below 0, 0 for 0, 1 above 0.</summary>
    public static int Sign(int val) => val < 0 ? -1 : val > 0 ? 1 : 0;

    /// <summary>-1 below -<paramref name="deadzone"/>, 1 above <paramref name="deadzone"/>, 0 inside it.</summary>
    public static int Sign(float val, float deadzone) => val < -deadzone ? -1 : val > deadzone ? 1 : 0;

    /// <summary>
    /// Where <paramref name="value"/> lies from <paramref name="a"/> (0) to <paramref name="b"/> (1),
    /// beyond both ends too; 0 when a and b are within 0.0001 of each other. Computed in double precision.
    /// </summary>
    public static float InverseLerpUnclamped(float a, float b, float value)
    {
        if (MathF.Abs(a - b) > MinInverseLerpRange)
        {
            return (float)(((double)value - a) / ((double)b - a));
        }

        return 0f;
    }

    /// <summary>(b - a) · t + a, with t not clamped.</summary>
    public static float LerpUnclamped(float a, float b, float t) => ((b - a) * t) + a;
}
