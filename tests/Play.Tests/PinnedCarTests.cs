using Platform.Input;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Quarvel.AI.Agents.Derby.Base;
using UlvaneEngine.Props.Vehicles.BaseVehicle;

namespace Play.Tests;

/// <summary>
/// The shipped car driven by the keyboard into a wreck that lies against the arena's wall, in a match of the
/// first derby with the computer drivers switched off. Pushing on, it stands: its tyres hold the ground, as
/// they should, since the drive force of a rear wheel (897 N m over a 0.35 m radius, 2.6 kN) is below what the
/// tyre grips at rest (1.5 times its 3.7 kN share of the weight). A short straight reverse brings it back
/// against the wreck; reversing with the wheel turned frees it.
/// </summary>
public sealed class PinnedCarTests : MatchTestBase
{
    [Theory]
    [InlineData(Key.LeftArrow)]
    [InlineData(Key.RightArrow)]
    public void ACarPinnedAgainstAWreckAtTheWallIsFreedByReversingWithTheWheelTurned(Key steer)
    {
        var mode = Start(Host, "DERBY_001", opponents: 2).Mode;
        StepToGo(Host, mode);
        var player = mode.PlayerCar!;
        var wreck = mode.SpawnedCars[0];
        var other = mode.SpawnedCars[1];
        wreck.GetComponent<DerbyCarAI>()!.Enabled = false;
        other.GetComponent<DerbyCarAI>()!.Enabled = false;

        // The wreck lies across the car's way, its far side 0.7 m from the north wall's face (z = 60).
        var y = wreck.Transform.Position.Y;
        Place(other, new Vector3(-40f, y, -40f), Quaternion.Identity);
        Place(wreck, new Vector3(0f, y, 58.4f), Quaternion.Euler(0f, 90f, 0f));
        Place(player, new Vector3(0f, y, 50f), Quaternion.Identity);
        Host.StepFrames(25);
        ((Vehicle)wreck).VehicleDamage!.Break();
        Host.StepFrames(25);

        // Full throttle into the wreck: after a second of pushing the car stands, its driven wheels held.
        Host.Input.PressKey(Key.UpArrow);
        Host.StepFrames(150);
        var pinned = player.Transform.Position;
        Host.StepFrames(50);
        AssertPinned(player, pinned);

        // A short straight reverse (what the simple drivers did) and throttle again: back against the wreck.
        Host.Input.ReleaseKey(Key.UpArrow);
        Host.Input.PressKey(Key.DownArrow);
        Host.StepFrames(20);
        Host.Input.ReleaseKey(Key.DownArrow);
        Host.Input.PressKey(Key.UpArrow);
        Host.StepFrames(100);
        AssertPinned(player, pinned);

        // Reverse with the wheel turned, then forward with it still turned: the car drives away.
        Host.Input.ReleaseKey(Key.UpArrow);
        Host.Input.PressKey(Key.DownArrow);
        Host.Input.PressKey(steer);
        Host.StepFrames(150);
        Host.Input.ReleaseKey(Key.DownArrow);
        Host.Input.PressKey(Key.UpArrow);
        Host.StepFrames(100);
        var body = player.GetComponent<Rigidbody>()!;
        Assert.True(Vector3.Distance(player.Transform.Position, wreck.Transform.Position) > 6f, $"still at the wreck: {player.Transform.Position} against {wreck.Transform.Position}");
        Assert.True(body.Velocity.Magnitude > 3f, $"not driving away: {body.Velocity.Magnitude:0.0} m/s");
    }

    private static void AssertPinned(Component player, Vector3 pinned)
    {
        var body = player.GetComponent<Rigidbody>()!;
        Assert.True(body.Velocity.Magnitude < 0.3f, $"moving at {body.Velocity.Magnitude:0.00} m/s");
        Assert.True(Vector3.Distance(player.Transform.Position, pinned) < 0.5f, $"moved from {pinned} to {player.Transform.Position}");
        var wheels = new List<WheelCollider>();
        player.GetComponentsInChildren(wheels, false);
        Assert.Equal(4, wheels.Count(w => w.IsGrounded));
        Assert.All(wheels.Where(w => w.MotorTorque > 0f), w => Assert.True(MathF.Abs(w.Rpm) < 5f, $"a driven wheel turns at {w.Rpm:0} rpm"));
        Assert.Contains(wheels, w => w.MotorTorque > 500f);
    }

    private static void Place(Component car, Vector3 position, Quaternion rotation)
    {
        var body = car.GetComponent<Rigidbody>()!;
        body.Position = position;
        body.Rotation = rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        car.Transform.Position = position;
        car.Transform.Rotation = rotation;
    }
}
