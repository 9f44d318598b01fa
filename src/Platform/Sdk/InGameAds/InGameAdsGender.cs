namespace Platform.Sdk.InGameAds;

/// <summary>The player's gender, as far as the program knows it.</summary>
public enum InGameAdsGender
{
    /// <summary>Not known.</summary>
    Unknown = 0,

    /// <summary>Male.</summary>
    Male = 1,

    /// <summary>Female.</summary>
    Female = 2,

    /// <summary>Other.</summary>
    Other = 3,
}
