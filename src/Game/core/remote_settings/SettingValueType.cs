namespace UlvaneEngine.Core.Settings;

/// <summary>How the value text of a <see cref="SettingEntry"/> is read.</summary>
public enum SettingValueType
{
    /// <summary>A whole number that is 0 (false) or 1 (true).</summary>
    Boolean = 0,

    /// <summary>A 32-bit whole number.</summary>
    Integer = 1,

    /// <summary>A 32-bit float written with a decimal point.</summary>
    Float = 2,

    /// <summary>The text itself.</summary>
    String = 3,
}
