/*
 * Boots the real scene list and shipped content and checks that garage, shop, boosts and missions
 * fit together. Every test calls Boot before it reads a manager, because the garage and the shop
 * are reached through the current manager instances. Three tests check the shipped data for
 * ownership, prices, icons and mission order. The last one plays through buying, tuning and
 * spawning a car, then starts a second host on the same preferences file to see what was kept.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Quarvel.Boosts;
using Quarvel.Garage;
using Quarvel.Missions;
using Quarvel.Profile;
using Quarvel.Shop;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Progression.Garage;

/// <summary>The garage, the boosts and the missions as the game ships them.</summary>
public sealed class ShippedGarageTests : HostTestBase
{
    /// <summary>
    /// One path for the whole test: hosts made by CreateOptions share it, which lets a second host
    /// read what the first one saved.
    /// </summary>
    private readonly string preferencesPath = TempFiles.NewPath("prefs.json");

    /// <summary>
    /// Looked up at each call rather than kept, so after a second host has booted it gives that
    /// run's garage.
    /// </summary>
    private static GarageManager Garage => Manager<GarageManager>.Instance!;

    private static ShopManager Shop => Manager<ShopManager>.Instance!;

    protected override HostOptions CreateOptions() => new() { PreferencesPath = preferencesPath, Scenes = SceneBuildList.Load() };

    [Fact]
    public void ANewPlayerOwnsTheFirstOfFourCarsAndEveryCarIsOnSaleWithItsDefaultSkins()
    {
        Boot(Host);

        Assert.Equal(["rustbucket", "bulldog", "hornet", "juggernaut"], Garage.CarSlots.Select(s => s.Car?.ID));
        Assert.Equal([true, false, false, false], Garage.CarSlots.Select(s => s.IsUnlocked));
        Assert.Same(Garage.CarSlots[0], Garage.SelectedCarSlot);
        // The first car is owned from the start and has a price of 0; the other three must cost
        // something.
        Assert.Equal(0, Garage.GetCarShopProduct(Garage.CarSlots[0])!.PriceDollars);
        Assert.All(Garage.CarSlots.Skip(1), s => Assert.True(Garage.GetCarShopProduct(s)!.PriceDollars > 0));
        Assert.All(Garage.CarSlots, s => Assert.True(s.SelectedBodySkin?.Skin is not null && s.SelectedWheelsSkin?.Skin is not null, s.ToString()));
        // Missing or broken content may only show up as a log entry, so a clean boot must log
        // nothing at warning level or above.
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void TheTutorialsBoostAndUpgradeShipAndEveryKindOfBoostIsOnSale()
    {
        Boot(Host);

        Assert.IsType<NitroBoost>(Garage.GetCarBoostByID("NITRO_001"));
        var engine = Garage.GetCarUpgradeByID("ENGINE_001")!;
        Assert.True(engine.HasPaywall);
        Assert.True(engine.Levels.Engine > 0);
        // The list of types below is exact: a boost of a sixth kind fails the test just as a
        // missing kind does.
        var boosts = Garage.CarBoostDatabase!.Boosts;
        Assert.Equal(
            [typeof(ArmorBoost), typeof(AttackBoost), typeof(NitroBoost), typeof(StatsBoost), typeof(WheelsBoost)],
            boosts.Select(b => b.GetType()).Distinct().OrderBy(t => t.Name));
        Assert.All(boosts, b => Assert.True(b.PriceVC > 0, b.ID));
        Assert.Equal(3, Garage.BoostStorage.MaxSlots);

        // The upgrade menu's buttons show the icons, and the tutorial's overlay over a button takes the icon's size.
        var upgrades = Garage.CarUpgradeDatabase!;
        // The pattern fails on a null icon as well as on one without width or height, and the
        // message names the upgrade.
        Assert.All(
            upgrades.Armor.Concat(upgrades.Brakes).Concat(upgrades.Engine).Concat(upgrades.Wheels).Concat(upgrades.Skins),
            u => Assert.True(u.Icon is { } icon && icon.Rect.Width > 0f && icon.Rect.Height > 0f, u.ID + " has no icon."));
    }

    [Fact]
    public void TheCareerListsItsMissionsWithRisingFeesOnLevelsOfTheBuildList()
    {
        Boot(Host);
        // Cast throws if the database holds a mission of another type, so the shipped list must
        // consist of DerbyMission entries.
        var missions = Manager<MissionManager>.Instance!.MissionDatabase!.Missions.Cast<DerbyMission>().ToArray();

        Assert.IsType<QvMissionManager>(Manager<MissionManager>.Instance);
        Assert.True(missions.Length >= 6);
        // Numbers must run 1, 2, 3 and so on in database order, without gaps or repeats.
        Assert.Equal(Enumerable.Range(1, missions.Length), missions.Select(m => m.Number));
        // The mission with a leaderboard is left out of the fee check, so its fee may break the
        // rising order.
        var career = missions.Where(m => m.Leaderboard is null).ToArray();
        Assert.Equal(0, career[0].EntryFee);
        // Pairs each mission with the next one; equal neighbours pass, so fees of 0, 0, 100 are
        // fine but 0, 100, 50 are not.
        Assert.All(career.Zip(career.Skip(1)), pair => Assert.True(pair.Second.EntryFee >= pair.First.EntryFee));
        Assert.All(missions, m => Assert.True(SceneManager.IsInBuildList(m.LevelName), m.ID));
        // Single throws unless exactly one mission has a leaderboard.
        Assert.Equal("ENDLESS_LEVEL_1", missions.Single(m => m.Leaderboard is not null).Leaderboard!.LocalID);
    }

    [Fact]
    public void ThePlayersCarIsSpawnedTunedWithItsBoostsAndWhatWasBoughtIsThereInTheNextRun()
    {
        Boot(Host);
        var profile = PlayerProfile.Instance!;
        // Must cover the car and the armor together, since both are paid from it and the last
        // check counts what is left.
        profile.Dollars = 5000;
        var slot = Garage.CarSlots[1];
        Garage.CompleteCarSlotPurchase(slot, CurrencyType.Dollars, Garage.GetCarShopProduct(slot)!.PriceDollars, null);
        Garage.SetSelectedCarSlot(slot);
        var armor = Garage.GetCarUpgradeByID("ARMOR_001")!;
        Assert.True(Shop.Purchase(armor, slot.ShopID, CurrencyType.Dollars));
        slot.AddUpgrade(armor);
        slot.SaveToPreferences();
        Garage.BoostStorage.AddBoost(Garage.GetCarBoostByID("NITRO_001")!);
        Garage.BoostStorage.AddBoost(Garage.GetCarBoostByID("ARMOR_BOOST_001")!);

        // Stored after the armour, the tune-up's armour levels still count towards the armour's share.
        Garage.BoostStorage.AddBoost(Garage.GetCarBoostByID("STATS_BOOST_001")!);
        // Slot, boost storage and profile are each saved by their own call; the second run checks
        // something from all three.
        Garage.BoostStorage.SaveToPreferences();
        profile.Save();

        var car = Garage.SpawnPlayerCar(new SceneObject("SpawnPoint").Transform)!;
        Host.StepFrames(3);

        Assert.Equal("bulldog", car.ID);
        Assert.True(car.HasNitro);
        // The boosts put 2 armor levels on top of the bought upgrade's own.
        Assert.Equal(armor.Levels.Armor + 2, car.Configurator!.UpgradeLevels.Armor);
        Assert.False(car.Configurator.IsTuningDirty);
        Assert.True(car.VehicleDamage!.MaxHealth > 130f);
        // Maximum armor is a fifth of maximum health, compared to three decimals, and the car
        // starts with it full.
        Assert.Equal(0.2f * car.VehicleDamage.MaxHealth, car.VehicleDamage.MaxArmor, 3);
        Assert.Equal(car.VehicleDamage.MaxArmor, car.VehicleDamage.Armor);

        using var nextRun = new Host(CreateOptions());
        Boot(nextRun);
        var loaded = Garage.CarSlots[1];
        Assert.Same(loaded, Garage.SelectedCarSlot);
        Assert.True(loaded.IsUnlocked);
        // The slot's sum holds the upgrade alone; the 2 levels from the boosts belong to the
        // spawned car's configurator and do not appear here.
        Assert.Equal(armor.Levels, loaded.CalculateCombinedUpgradeLevels());
        Assert.Equal(["NITRO_001", "ARMOR_BOOST_001", "STATS_BOOST_001"], Garage.BoostStorage.Boosts.Select(b => b?.ID ?? "-"));
        // Only the car and the armor were paid for in dollars; the boosts were put into storage
        // directly and cost nothing.
        Assert.Equal(5000 - Garage.GetCarShopProduct(loaded)!.PriceDollars - armor.PriceDollars, PlayerProfile.Instance!.Dollars);
        Assert.Empty(nextRun.Log.AtLeast(LogLevel.Warning));
    }

    private static void Boot(Host host)
    {
        host.LoadFirstScene();
        UlvaneCore.Kickstart();
    }
}
