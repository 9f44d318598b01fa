namespace UlvaneEngine.RemoteConfig;

/// <summary>The integration tied to the engine vendor's remote settings; switched off.</summary>
public class EngineVendorRemoteSettingsIntegration : SwitchedOffRemoteSettingsIntegration
{
}
