using System.Globalization;
using Platform.Mathematics;

/// <summary>Colour arithmetic and text. Pure functions; any thread.</summary>
public static class ColorExtensions
{
    // Below this two channels count as equal (hue ties, grey).
    private const float HueEpsilon = 0.001f;

    /// <summary>(r · factor, g · factor, b · factor, a), unclamped.</summary>
    public static Color Brighten(this Color color, float factor) => new(color.R * factor, color.G * factor, color.B * factor, color.A);

    /// <summary>
    /// "#rrggbbaa": each channel times 255 truncated towards zero, in lower-case hexadecimal of at least
    /// two digits, alpha last. (1, 0.5, 0, 1) gives "#ff7f00ff".
    /// </summary>
    public static string ToHex(this Color color)
        => string.Format(CultureInfo.InvariantCulture, "#{0:x2}{1:x2}{2:x2}{3:x2}", (int)(color.R * 255f), (int)(color.G * 255f), (int)(color.B * 255f), (int)(color.A * 255f));

    /// <summary>
    /// The hue in whole degrees, 0 to 360 (rounded half to even): red 0, yellow 60, green 120, blue 240;
    /// 0 for greys. A tie of maxima goes to red, then green.
    /// </summary>
    public static float GetHue(this Color color)
    {
        var max = MathF.Max(MathF.Max(color.R, color.G), color.B);
        var min = MathF.Min(MathF.Min(color.R, color.G), color.B);
        var delta = max - min;
        if (MathF.Abs(delta) < HueEpsilon)
        {
            return 0f;
        }

        float h;
        if (MathF.Abs(max - color.R) < HueEpsilon)
        {
            h = (color.G - color.B) / delta;
        }
        else if (MathF.Abs(max - color.G) < HueEpsilon)
        {
            h = ((color.B - color.R) / delta) + 2f;
        }
        else
        {
            h = ((color.R - color.G) / delta) + 4f;
        }

        h *= 60f;
        if (h < 0f)
        {
            h += 360f;
        }

        return Mathf.Round(h);
    }

    /// <summary>Every channel, alpha included, within 0.001 of the target (strictly).</summary>
    public static bool Approximately(this Color color, Color target) => color.Approximately(target, true, 0.001f);

    /// <summary>|r − r'|, |g − g'| and |b − b'| each strictly below <paramref name="deadzone"/>, and with <paramref name="includeAlpha"/> |a − a'| too.</summary>
    public static bool Approximately(this Color color, Color target, bool includeAlpha, float deadzone)
        => MathF.Abs(color.R - target.R) < deadzone
           && MathF.Abs(color.G - target.G) < deadzone
           && MathF.Abs(color.B - target.B) < deadzone
           && (!includeAlpha || MathF.Abs(color.A - target.A) < deadzone);
}
