/*
 * Checks how car slots are made at the first start, stored, loaded again, extended when products
 * are added, and looked up. Tests compare the live slot objects with the preference keys behind
 * them. Slot numbers, and the keys built from them, count from 1, while positions in
 * Garage.CarSlots and the stored upgrade keys count from 0. What a test changes survives Restart
 * only after Profile.Save, and slots must be fetched again afterwards because the restart builds
 * new ones.
 */
using Platform.Preferences;
using Quarvel.Garage;

namespace Game.Tests.Progression.Garage;

public sealed class GarageSlotTests : GarageTestBase
{
    [Fact]
    public void AFirstStartMakesOneSlotPerCarWithOnlyTheFirstUnlockedAndSelectedAndOwningItsDefaultSkins()
    {
        AddCar("car1");
        AddCar("car2");
        AddCar("car3");
        Boot();

        // Despite its name, the key counts the slots that exist, locked ones included: it is 3
        // here while only slot 1 is unlocked.
        Assert.Equal(3, Prefs.GetInt("GARAGE_CARSLOT_TOTALUNLOCKED"));
        Assert.Equal(1, Prefs.GetInt("GARAGE_CARSLOT_ID_SELECTED"));
        Assert.Equal(["car1", "car2", "car3"], Garage.CarSlots.Select(s => s.Car?.ID));
        Assert.Equal([true, false, false], Garage.CarSlots.Select(s => s.IsUnlocked));
        Assert.Equal([1, 2, 3], Garage.CarSlots.Select(s => s.SlotNumber));
        Assert.Same(Garage.CarSlots[0], Garage.SelectedCarSlot);
        // Here n is the slot number, so the matching list position is n - 1.
        for (var n = 1; n <= 3; n++)
        {
            var slot = Garage.CarSlots[n - 1];
            Assert.Equal("CARSLOT" + n, slot.ShopID);
            Assert.Equal("BODY_car" + n, slot.SelectedBodySkin?.ID);
            Assert.Equal("WHEELS_car" + n, slot.SelectedWheelsSkin?.ID);
            Assert.Equal(["BODY_car" + n, "WHEELS_car" + n], slot.Upgrades.Select(u => u.ID));
            // Purchases are recorded per slot: the key joins the slot's ShopID and the upgrade's
            // ID, as in "CARSLOT2:BODY_car2". The same upgrade can so be owned by one slot and not
            // by another.
            Assert.Equal(1, Prefs.GetInt($"SHOP_PURCHASEINFO_CARSLOT{n}:BODY_car{n}_PAYWALLAVERTED"));
            Assert.Equal(1, Prefs.GetInt($"SHOP_PURCHASEINFO_CARSLOT{n}:WHEELS_car{n}_PAYWALLAVERTED"));
            Assert.Equal("car" + n, Prefs.GetString($"GARAGE_CARSLOT_ID_{n}_CARID"));
        }

        Assert.Equal(2, Prefs.GetInt("GARAGE_CARSLOT_ID_2_UPGRADECOUNT"));
        // Upgrade keys count from 0, so number 1 is the second of the two, the wheels skin.
        Assert.Equal("WHEELS_car2", Prefs.GetString("GARAGE_CARSLOT_ID_2_UPGRADE_1"));
        Assert.Contains("Found new car(s). Assigning 3 more CarSlot(s).", Current.Log.Messages());
        // The count grows by one for each new slot, so the last of the three logs the step from 2
        // to 3.
        Assert.Contains("Increasing unlocked car slots from 2 to 3.", Current.Log.Messages());
        Assert.Contains("Loaded 3 car slot(s).", Current.Log.Messages());
        Assert.Empty(Warnings());
        Assert.Equal("[CarSlot] Car: car2, upgrades: 2, selected skin: Upgrade BODY_car2", Garage.CarSlots[1].ToString());
    }

