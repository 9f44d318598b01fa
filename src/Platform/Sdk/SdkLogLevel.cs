namespace Platform.Sdk;

/// <summary>Severity of a line that a stand-in writes to the host's log.</summary>
public enum SdkLogLevel
{
    /// <summary>Information.</summary>
    Info = 0,

    /// <summary>Something the program should not do, or a feature the platform lacks.</summary>
    Warning = 1,

    /// <summary>A failure: bad input, a damaged file, a callback that threw.</summary>
    Error = 2,
}
