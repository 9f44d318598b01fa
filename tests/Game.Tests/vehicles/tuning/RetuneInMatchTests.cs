using Game.Tests.Gameplay.Modes;
using Platform.Content;
using Platform.Mathematics;
using Quarvel.Cars.DerbyCar;
using Quarvel.Cars.DerbyCar.Tuning;
using Quarvel.Missions;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Game.Tests.vehicles.tuning;

/// <summary>A level change in the middle of a shipped derby match, on a car that has lost a wheel in a crash.</summary>
public sealed class RetuneInMatchTests : DerbyModeTestBase
{
    [Fact]
    public void ARetuneKeepsAWheelBrokenInACrashBrokenAndAWheelBreaksOnceUntilItIsRepaired()
    {
        var database = Resources.Load<MissionDatabase>("Assets/Gameplay/MissionDatabase")!;
        Boot((DerbyMission)database.Missions.Single(m => m.ID == "DERBY_001"));
        var mode = Mode;
        Host.StepUntil(() => mode.IsCountdownFinished, 400, "GO");
        var player = (DerbyCar)mode.PlayerCar!;
        var bot = mode.SpawnedCars.First(c => c != player);
        var damage = (AdvancedCarDamage)((Vehicle)player).VehicleDamage!;
        var wheel = player.WheelColliders[0].SceneObject.GetComponent<WheelPart>()!;
        var broken = new List<string>();
        damage.OnPartBroken += (p, _) => broken.Add("part " + p.Name);
        damage.OnWheelBroken += (w, _) => broken.Add("wheel " + w.Name);
        string[] WheelEvents() => broken.Where(e => e.EndsWith(" WheelFL", StringComparison.Ordinal)).ToArray();

        // The player's car stands in the middle, facing north; a bot drives into its front left wheel at
        // 15 m/s (again, should a glancing blow leave the wheel on).
        for (var attempt = 0; attempt < 3 && !wheel.IsBroken; attempt++)
        {
            Place(player.Rigidbody!, new Vector3(0f, 0.05f, 0f), 0f, Vector3.Zero);
            Place(bot.Rigidbody!, new Vector3(-5f, 0.05f, 1f), 90f, new Vector3(15f, 0f, 0f));
            Steps(30);
        }

        Assert.True(wheel.IsBroken, $"the crash left the front left wheel at {wheel.Health}");
        Assert.Equal(["part WheelFL", "wheel WheelFL"], WheelEvents());
        var wheelHealth = damage.WheelHealth;

        // A level change as the game makes one (the stats boost adds armour levels): applied in the next frame.
        var configurator = player.Configurator!;
        configurator.UpgradeLevels += new UpgradeLevels(3, 0, 0, 0);
        Steps(1);

        Assert.True(damage.WheelHealth > wheelHealth, $"wheel health {wheelHealth} -> {damage.WheelHealth}");
        Assert.Equal(damage.MaxHealth, damage.Health);
        Assert.Equal((0f, damage.WheelHealth), (wheel.Health, wheel.MaxHealth));
        Assert.True(wheel.IsBroken);
        Assert.True(wheel.WheelData!.IsBroken);
        Assert.False(damage.Parts.ContainsKey(player.WheelColliders[0]));
        for (var i = 1; i < 4; i++)
        {
            Assert.Equal(damage.WheelHealth, player.WheelColliders[i].SceneObject.GetComponent<WheelPart>()!.Health);
        }

        // Broken once: taking it to 0 again reports nothing.
        wheel.Health = 0f;
        Assert.Equal(2, WheelEvents().Length);

        // A repair brings it back at the tuned wheel health.
        damage.RepairWheel(0);
        Assert.Equal(damage.WheelHealth, wheel.Health);
        Assert.False(wheel.WheelData.IsBroken);
        Assert.Same(wheel, damage.Parts[player.WheelColliders[0]]);
    }

    private static void Place(Platform.Physics.Rigidbody body, Vector3 position, float heading, Vector3 velocity)
    {
        body.Position = position;
        body.Rotation = Quaternion.Euler(0f, heading, 0f);
        body.Velocity = velocity;
        body.AngularVelocity = Vector3.Zero;
    }
}
