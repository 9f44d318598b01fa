namespace UlvaneEngine.Ads;

/// <summary>An ad of the switched-off <see cref="AdMobAdProvider"/>; nothing implements it.</summary>
public interface IAdMobAd
{
    /// <summary>The placement served.</summary>
    AdPlacement AdPlacement { get; }

    /// <summary>Whether an ad is loaded.</summary>
    bool IsLoaded { get; }

    /// <summary>Asks for an ad.</summary>
    void Load();

    /// <summary>Shows the loaded ad; <paramref name="placementValue"/> is reported with its impression.</summary>
    void Show(string placementValue);

    /// <summary>Holds back the coming session.</summary>
    void BlockComingSession();

    /// <summary>Lets the coming session go ahead.</summary>
    void UnblockComingSession();
}
