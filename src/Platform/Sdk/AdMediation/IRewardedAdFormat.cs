namespace Platform.Sdk.AdMediation;

/// <summary>The rewarded format: a full-screen format that also grants rewards.</summary>
public interface IRewardedAdFormat : IFullscreenAdFormat
{
    /// <summary>The player earned the ad's reward (ad unit id, reward, ad info); raised before the ad is hidden.</summary>
    event Action<string, AdReward, AdInfo>? AdReceivedReward;
}
