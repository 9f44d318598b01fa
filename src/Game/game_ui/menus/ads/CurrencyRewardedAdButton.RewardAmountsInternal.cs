/*
 * Holds the reward sizes from which OnAdRewardedInternal picks by the currency on offer.
 */
namespace Quarvel.Gui.Components;

public partial class CurrencyRewardedAdButton
{
    /// <summary>The amount granted per currency.</summary>
    public record struct RewardAmountsInternal
    {
        public RewardAmountsInternal()
        {
        }

        public int DollarAmount { get; set; }

        /// <summary>
        /// Left at 0, a diamond reward adds and saves nothing.
        /// </summary>
        public int VcAmount { get; set; }
    }
}
