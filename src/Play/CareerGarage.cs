using System.Globalization;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar.Tuning;
using Quarvel.Garage;
using Quarvel.Gui.Garage;
using Quarvel.Profile;
using Quarvel.Shop;
using UlvaneEngine.Core;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Play;

/// <summary>
/// What the career run buys between matches, by taps in the garage menus that the mission map's Start opens
/// (the car selection with its Next, the upgrade menu, the boost shop). The policy, with the entry fee of the
/// coming match kept aside:
/// <list type="number">
/// <item>upgrades of the driven car for dollars, the cheapest first of those that raise its levels (a skin
/// counts by what it adds over the skin it replaces), as long as the money lasts;</item>
/// <item>when the driven car has no such upgrade left, the next car of the garage once its dollar price is
/// there; it is driven from then on;</item>
/// <item>boosts for diamonds until the three boost slots are full or the diamonds run short: armour, tune-up,
/// solid tyres, in that order (unless the run was told to buy none).</item>
/// </list>
/// Installations are waited out: the career moves the device clock on to their end, as a player who comes back
/// later. Main thread only.
/// </summary>
internal sealed class CareerGarage(MenuTaps taps, Action<TimeSpan> waitDeviceClock, bool buyBoosts)
{
    private static readonly string[] BoostOrder = ["ARMOR_BOOST_001", "STATS_BOOST_001", "WHEELS_BOOST_001"];

    private static GarageManager Garage => Manager<GarageManager>.Instance ?? throw new InvalidOperationException("No garage.");

    private static PlayerProfile Profile => PlayerProfile.Instance ?? throw new InvalidOperationException("No player profile.");

    private static ShopManager Shop => Manager<ShopManager>.Instance ?? throw new InvalidOperationException("No shop.");

    /// <summary>
    /// From the car selection that the mission's Start opened to the match: buys by the policy, keeping
    /// <paramref name="fee"/> aside, notes each purchase in <paramref name="bought"/>, and taps Next and the
    /// boost shop's Start. Gives the dollars left when Start was tapped.
    /// </summary>
    public int ShopAndStart(int fee, List<string> bought)
    {
        var cars = taps.Until<CarSelectionMenu>();
        ShowSlot(cars, Garage.SelectedCarSlot!.SlotNumber - 1);
        BuyUpgrades(cars, fee, bought);
        if (!HasUpgradeToBuy(Garage.SelectedCarSlot!) && NextCarSlot() is { } next
            && Garage.GetCarShopProduct(next) is { } product && Profile.Dollars - fee >= product.PriceDollars)
        {
            ShowSlot(cars, next.SlotNumber - 1);
            taps.TapWorld(cars.PriceBox!.BoxCoins.Button!);
            taps.AnswerPurchaseYes();
            if (!next.IsUnlocked)
            {
                throw new InvalidOperationException($"The car {product.Name} was not unlocked by its purchase.");
            }

            bought.Add(string.Create(CultureInfo.InvariantCulture, $"car {product.Name} ({product.PriceDollars})"));
            BuyUpgrades(cars, fee, bought);
        }

        taps.TapWorld(cars.ButtonNext!);
        var shop = taps.Until<BoostShopMenu>();
        if (buyBoosts)
        {
            BuyBoosts(shop, bought);
        }

        var dollars = Profile.Dollars;
        taps.TapWorld(shop.ButtonStart!);
        return dollars;
    }

    /// <summary>What an upgrade would add to the slot's levels now, counting a skin's replacement of the selected one.</summary>
    public static int Gain(CarSlot slot, CarUpgrade upgrade)
    {
        var now = slot.CalculateCombinedUpgradeLevels();
        var replaced = upgrade.IsSelectableWhenUnlocked
            ? (upgrade.SkinTarget == CarSkinTarget.Wheels ? slot.SelectedWheelsSkin : slot.SelectedBodySkin)?.Levels ?? default
            : default;
        var after = now - replaced + upgrade.Levels;
        return Sum(after) - Sum(now);
    }

    private static int Sum(UpgradeLevels levels) => levels.Armor + levels.Brakes + levels.Engine + levels.Handling;

