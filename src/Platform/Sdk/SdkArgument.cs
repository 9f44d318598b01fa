using System.Globalization;

namespace Platform.Sdk;

/// <summary>
/// One named argument of a recorded call, already in its printable form: numbers in the invariant
/// culture, texts quoted, secrets masked by <see cref="SdkSecret.Mask"/>.
/// </summary>
public readonly record struct SdkArgument(string Name, string Value)
{
    /// <summary>A text argument, shown quoted ("null" when missing).</summary>
    public static SdkArgument Text(string name, string? value) => new(name, value is null ? "null" : "\"" + value + "\"");

    /// <summary>A secret (SDK key, token): only its masked form is kept.</summary>
    public static SdkArgument Secret(string name, string? value) => new(name, SdkSecret.Mask(value));

    /// <summary>A whole-number argument.</summary>
    public static SdkArgument Number(string name, long value) => new(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A fractional argument, in the shortest text that reads back to the same double.</summary>
    public static SdkArgument Number(string name, double value) => new(name, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>A yes/no argument, shown as "true" or "false".</summary>
    public static SdkArgument Flag(string name, bool value) => new(name, value ? "true" : "false");

    /// <summary>An enumeration or other plain value, shown by its invariant text.</summary>
    public static SdkArgument Plain(string name, object? value) => new(name, value switch
    {
        null => "null",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "null",
    });

    /// <inheritdoc/>
    public override string ToString() => Name + "=" + Value;
}
