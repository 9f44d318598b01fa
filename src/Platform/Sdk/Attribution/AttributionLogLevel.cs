namespace Platform.Sdk.Attribution;

/// <summary>How much the attribution SDK writes to the device log.</summary>
public enum AttributionLogLevel
{
    /// <summary>Everything.</summary>
    Verbose = 0,

    /// <summary>Debugging detail.</summary>
    Debug = 1,

    /// <summary>Information and above (the SDK's default).</summary>
    Info = 2,

    /// <summary>Warnings and above.</summary>
    Warn = 3,

    /// <summary>Errors only.</summary>
    Error = 4,

    /// <summary>Nothing.</summary>
    Suppress = 5,
}
