namespace UlvaneEngine.Ads;

public abstract partial class AdPlacement
{
    /// <summary>One provider that may serve a placement, with its own interval, cap and balance weight for it (authored).</summary>
    public record struct AdProviderEntry
    {
        /// <summary>An entry with empty restrictions and no provider.</summary>
        public AdProviderEntry()
        {
        }

        /// <summary>An entry for <paramref name="adProvider"/> with <paramref name="restrictions"/>.</summary>
        public AdProviderEntry(AdProvider? adProvider, AdPlacementRestrictions? restrictions)
        {
            AdProvider = adProvider;
            Restrictions = restrictions;
        }

        /// <summary>The provider; a missing one fails at show time.</summary>
        public AdProvider? AdProvider { get; set; }

        /// <summary>This provider's interval, cap and balance for the placement; null reads as no restriction and no weight.</summary>
        public AdPlacementRestrictions? Restrictions { get; set; } = new();
    }
}
