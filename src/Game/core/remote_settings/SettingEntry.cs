namespace UlvaneEngine.Core.Settings;

/// <summary>One authored default of a remote setting: its key, its value as text and how to read that text.</summary>
/// <param name="Key">The setting's key.</param>
/// <param name="Value">The value text, read according to <paramref name="Type"/>.</param>
/// <param name="Type">How <paramref name="Value"/> is read.</param>
public record struct SettingEntry(string Key, string Value, SettingValueType Type)
{
    /// <summary>An entry with an empty key and value, of type <see cref="SettingValueType.Boolean"/>.</summary>
    public SettingEntry()
        : this(string.Empty, string.Empty, SettingValueType.Boolean)
    {
    }
}
