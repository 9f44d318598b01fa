namespace Platform.Sdk.InGameAds;

/// <summary>The player's age bracket, as far as the program knows it.</summary>
public enum InGameAdsAgeSegment
{
    /// <summary>Not known.</summary>
    Unknown = 0,

    /// <summary>Under 18.</summary>
    Under18 = 1,

    /// <summary>18 to 24.</summary>
    From18To24 = 2,

    /// <summary>25 to 34.</summary>
    From25To34 = 3,

    /// <summary>35 to 44.</summary>
    From35To44 = 4,

    /// <summary>45 and over.</summary>
    From45 = 5,
}
