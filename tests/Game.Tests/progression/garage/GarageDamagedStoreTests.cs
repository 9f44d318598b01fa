/*
 * Writes bad values into the preference keys the garage reads, starts the host again and checks
 * what it loads and what it warns about. The constructor only writes content, so a test may add
 * more before it calls Boot. The usual order is Boot, a change through the slot objects or Prefs,
 * Profile.Save to put it on disk, and then Restart, since an unsaved change does not survive a
 * restart. Slot objects belong to the host that made them, so they are read again from
 * Garage.CarSlots after each Restart.
 */
using Platform.Preferences;

namespace Game.Tests.Progression.Garage;

/// <summary>Stored garage values damaged outside the game: each is reported, and no slot the player owns is lost.</summary>
public sealed class GarageDamagedStoreTests : GarageTestBase
{
    public GarageDamagedStoreTests()
    {
        // Three cars with products give three slots at the first start, which is the number the
        // count tests expect back. ENGINE_001 becomes the third upgrade of slot 2, after its two
        // default skins.
        AddCar("car1");
        AddCar("car2");
        AddCar("car3");
        AddUpgrade("Engine", "ENGINE_001", levels: """{ "Engine": 3 }""");
    }

    /// <summary>
    /// Each row carries an action, not a value, because the damage differs in type (text or
    /// number). The action runs after Boot, so it writes to the running host's preferences.
    /// </summary>
    public static TheoryData<string, Action> DamagedCounts => new()
    {
        { "text", () => Prefs.SetString("GARAGE_CARSLOT_TOTALUNLOCKED", "three") },
        { "negative", () => Prefs.SetInt("GARAGE_CARSLOT_TOTALUNLOCKED", -5) },
        { "absurd", () => Prefs.SetInt("GARAGE_CARSLOT_TOTALUNLOCKED", int.MaxValue) },
    };

