namespace Platform.Preferences;

/// <summary>One stored value: a 32-bit integer or a string, never both.</summary>
internal readonly record struct PreferenceValue
{
    private PreferenceValue(int intValue, string? stringValue)
    {
        IntValue = intValue;
        StringValue = stringValue;
    }

    public int IntValue { get; }

    /// <summary>The string, or null when the value is an integer.</summary>
    public string? StringValue { get; }

    public bool IsInt => StringValue is null;

    public static PreferenceValue FromInt(int value) => new(value, null);

    public static PreferenceValue FromString(string value) => new(0, value);
}
