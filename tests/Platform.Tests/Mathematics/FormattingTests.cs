/*
 * Runs each formatting and parsing check under German culture, where the decimal separator is a
 * comma, so any culture-dependent step changes the text and fails. xUnit builds a new instance for
 * each test case: the constructor switches the culture, the test runs, and Dispose puts the saved
 * one back.
 */
using System.Globalization;
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

/// <summary>Text output must not follow the device's culture: phones in Germany write 1,5.</summary>
public sealed class FormattingTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the cultures from
    /// before the switch.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo uiCulture = CultureInfo.CurrentUICulture;

    public FormattingTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
    }

    public void Dispose()
    {
        // Without this, German culture could leak into whatever runs next on the same thread.
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
    }

    /// <summary>
    /// Floats print with two decimals and no digit grouping, as 1234.50 shows. Bounds takes a full
    /// size but prints half of it: (2, 3, 1) gives extents (1.00, 1.50, 0.50). The matrix prints
    /// row by row, so its translation ends the first row.
    /// </summary>
    public static TheoryData<object, string> Texts => new()
    {
        { new Vector2(1.5f, -2f), "(1.50, -2.00)" },
        { new Vector3(1.5f, 2f, -3.25f), "(1.50, 2.00, -3.25)" },
        { new Vector4(1f, 2.5f, 3f, 1234.5f), "(1.00, 2.50, 3.00, 1234.50)" },
        { new Vector2Int(3, -4), "(3, -4)" },
        { Quaternion.Identity, "(0.00, 0.00, 0.00, 1.00)" },
        { new Color(1f, 0.5f, 0f, 0.25f), "RGBA(1.00, 0.50, 0.00, 0.25)" },
        { new Color32(255, 128, 0, 1), "RGBA(255, 128, 0, 1)" },
        { new Rect(1.5f, 2f, 3f, 4.25f), "(x:1.50, y:2.00, width:3.00, height:4.25)" },
        { new Bounds(new Vector3(0.5f, 0f, 0f), new Vector3(2f, 3f, 1f)), "Center: (0.50, 0.00, 0.00), Extents: (1.00, 1.50, 0.50)" },
        { new Ray(new Vector3(0f, 1.5f, 0f), Vector3.Forward), "Origin: (0.00, 1.50, 0.00), Dir: (0.00, 0.00, 1.00)" },
        { new Plane(Vector3.Up, 2.5f), "(normal:(0.00, 1.00, 0.00), distance:2.50)" },
        { Matrix4x4.Translate(new Vector3(1.5f, 0f, 0f)), "[(1.00, 0.00, 0.00, 1.50), (0.00, 1.00, 0.00, 0.00), (0.00, 0.00, 1.00, 0.00), (0.00, 0.00, 0.00, 1.00)]" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ToStringUsesTheInvariantCulture(object value, string expected) => Assert.Equal(expected, value.ToString());

    [Fact]
    public void ExplicitFormatsAreInvariantToo()
    {
        // "R" writes the shortest digits that read back to the same float, hence 0.1 and not 0.10.
        Assert.Equal("(0.1, 0.2, 0.3)", new Vector3(0.1f, 0.2f, 0.3f).ToString("R"));
        Assert.Equal("(1.500, 2.000)", new Vector2(1.5f, 2f).ToString("F3"));
    }

    [Fact]
    public void ParsingIgnoresTheCulture()
    {
        Assert.True(Color.TryParseHtml("#80FF00", out var color));
        Assert.Equal("#80FF00", color.ToHtmlRgb());
        var state = new RandomGenerator(123).State;
        Assert.True(RandomState.TryParse(state.ToString(), out var parsed));
        Assert.Equal(state, parsed);
    }
}