    [Fact]
    public void TheSlotsTheirUpgradesAndSkinsSurviveARestartOnceTheProfileHasSaved()
    {
        AddCar("car1");
        AddCar("car2");
        AddUpgrade("Engine", "ENGINE_001", levels: """{ "Engine": 3 }""");
        AddUpgrade("Skins", "SKIN_GOLD", skin: "Gold");
        AddMaterial("Gold");
        Boot();
        var slot = Garage.CarSlots[1];
        slot.IsUnlocked = true;
        Shop.PurchaseNoCharge(Garage.GetCarUpgradeByID("ENGINE_001")!, slot.ShopID, true);
        slot.AddUpgrade(Garage.GetCarUpgradeByID("ENGINE_001")!);
        slot.SelectedBodySkin = Garage.GetCarUpgradeByID("SKIN_GOLD");
        slot.SaveToPreferences();
        // The slot is stored in the preferences and selected, but Profile.Save is left out on
        // purpose for the first restart.
        Garage.SetSelectedCarSlot(slot);

        // Nothing of it is on disk until a flush: a kill now loses it all, consistently.
        Restart();
        Assert.False(Garage.CarSlots[1].IsUnlocked);
        Assert.Equal(1, Garage.GetSelectedCarSlotID());

        // The earlier slot object belongs to the stopped host. The same changes are made to the
        // new one, this time with a flush, so the flush is what makes the difference.
        slot = Garage.CarSlots[1];
        slot.IsUnlocked = true;
        Shop.PurchaseNoCharge(Garage.GetCarUpgradeByID("ENGINE_001")!, slot.ShopID, true);
        slot.AddUpgrade(Garage.GetCarUpgradeByID("ENGINE_001")!);
        slot.SelectedBodySkin = Garage.GetCarUpgradeByID("SKIN_GOLD");
        slot.SaveToPreferences();
        Garage.SetSelectedCarSlot(slot);
        Profile.Save();
        Restart();

        var loaded = Garage.CarSlots[1];
        // The selection must resolve to the very object in the list; a second copy would miss
        // changes made through the other.
        Assert.Same(loaded, Garage.SelectedCarSlot);
        Assert.True(loaded.IsUnlocked);
        Assert.Equal("car2", loaded.Car?.ID);
        // The order is that of installation, default skins first. SKIN_GOLD is present without a
        // call to AddUpgrade, so selecting a skin is enough to have it stored with the slot.
        Assert.Equal(["BODY_car2", "WHEELS_car2", "ENGINE_001", "SKIN_GOLD"], loaded.Upgrades.Select(u => u.ID));
        Assert.Equal("SKIN_GOLD", loaded.SelectedBodySkin?.ID);
        Assert.Equal("WHEELS_car2", loaded.SelectedWheelsSkin?.ID);
        // The skins are written with empty levels, so the 3 comes from ENGINE_001 alone.
        Assert.Equal(3, loaded.CalculateCombinedUpgradeLevels().Engine);
        Assert.Empty(Warnings());
        Assert.DoesNotContain(Current.Log.Messages(), m => m.StartsWith("Found new car(s)", StringComparison.Ordinal));
    }

    [Fact]
    public void AFourthCarProductInALaterRunAddsALockedSlotAndSelectsTheFirstAgain()
    {
        AddCar("car1");
        AddCar("car2");
        AddCar("car3");
        Boot();
        // Slot 3 is unlocked and selected first, so that the later checks can tell what a new slot
        // leaves alone (the unlocks) from what it resets (the selection).
        Garage.CarSlots[2].IsUnlocked = true;
        Garage.CarSlots[2].SaveToPreferences();
        Garage.SetSelectedCarSlot(3);
        Profile.Save();

        // Content written now is read at the next start, which then finds four products against
        // three stored slots.
        AddCar("car4");
        Restart();

        Assert.Equal(4, Prefs.GetInt("GARAGE_CARSLOT_TOTALUNLOCKED"));
        Assert.Equal(["car1", "car2", "car3", "car4"], Garage.CarSlots.Select(s => s.Car?.ID));
        Assert.Equal([true, false, true, false], Garage.CarSlots.Select(s => s.IsUnlocked));
        // Adding a slot moves the selection from 3 back to 1, even though slot 3 still exists and
        // is unlocked.
        Assert.Equal(1, Garage.GetSelectedCarSlotID());
        Assert.Contains("Found new car(s). Assigning 1 more CarSlot(s).", Current.Log.Messages());
    }

