namespace UlvaneEngine.RemoteConfig;

/// <summary>The integration tied to the Firebase remote settings; switched off.</summary>
public class FirebaseRemoteSettingsIntegration : SwitchedOffRemoteSettingsIntegration
{
}
