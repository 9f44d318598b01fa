namespace Platform.Sdk.Attribution;

/// <summary>Where the attribution SDK sends its data.</summary>
public enum AttributionEnvironment
{
    /// <summary>Test data, kept apart from the real figures.</summary>
    Sandbox = 0,

    /// <summary>The real figures.</summary>
    Production = 1,
}
