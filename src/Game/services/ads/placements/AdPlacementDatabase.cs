using Platform.Content;

namespace UlvaneEngine.Ads;

/// <summary>The authored list of the ad placements the ad manager loads (data asset).</summary>
public class AdPlacementDatabase : DataAsset
{
    /// <summary>The placements, in load order.</summary>
    public List<AdPlacement> Placements = [];
}
