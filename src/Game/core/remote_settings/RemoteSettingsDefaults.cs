using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Platform.Content;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.Core.Settings;

/// <summary>
/// An authored set of remote-setting defaults (data asset), found under "Settings" in the resource folders
/// and handed to the remote-settings integration, which reads them through <see cref="ToDictionary"/>.
/// Value texts are read the same way on every device: numbers in the invariant format.
/// </summary>
public class RemoteSettingsDefaults : DataAsset
{
    /// <summary>A free label of the set; no framework code reads it.</summary>
    public string Namespace = string.Empty;

    /// <summary>The defaults, in authored order; a later entry with the same key wins.</summary>
    public SettingEntry[] Settings = [];

    /// <summary>
    /// The typed value of every entry that parses (bool, 32-bit integer, 32-bit float or text), by key
    /// (ordinal); an entry that does not parse, or has no key, is skipped with a warning.
    /// </summary>
    public Dictionary<string, object> ToDictionary()
    {
        var settings = Settings ?? [];
        var map = new Dictionary<string, object>(settings.Length, StringComparer.Ordinal);
        foreach (var setting in settings)
        {
            if (setting.Key is null)
            {
                BvDebug.LogWarning(RemoteSettingsLog.Lc, Format("Skipped a remote config setting without a key (value {0}).", setting.Value), this);
                continue;
            }

            if (TryParseSetting(setting, out var value))
            {
                map[setting.Key] = value;
            }
            else
            {
                BvDebug.LogWarning(
                    RemoteSettingsLog.Lc,
                    Format("Unable to parse remote config setting \"{0}\": value {1} is not castable to {2}.", setting.Key, setting.Value, setting.Type),
                    this);
            }
        }

        return map;
    }

    /// <summary>The typed value of <paramref name="setting"/> by its <see cref="SettingEntry.Type"/>; false (and null) when it does not parse or the type is unknown.</summary>
    public static bool TryParseSetting(SettingEntry setting, [NotNullWhen(true)] out object? outValue)
    {
        outValue = null;
        switch (setting.Type)
        {
            case SettingValueType.Boolean when TryParseBool(setting.Value, out var flag):
                outValue = flag;
                return true;
            case SettingValueType.Integer when TryParseInt(setting.Value, out var number):
                outValue = number;
                return true;
            case SettingValueType.Float when TryParseFloat(setting.Value, out var real):
                outValue = real;
                return true;
            case SettingValueType.String:
                outValue = setting.Value ?? string.Empty;
                return true;
            default:
                return false;
        }
    }

    /// <summary>A whole number that is exactly 0 (false) or 1 (true); anything else, "true" included, fails.</summary>
    public static bool TryParseBool(string? value, out bool outValue)
    {
        outValue = false;
        if (!TryParseInt(value, out var number) || number is not (0 or 1))
        {
            return false;
        }

        outValue = number == 1;
        return true;
    }

    /// <summary>A 32-bit whole number: optional sign, digits, white space around allowed.</summary>
    public static bool TryParseInt(string? value, out int outValue)
        => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out outValue);

    /// <summary>
    /// A finite 32-bit float with a decimal point: optional sign, exponent and white space around allowed.
    /// A decimal comma fails; so do "NaN", infinities and numbers too large for a float, which no setting
    /// can mean and which would otherwise slip through as infinity.
    /// </summary>
    public static bool TryParseFloat(string? value, out float outValue)
    {
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out outValue) && float.IsFinite(outValue))
        {
            return true;
        }

        outValue = 0f;
        return false;
    }

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
