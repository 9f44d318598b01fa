using Platform.Content;

namespace UlvaneEngine.Ads;

/// <summary>The reward of a rewarded placement (data asset); the game derives its kinds.</summary>
public abstract class AdReward : DataAsset
{
    /// <summary>The reward's display name (authored). It hides the asset's own name, which stays the file's stem.</summary>
    public new string Name = string.Empty;

    /// <summary>The amount granted.</summary>
    public int Amount => GetAmount();

    /// <summary>The amount granted.</summary>
    public abstract int GetAmount();

    /// <summary>Grants the reward; true when it was granted.</summary>
    public abstract bool Extend();

    /// <summary>How the reward is shown.</summary>
    public abstract ItemMetadata GetItemMetadata();
}
