namespace UlvaneEngine.Ads;

/// <summary>
/// A banner of a <see cref="AdType.Banner"/> placement, handed out by <see cref="AdProvider.GetBannerAd"/>.
/// The framework's extension point: no provider of the framework makes one. Main thread.
/// </summary>
public abstract class BannerAd
{
    /// <summary>A banner of <paramref name="adPlacement"/>.</summary>
    protected BannerAd(AdPlacement adPlacement)
    {
        AdPlacement = adPlacement;
    }

    /// <summary>The placement the banner serves.</summary>
    public AdPlacement AdPlacement { get; }

    /// <summary>Asks the network for a banner.</summary>
    public abstract void Load();

    /// <summary>Shows the banner; <paramref name="placementValue"/> is reported with its impression.</summary>
    public abstract void Show(string placementValue);

    /// <summary>Takes the banner off the screen.</summary>
    public abstract void Close();
}
