using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

/// <summary>
/// Broken parts leave the world in the middle of play: their joints, colliders and bodies go out of
/// the simulation between steps, many in one match, and must cost no garbage each.
/// </summary>
public sealed class PartRemovalTests : PhysicsTestBase
{
    private const int Cars = 8;

    [Fact]
    public void PartsLeavingTheWorldInPlayAllocateNothingAndTheRestSteps()
    {
        Floor();
        var cars = new List<TestCar>();
        var parts = new List<Rigidbody>();
        for (var i = 0; i < Cars; i++)
        {
            var car = new TestCar(new Vector3(6f * i, 0f, 0f));
            cars.Add(car);
            parts.Add(car.AddDoor(-1f));
            parts.Add(car.AddDoor(1f));
            parts.Add(car.BreakOff(car.AddBumper()));
        }

        // Parts in contact, on their joints and at rest, as when the game destroys them.
        Steps(20);
        Remove(parts[0], parts[0].SceneObject.GetComponents<Joint>(), parts[0].SceneObject.GetComponents<Collider>());

        long allocated = 0;
        for (var i = 1; i < parts.Count; i++)
        {
            var joints = parts[i].SceneObject.GetComponents<Joint>();
            var colliders = parts[i].SceneObject.GetComponents<Collider>();
            var before = GC.GetAllocatedBytesForCurrentThread();
            Remove(parts[i], joints, colliders);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        foreach (var part in parts)
        {
            EngineObject.DestroyImmediate(part.SceneObject);
        }

        Steps(20);
        foreach (var car in cars)
        {
            Assert.True(car.Body.Position.IsFinite() && car.Body.Velocity.Magnitude < 0.1f, $"{car.Root.Name} moved after its parts went: {car.Body.Velocity}");
        }

        // The freed places take new parts again.
        var again = cars[0].AddDoor(1f);
        Steps(5);
        Assert.True(again.Position.IsFinite());
    }

    /// <summary>What the teardown of a part does in the world: its joints, its colliders, then its body.</summary>
    private void Remove(Rigidbody part, Joint[] joints, Collider[] colliders)
    {
        foreach (var joint in joints)
        {
            World.Unregister(joint);
        }

        foreach (var collider in colliders)
        {
            World.Unregister(collider);
        }

        World.Unregister(part);
    }
}
