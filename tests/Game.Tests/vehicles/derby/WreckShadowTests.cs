/*
 * Checks that a wrecked car's shadow blob lies where the sun's line through the car meets the
 * ground. Both tests add the world manager, spawn and break a car, let it come to rest, and then
 * attach a StepProbe that looks at the blob in each step. One compares the blob with a position
 * and scale worked out here; the other changes the ground under a resting wreck and expects the
 * blob to react in that same step.
 */
using Game.Tests.vehicles.visuals.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Core.Managers;

namespace Game.Tests.vehicles.derby;

/// <summary>The shadow blob of a wrecked shipped derby car, sunk onto its axles in the shipped arena.</summary>
public sealed class WreckShadowTests : DerbyArenaTestBase
{
    // car heading, degrees | tipped onto its side first
    [Theory]
    [InlineData(0f, false)]
    [InlineData(135f, false)]
    [InlineData(60f, true)]
    public void AWreckSunkOntoItsAxlesKeepsItsBlobOnTheGroundAlongTheSun(float heading, bool onItsSide)
    {
        var managers = new SceneObject("Managers");
        new SceneObject("WorldManager", managers.Transform).AddComponent<WorldManager>();
        var sun = SceneObject.Find("Sun")!.Transform.Forward;
        var car = SpawnDerbyCar(new Vector3(-100f, 0.05f, -300f), heading);
        if (onItsSide)
        {
            car.Rigidbody!.Rotation = Quaternion.Euler(0f, heading, 90f);
            // Raised by a metre so that the car rolled onto its side does not start inside the
            // ground.
            car.Rigidbody.Position += new Vector3(0f, 1f, 0f);
        }

        car.VehicleDamage!.Break();
        Steps(100);

        var blob = car.VehicleVisuals!.ShadowBlobInstance!;
        var sunkSteps = 0;
        // Mismatches are collected and asserted after the steps, so one failure message lists the
        // steps that went wrong.
        var checks = new List<string>();
        car.SceneObject.AddComponent<StepProbe>().Step = () =>
        {
            // The point 0.1 m up from the bottom of the wheels, where the sun's line through the car is taken.
            var lifted = car.Transform.Position + (car.Transform.Up * 0.1f);
            sunkSteps += lifted.Y < 0f ? 1 : 0;
            // Follows the sun's direction until Y is 0. With the point at 0.2 and sun.Y at -0.5
            // the factor is 0.4, and 0.2 - 0.4 × 0.5 = 0. For a sunken point the factor turns
            // negative and the line runs back up to the ground.
            var ground = lifted + (sun * (-lifted.Y / sun.Y));
            var height = car.IsGrounded ? 0.05f : 0.3f;
            // Grows by 5% per metre between car and ground point: 2 m gives 1.1.
            var scale = 1f + (0.05f * (car.Transform.Position - ground).Magnitude);
            if (!blob.ActiveSelf
                || (blob.Transform.Position - (ground + new Vector3(0f, height, 0f))).Magnitude > 1e-3f
                || MathF.Abs(blob.Transform.LocalScale.X - scale) > 1e-4f)
            {
                checks.Add($"car at {car.Transform.Position}: blob shown {blob.ActiveSelf} at {blob.Transform.Position} scaled {blob.Transform.LocalScale.X}, expected {ground} and {scale}");
            }
        };

        Steps(20);

        Assert.True(car.IsWrecked);
        if (!onItsSide)
        {
            // Proves that the upright wreck really was below ground level in each probed step;
            // otherwise the sunken case would pass untested.
            Assert.Equal(20, sunkSteps);
        }

        Assert.True(checks.Count == 0, string.Join("\n", checks));
    }

    // The ground under a wreck at rest changes: the blob must leave the old ground in the very step of the
    // change, before the wreck itself has moved (a wreck at rest reuses its last ground rather than casting).
    [Theory]
    [InlineData("lowered")]
    [InlineData("switched off")]
    public void TheBlobOfAWreckAtRestLeavesGroundThatMovesOrGoesAway(string change)
    {
        var managers = new SceneObject("Managers");
        new SceneObject("WorldManager", managers.Transform).AddComponent<WorldManager>();
        var car = SpawnDerbyCar(new Vector3(-100f, 0.05f, -300f), 30f);
        car.VehicleDamage!.Break();
        Steps(150);

        var blob = car.VehicleVisuals!.ShadowBlobInstance!;
        var resting = car.Transform.Position;
        Steps(10);
        Assert.True((car.Transform.Position - resting).Magnitude < 1e-3f, $"the wreck still moves: {resting} to {car.Transform.Position}");
        Assert.True(blob.ActiveSelf);
        var rested = blob.Transform.Position;
        // Every layer except the cars', so the ray finds the ground and not the wreck lying above
        // it.
        var notCars = ~(1 << Layers.NameToLayer("Vehicles"));
        Assert.True(Host.Physics.Raycast(rested + (Vector3.Up * 0.2f), Vector3.Down, out var under, 1f, notCars));
        var ground = under.Collider!;
        Assert.Null(ground.AttachedRigidbody);

        var seen = new List<(bool Shown, Vector3 At)>();
        car.SceneObject.AddComponent<StepProbe>().Step = () => seen.Add((blob.ActiveSelf, blob.Transform.Position));
        Steps(1);
        // A first probed step with nothing changed gives the baseline: the blob is still at its
        // resting place.
        Assert.Equal((true, rested), seen[0]);

        var isLowered = change switch
        {
            "lowered" => true,
            "switched off" => false,
            _ => throw new ArgumentOutOfRangeException(nameof(change), change, "no such row"),
        };
        if (isLowered)
        {
            ground.Transform.Position += Vector3.Down * 0.5f;
        }
        else
        {
            ground.Enabled = false;
        }

        Steps(1);
        // The probe adds one entry per step, so entry 1 belongs to the very step in which the
        // ground changed.
        var (shown, at) = seen[1];
        if (isLowered)
        {
            Assert.True(shown);
            Assert.Equal(rested.Y - 0.5f, at.Y, 3);
        }
        else
        {
            // With its ground gone the blob may either hide or land elsewhere; only staying put is
            // wrong.
            Assert.True(!shown || (at - rested).Magnitude > 0.01f, $"the blob stayed at {at}");
        }
    }
}
