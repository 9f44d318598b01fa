using Platform.Hosting;
using Platform.Scenes;
using Platform.Sdk.Consent;

namespace UlvaneEngine;

/// <summary>
/// The consent-management platform as a component of a scene object kept across scene loads: the splash
/// adds it, gives it the settings identifier, switches consent mediation on and starts it. Its settings
/// go straight to the platform SDK. Main thread only; the SDK may answer on another thread.
/// </summary>
public class ConsentPlatformComponent : Behaviour
{
    /// <summary>The identifier of the consent service's settings the platform uses (letters and digits).</summary>
    [NotAuthored]
    public string SettingsId
    {
        get => Sdk.SettingsId;
        set => Sdk.SettingsId = value;
    }

    /// <summary>Whether the platform passes the consent on to the other SDKs it knows.</summary>
    [NotAuthored]
    public bool ConsentMediation
    {
        get => Sdk.ConsentMediation;
        set => Sdk.ConsentMediation = value;
    }

    /// <summary>True once the platform has reported that it is ready.</summary>
    public bool IsInitialized => Sdk.IsInitialized;

    /// <summary>The platform SDK.</summary>
    protected virtual IConsentPlatformSdk Sdk => Host.Current.Sdk.Consent;

    /// <summary>Starts the platform; exactly one of the callbacks follows, possibly on another thread.</summary>
    public void Initialize(Action<ConsentReadyStatus> onReady, Action<ConsentError> onError) => Sdk.Initialize(onReady, onError);
}
