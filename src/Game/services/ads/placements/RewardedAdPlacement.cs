namespace UlvaneEngine.Ads;

/// <summary>A rewarded placement: its ad grants <see cref="Reward"/>. Its availability check ignores the restrictions.</summary>
public class RewardedAdPlacement : InterstitialAdPlacement
{
    /// <summary>The reward (authored).</summary>
    public AdReward? Reward;

    /// <summary>True.</summary>
    public override bool GetIsRewarded() => true;

    /// <summary>Whether a show ignoring the restrictions would be handed to a provider now.</summary>
    public override bool CanShow() => CanShowInternal(true);
}
