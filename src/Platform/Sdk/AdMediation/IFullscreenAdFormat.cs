namespace Platform.Sdk.AdMediation;

/// <summary>
/// One full-screen format of the mediation SDK: load, ready query and show by ad unit id, and the
/// format's callbacks. Every callback carries the ad unit id it is about and is raised on the SDK's
/// thread; a handler subscribed here hears the callbacks of every unit of this format.
/// </summary>
public interface IFullscreenAdFormat
{
    /// <summary>An ad of the unit has loaded.</summary>
    event Action<string, AdInfo>? AdLoaded;

    /// <summary>A load of the unit failed.</summary>
    event Action<string, AdErrorInfo>? AdLoadFailed;

    /// <summary>The ad is on screen.</summary>
    event Action<string, AdInfo>? AdDisplayed;

    /// <summary>The player tapped the ad.</summary>
    event Action<string, AdInfo>? AdClicked;

    /// <summary>The ad was closed and is gone; the unit must be loaded again before the next show.</summary>
    event Action<string, AdInfo>? AdHidden;

    /// <summary>A show failed (no loaded ad, another ad on screen, or the network failed to present it).</summary>
    event Action<string, AdErrorInfo, AdInfo>? AdDisplayFailed;

    /// <summary>The impression earned revenue (<see cref="AdInfo.Revenue"/>, in US dollars).</summary>
    event Action<string, AdInfo>? AdRevenuePaid;

    /// <summary>The ad-review service gave the creative an id (ad unit id, creative id, ad info).</summary>
    event Action<string, string, AdInfo>? AdReviewCreativeIdGenerated;

    /// <summary>Which format this is.</summary>
    AdFormatKind Kind { get; }

    /// <summary>Asks for an ad of the unit; the answer is <see cref="AdLoaded"/> or <see cref="AdLoadFailed"/>.</summary>
    void Load(string adUnitId);

    /// <summary>True when the unit has a loaded ad that has not been shown.</summary>
    bool IsReady(string adUnitId);

    /// <summary>Shows the unit's loaded ad; the placement name and custom data are passed to the ad's records.</summary>
    void Show(string adUnitId, string? placement = null, string? customData = null);
}
