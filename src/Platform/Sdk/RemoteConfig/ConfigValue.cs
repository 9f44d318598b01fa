using System.Globalization;

namespace Platform.Sdk.RemoteConfig;

/// <summary>
/// A parameter's value as the service holds it: text, read as a bool, a 64-bit integer or a double on
/// demand. Text that does not read as the asked type gives a safe value (false, 0) and a warning in
/// the log, rather than an exception, since remote values are outside the program's control.
/// </summary>
public sealed class ConfigValue
{
    private readonly Action<string>? warn;

    internal ConfigValue(string key, string text, ConfigValueSource source, Action<string>? warn)
    {
        Key = key;
        StringValue = text;
        Source = source;
        this.warn = warn;
    }

    /// <summary>The parameter's name.</summary>
    public string Key { get; }

    /// <summary>Where the value comes from.</summary>
    public ConfigValueSource Source { get; }

    /// <summary>The value as text (the empty text for a static value).</summary>
    public string StringValue { get; }

    /// <summary>
    /// The value as a bool: "1", "true", "t", "yes", "y", "on" (any case) are true; "0", "false",
    /// "f", "no", "n", "off" and the empty text are false; other text is false, with a warning.
    /// </summary>
    public bool BooleanValue
    {
        get
        {
            if (TryGetBoolean(out var value))
            {
                return value;
            }

            Warn("true or false", "false");
            return false;
        }
    }

    /// <summary>The value as a 64-bit integer (invariant digits); 0 with a warning when it is not one.</summary>
    public long LongValue
    {
        get
        {
            if (TryGetLong(out var value))
            {
                return value;
            }

            Warn("a 64-bit integer", "0");
            return 0;
        }
    }

    /// <summary>The value as a double (invariant format, "." as decimal point); 0 with a warning when it is not one.</summary>
    public double DoubleValue
    {
        get
        {
            if (TryGetDouble(out var value))
            {
                return value;
            }

            Warn("a number", "0");
            return 0;
        }
    }

    /// <summary>Reads the value as a bool; false when the text is not one of the bool forms.</summary>
    public bool TryGetBoolean(out bool value)
    {
        switch (StringValue.Trim().ToLowerInvariant())
        {
            case "1" or "true" or "t" or "yes" or "y" or "on":
                value = true;
                return true;
            case "" or "0" or "false" or "f" or "no" or "n" or "off":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }

    /// <summary>Reads the value as a 64-bit integer in invariant digits.</summary>
    public bool TryGetLong(out long value) => long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Reads the value as a double in the invariant format.</summary>
    public bool TryGetDouble(out double value) => double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <inheritdoc/>
    public override string ToString() => Key + "=\"" + StringValue + "\" (" + Source + ")";

    private void Warn(string kind, string result) =>
        warn?.Invoke($"Remote parameter \"{Key}\" = \"{StringValue}\" is not {kind}; {result} is used.");
}
