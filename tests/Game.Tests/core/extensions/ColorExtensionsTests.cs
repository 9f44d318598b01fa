/*
 * Pins the colour helpers for hex text, hue, tolerant comparison and brightening, with rows chosen
 * at their edges: truncation, tied channels and differences right at the dead zone.
 */
using System.Globalization;
using Platform.Mathematics;

namespace Game.Tests.Core.Extensions;

public sealed class ColorExtensionsTests
{
    /// <summary>
    /// 0.5 x 255 is 127.5, cut to 127 or 7f where rounding would give 80; 0.04 x 255 is 10.2, which
    /// gives 0a with its leading zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "#ff7f00ff")]
    [InlineData(0f, 0f, 0f, 0f, "#00000000")]
    [InlineData(1f, 1f, 1f, 1f, "#ffffffff")]
    [InlineData(0.1f, 0.2f, 0.3f, 0.04f, "#19334c0a")]
    public void ToHexTruncatesEachChannelToTwoLowerCaseDigitsAlphaLast(float r, float g, float b, float a, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // A culture with a decimal comma shows that the text does not depend on local settings;
        // the finally block restores the old one even when the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, new Color(r, g, b, a).ToHex());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// In the last row blue is the maximum: 240 + 60 x (0.2 - 0.4) / (0.6 - 0.2) = 210.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 120f)]
    [InlineData(0f, 0f, 1f, 240f)]
    [InlineData(1f, 1f, 0f, 60f)] // red wins the tie of maxima
    [InlineData(0f, 1f, 1f, 180f)] // green wins over blue
    [InlineData(1f, 0f, 1f, 300f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f)] // grey
    [InlineData(1f, 0f, 0.0001f, 360f)] // just below 360 rounds up to it
    [InlineData(1f, 0.5f, 0f, 30f)]
    [InlineData(0.2f, 0.4f, 0.6f, 210f)]
    public void GetHueGivesWholeDegrees(float r, float g, float b, float expected)
        => Assert.Equal(expected, new Color(r, g, b).GetHue());

    /// <summary>
    /// The row with -0.002 shows that the size of the difference counts, not its sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, true)]
    [InlineData(0f, 0f, 0f, 0f, 0.001f, 0f, 0f, 0f, false)] // exactly the dead zone apart
    [InlineData(0f, 0f, 0f, 0f, 0f, 0.0009f, 0f, 0f, true)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, -0.002f, 0f, false)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0.001f, false)] // alpha counts in the short form
    public void ApproximatelyIsStrictlyWithinTheDeadZone(float r1, float g1, float b1, float a1, float r2, float g2, float b2, float a2, bool expected)
        => Assert.Equal(expected, new Color(r1, g1, b1, a1).Approximately(new Color(r2, g2, b2, a2)));

    [Fact]
    public void ApproximatelyCanLeaveAlphaOutAndWidenTheDeadZone()
    {
        // Red differs by 0.05 and alpha by 1, so only a dead zone of 0.1 with alpha left out
        // accepts the pair.
        var a = new Color(0.5f, 0.5f, 0.5f, 0f);
        var b = new Color(0.55f, 0.5f, 0.5f, 1f);

        Assert.True(a.Approximately(b, includeAlpha: false, deadzone: 0.1f));
        Assert.False(a.Approximately(b, includeAlpha: true, deadzone: 0.1f));
        Assert.False(a.Approximately(b, includeAlpha: false, deadzone: 0.01f));
    }

    /// <summary>
    /// 0.6 x 2 stays 1.2, above the usual maximum of 1.
    /// </summary>
    [Fact]
    public void BrightenScalesColourNotAlphaWithoutClamping()
        => Assert.Equal(new Color(1.2f, 0.6f, 0f, 0.5f), new Color(0.6f, 0.3f, 0f, 0.5f).Brighten(2f));
}
