using System.Globalization;

namespace Platform.Mathematics;

/// <summary>
/// A linear RGBA colour with float components, normally in [0, 1] (values above 1 are allowed for
/// bright lights and are kept by the arithmetic). A plain mutable value; every member is pure and
/// may be called from any phase and any thread.
/// </summary>
public struct Color : IEquatable<Color>
{
    /// <summary>Red.</summary>
    public float R;

    /// <summary>Green.</summary>
    public float G;

    /// <summary>Blue.</summary>
    public float B;

    /// <summary>Alpha: 1 opaque, 0 fully transparent.</summary>
    public float A;

    /// <summary>An opaque colour.</summary>
    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    /// <summary>A colour with the given alpha.</summary>
    public Color(float r, float g, float b, float a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>(1, 1, 1, 1).</summary>
    public static Color White => new(1f, 1f, 1f, 1f);

    /// <summary>(0, 0, 0, 1).</summary>
    public static Color Black => new(0f, 0f, 0f, 1f);

    /// <summary>(1, 0, 0, 1).</summary>
    public static Color Red => new(1f, 0f, 0f, 1f);

    /// <summary>(0, 1, 0, 1).</summary>
    public static Color Green => new(0f, 1f, 0f, 1f);

    /// <summary>(0, 0, 1, 1).</summary>
    public static Color Blue => new(0f, 0f, 1f, 1f);

    /// <summary>(1, 1, 0, 1).</summary>
    public static Color Yellow => new(1f, 1f, 0f, 1f);

    /// <summary>(0, 1, 1, 1).</summary>
    public static Color Cyan => new(0f, 1f, 1f, 1f);

    /// <summary>(1, 0, 1, 1).</summary>
    public static Color Magenta => new(1f, 0f, 1f, 1f);

    /// <summary>(0.5, 0.5, 0.5, 1).</summary>
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The same as <see cref="Gray"/>.</summary>
    public static Color Grey => Gray;

    /// <summary>(0, 0, 0, 0): transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Perceived brightness: 0.299 R + 0.587 G + 0.114 B.</summary>
    public readonly float Grayscale => (0.299f * R) + (0.587f * G) + (0.114f * B);

    /// <summary>The largest of R, G and B (alpha is not a colour component).</summary>
    public readonly float MaxColorComponent => MathF.Max(MathF.Max(R, G), B);

    /// <summary>Component by index: 0 R, 1 G, 2 B, 3 A.</summary>
    /// <exception cref="IndexOutOfRangeException">index is not in 0..3.</exception>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => R,
            1 => G,
            2 => B,
            3 => A,
            _ => throw new IndexOutOfRangeException($"Color index {index} is out of range; use 0 to 3."),
        };
        set
        {
            switch (index)
            {
                case 0: R = value; break;
                case 1: G = value; break;
                case 2: B = value; break;
                case 3: A = value; break;
                default: throw new IndexOutOfRangeException($"Color index {index} is out of range; use 0 to 3.");
            }
        }
    }

    /// <summary>The same colour with alpha replaced.</summary>
    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Interpolates every component from a to b with t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Interpolates every component from a to b; t may extrapolate.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>
    /// Hue, saturation and value of the colour's RGB (alpha is ignored). Hue is in [0, 1) (a turn of
    /// the colour wheel; 0 red, 1/3 green, 2/3 blue) and 0 for greys; saturation is 0 for black.
    /// </summary>
    public static void RGBToHSV(Color rgbColor, out float h, out float s, out float v)
    {
        var r = rgbColor.R;
        var g = rgbColor.G;
        var b = rgbColor.B;
        var max = MathF.Max(MathF.Max(r, g), b);
        var min = MathF.Min(MathF.Min(r, g), b);
        var delta = max - min;
        v = max;
        s = max > 0f ? delta / max : 0f;
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }

        float sector;
        if (max == r)
        {
            sector = (g - b) / delta;
        }
        else if (max == g)
        {
            sector = 2f + ((b - r) / delta);
        }
        else
        {
            sector = 4f + ((r - g) / delta);
        }

        h = Mathf.Repeat(sector / 6f, 1f);
    }

    /// <summary>The opaque colour of hue <paramref name="h"/> (wrapped into [0, 1)), saturation <paramref name="s"/> and value <paramref name="v"/>.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        if (s <= 0f)
        {
            return new Color(v, v, v, 1f);
        }

        var scaled = Mathf.Repeat(h, 1f) * 6f;
        var sector = (int)MathF.Floor(scaled);
        var f = scaled - sector;
        var p = v * (1f - s);
        var q = v * (1f - (s * f));
        var t = v * (1f - (s * (1f - f)));
        return sector switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }

    /// <summary>
    /// Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (hex digits in either case; alpha 1 unless given) or
    /// one of the names white, black, red, green, blue, yellow, cyan, magenta, gray, grey, clear (any
    /// case). Anything else, including surrounding spaces, fails: false and <see cref="Clear"/>.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = Clear;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (text[0] != '#')
        {
            return TryParseName(text, out color);
        }

        var digits = text.AsSpan(1);
        switch (digits.Length)
        {
            case 3:
                if (!TryHex(digits[0], out var r) || !TryHex(digits[1], out var g) || !TryHex(digits[2], out var b))
                {
                    return false;
                }

                // #RGB means #RRGGBB with each digit doubled: 0xF -> 0xFF.
                color = new Color32((byte)(r * 17), (byte)(g * 17), (byte)(b * 17), 255).ToColor();
                return true;
            case 6:
            case 8:
                Span<byte> bytes = stackalloc byte[4];
                bytes[3] = 255;
                for (var i = 0; i < digits.Length / 2; i++)
                {
                    if (!TryHex(digits[2 * i], out var high) || !TryHex(digits[(2 * i) + 1], out var low))
                    {
                        return false;
                    }

                    bytes[i] = (byte)((high << 4) | low);
                }

                color = new Color32(bytes[0], bytes[1], bytes[2], bytes[3]).ToColor();
                return true;
            default:
                return false;
        }
    }

    /// <summary>"#RRGGBB" in upper-case hex, each component clamped to [0, 1] and rounded.</summary>
    public readonly string ToHtmlRgb() => ToHtmlRgb(this);

    /// <summary>"#RRGGBBAA" in upper-case hex, each component clamped to [0, 1] and rounded.</summary>
    public readonly string ToHtmlRgba() => ToHtmlRgba(this);

    /// <summary>"#RRGGBB" in upper-case hex, each component clamped to [0, 1] and rounded.</summary>
    public static string ToHtmlRgb(Color color)
    {
        var c = Color32.FromColor(color);
        return string.Create(CultureInfo.InvariantCulture, $"#{c.R:X2}{c.G:X2}{c.B:X2}");
    }

    /// <summary>"#RRGGBBAA" in upper-case hex, each component clamped to [0, 1] and rounded.</summary>
    public static string ToHtmlRgba(Color color)
    {
        var c = Color32.FromColor(color);
        return string.Create(CultureInfo.InvariantCulture, $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
    }

    /// <summary>Whether every component differs from the other's by at most <paramref name="tolerance"/>.</summary>
    public readonly bool ApproximatelyEquals(Color other, float tolerance = 1e-5f)
        => MathF.Abs(R - other.R) <= tolerance && MathF.Abs(G - other.G) <= tolerance
        && MathF.Abs(B - other.B) <= tolerance && MathF.Abs(A - other.A) <= tolerance;

    /// <summary>Exact component-wise equality.</summary>
    public readonly bool Equals(Color other) => R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>"RGBA(r, g, b, a)" with two decimals, in the invariant culture.</summary>
    public override readonly string ToString()
    {
        var culture = CultureInfo.InvariantCulture;
        return $"RGBA({R.ToString("F2", culture)}, {G.ToString("F2", culture)}, {B.ToString("F2", culture)}, {A.ToString("F2", culture)})";
    }

    /// <summary>Component-wise sum (alpha included).</summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Component-wise difference (alpha included).</summary>
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    /// <summary>Component-wise product (tinting; alpha included).</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Scales every component, alpha included.</summary>
    public static Color operator *(Color a, float b) => new(a.R * b, a.G * b, a.B * b, a.A * b);

    /// <summary>Scales every component, alpha included.</summary>
    public static Color operator *(float b, Color a) => a * b;

    /// <summary>Divides every component, alpha included.</summary>
    public static Color operator /(Color a, float b) => new(a.R / b, a.G / b, a.B / b, a.A / b);

    /// <summary>Exact equality.</summary>
    public static bool operator ==(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>Exact inequality.</summary>
    public static bool operator !=(Color a, Color b) => !(a == b);

    private static bool TryHex(char c, out int value)
    {
        value = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }

    private static bool TryParseName(string text, out Color color)
    {
        switch (text.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "cyan": color = Cyan; return true;
            case "magenta": color = Magenta; return true;
            case "gray": color = Gray; return true;
            case "grey": color = Grey; return true;
            case "clear": color = Clear; return true;
            default: color = Clear; return false;
        }
    }
}
