namespace UlvaneEngine.RemoteConfig;

/// <summary>The integration tied to the TorrelKit remote configuration; switched off.</summary>
public class TorrelKitRemoteConfigIntegration : SwitchedOffRemoteSettingsIntegration
{
    /// <summary>No text at all (null), unlike the other integrations, which give the empty text.</summary>
    public override string? GetString(string key) => null;
}