    private static IEnumerable<CarUpgrade> Candidates(CarSlot slot)
    {
        var database = Garage.CarUpgradeDatabase!;
        return database.Armor.Concat(database.Brakes).Concat(database.Engine).Concat(database.Wheels).Concat(database.Skins)
            .Where(u => u.IsAlive() && !slot.HasUpgrade(u) && Gain(slot, u) > 0)
            .OrderBy(u => u.PriceDollars);
    }

    private static bool HasUpgradeToBuy(CarSlot slot) => Candidates(slot).Any();

    private static CarSlot? NextCarSlot() => Garage.CarSlots.FirstOrDefault(s => !s.IsUnlocked && s.Car is not null);

    private void ShowSlot(CarSelectionMenu cars, int index)
    {
        for (var guard = 0; cars.CarSlotIndex != index && guard < 10; guard++)
        {
            taps.TapWorld(cars.CarSlotIndex < index ? cars.ButtonNextCar! : cars.ButtonPreviousCar!);
        }

        if (cars.CarSlotIndex != index)
        {
            throw new InvalidOperationException($"The car selection did not page to car {index + 1}.");
        }
    }

    private void BuyUpgrades(CarSelectionMenu cars, int fee, List<string> bought)
    {
        var slot = Garage.SelectedCarSlot!;
        var next = Candidates(slot).FirstOrDefault();
        if (next is null || Profile.Dollars - fee < next.PriceDollars)
        {
            return;
        }

        taps.TapWorld(cars.ButtonUpgrade!);
        var menu = taps.Until<CarUpgradeMenu>();
        var selector = menu.CarUpgradeSelector!;
        while (Candidates(slot).FirstOrDefault() is { } upgrade && Profile.Dollars - fee >= upgrade.PriceDollars)
        {
            var dollars = Profile.Dollars;
            taps.TapWorld(selector.GetUpgradeSlot(upgrade)!.Button);
            if (!ReferenceEquals(selector.SelectedUpgrade, upgrade))
            {
                throw new InvalidOperationException($"Tapping the upgrade {upgrade.Name} did not select it.");
            }

            taps.TapWorld(menu.BuyBox!.ButtonBuy!);
            if (MenuTaps.Active is FrameworkMessageBox)
            {
                taps.AnswerPurchaseYes();
            }

            if (!slot.HasUpgrade(upgrade) || Profile.Dollars != dollars - upgrade.PriceDollars)
            {
                throw new InvalidOperationException($"The upgrade {upgrade.Name} was not bought for {upgrade.PriceDollars} dollars.");
            }

            WaitForInstallation(slot, upgrade);
            bought.Add(string.Create(CultureInfo.InvariantCulture, $"{upgrade.Name} ({upgrade.PriceDollars})"));
        }

        taps.TapWorld(menu.ButtonBack!);
        taps.Until<CarSelectionMenu>();
    }

    private void WaitForInstallation(CarSlot slot, CarUpgrade upgrade)
    {
        var record = Shop.GetPurchaseInformation(upgrade, slot.ShopID);
        if (record is not null && !record.IsAvailable())
        {
            waitDeviceClock(record.GetTimeTillAvailable() + TimeSpan.FromSeconds(1));
            taps.Host.StepUntil(() => Shop.IsAvailable(upgrade, slot.ShopID) && Shop.TrackedPaywalls.Count == 0, MenuTaps.MenuFrames, upgrade.Name + " to be installed");
            taps.Host.StepFrames(2);

            // The installed notice slides in over the menu; it closes by itself.
            taps.CloseMessageBoxes();
        }

        // A skin bought with an installation becomes the car's once it is in.
        if (upgrade.IsSelectableWhenUnlocked && Gain(slot, upgrade) > 0)
        {
            throw new InvalidOperationException($"The skin {upgrade.Name} is installed but not the car's.");
        }
    }

    private void BuyBoosts(BoostShopMenu shop, List<string> bought)
    {
        var storage = Garage.BoostStorage;
        foreach (var id in BoostOrder)
        {
            var display = shop.BoostDisplays.FirstOrDefault(d => d.Boost.OrNull()?.ID == id);
            if (storage.IsFull || display is null || storage.ContainsBoost(display.Boost!) || Profile.VCAmount < BoostShopMenu.BoostPrice)
            {
                continue;
            }

            taps.TapWorld(display.ButtonBuy!);
            taps.CloseMessageBoxes();
            if (storage.ContainsBoost(display.Boost!))
            {
                bought.Add(display.Boost!.Name + " boost");
            }
        }
    }
}
