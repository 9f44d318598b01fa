namespace Platform.Sdk.Attribution;

/// <summary>How the attribution SDK starts: the app token (a secret) and the environment.</summary>
public sealed class AttributionConfig
{
    /// <summary>Makes a configuration for <paramref name="appToken"/> in <paramref name="environment"/>.</summary>
    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        AppToken = appToken ?? string.Empty;
        Environment = environment;
    }

    /// <summary>The app's token: 12 letters or digits. A secret: never logged.</summary>
    public string AppToken { get; }

    /// <summary>Sandbox or production.</summary>
    public AttributionEnvironment Environment { get; }

    /// <summary>How much the SDK writes to the device log. Default: information.</summary>
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
}
