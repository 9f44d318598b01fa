namespace UlvaneEngine.Ads;

public partial class ImmersvAdProvider
{
    /// <summary>A request to cache a placement at a later time; nothing uses it.</summary>
    public sealed class CacheRequest
    {
        /// <summary>A request for <paramref name="placement"/> at <paramref name="nextCacheTime"/>.</summary>
        public CacheRequest(AdPlacement placement, float nextCacheTime)
        {
            AdPlacement = placement;
            NextCacheTime = nextCacheTime;
        }

        /// <summary>The placement to cache.</summary>
        public AdPlacement AdPlacement { get; }

        /// <summary>When to cache it, in seconds.</summary>
        public float NextCacheTime { get; set; }
    }
}
