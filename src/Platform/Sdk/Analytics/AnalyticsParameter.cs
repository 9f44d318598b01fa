using System.Globalization;

namespace Platform.Sdk.Analytics;

/// <summary>One named, typed parameter of an analytics event.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterKind kind, long integer, double floatingPoint, string? text)
    {
        Name = name;
        Kind = kind;
        IntegerValue = integer;
        FloatingPointValue = floatingPoint;
        TextValue = text;
    }

    /// <summary>The parameter's name.</summary>
    public string Name { get; }

    /// <summary>The type of its value.</summary>
    public AnalyticsParameterKind Kind { get; }

    /// <summary>The value, for <see cref="AnalyticsParameterKind.Integer"/>.</summary>
    public long IntegerValue { get; }

    /// <summary>The value, for <see cref="AnalyticsParameterKind.FloatingPoint"/>.</summary>
    public double FloatingPointValue { get; }

    /// <summary>The value, for <see cref="AnalyticsParameterKind.Text"/>.</summary>
    public string? TextValue { get; }

    /// <summary>An integer parameter.</summary>
    public static AnalyticsParameter Integer(string name, long value) => new(name, AnalyticsParameterKind.Integer, value, 0, null);

    /// <summary>A floating-point parameter.</summary>
    public static AnalyticsParameter FloatingPoint(string name, double value) => new(name, AnalyticsParameterKind.FloatingPoint, 0, value, null);

    /// <summary>A text parameter.</summary>
    public static AnalyticsParameter Text(string name, string value) => new(name, AnalyticsParameterKind.Text, 0, 0, value ?? string.Empty);

    /// <summary>The value in invariant text: digits, a round-trip double, or the text quoted.</summary>
    public string ValueText => Kind switch
    {
        AnalyticsParameterKind.Integer => IntegerValue.ToString(CultureInfo.InvariantCulture),
        AnalyticsParameterKind.FloatingPoint => FloatingPointValue.ToString("R", CultureInfo.InvariantCulture),
        _ => "\"" + TextValue + "\"",
    };

    /// <inheritdoc/>
    public override string ToString() => Name + "=" + ValueText;
}
