namespace Platform.Sdk.InGameAds;

/// <summary>The kind of device the in-game ads SDK measures for.</summary>
public enum InGameAdsPlatform
{
    /// <summary>Phones and tablets.</summary>
    Mobile = 0,

    /// <summary>Desktop computers.</summary>
    Standalone = 1,

    /// <summary>Game consoles.</summary>
    Console = 2,

    /// <summary>Virtual-reality headsets.</summary>
    VirtualReality = 3,
}
