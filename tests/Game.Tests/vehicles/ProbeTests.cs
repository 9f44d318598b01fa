/*
 * Prints a trace of the arena floor and of one car being dropped, driven and braked to the xUnit
 * output. The printed values are for reading; the one assertion, at the end, is that no problems
 * were collected.
 */
using System.Globalization;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using Xunit.Abstractions;

namespace Game.Tests.vehicles;

public sealed class ProbeTests(ITestOutputHelper output) : ArenaTestBase
{
    [Fact]
    public void Probe()
    {
        // Casts from 5 m up with a reach of 20 m, so a miss points to the floor's collider or the
        // physics world.
        var hitFloor = Host.Physics.Raycast(new Platform.Mathematics.Vector3(0f, 5f, -190f), Platform.Mathematics.Vector3.Down, out var rh, 20f);
        output.WriteLine($"ray {hitFloor} {rh.Point} {rh.Collider?.Name}");
        var fc = Platform.Scenes.SceneObject.Find("Floor")!.GetComponent<Platform.Physics.BoxCollider>()!;
        output.WriteLine($"floor size={fc.Size} active={fc.IsActiveAndEnabled} bounds={fc.Bounds} layer={fc.SceneObject.Layer} world={Platform.Physics.PhysicsWorld.Active == Host.Physics}");
        // Spawned unsettled, so that the 25 single steps below show the drop onto the wheels.
        var car = SpawnCar(settle: false);
        for (var k = 0; k < 25; k++) { Steps(1); output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"k={k} y={car.Transform.Position.Y:0.000} vy={car.Rigidbody!.Velocity.Y:0.00} g0={car.WheelColliders[0].IsGrounded} mass={car.Rigidbody.Mass} com={car.Rigidbody.CenterOfMass}")); }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"y={car.Transform.Position.Y} floor={Platform.Scenes.SceneObject.Find("Floor") is not null} scene={Platform.Scenes.SceneManager.ActiveScene.Name} rb={car.Rigidbody is not null} wc={car.WheelColliders.Count} anchors={car.WheelAnchors.Count} valid={car.HasValidWheels}"));
        // Printed before the assertion, so the texts are in the output even when the test fails.
        foreach (var p in Problems()) output.WriteLine(p);
        for (var s = 0; s < 45; s++)
        {
            // Fifty steps of 0.02 s make one second, so t counts seconds.
            Drive(car, 50, 1f);
            var gb = car.DriveSystem!.Gearbox!;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t={s + 1} v={car.SpeedKmh:0.0} gear={gb.GearIndex} rpm={car.DriveSystem.Engine!.RpmProgress:0.00} torque={car.CurrentTorque:0} z={car.Transform.Position.Z:0} slip={car.IsSlipping} g={car.IsGrounded}"));
        }

        Drive(car, 150, 0f, brake: 1f);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"braked v={car.SpeedKmh:0.0}"));
        Assert.Empty(Problems());
    }
}
