namespace UlvaneEngine.RemoteConfig;

/// <summary>The integration tied to the engine vendor's remote configuration; switched off.</summary>
public class EngineVendorRemoteConfigIntegration : SwitchedOffRemoteSettingsIntegration
{
}
