namespace Platform.Sdk.InGameAds;

/// <summary>Anonymous data about the player, handed to the SDK at start.</summary>
/// <param name="AgeSegment">The age bracket.</param>
/// <param name="Gender">The gender.</param>
public sealed record InGameAdsUserData(InGameAdsAgeSegment AgeSegment, InGameAdsGender Gender)
{
    /// <summary>Nothing known about the player.</summary>
    public static InGameAdsUserData Anonymous { get; } = new(InGameAdsAgeSegment.Unknown, InGameAdsGender.Unknown);
}
