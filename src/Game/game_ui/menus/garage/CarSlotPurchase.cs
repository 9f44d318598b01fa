using Platform.Scenes;
using Quarvel.Garage;
using Quarvel.Shop;
using UlvaneEngine.Core;

namespace Quarvel.Gui.Garage;

/// <summary>
/// Buying a locked car slot from a garage menu (the car selection and the upgrade menu): the price box's two
/// buttons buy in their currency, and the garage confirms, charges and unlocks; a second Yes for a slot owned
/// already charges nothing. The menu's own follow-up runs only when the garage reports success. Main thread only.
/// </summary>
internal static class CarSlotPurchase
{
    /// <summary>The price box's dollar button buys in dollars and its diamond button in diamonds; nothing without a box.</summary>
    internal static void BindBuyButtons(PriceBox? priceBox, Action<CurrencyType> buy)
    {
        var prices = priceBox.OrNull();
        if (prices is not null)
        {
            CarSelectionMenu.Bind(prices.BoxCoins.Button, () => buy(CurrencyType.Dollars));
            CarSelectionMenu.Bind(prices.BoxVC.Button, () => buy(CurrencyType.VC));
        }
    }

    /// <summary>
    /// <see cref="GarageManager.BuyCarSlot(CarSlot, CurrencyType, Action{bool})"/> for <paramref name="slot"/>;
    /// <paramref name="onBought"/> gets the garage and the slot once it is bought. Nothing without a garage or a slot.
    /// </summary>
    internal static void Buy(CarSlot? slot, CurrencyType currencyType, Action<GarageManager, CarSlot> onBought)
    {
        var garage = Manager<GarageManager>.Instance;
        if (garage is null || slot is null)
        {
            return;
        }

        garage.BuyCarSlot(slot, currencyType, success =>
        {
            if (success)
            {
                onBought(garage, slot);
            }
        });
    }
}
