using Platform.Rendering;
using Platform.Scenes;

namespace Quarvel.Shop;

/// <summary>
/// Something the shop sells for dollars or diamonds (base of car upgrades and boosts): the root component
/// of an authored template. Its <see cref="ID"/> is part of the keys of every purchase record, so it must
/// not change once the product has shipped.
/// </summary>
public class ShopProduct : Component
{
    /// <summary>The product's ID, unique among products of its kind.</summary>
    public string ID = string.Empty;

    /// <summary>The display name (the object's own name is <see cref="Component.Name"/>).</summary>
    public new string Name = string.Empty;

    /// <summary>The price in diamonds.</summary>
    public int PriceVC;

    /// <summary>The price in dollars.</summary>
    public int PriceDollars;

    /// <summary>Whether a purchase starts an installation timer.</summary>
    public bool HasPaywall;

    /// <summary>The installation timer's duration and the diamonds that skip it.</summary>
    public PaywallConfiguration PaywallSettings;

    /// <summary>The icon the menus show.</summary>
    public Sprite? Icon;

    /// <summary><see cref="PriceVC"/> for diamonds, <see cref="PriceDollars"/> for dollars, 0 for any other value.</summary>
    public int GetPrice(CurrencyType currencyType) => currencyType switch
    {
        CurrencyType.VC => PriceVC,
        CurrencyType.Dollars => PriceDollars,
        _ => 0,
    };

    /// <summary>An installation timer's settings.</summary>
    public struct PaywallConfiguration
    {
        /// <summary>How long the installation takes.</summary>
        public PaywallTimeSpan InstallationDuration;

        /// <summary>The diamonds that skip a running installation.</summary>
        public int SkipPriceVC;
    }

    /// <summary>A duration as authored: hours, minutes and seconds.</summary>
    public struct PaywallTimeSpan
    {
        public int Hours;

        public int Minutes;

        public int Seconds;

        public PaywallTimeSpan(int hours, int minutes, int seconds)
        {
            Hours = hours;
            Minutes = minutes;
            Seconds = seconds;
        }

        /// <summary>
        /// The duration hours:minutes:seconds. Authored values too large for a time span give the longest
        /// one instead of failing the purchase that reads them.
        /// </summary>
        public readonly TimeSpan ToTimeSpan()
        {
            var seconds = ((long)Hours * 3600L) + ((long)Minutes * 60L) + Seconds;
            const long maxSeconds = long.MaxValue / TimeSpan.TicksPerSecond;
            return TimeSpan.FromTicks(Math.Clamp(seconds, -maxSeconds, maxSeconds) * TimeSpan.TicksPerSecond);
        }
    }
}
