/*
 * Checks what car boosts change on a spawned derby car. The constructor registers one car and five
 * boosts through the garage base class; it runs anew for each test, so registration comes before
 * the boot. A test then calls BootAndSpawn, looks a boost up by its ID, applies it to the car and
 * reads the result from the car's components or the logged warnings.
 */
using Game.Tests.Progression.Garage;
using Quarvel.Boosts;
using Quarvel.Cars.DerbyCar;
using Quarvel.Cars.DerbyCar.Tuning;

namespace Game.Tests.Gameplay.Boosts;

public sealed class CarBoostTests : GarageTestBase
{
    public CarBoostTests()
    {
        AddCar("car1");
        AddBoost("NITRO_001");
        AddBoost("ARMOR_001", "ArmorBoost");
        AddBoost("ATTACK_001", "AttackBoost");
        AddBoost("STATS_001", "StatsBoost", extraFields: """, "UpgradeLevels": { "Engine": 3, "Armor": 1 }""");
        AddBoost("WHEELS_001", "WheelsBoost");
    }

    [Fact]
    public void TheArmorBoostFillsArmorToAFifthOfTheMaximumHealth()
    {
        var car = BootAndSpawn();
        var damage = car.VehicleDamage!;
        damage.MaxHealth = 100f;

        // The fill is a fifth of MaxHealth, so 100 gives 20 for both the armor and its maximum.
        Boost("ARMOR_001").ApplyToCar(car);

        Assert.Equal((20f, 20f), (damage.Armor, damage.MaxArmor));
    }

    [Fact]
    public void TheStatsBoostAddsItsLevelsToTheCarsClampedAndMarksTheTuningForApplication()
    {
        var car = BootAndSpawn();
        var configurator = car.Configurator!;
        configurator.UpgradeLevels = new UpgradeLevels(15, 2, 14, 5);
        configurator.ProcessLevelChanges();

        // The boost adds 3 to Engine and 1 to Armor. The levels at 15 and 14 both end at 15, the
        // ceiling, while 2 and 5 stay because the boost names no level for them.
        Boost("STATS_001").ApplyToCar(car);

        Assert.Equal(new UpgradeLevels(15, 2, 15, 5), configurator.UpgradeLevels);
        Assert.True(configurator.IsTuningDirty);
    }

    [Fact]
    public void TheNitroAndAttackBoostsSetTheirSwitchAndMultiplier()
    {
        var car = BootAndSpawn();
        Assert.False(car.HasNitro);

        Boost("NITRO_001").ApplyToCar(car);
        Boost("ATTACK_001").ApplyToCar(car);

        Assert.True(car.HasNitro);
        Assert.Equal(1.2f, car.VehicleDamage!.AttackDamageMultiplier);
        Assert.Equal(1.2f, ((AttackBoost)Boost("ATTACK_001")).AttackMultiplier);
    }

    [Fact]
    public void TheWheelsBoostProtectsTheWheels()
    {
        var car = BootAndSpawn();

        Boost("WHEELS_001").ApplyToCar(car);

        Assert.True(car.VehicleDamage!.AreWheelsInvulnerable);
    }

    [Fact]
    public void ABoostOnACarWithoutItsComponentsIsReportedAndChangesNothing()
    {
        var car = BootAndSpawn();
        // The immediate destroy removes the configurator within this call, so the boost already
        // finds it missing.
        Platform.Scenes.EngineObject.DestroyImmediate(car.Configurator);

        Boost("STATS_001").ApplyToCar(car);

        Assert.Contains("Unable to apply the stats boost: car \"car1(Clone)\" has no CarConfigurator.", Warnings());
    }

    private static CarBoost Boost(string id) => Garage.GetCarBoostByID(id) ?? throw new InvalidOperationException(id);

    private DerbyCar BootAndSpawn()
    {
        Boot();
        return Garage.SpawnCar(Garage.GetCarTemplateByID("car1"), SpawnPoint()) ?? throw new InvalidOperationException("No car.");
    }
}
