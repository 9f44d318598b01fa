namespace Platform.Sdk.AdMediation;

/// <summary>
/// An ad mediation SDK: started with an SDK key, it loads and shows full-screen ads of three formats
/// by ad unit id and reports every step through the callbacks of each format.
/// </summary>
/// <remarks>
/// Calls may be made from any thread. The SDK calls back on its own thread (its initialised
/// notification and every ad callback): a program that touches main-thread state in a handler must
/// hand the work to its main thread.
/// </remarks>
public interface IAdMediationSdk
{
    /// <summary>Raised once after <see cref="InitializeSdk"/>, on the SDK's thread, with the start's outcome.</summary>
    event Action<AdMediationConfiguration>? SdkInitialized;

    /// <summary>True once the initialised notification has been raised.</summary>
    bool IsInitialized { get; }

    /// <summary>The user-consent flag last given (false until set).</summary>
    bool HasUserConsent { get; }

    /// <summary>The interstitial format.</summary>
    IFullscreenAdFormat Interstitial { get; }

    /// <summary>The rewarded format.</summary>
    IRewardedAdFormat Rewarded { get; }

    /// <summary>The app-open format.</summary>
    IFullscreenAdFormat AppOpen { get; }

    /// <summary>Sets the SDK key used by <see cref="InitializeSdk"/>. The key is a secret: it is never logged.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK with the key set; the outcome comes through <see cref="SdkInitialized"/>. A second call does nothing.</summary>
    void InitializeSdk();

    /// <summary>Tells the SDK whether the user consented to personalised ads; applies to later requests.</summary>
    void SetHasUserConsent(bool hasUserConsent);
}
