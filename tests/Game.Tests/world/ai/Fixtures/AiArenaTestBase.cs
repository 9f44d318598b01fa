using Game.Tests.vehicles.derby;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Quarvel.AI.Agents.Base;
using Quarvel.Cars.DerbyCar;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;

namespace Game.Tests.World.AI.Fixtures;

/// <summary>
/// The shipped arena (one 0.02 s physics step per frame) with the shipped core booted, a placed world
/// manager and the shipped AI manager from its template; helpers put drivers on shipped derby cars and
/// place targets and obstacles on the world layer.
/// </summary>
public abstract class AiArenaTestBase : DerbyArenaTestBase
{
    protected AiArenaTestBase()
    {
        var managers = new SceneObject("Managers");
        World = new SceneObject("WorldManager", managers.Transform).AddComponent<WorldManager>();
        UlvaneCore.Kickstart();
    }

    protected WorldManager World { get; }

    /// <summary>A derby car with a driver of type <typeparamref name="T"/> added at run time, as the game modes do.</summary>
    protected T SpawnDriver<T>(Vector3? position = null, float heading = 0f, bool settle = true)
        where T : CarAI, new()
    {
        var car = SpawnDerbyCar(position, heading, settle: false);
        var driver = car.SceneObject.AddComponent<T>();
        if (settle)
        {
            Steps(25);
        }

        return driver;
    }

    /// <summary>An empty object to drive at.</summary>
    protected static Transform Marker(Vector3 position) => new SceneObject("Marker") { Transform = { Position = position } }.Transform;

    /// <summary>A static box on the world layer ("Default"), which the probes see.</summary>
    protected static BoxCollider Obstacle(Vector3 position, Vector3 size)
    {
        var box = new SceneObject("Obstacle") { Layer = Layers.NameToLayer("Default") };
        box.Transform.Position = position;
        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        return collider;
    }

    /// <summary>A position at <paramref name="distance"/> metres from <paramref name="from"/> on the bearing <paramref name="bearing"/> (degrees clockwise from north), at its height.</summary>
    protected static Vector3 AtBearing(Vector3 from, float bearing, float distance) =>
        from + (Quaternion.Euler(0f, bearing, 0f) * new Vector3(0f, 0f, distance));

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxSteps"/>. Returns the steps taken.</summary>
    protected int StepUntil(Func<bool> condition, int maxSteps, string waitingFor) => Host.StepUntil(condition, maxSteps, waitingFor);

    /// <summary>Makes the car's body kinematic, so a test moves the car itself while the driver still decides.</summary>
    protected static void Pin(DerbyCar car)
    {
        car.Rigidbody!.IsKinematic = true;
        car.Rigidbody.Velocity = Vector3.Zero;
        car.Rigidbody.AngularVelocity = Vector3.Zero;
    }
}
