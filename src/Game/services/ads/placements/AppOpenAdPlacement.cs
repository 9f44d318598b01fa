namespace UlvaneEngine.Ads;

/// <summary>An app-open placement. Its availability check ignores the restrictions.</summary>
public class AppOpenAdPlacement : InterstitialAdPlacement
{
    /// <summary>Whether a show ignoring the restrictions would be handed to a provider now.</summary>
    public override bool CanShow() => CanShowInternal(true);
}
