using Platform.Hosting;
using UlvaneEngine.Core;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.Ads;

/// <summary>
/// A provider for development builds whose show is a log line: the ad opens and closes at once, and a
/// rewarded placement then gets the empty reward. Outside development builds it is unavailable, so the ad
/// manager neither follows nor sets it up; release placements list it nowhere. Main thread.
/// </summary>
public class TestingAdProvider : AdProvider
{
    /// <summary>The start answer it gives (authored).</summary>
    public InitializationResultType DefaultInitializationResult = InitializationResultType.Successful;

    /// <summary>Whether the provider is offered at all (authored); development builds only in any case.</summary>
    public bool IsAvailable = true;

    /// <summary>The answer of the placement check (authored).</summary>
    public bool CanShowAds = true;

    /// <summary>Whether it has an ad of every placement (authored).</summary>
    public bool HasCachedAds = true;

    /// <summary>Whether a rewarded placement gets its reward after the show (authored).</summary>
    public bool ExtendRewards = true;

    /// <summary><see cref="IsAvailable"/>, inside the editor or a development build only.</summary>
    public override bool IsSdkAvailable() => IsAvailable && (Application.IsEditor || UlvaneCore.IsDevelopmentBuild);

    /// <summary>Nothing to set up.</summary>
    protected override void InitializeInternal()
    {
    }

    /// <summary>Answers <see cref="DefaultInitializationResult"/> with the empty message, at once.</summary>
    protected override void InitializeSdkInternal(Action<InitializationResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(new InitializationResult(DefaultInitializationResult, string.Empty));
    }

    /// <summary><see cref="CanShowAds"/>.</summary>
    protected override bool CanShowAdInternal(AdPlacement adPlacement) => CanShowAds;

    /// <summary>Opened, the log line, closed; then, for a rewarded placement when <see cref="ExtendRewards"/> is set, the empty reward.</summary>
    protected override void ShowAdInternal(AdShowCommand showCommand)
    {
        var placement = showCommand.AdPlacement;
        OnAdOpeningInternal();
        BvDebug.Log(Lc, "~ Showing test ad for ad placement \"" + placement?.Id + "\" ~");
        OnAdClosedInternal();
        if (placement is not null && placement.GetIsRewarded() && ExtendRewards)
        {
            OnAdRewardedInternal(AdRewardDescriptor.Empty);
        }
    }

    /// <summary>Nothing: its ads need no loading.</summary>
    protected override void CacheAdInternal(AdPlacement adPlacement)
    {
    }

    /// <summary><see cref="HasCachedAds"/>.</summary>
    protected override bool IsAdCachedInternal(AdPlacement adPlacement) => HasCachedAds;
}
