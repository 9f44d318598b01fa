/*
 * Checks which of a slot's upgrades CalculateCombinedUpgradeLevels adds up. Each test registers
 * its cars, materials and upgrades, then calls Boot, and only then looks the upgrades up by ID.
 * Buying and installing are separate steps: the shop holds the purchase under the upgrade and the
 * slot's ShopID, the slot holds the list of installed upgrades, and an upgrade needs both to
 * count. The expected UpgradeLevels list armor, brakes, engine and handling, in that order.
 */
using Quarvel.Cars.DerbyCar.Tuning;
using Quarvel.Garage;

namespace Game.Tests.Progression.Garage;

/// <summary>Which installed upgrades count towards a slot's combined levels.</summary>
public sealed class GarageUpgradeLevelTests : GarageTestBase
{
    private CarSlot Slot => Garage.CarSlots[0];

    [Fact]
    public void AnUpgradeBeingInstalledCountsOnlyOnceItsTimerHasEndedOrWasSkipped()
    {
        AddCar("car1");
        AddUpgrade("Engine", "ENGINE_001", levels: """{ "Engine": 3 }""", paywallSeconds: 60);
        AddUpgrade("Brakes", "BRAKES_001", levels: """{ "Brakes": 2 }""", paywallSeconds: 60);
        Boot();
        var engine = Garage.GetCarUpgradeByID("ENGINE_001")!;
        var brakes = Garage.GetCarUpgradeByID("BRAKES_001")!;
        Assert.True(Shop.Purchase(engine, Slot.ShopID, Quarvel.Shop.CurrencyType.Dollars));
        Assert.True(Shop.Purchase(brakes, Slot.ShopID, Quarvel.Shop.CurrencyType.Dollars));
        Slot.AddUpgrade(engine);
        Slot.AddUpgrade(brakes);

        // Both upgrades are bought and installed, so only their running 60-second timers keep the
        // sum at zero.
        Assert.Equal(default, Slot.CalculateCombinedUpgradeLevels());

        // Skipping the wait is recorded on one purchase, so the brakes count at once while the
        // engine still adds nothing.
        Shop.GetPurchaseInformation(brakes, Slot.ShopID)!.PaywallAverted = true;
        Assert.Equal(new UpgradeLevels(0, 2, 0, 0), Slot.CalculateCombinedUpgradeLevels());

        // 61 seconds puts the clock past the engine's 60. The brakes stay at 2, so an upgrade that
        // was skipped is not counted again when its time runs out.
        Now = Now.AddSeconds(61);
        StepSeconds(1.5);
        Assert.Equal(new UpgradeLevels(0, 2, 3, 0), Slot.CalculateCombinedUpgradeLevels());
    }

    [Fact]
    public void ASkinCountsOnlyWhileItIsTheSelectedBodyOrWheelsSkin()
    {
        AddCar("car1");
        AddMaterial("Gold");
        AddMaterial("Chrome");
        AddUpgrade("Skins", "SKIN_GOLD", levels: """{ "Armor": 2 }""", skin: "Gold");
        AddUpgrade("Wheels", "WHEELS_CHROME", levels: """{ "Handling": 4 }""", skin: "Chrome", target: "Wheels");
        Boot();
        var gold = Garage.GetCarUpgradeByID("SKIN_GOLD")!;
        var chrome = Garage.GetCarUpgradeByID("WHEELS_CHROME")!;
        Shop.PurchaseNoCharge(gold, Slot.ShopID, true);
        Shop.PurchaseNoCharge(chrome, Slot.ShopID, true);
        Slot.AddUpgrade(gold);
        Slot.AddUpgrade(chrome);

        // Both skins are bought and installed by now, so the missing selection alone keeps them
        // out of the sum.
        Assert.Equal(default, Slot.CalculateCombinedUpgradeLevels());

        Slot.SelectedBodySkin = gold;
        Assert.Equal(new UpgradeLevels(2, 0, 0, 0), Slot.CalculateCombinedUpgradeLevels());

        Slot.SetSelectedWheelsSkin(chrome);
        Assert.Equal(new UpgradeLevels(2, 0, 0, 4), Slot.CalculateCombinedUpgradeLevels());

        // Returning to the car's own body skin takes gold's 2 armor levels away and leaves
        // chrome's 4 handling levels.
        Slot.SelectedBodySkin = Garage.GetCarUpgradeByID("BODY_car1");
        Assert.Equal(new UpgradeLevels(0, 0, 0, 4), Slot.CalculateCombinedUpgradeLevels());
        // Deselecting does not uninstall: gold and chrome are still in the list, beside two
        // upgrades this test did not add.
        Assert.Equal(4, Slot.Upgrades.Count);
    }

    [Fact]
    public void SelectingASkinTheSlotLacksInstallsItOnceAndUnboughtUpgradesCountNothing()
    {
        AddCar("car1");
        AddMaterial("Gold");
        AddUpgrade("Skins", "SKIN_GOLD", levels: """{ "Armor": 2 }""", skin: "Gold");
        AddUpgrade("Armor", "ARMOR_001", levels: """{ "Armor": 9 }""");
        AddUpgrade("Armor", "ARMOR_002", levels: """{ "Armor": 9 }""");
        Boot();
        var gold = Garage.GetCarUpgradeByID("SKIN_GOLD")!;

        // The property and the method both install a missing skin, so using one after the other
        // must still leave a single entry.
        Slot.SelectedBodySkin = gold;
        Slot.SetSelectedBodySkin(gold);
        Assert.Equal(1, Slot.Upgrades.Count(u => u == gold));
        Assert.True(Slot.HasUpgrade(gold));

        // Installed but never bought: the shop does not count it.
        Assert.Equal(default, Slot.CalculateCombinedUpgradeLevels());

        foreach (var id in new[] { "ARMOR_001", "ARMOR_002" })
        {
            var armor = Garage.GetCarUpgradeByID(id)!;
            Shop.PurchaseNoCharge(armor, Slot.ShopID, true);
            Slot.EnsureHasUpgrade(armor);
            Slot.EnsureHasUpgrade(armor);
        }

        // 9 + 9 stops at the top level.
        Assert.Equal(new UpgradeLevels(15, 0, 0, 0), Slot.CalculateCombinedUpgradeLevels());
        // Gold, the two armors and two upgrades the test did not add make 5; if the repeated
        // EnsureHasUpgrade calls installed again, there would be 7.
        Assert.Equal(5, Slot.Upgrades.Count);
    }
}
