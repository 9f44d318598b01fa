using Game.Tests.vehicles.Fixtures;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Timing;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using Xunit.Abstractions;

namespace Game.Tests.vehicles.damage;

/// <summary>The shipped car driven into the arena's wall and into another shipped car on the real physics.</summary>
public sealed class CarDamageTests(ITestOutputHelper output) : ArenaTestBase
{
    // 20 m/s, the speed of the worked examples.
    private const float RamSpeed = 20f;

    [Fact]
    public void DrivenIntoAWallAt20MetresASecondTheCarLosesFourHealthWithNoInflicter()
    {
        // 250 m from the east wall, heading east.
        var car = SpawnCar(new Vector3(250f, 0.05f, 0f), heading: 90f);
        var events = new DamageEvents(car.VehicleDamage!);
        DriveAtUntil(car, RamSpeed, () => events.Calls.Count > 0);

        var info = events.First("Damaged");
        output.WriteLine(info.ToString());
        Assert.Equal(2, events.Calls.Count);
        Assert.StartsWith("HealthChanged", events.Calls[0], StringComparison.Ordinal);
        Assert.Null(info.Inflicter);
        Assert.Same(car, info.Receiver);

        // (0.1 × 20)²; the body box or the cabin took it, never a wheel.
        Assert.InRange(info.Damage, 3.9f, 4.1f);
        Assert.Equal(info.ContactForce.SqrMagnitude, info.Damage, 4);
        Assert.IsType<BoxCollider>(info.ContactPoint.ThisCollider);
        Assert.Equal(100f - info.Damage, car.VehicleDamage!.Health, 3);
        Assert.False(car.IsWrecked);
    }

    [Theory]
    [InlineData(0f, false, 36f)]
    [InlineData(90f, true, 32f)]
    public void RammingAStandingCarAt20MetresASecondGivesItAbout36AndTheRammerAbout4(float targetHeading, bool onTheWheels, float expected)
    {
        // From behind the rammer's nose meets the target's tail; side-on the target's wheels, which stand
        // out of its body, take every contact and leave only the vehicle term (400 × 0.08).
        var rammer = SpawnCar(new Vector3(0f, 0.05f, -300f));
        var target = SpawnCar(new Vector3(0f, 0.05f, -200f), heading: targetHeading);
        var rammerEvents = new DamageEvents(rammer.VehicleDamage!);
        var targetEvents = new DamageEvents(target.VehicleDamage!);
        var damaged = new List<(string Who, float Time)>();
        var wheelsOnly = false;
        rammer.VehicleDamage!.OnDamaged += _ => damaged.Add(("rammer", Time.GameTime));
        target.VehicleDamage!.OnDamaged += info =>
        {
            damaged.Add(("target", Time.GameTime));
            wheelsOnly = info.Collision!.Contacts.ToArray().All(c => c.ThisCollider is WheelCollider);
        };

        DriveAtUntil(rammer, RamSpeed, () => targetEvents.Calls.Count > 0);

        var toTarget = targetEvents.First("Damaged");
        var toRammer = rammerEvents.First("Damaged");
        output.WriteLine(toTarget + " / " + toRammer);
        Assert.Equal(onTheWheels, wheelsOnly);
        Assert.InRange(toTarget.Damage, expected - 0.8f, expected + 0.8f);
        Assert.InRange(toRammer.Damage, 3.8f, 4.2f);
        Assert.Same(rammer, toTarget.Inflicter);
        Assert.Same(target, toRammer.Inflicter);
        Assert.Equal(["HealthChanged", "Damaged", "DamagedByVehicle", "VehicleContact"], targetEvents.Calls.Select(c => c.Split(' ')[0]));
        Assert.Equal(100f - toTarget.Damage, target.VehicleDamage.Health, 3);
        Assert.Equal(100f - toRammer.Damage, rammer.VehicleDamage.Health, 3);
        Assert.Equal(["rammer", "target"], damaged.Select(d => d.Who).Order());
        Assert.Equal(damaged[0].Time, damaged[1].Time);
        Assert.True(target.HasRecentCollision(rammer) && rammer.HasRecentCollision(target));
    }

    [Fact]
    public void ForHalfASecondAfterTheHitNeitherCarIsDamagedByTheOtherAgain()
    {
        var rammer = SpawnCar(new Vector3(0f, 0.05f, -300f));
        var target = SpawnCar(new Vector3(0f, 0.05f, -200f));
        var damaged = new List<(string Who, float Time)>();
        var touches = new List<float>();
        rammer.VehicleDamage!.OnDamaged += _ => damaged.Add(("rammer", Time.GameTime));
        target.VehicleDamage!.OnDamaged += _ => damaged.Add(("target", Time.GameTime));
        target.OnVehicleCollision += (_, _, _) => touches.Add(Time.GameTime);
        DriveAtUntil(rammer, RamSpeed, () => damaged.Count > 0);
        var hit = damaged[0].Time;

        // Twice the rammer is put back 1 m behind the target's tail and drives into it at 12 m/s (1.44 for it, 1.44 + 11.52 for the target):
        // 0.2 s after the hit (both cars ignore each other) and 0.6 s after it (both are damaged again).
        foreach (var after in new[] { 0.2f, 0.6f })
        {
            Host.StepUntil(() => Time.GameTime - hit >= after, 100, "the next ram");
            var tail = target.Transform.Position - (target.Transform.Forward * 5.2f);
            target.Rigidbody!.Velocity = Vector3.Zero;
            rammer.Transform.SetPositionAndRotation(tail, target.Transform.Rotation);
            rammer.Rigidbody!.Velocity = target.Transform.Forward * 12f;
            rammer.Rigidbody.AngularVelocity = Vector3.Zero;
            var count = touches.Count;
            Host.StepUntil(() => touches.Count > count, 50, "the cars to touch");
        }

        Assert.Equal(3, touches.Count);
        Assert.True(touches[1] - hit < 0.5f && touches[2] - hit > 0.5f, $"touches {string.Join(", ", touches)} after a hit at {hit}");
        Assert.Equal(["rammer", "target", "rammer", "target"], damaged.OrderBy(d => d.Time).ThenBy(d => d.Who).Select(d => d.Who));
        Assert.Equal(touches[2], damaged[^1].Time);
    }

    /// <summary>Full throttle up to <paramref name="speed"/> m/s, then only as much as holds it, until <paramref name="done"/>.</summary>
    private void DriveAtUntil(AdvancedCar car, float speed, Func<bool> done)
    {
        for (var i = 0; i < 2000 && !done(); i++)
        {
            Drive(car, 1, motor: car.SpeedMs < speed ? 1f : 0f);
        }

        Assert.True(done(), "the car never hit");
    }
}
