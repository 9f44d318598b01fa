namespace UlvaneEngine.Ads;

/// <summary>The kind of ad a placement shows.</summary>
public enum AdType
{
    /// <summary>No ad.</summary>
    None = 0,

    /// <summary>A full-screen ad between screens (rewarded placements have this type too).</summary>
    Interstitial = 1,

    /// <summary>A banner.</summary>
    Banner = 2,

    /// <summary>An ad the game lays out itself.</summary>
    Native = 3,

    /// <summary>A full-screen ad shown when the application opens.</summary>
    AppOpenAd = 4,

    /// <summary>An in-game 3D ad.</summary>
    Adverty = 5,

    /// <summary>An audio ad.</summary>
    PlayOn = 6,
}
