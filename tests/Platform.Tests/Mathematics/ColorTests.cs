/*
 * Checks the colour types against hand-computed numbers: HSV conversion, HTML text in both
 * directions, rounding to bytes, blending and arithmetic. Theories feed rows of input and expected
 * output to one method each, and the tests keep no state between them. Computed channels go
 * through MathAssert.Near with a small tolerance, while text, bytes and clamped ends are compared
 * exactly.
 */
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

public class ColorTests
{
    /// <summary>
    /// Hue is a fraction of a full turn. For (0.2, 0.4, 0.6) the largest channel is blue and the
    /// spread is 0.4, so saturation is 0.4 / 0.6 = 2/3 and hue is (4 + (0.2 - 0.4) / 0.4) / 6 =
    /// 7/12. Greys have no hue and must report 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 1f, 0f, 1f / 6f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(1f, 0f, 0.2f, 0.96666664f, 1f, 1f)]
    [InlineData(0.2f, 0.4f, 0.6f, 7f / 12f, 2f / 3f, 0.6f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void HsvRoundTrips(float r, float g, float b, float h, float s, float v)
    {
        Color.RGBToHSV(new Color(r, g, b, 0.3f), out var hue, out var saturation, out var value);
        MathAssert.Near(h, hue, 1e-5f);
        MathAssert.Near(s, saturation, 1e-5f);
        MathAssert.Near(v, value, 1e-5f);
        // The upper bound is the largest float below 1, so a hue of exactly 1 fails: red is 0
        // only. The row (1, 0, 0.2) reaches the wrap, as its raw hue of -1/30 becomes 0.9667.
        Assert.InRange(hue, 0f, 0.99999994f);
        MathAssert.Near(new Color(r, g, b), Color.HSVToRGB(h, s, v), 1e-5f);
    }

    /// <summary>
    /// Hue repeats with period 1, also below zero: -1/3 becomes 2/3, which is blue, and 4/3 becomes
    /// 1/3, which is green.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(-1f / 3f, 0f, 0f, 1f)]
    [InlineData(4f / 3f, 0f, 1f, 0f)]
    public void HsvHueWraps(float h, float r, float g, float b) => MathAssert.Near(new Color(r, g, b), Color.HSVToRGB(h, 1f, 1f), 1e-5f);

    /// <summary>
    /// Short hex doubles each digit, so #abc reads as AA, BB, CC. Eight digits carry alpha last,
    /// and names match in any letter case.
    /// </summary>
    public static TheoryData<string, Color> GoodHtml => new()
    {
        { "#F00", Color.Red },
        { "#00ff00", Color.Green },
        { "#0000FF", Color.Blue },
        { "#FFFFFF80", new Color(1f, 1f, 1f, 128f / 255f) },
        { "#abc", new Color(0xAA / 255f, 0xBB / 255f, 0xCC / 255f) },
        { "#123456", new Color(0x12 / 255f, 0x34 / 255f, 0x56 / 255f) },
        { "red", Color.Red },
        { "GREY", Color.Gray },
        { "Clear", Color.Clear },
        { "yellow", Color.Yellow },
    };

    [Theory]
    [MemberData(nameof(GoodHtml))]
    public void TryParseHtmlReadsHexAndNames(string text, Color expected)
    {
        Assert.True(Color.TryParseHtml(text, out var color), text);
        MathAssert.Near(expected, color, 1e-6f);
    }

    /// <summary>
    /// Hex needs the hash and exactly 3, 6 or 8 digits, with no spaces around it. "#-12345" has six
    /// characters after the hash, so it catches a number parser that accepts a sign.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#1234")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#FF0000FF00")]
    [InlineData("#GG0000")]
    [InlineData("#-12345")]
    [InlineData("F00")]
    [InlineData(" #F00")]
    [InlineData("#F00 ")]
    [InlineData("purple")]
    [InlineData("re d")]
    public void TryParseHtmlRejectsBadTextSafely(string? text)
    {
        Assert.False(Color.TryParseHtml(text, out var color));
        // A failed parse still sets the out value, to Clear.
        Assert.Equal(Color.Clear, color);
    }

    /// <summary>
    /// Channels are clamped to 0..1, scaled by 255 and rounded: 0.5 gives 127.5, then 128, which is
    /// 80 in hex. In the last row 2 becomes FF, -1 becomes 00 and 0.2 becomes 51, or 33 in hex.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "#FF0000", "#FF0000FF")]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, "#808080", "#80808000")]
    [InlineData(2f, -1f, 0.2f, 0.5f, "#FF0033", "#FF003380")]
    public void ToHtmlClampsRoundsAndParsesBack(float r, float g, float b, float a, string rgb, string rgba)
    {
        var color = new Color(r, g, b, a);
        Assert.Equal(rgb, color.ToHtmlRgb());
        Assert.Equal(rgba, Color.ToHtmlRgba(color));
        Assert.True(Color.TryParseHtml(rgba, out var parsed));
        // Compared as bytes because the text keeps only 8 bits a channel: 0.5 comes back as
        // 128/255.
        Assert.Equal(Color32.FromColor(color), Color32.FromColor(parsed));
    }

    /// <summary>
    /// 0.998 * 255 is 254.49 and rounds down to 254. NaN has no place in the range and must map to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(1f / 255f, 1)]
    [InlineData(0.998f, 254)]
    [InlineData(1.5f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    public void Color32FromColorRoundsAndClamps(float component, byte expected)
    {
        var c = Color32.FromColor(new Color(component, component, component, component));
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Color32RoundTripsAndLerps()
    {
        var c = new Color32(10, 20, 30, 40);
        Assert.Equal(c, Color32.FromColor(c.ToColor()));
        Assert.Equal(new Color32(5, 10, 15, 20), Color32.Lerp(new Color32(0, 0, 0, 0), c, 0.5f));
        // A factor of 3 is clamped to 1, so the end colour comes back exactly.
        Assert.Equal(c, Color32.Lerp(new Color32(0, 0, 0, 0), c, 3f));
    }

    [Fact]
    public void ArithmeticAndHelpers()
    {
        var c = new Color(0.2f, 0.4f, 0.8f, 0.5f);
        MathAssert.Near(new Color(0.1f, 0.2f, 0.4f, 0.25f), c * 0.5f);
        MathAssert.Near(new Color(0.1f, 0.2f, 0.4f, 0.25f), 0.5f * c);
        MathAssert.Near(new Color(0.1f, 0.2f, 0.4f, 0.25f), c / 2f);
        MathAssert.Near(new Color(0.2f, 0f, 0f, 0.5f), c * Color.Red);
        // Sums are not clamped: red reaches 1.2 and alpha 1.5, since Color.Red is itself opaque.
        MathAssert.Near(new Color(1.2f, 0.4f, 0.8f, 1.5f), c + Color.Red);
        MathAssert.Near(new Color(0.2f, 0.4f, 0.8f, 0f), c - new Color(0f, 0f, 0f, 0.5f));
        MathAssert.Near(new Color(0.6f, 0.2f, 0.4f, 0.75f), Color.Lerp(c, Color.Red, 0.5f));
        Assert.Equal(Color.Red, Color.Lerp(c, Color.Red, 7f));
        // Extrapolation covers alpha as well: red is 0.2 + 0.8 * 2 = 1.8 and alpha is 0.5 + 0.5 *
        // 2 = 1.5.
        MathAssert.Near(new Color(1.8f, -0.4f, -0.8f, 1.5f), Color.LerpUnclamped(c, Color.Red, 2f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f, 1f), c.WithAlpha(1f));
        MathAssert.Near((0.299f * 0.2f) + (0.587f * 0.4f) + (0.114f * 0.8f), c.Grayscale);
        Assert.Equal(0.8f, c.MaxColorComponent);
        Assert.Equal(0.4f, c[1]);
        Assert.Throws<IndexOutOfRangeException>(() => c[4]);
        Assert.Equal(Color.Gray, Color.Grey);
        Assert.Equal(1f, new Color(0.1f, 0.2f, 0.3f).A);
    }
}