    [Fact]
    public void ProductsBeyondTheCarListGetEmptyLockedSlots()
    {
        AddCar("car1");
        // Two products but one car: the number of slots follows the products, and cars are handed
        // out by position, so slot 2 is left without one.
        AddProduct("future_car");
        Boot();

        var extra = Garage.CarSlots[1];
        Assert.Equal(2, Garage.CarSlots.Count);
        Assert.Null(extra.Car);
        Assert.False(extra.IsUnlocked);
        Assert.Empty(extra.Upgrades);
        // A slot without a car writes no car key at all.
        Assert.False(Prefs.HasKey("GARAGE_CARSLOT_ID_2_CARID"));
        Assert.Null(Garage.GetCarShopProduct(extra));
        Assert.Equal("[CarSlot] Car: null, upgrades: 0, selected skin: null", extra.ToString());

        // Loaded again, the empty slot asks for a car by the empty ID and finds none.
        Profile.Save();
        Restart();
        Assert.Null(Garage.CarSlots[1].Car);
        Assert.Contains("[GarageManager] Unable to find car with ID \"\".", Warnings());
    }

    /// <summary>
    /// With two slots only 1 and 2 are valid. Other numbers give null, without the fallback to the
    /// first slot that SelectedCarSlot has.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    public void ASlotIsFoundByItsNumberFromOne(int number, bool found)
    {
        AddCar("car1");
        AddCar("car2");
        Boot();

        Assert.Equal(found, Garage.GetCarSlot(number) is not null);
        if (found)
        {
            Assert.Equal(number, Garage.GetCarSlot(number)!.SlotNumber);
        }
    }

    [Fact]
    public void LookupsByIdFindTheDatabasesEntriesAndOnlyAMissingCarIsReported()
    {
        AddCar("car1");
        AddUpgrade("Armor", "ARMOR_001");
        AddBoost("NITRO_001");
        Boot();

        Assert.Equal("car1", Garage.GetCarTemplateByID("car1")?.ID);
        Assert.Equal("ARMOR_001", Garage.GetCarUpgradeByID("ARMOR_001")?.ID);
        // Default skins are found through the same lookup as other upgrades, whichever list they
        // are in.
        Assert.Equal("BODY_car1", Garage.GetCarUpgradeByID("BODY_car1")?.ID);
        Assert.Equal("NITRO_001", Garage.GetCarBoostByID("NITRO_001")?.ID);
        Assert.Equal("car1", Garage.GetCarShopProduct(Garage.CarSlots[0])?.ID);
        Assert.Equal("GARAGE_CARBOOSTSTORAGE", GarageManager.GetCarBoostStorageKey());
        Assert.Equal(Platform.Scenes.Layers.NameToLayer("Vehicles"), Garage.VehicleLayer);
        Assert.Empty(Warnings());

        Assert.Null(Garage.GetCarUpgradeByID("NOPE"));
        Assert.Null(Garage.GetCarBoostByID("NOPE"));
        // Checked again before the car lookup, so that the single warning expected at the end can
        // only come from the missing car.
        Assert.Empty(Warnings());
        Assert.Null(Garage.GetCarTemplateByID("NOPE"));
        Assert.Equal(["[GarageManager] Unable to find car with ID \"NOPE\"."], Warnings());
    }

    [Theory]
    [InlineData("Cars")]
    [InlineData("Upgrades")]
    public void ARepeatedIdInTheDatabasesFailsTheGaragesCreation(string database)
    {
        AddCar("car1");
        switch (database)
        {
            case "Cars":
                // Lists car1 a second time; leaving out the product avoids adding that a second
                // time too.
                AddCar("car1", withProduct: false);
                break;
            case "Upgrades":
                // BODY_car1 is already in the Skins list, so this row shows that an ID must be
                // unique across the upgrade lists, not just within one.
                AddUpgrade("Armor", "BODY_car1");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(database), database, "no such row");
        }

        Boot();

        // Instance is read directly because the Garage property throws when there is no manager,
        // and that is an accepted outcome here.
        var garage = Quarvel.Garage.GarageManager.Instance;
        Assert.DoesNotContain(Current.Log.Messages(), m => m.StartsWith("Loaded ", StringComparison.Ordinal));
        // The text may be in the log message itself or in the exception logged with it, so both
        // are searched.
        Assert.Contains(Current.Log.AtLeast(Platform.Hosting.LogLevel.Error), e => e.Message.Contains("more than once", StringComparison.Ordinal) || (e.Exception?.Message.Contains("more than once", StringComparison.Ordinal) ?? false));
        Assert.True(garage is null || garage.CarSlots.Count == 0);
    }
}
