using Platform.Scenes;
using Quarvel.Shop;

namespace Quarvel.Gui.Garage;

/// <summary>A product's price in both currencies, each with its own buy button; a currency in which the product costs nothing is hidden. Main thread only.</summary>
public class PriceBox : Behaviour
{
    public PriceBoxEntry BoxCoins = new();

    public PriceBoxEntry BoxVC = new();

    /// <summary>Shows the product's dollar and diamond prices; a price of 0 hides its entry.</summary>
    public void SetProduct(ShopProduct? shopProduct)
    {
        if (shopProduct is null)
        {
            return;
        }

        ConfigureBox(BoxCoins, shopProduct.PriceDollars, shopProduct.PriceDollars > 0);
        ConfigureBox(BoxVC, shopProduct.PriceVC, shopProduct.PriceVC > 0);
    }

    /// <summary>The entry's root is shown iff <paramref name="enabled"/>; its text takes the price.</summary>
    public void ConfigureBox(PriceBoxEntry? entry, int price, bool enabled)
    {
        if (entry is null)
        {
            return;
        }

        entry.Root.SetShown(enabled);
        entry.SetPrice(price);
    }
}
