namespace Platform.Sdk.RemoteConfig;

/// <summary>Where a parameter's value comes from.</summary>
public enum ConfigValueSource
{
    /// <summary>Neither fetched nor defaulted: the empty text.</summary>
    StaticValue = 0,

    /// <summary>The default given by the program.</summary>
    DefaultValue = 1,

    /// <summary>A fetched value that has been activated.</summary>
    RemoteValue = 2,
}
