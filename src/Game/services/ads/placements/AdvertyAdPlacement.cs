namespace UlvaneEngine.Ads;

/// <summary>A placement of in-game 3D ads. Its availability check ignores the restrictions.</summary>
public class AdvertyAdPlacement : InterstitialAdPlacement
{
    /// <summary>Whether a show ignoring the restrictions would be handed to a provider now.</summary>
    public override bool CanShow() => CanShowInternal(true);
}
