using Platform.Preferences;

namespace Game.Tests.Progression.Garage;

/// <summary>Stored garage values damaged outside the game: each is reported, and no slot the player owns is lost.</summary>
public sealed class GarageDamagedStoreTests : GarageTestBase
{
    public GarageDamagedStoreTests()
    {
        AddCar("car1");
        AddCar("car2");
        AddCar("car3");
        AddUpgrade("Engine", "ENGINE_001", levels: """{ "Engine": 3 }""");
    }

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
        damageStore();
        Profile.Save();

        Restart();

        Assert.Equal(3, Garage.CarSlots.Count);
        Assert.Equal(3, Prefs.GetInt("GARAGE_CARSLOT_TOTALUNLOCKED"));
        Assert.True(Garage.CarSlots[1].IsUnlocked, damage);
        Assert.Contains(Garage.GetCarUpgradeByID("ENGINE_001"), Garage.CarSlots[1].Upgrades);
        Assert.Contains("[GarageManager] The stored car slot count (\"GARAGE_CARSLOT_TOTALUNLOCKED\") is not a usable number; the 3 stored car slot(s) are counted instead.", Warnings());
        Assert.DoesNotContain(Current.Log.Messages(), m => m.StartsWith("Increasing unlocked car slots", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingSlotWithinTheCountIsMadeAgainInItsPlace()
    {
        Boot();
        OwnSecondSlotWithEngine();
        Prefs.DeleteKey("GARAGE_CARSLOT_ID_2");
        Profile.Save();

        Restart();

        Assert.Equal([1, 2, 3], Garage.CarSlots.Select(s => s.SlotNumber));
        Assert.Equal("car2", Garage.CarSlots[1].Car?.ID);
        Assert.False(Garage.CarSlots[1].IsUnlocked);
        Assert.Equal(1, Prefs.GetInt("GARAGE_CARSLOT_ID_2"));
        Assert.Contains("[GarageManager] Creating missing car slot. This should never happen.", Warnings());
    }

    [Fact]
    public void UnknownStoredIdsInstallNothingAndAreReported()
    {
        Boot();
        OwnSecondSlotWithEngine();
        Prefs.SetString("GARAGE_CARSLOT_ID_2_UPGRADE_2", "REMOVED_UPGRADE");
        Prefs.SetString("GARAGE_CARSLOT_ID_2_SELECTEDBODYSKIN", "REMOVED_SKIN");
        Prefs.SetString("GARAGE_CARSLOT_ID_3_CARID", "removed_car");
        Profile.Save();

        Restart();

        var slot = Garage.CarSlots[1];
        Assert.Equal(["BODY_car2", "WHEELS_car2"], slot.Upgrades.Select(u => u.ID));
        Assert.Null(slot.SelectedBodySkin);
        Assert.Equal("WHEELS_car2", slot.SelectedWheelsSkin?.ID);
        Assert.Null(Garage.CarSlots[2].Car);
        Assert.Contains("The upgrade stored under GARAGE_CARSLOT_ID_2_UPGRADE_2 (\"REMOVED_UPGRADE\") is not a known upgrade; it is not installed.", Warnings());
        Assert.Contains("The upgrade stored under GARAGE_CARSLOT_ID_2_SELECTEDBODYSKIN (\"REMOVED_SKIN\") is not a known upgrade; it is not installed.", Warnings());
        Assert.Contains("[GarageManager] Unable to find car with ID \"removed_car\".", Warnings());
    }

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
            default:
                Prefs.SetInt(key, int.MaxValue);
                break;
        }

        Profile.Save();
        Restart();

        Assert.Equal(["BODY_car2", "WHEELS_car2", "ENGINE_001"], Garage.CarSlots[1].Upgrades.Select(u => u.ID));
        Assert.Contains(warning, Warnings());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-2)]
    public void ASelectedNumberThatNamesNoSlotGivesTheFirstSlotWithAWarning(int stored)
    {
        Boot();
        Garage.SetSelectedCarSlot(stored);

        Assert.Same(Garage.CarSlots[0], Garage.SelectedCarSlot);
        Assert.Equal(stored, Garage.GetSelectedCarSlotID());
        Assert.Contains($"[GarageManager] The selected car slot number {stored} names no car slot; car slot 1 is used.", Warnings());
    }

    [Fact]
    public void AStoredTextInTheUnlockedFlagLeavesTheSlotLocked()
    {
        Boot();
        OwnSecondSlotWithEngine();
        Prefs.SetString("GARAGE_CARSLOT_ID_2_UNLOCKED", "yes");
        Profile.Save();

        Restart();

        Assert.False(Garage.CarSlots[1].IsUnlocked);
    }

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
