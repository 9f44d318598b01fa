using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using UlvaneEngine.Core;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Parts;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.vehicles.derby;

/// <summary>
/// Parts that come off the shipped derby car, with the shipped core's collision matrix in place: they start
/// inside or against the car's body, and must fall away from it instead of throwing it.
/// </summary>
public sealed class LoosePartTests : DerbyArenaTestBase
{
    // A part falling from the car's height lands at well under this; anything faster was pushed out of the car.
    private const float FallSpeed = 6f;

    public static TheoryData<string> Parts => new() { "BumperRear", "Boot", "DoorL", "DoorR" };

    [Fact]
    public void TheShippedCoreLetsLoosePartsPassThroughCarsOnly()
    {
        UlvaneCore.Kickstart();
        var physics = Host.Physics;
        var loose = Layers.NameToLayer("VehicleIgnore");
        var cars = Layers.NameToLayer("Vehicles");

        Assert.True(physics.GetIgnoreLayerCollision(loose, cars));
        Assert.False(physics.GetIgnoreLayerCollision(cars, cars));
        Assert.False(physics.GetIgnoreLayerCollision(loose, Layers.NameToLayer("Floor")));
        Assert.False(physics.GetIgnoreLayerCollision(loose, Layers.NameToLayer("Default")));
        Assert.Empty(Problems());
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void APartComingOffAStandingCarFallsAwayAndLeavesTheCarAtRest(string partName)
    {
        UlvaneCore.Kickstart();
        var car = SpawnDerbyCar(new Vector3(0f, 0.05f, 0f));
        var body = car.Rigidbody!;
        var rest = body.Position;
        var part = TearOff(car, partName);
        var partBody = LooseBody(part);
        var fastestPart = 0f;
        var fastestCar = 0f;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            fastestCar = MathF.Max(fastestCar, body.Velocity.Magnitude);
            if (partBody.IsAlive())
            {
                fastestPart = MathF.Max(fastestPart, partBody!.Velocity.Magnitude);
            }
        }

        Assert.Equal(Layers.NameToLayer("VehicleIgnore"), part.SceneObject.Layer);
        Assert.InRange(fastestPart, 0f, FallSpeed);
        Assert.InRange(fastestCar, 0f, 0.5f);
        Assert.InRange((body.Position - rest).Magnitude, 0f, 0.1f);

        // It lies on the arena's floor, which it still meets.
        Assert.InRange(partBody!.Position.Y, -0.1f, 1.5f);
        Assert.True(partBody.Velocity.Magnitude < 0.5f, $"{partName} still moving at {partBody.Velocity.Magnitude:0.00} m/s");
    }

    [Theory]
    [InlineData("BumperFront")]
    [InlineData("Hood")]
    [InlineData("WheelFL")]
    public void ACarDrivingOnPassesThroughThePartItLost(string partName)
    {
        UlvaneCore.Kickstart();
        var car = SpawnDerbyCar(Spawn);
        var body = car.Rigidbody!;
        Drive(car, 150, motor: 1f);
        var speedAtBreak = body.Velocity.Magnitude;
        var partBody = LooseBody(TearOff(car, partName));
        var fastestPart = 0f;
        Drive(car, 75, motor: 1f, afterStep: () => fastestPart = MathF.Max(fastestPart, partBody.Velocity.Magnitude));

        // Left behind where it fell, not pushed ahead of the car's nose.
        var behind = Vector3.Dot(body.Position - partBody.Position, car.Transform.Forward);
        Assert.True(speedAtBreak > 8f, $"only {speedAtBreak:0.0} m/s at the break");
        Assert.True(behind > 3f, $"{partName} {behind:0.0} m behind the car's centre");
        Assert.InRange(fastestPart, 0f, speedAtBreak + 1f);
        Assert.Equal(Layers.NameToLayer("VehicleIgnore"), partBody.SceneObject.Layer);
    }

    [Fact]
    public void AWreckedCarsPartsAllComeOffWithoutThrowingIt()
    {
        UlvaneCore.Kickstart();
        var car = SpawnDerbyCar(new Vector3(0f, 0.05f, 0f));
        var body = car.Rigidbody!;
        car.VehicleDamage!.Break();
        var fastest = 0f;
        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            fastest = MathF.Max(fastest, body.Velocity.Magnitude);
        }

        // It drops onto its body, both axles gone, and comes to rest there.
        Assert.InRange(fastest, 0f, FallSpeed);
        Assert.InRange(body.Velocity.Magnitude, 0f, 0.5f);
        Assert.InRange(body.AngularVelocity.Magnitude, 0f, 0.5f);
    }

    [Fact]
    public void AnEntryNamingNoLayerIsSkippedWithAWarningAndTheOthersApply()
    {
        var template = Resources.Load<UlvaneCore>("Assets/" + UlvaneCore.TemplateName)!;
        template.IgnoredLayerCollisions.Insert(0, new IgnoredLayerCollision { Layer = "Vehicles", OtherLayer = "Debris" });
        UlvaneCore.Kickstart();

        Assert.Contains("The core's ignored layer collision of \"Vehicles\" with \"Debris\" is skipped: there is no layer \"Debris\".", Host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message));
        Assert.True(Host.Physics.GetIgnoreLayerCollision(Layers.NameToLayer("VehicleIgnore"), Layers.NameToLayer("Vehicles")));
        Assert.False(Host.Physics.GetIgnoreLayerCollision(Layers.NameToLayer("Vehicles"), Layers.NameToLayer("Vehicles")));
    }

    // What comes off: the part's object on a body of its own, or, for a wheel, the loose copy of its model (pooled where the core runs).
    private static Rigidbody LooseBody(VehiclePart part)
        => part is WheelPart
            ? (SceneObject.Find("AnchorFL(Clone)") ?? SceneObject.Find("AnchorFL(Clone)#0"))?.GetComponent<Rigidbody>() ?? throw new InvalidOperationException("No loose wheel.")
            : part.SceneObject.GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{part.Name} has no body of its own.");

    // Breaks one part off as play does: a door's joints give way (its last one breaks it), a fixed part or a wheel runs out of health.
    private static VehiclePart TearOff(DerbyCar car, string partName)
    {
        var damage = car.VehicleDamage!;
        Transform target = partName switch
        {
            "WheelFL" => car.WheelColliders[0].Transform,
            "BumperFront" => damage.BumperFront!,
            "BumperRear" => damage.BumperRear!,
            "Hood" => damage.Hood!,
            "Boot" => damage.Boot!,
            "Exhaust" => damage.Exhausts[0],
            "DoorL" => damage.Doors[0],
            "DoorR" => damage.Doors[1],
            _ => throw new ArgumentOutOfRangeException(nameof(partName), partName, "No such part."),
        };
        var part = target.SceneObject.GetComponent<VehiclePart>()!;
        foreach (var joint in target.SceneObject.GetComponents<Joint>())
        {
            EngineObject.DestroyImmediate(joint);
        }

        part.Health = 0f;
        return part;
    }
}