    [Theory]
    [MemberData(nameof(DamagedCounts))]
    public void ADamagedSlotCountIsReplacedByTheStoredSlotsWithoutRemakingAny(string damage, Action damageStore)
    {
        Boot();
        OwnSecondSlotWithEngine();
        // The damage goes in after the slot is stored and before the flush, so the restart reads
        // the damaged count next to intact slot keys.
        damageStore();
        Profile.Save();

        Restart();

        Assert.Equal(3, Garage.CarSlots.Count);
        Assert.Equal(3, Prefs.GetInt("GARAGE_CARSLOT_TOTALUNLOCKED"));
        // An unlocked slot that still has its engine must have been loaded: a remade one would be
        // locked. The label is passed as the failure message to name the row.
        Assert.True(Garage.CarSlots[1].IsUnlocked, damage);
        Assert.Contains(Garage.GetCarUpgradeByID("ENGINE_001"), Garage.CarSlots[1].Upgrades);
        Assert.Contains("[GarageManager] The stored car slot count (\"GARAGE_CARSLOT_TOTALUNLOCKED\") is not a usable number; the 3 stored car slot(s) are counted instead.", Warnings());
        // The log starts empty after a restart. Otherwise the lines from the first start, which
        // did create the slots, would be found here.
        Assert.DoesNotContain(Current.Log.Messages(), m => m.StartsWith("Increasing unlocked car slots", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingSlotWithinTheCountIsMadeAgainInItsPlace()
    {
        Boot();
        OwnSecondSlotWithEngine();
        // Only the key that marks slot 2 as present goes; the count stays at 3. The gap therefore
        // lies within the count and is filled at position 2, instead of a slot being added at the
        // end.
        Prefs.DeleteKey("GARAGE_CARSLOT_ID_2");
        Profile.Save();

        Restart();

        Assert.Equal([1, 2, 3], Garage.CarSlots.Select(s => s.SlotNumber));
        Assert.Equal("car2", Garage.CarSlots[1].Car?.ID);
        // A slot made again starts locked, like the other new slots after the first.
        Assert.False(Garage.CarSlots[1].IsUnlocked);
        Assert.Equal(1, Prefs.GetInt("GARAGE_CARSLOT_ID_2"));
        Assert.Contains("[GarageManager] Creating missing car slot. This should never happen.", Warnings());
    }

    [Fact]
    public void UnknownStoredIdsInstallNothingAndAreReported()
    {
        Boot();
        OwnSecondSlotWithEngine();
        // Only the car ID of slot 3 is changed. The lookup finds nothing, so the slot stays in the
        // list with a null car.
        Prefs.SetString("GARAGE_CARSLOT_ID_3_CARID", "removed_car");
        Profile.Save();

        Restart();

        Assert.Null(Garage.CarSlots[2].Car);
        Assert.Contains("[GarageManager] Unable to find car with ID \"removed_car\".", Warnings());
    }

    [Fact]
    public void AnUpgradeAndASkinThatAContentUpdateDropsStayStoredThroughLaterSavesAndComeBackWithTheContent()
    {
        AddUpgrade("Brakes", "BRAKES_001", levels: """{ "Brakes": 2 }""", priceDollars: 200);
        var slot = BootWithFlamesBoughtAndSelected();
        // The 300 dollars for the skin are gone; the brakes later take 200 more, which gives the
        // 500 checked below.
        Assert.Equal(700, Profile.Dollars);

        // The update drops both: they are not installed, and say so.
        RemoveUpgrade("SKIN_FLAMES");
        Restart();
        slot = Garage.CarSlots[0];
        // SKIN_FLAMES was stored twice, as upgrade number 2 (counted from 0) and as the selected
        // body skin. That gives two warnings but one entry in UnknownUpgradeIds, and the selection
        // becomes null instead of falling back to BODY_car1.
        Assert.Equal(["BODY_car1", "WHEELS_car1"], slot.Upgrades.Select(u => u.ID));
        Assert.Null(slot.SelectedBodySkin);
        Assert.Equal(["SKIN_FLAMES"], slot.UnknownUpgradeIds);
        Assert.Contains("The upgrade stored under GARAGE_CARSLOT_ID_1_UPGRADE_2 (\"SKIN_FLAMES\") is not a known upgrade; it is not installed, and stays stored.", Warnings());
        Assert.Contains("The upgrade stored under GARAGE_CARSLOT_ID_1_SELECTEDBODYSKIN (\"SKIN_FLAMES\") is not a known upgrade; it is not installed, and stays stored.", Warnings());

        // A purchase in the meantime saves the slot: the dropped upgrade is written back after the known ones.
        Buy(slot, "BRAKES_001");
        slot.SaveToPreferences();
        Profile.Save();
        Assert.Equal(500, Profile.Dollars);
        // Three known upgrades (body, wheels, brakes) plus the one unknown ID.
        Assert.Equal(4, Prefs.GetInt("GARAGE_CARSLOT_ID_1_UPGRADECOUNT"));

        // The next update brings the skin back: bought and selected as before, and the brakes kept.
        AddUpgrade("Skins", "SKIN_FLAMES", skin: "Flames", target: "Body", priceDollars: 300);
        Restart();
        slot = Garage.CarSlots[0];
        // The skin has moved from third to fourth place, because unknown IDs are written after the
        // known upgrades.
        Assert.Equal(["BODY_car1", "WHEELS_car1", "BRAKES_001", "SKIN_FLAMES"], slot.Upgrades.Select(u => u.ID));
        // The save in between ran while SelectedBodySkin was null, yet the stored selection was
        // kept.
        Assert.Equal("SKIN_FLAMES", slot.SelectedBodySkin?.ID);
        Assert.Empty(slot.UnknownUpgradeIds);
        Assert.True(Shop.IsAvailable(Garage.GetCarUpgradeByID("SKIN_FLAMES")!, slot.ShopID));
        Assert.Equal(2, slot.CalculateCombinedUpgradeLevels().Brakes);
        Assert.Equal(500, Profile.Dollars);
    }

    [Fact]
    public void SelectingAnotherSkinReplacesADroppedSelectionButKeepsTheDroppedUpgrade()
    {
        BootWithFlamesBoughtAndSelected();
        RemoveUpgrade("SKIN_FLAMES");
        Restart();
        // Choosing a known skin replaces the stored selection that could not be resolved. The
        // upgrade list is separate, so the dropped ID stays in it.
        Garage.CarSlots[0].SelectedBodySkin = Garage.GetCarUpgradeByID("BODY_car1");
        Garage.CarSlots[0].SaveToPreferences();
        Profile.Save();

        AddUpgrade("Skins", "SKIN_FLAMES", skin: "Flames", target: "Body");
        Restart();
        var slot = Garage.CarSlots[0];
        Assert.Equal("BODY_car1", slot.SelectedBodySkin?.ID);
        Assert.True(slot.HasUpgrade(Garage.GetCarUpgradeByID("SKIN_FLAMES")));
    }

    /// <summary>
    /// Slot 2 stores upgrades 0, 1 and 2. With int.MaxValue as the count, loading ends at the first
    /// missing key, UPGRADE_3, so the huge number never drives the loop.
    /// </summary>
    [Theory]
    [InlineData("text", "Unable to read GARAGE_CARSLOT_ID_2_UPGRADECOUNT: it holds no upgrade count. The 3 stored upgrade(s) are loaded instead.")]
    [InlineData("negative", "Unable to read GARAGE_CARSLOT_ID_2_UPGRADECOUNT: it holds no upgrade count. The 3 stored upgrade(s) are loaded instead.")]
    [InlineData("too many", "Car slot GARAGE_CARSLOT_ID_2 counts 2147483647 upgrades but GARAGE_CARSLOT_ID_2_UPGRADE_3 is missing; 3 are loaded.")]
    public void ADamagedUpgradeCountLoadsTheUpgradesActuallyStored(string damage, string warning)
    {
        Boot();
        OwnSecondSlotWithEngine();
        const string key = "GARAGE_CARSLOT_ID_2_UPGRADECOUNT";
        switch (damage)
        {
            case "text":
                Prefs.SetString(key, "lots");
                break;
            case "negative":
                Prefs.SetInt(key, -1);
                break;
            case "too many":
                Prefs.SetInt(key, int.MaxValue);
                break;
            default:
                // A row without a case stops here instead of testing an undamaged store.
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "no such row");
        }

        Profile.Save();
        Restart();

        Assert.Equal(["BODY_car2", "WHEELS_car2", "ENGINE_001"], Garage.CarSlots[1].Upgrades.Select(u => u.ID));
        Assert.Contains(warning, Warnings());
    }

    /// <summary>
    /// With three slots the valid numbers are 1 to 3, so the rows take both neighbours of that
    /// range and a negative number.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-2)]
    public void ASelectedNumberThatNamesNoSlotGivesTheFirstSlotWithAWarning(int stored)
    {
        Boot();
        Garage.SetSelectedCarSlot(stored);

        Assert.Same(Garage.CarSlots[0], Garage.SelectedCarSlot);
        // The setter stores the number as given and reading the slot does not correct it; only the
        // returned slot falls back to the first.
        Assert.Equal(stored, Garage.GetSelectedCarSlotID());
        Assert.Contains($"[GarageManager] The selected car slot number {stored} names no car slot; car slot 1 is used.", Warnings());
    }

    [Fact]
    public void AStoredTextInTheUnlockedFlagLeavesTheSlotLocked()
    {
        Boot();
        OwnSecondSlotWithEngine();
        // The slot was stored as unlocked just before, so the locked result can only come from the
        // text.
        Prefs.SetString("GARAGE_CARSLOT_ID_2_UNLOCKED", "yes");
        Profile.Save();

        Restart();

        Assert.False(Garage.CarSlots[1].IsUnlocked);
    }

    // The first slot with the skin SKIN_FLAMES (300 dollars) bought, selected and flushed.
    private Quarvel.Garage.CarSlot BootWithFlamesBoughtAndSelected()
    {
        // The material and the upgrade must be written before Boot, which is when the garage reads
        // its content.
        AddMaterial("Flames");
        AddUpgrade("Skins", "SKIN_FLAMES", skin: "Flames", target: "Body", priceDollars: 300);
        Boot();
        var slot = Garage.CarSlots[0];
        Buy(slot, "SKIN_FLAMES");
        slot.SelectedBodySkin = Garage.GetCarUpgradeByID("SKIN_FLAMES");
        slot.SaveToPreferences();
        Profile.Save();
        return slot;
    }

    // Bought for the slot as the upgrade menu buys: charged and recorded, then installed.
    private static void Buy(Quarvel.Garage.CarSlot slot, string id)
    {
        var upgrade = Garage.GetCarUpgradeByID(id)!;
        // Asserting the purchase stops a test at once if its balance does not cover the price.
        // Nothing is stored here; the caller saves the slot.
        Assert.True(Shop.Purchase(upgrade, slot.ShopID, Quarvel.Shop.CurrencyType.Dollars));
        slot.AddUpgrade(upgrade);
    }

    /// <summary>
    /// Unlocks slot 2 and gives it the engine free of charge. The result is in the preferences but
    /// not yet on disk, so a test can still damage single keys before it calls Profile.Save.
    /// </summary>
    private void OwnSecondSlotWithEngine()
    {
        var slot = Garage.CarSlots[1];
        var engine = Garage.GetCarUpgradeByID("ENGINE_001")!;
        slot.IsUnlocked = true;
        Shop.PurchaseNoCharge(engine, slot.ShopID, true);
        slot.AddUpgrade(engine);
        slot.SaveToPreferences();
    }
}
