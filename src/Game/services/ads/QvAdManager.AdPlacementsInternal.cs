using UlvaneEngine.Ads;

namespace Quarvel.Ads;

public partial class QvAdManager
{
    /// <summary>
    /// The game's placements by role (authored with the manager's template). Each should be one of the
    /// placements the manager's database loads, so that its restrictions and its providers are the loaded ones.
    /// </summary>
    public record struct AdPlacementsInternal
    {
        /// <summary>The interstitial between screens: main menu, after a match, between endless waves.</summary>
        public InterstitialAdPlacement? Main { get; set; }

        /// <summary>The rewarded ad of the currency rewarded-ad button, which pays dollars or diamonds.</summary>
        public RewardedAdPlacement? Rewarded { get; set; }

        /// <summary>The more-games (cross-promotion) placement.</summary>
        public InterstitialAdPlacement? MoreGames { get; set; }

        /// <summary>The app-open ad of the pause request.</summary>
        public AppOpenAdPlacement? AppOpenAd { get; set; }

        /// <summary>The in-game 3D ads' placement; nothing of the manager shows it.</summary>
        public AdvertyAdPlacement? AdvertyAd { get; set; }
    }
}
