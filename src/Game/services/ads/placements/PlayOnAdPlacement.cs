namespace UlvaneEngine.Ads;

/// <summary>A placement of audio ads. Its availability check ignores the restrictions.</summary>
public class PlayOnAdPlacement : InterstitialAdPlacement
{
    /// <summary>Whether a show ignoring the restrictions would be handed to a provider now.</summary>
    public override bool CanShow() => CanShowInternal(true);
}
