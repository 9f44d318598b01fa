using System.Globalization;

namespace Platform.Mathematics;

/// <summary>
/// An RGBA colour with one byte per component (0..255), as stored in textures and html strings. A
/// plain mutable value; every member is pure and may be called from any phase and any thread.
/// </summary>
public struct Color32 : IEquatable<Color32>
{
    /// <summary>Red.</summary>
    public byte R;

    /// <summary>Green.</summary>
    public byte G;

    /// <summary>Blue.</summary>
    public byte B;

    /// <summary>Alpha: 255 opaque.</summary>
    public byte A;

    /// <summary>Creates the colour.</summary>
    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Each component clamped to [0, 1], times 255, rounded to the nearest byte (halves to even; NaN gives 0).</summary>
    public static Color32 FromColor(Color color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>Each component over 255.</summary>
    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>Interpolates every component with t clamped to [0, 1], rounding to the nearest byte.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color32(LerpByte(a.R, b.R, t), LerpByte(a.G, b.G, t), LerpByte(a.B, b.B, t), LerpByte(a.A, b.A, t));
    }

    /// <summary>Whether every component differs from the other's by at most <paramref name="tolerance"/> (in bytes).</summary>
    public readonly bool ApproximatelyEquals(Color32 other, float tolerance = 1e-5f)
        => Math.Abs(R - other.R) <= tolerance && Math.Abs(G - other.G) <= tolerance
        && Math.Abs(B - other.B) <= tolerance && Math.Abs(A - other.A) <= tolerance;

    /// <summary>Exact equality.</summary>
    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>"RGBA(r, g, b, a)" in the invariant culture.</summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R}, {G}, {B}, {A})");

    /// <summary>Exact equality.</summary>
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);

    /// <summary>Exact inequality.</summary>
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    private static byte ToByte(float component)
    {
        if (!(component > 0f))
        {
            return 0;
        }

        return (byte)Mathf.RoundToInt(MathF.Min(component, 1f) * 255f);
    }

    private static byte LerpByte(byte a, byte b, float t) => (byte)Mathf.RoundToInt(a + ((b - a) * t));
}
