/*
 * Checks which car the garage spawns, where it is placed and what is put on it. SpawnPlayerCar
 * takes the test car when forced, otherwise the selected slot's car, and the test car again if the
 * slot has none; it then applies skins and stored boosts. SpawnCar is given the template by its
 * caller. Tests compare materials by reference, so a part counts as dressed only if it holds the
 * very material of the upgrade.
 */
using Platform.Rendering;
using Quarvel.Cars.DerbyCar;
using Quarvel.Garage;
using UlvaneEngine.Core;

namespace Game.Tests.Progression.Garage;

public sealed class GarageSpawnTests : GarageTestBase
{
    public GarageSpawnTests()
    {
        AddCar("car1");
        AddCar("car2");
        AddMaterial("Gold");
        AddUpgrade("Skins", "SKIN_GOLD", skin: "Gold");
        AddBoost("NITRO_001");
        AddBoost("ATTACK_001", "AttackBoost", extraFields: """, "AttackMultiplier": 1.5""");
        AddBoost("WHEELS_001", "WheelsBoost");
    }

    [Fact]
    public void ThePlayersCarIsTheSelectedSlotsCarAtTheSpawnPointUnderPlayersWithItsSkinsAndEveryStoredBoost()
    {
        Boot();
        var slot = Garage.CarSlots[1];
        slot.IsUnlocked = true;
        Shop.PurchaseNoCharge(Garage.GetCarUpgradeByID("SKIN_GOLD")!, slot.ShopID, true);
        // Only the body skin changes, so the wheels are expected to keep the slot's default,
        // WHEELS_car2.
        slot.SelectedBodySkin = Garage.GetCarUpgradeByID("SKIN_GOLD");
        Garage.SetSelectedCarSlot(slot);
        var storage = Garage.BoostStorage;
        storage.AddBoost(Garage.GetCarBoostByID("NITRO_001")!);
        storage.AddBoost(Garage.GetCarBoostByID("ATTACK_001")!);

        var car = Garage.SpawnPlayerCar(SpawnPoint(x: 10f, z: -4f));

        Assert.NotNull(car);
        Assert.Equal("car2", car.ID);
        Assert.False(car.SceneObject.IsTemplate);
        Assert.Equal(10f, car.Transform.Position.X, 3);
        Assert.Equal(-4f, car.Transform.Position.Z, 3);
        Assert.Same(UlvaneCore.GetTransform(CoreTransforms.Players), car.Transform.Parent);
        Assert.True(car.HasNitro);
        // The 1.5 is the AttackMultiplier written for ATTACK_001 in the constructor.
        Assert.Equal(1.5f, car.VehicleDamage!.AttackDamageMultiplier);
        // Spawning applies the boosts but does not use them up: both are still in storage.
        Assert.Equal(2, storage.BoostCount);
        Assert.Contains("[GarageManager] Applied boost to player: Boost NITRO_001", Current.Log.Messages());
        Assert.Contains("[GarageManager] Applied boost to player: Boost ATTACK_001", Current.Log.Messages());
        var gold = Garage.GetCarUpgradeByID("SKIN_GOLD")!.Skin;
        Assert.Same(gold, Renderer(car, "Body").SharedMaterial);
        Assert.Same(Garage.GetCarUpgradeByID("WHEELS_car2")!.Skin, Renderer(car, "Rim0").SharedMaterial);
    }

    [Fact]
    public void TheTestCarIsSpawnedWhenForcedOrWhenTheSelectedSlotHasNoCar()
    {
        SetGarageFields(""", "TestCarTemplate": { "$asset": "Assets/Cars/car1" }, "ForceUseTestCar": true""");
        Boot();
        // The selected slot holds car2, so getting car1 below proves that the force flag wins.
        Garage.SetSelectedCarSlot(2);

        Assert.Equal("car1", Garage.SpawnPlayerCar(SpawnPoint())?.ID);

        Garage.ForceUseTestCar = false;
        Assert.Equal("car2", Garage.SpawnPlayerCar(SpawnPoint())?.ID);

        // With the flag now off, an empty slot is the only reason left for using the test car. The
        // missing skins are warned about, but the car is spawned all the same.
        Garage.CarSlots[1].Car = null;
        var car = Garage.SpawnPlayerCar(SpawnPoint());
        Assert.Equal("car1", car?.ID);
        Assert.Contains("[GarageManager] Unable to find body skin for the player car.", Warnings());
        Assert.Contains("[GarageManager] Unable to find wheels skin for the player car.", Warnings());
    }

    [Fact]
    public void WithoutACarOrASpawnPointNothingIsSpawnedAndTheCallerIsToldWithNull()
    {
        Boot();
        // No test car is set in this test, so an empty slot leaves no template to spawn.
        Garage.CarSlots[0].Car = null;

        Assert.Null(Garage.SpawnPlayerCar(SpawnPoint()));
        Assert.Contains("[GarageManager] No suitable car template was found to spawn the player car.", Warnings());

        // The car is put back so that the missing spawn point is the only cause of the second
        // null.
        Garage.CarSlots[0].Car = Garage.GetCarTemplateByID("car1");
        Assert.Null(Garage.SpawnPlayerCar(null));
        Assert.Contains("[GarageManager] Unable to spawn car \"car1\": there is no spawn point for it.", Warnings());
        Assert.DoesNotContain(Current.Log.Messages(), m => m.StartsWith("[GarageManager] Applied boost", StringComparison.Ordinal));
    }

    [Fact]
    public void AComputerDriversCarIsSpawnedFromAnyTemplateUnderPlayers()
    {
        Boot();
        var template = Garage.GetCarTemplateByID("car1")!;

        var car = Garage.SpawnCar(template, SpawnPoint(z: 20f), new Quarvel.Cars.DerbyCar.Tuning.UpgradeLevels(3, 3, 3, 3));

        Assert.NotNull(car);
        // The spawned car must be a copy; placing the template itself would change it for later
        // spawns.
        Assert.NotSame(template, car);
        Assert.Same(UlvaneCore.GetTransform(CoreTransforms.Players), car.Transform.Parent);
        Assert.Equal(20f, car.Transform.Position.Z, 3);
        Assert.False(car.HasNitro);
    }

    /// <summary>
    /// Rim2 stands for the wheels, being one of the four rims in the car template.
    /// </summary>
    [Theory]
    [InlineData(CarSkinTarget.Body, "Body")]
    [InlineData(CarSkinTarget.Wheels, "Rim2")]
    public void ASkinRecordDressesThePartOfItsTarget(CarSkinTarget target, string dressed)
    {
        Boot();
        var car = Garage.SpawnCar(Garage.GetCarTemplateByID("car1"), SpawnPoint())!;
        var gold = Garage.GetCarUpgradeByID("SKIN_GOLD")!.Skin;

        new CarSkin { ID = "GOLD", Material = gold, Target = target }.Apply(car);

        Assert.Same(gold, Renderer(car, dressed).SharedMaterial);
        // The part that is not the target must not change, so a skin applied to the whole car
        // would fail here.
        Assert.NotSame(gold, Renderer(car, target == CarSkinTarget.Body ? "Rim2" : "Body").SharedMaterial);
    }

    /// <summary>
    /// Single throws unless exactly one renderer has the name, so object names such as "Body" and
    /// "Rim0" must stay unique within the car template.
    /// </summary>
    private static MeshRenderer Renderer(DerbyCar car, string objectName)
        => car.SceneObject.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.SceneObject.Name == objectName);
}
