namespace Platform.Sdk.Analytics;

/// <summary>The type of an event parameter's value.</summary>
public enum AnalyticsParameterKind
{
    /// <summary>A 64-bit integer.</summary>
    Integer = 0,

    /// <summary>A double.</summary>
    FloatingPoint = 1,

    /// <summary>Text.</summary>
    Text = 2,
}
