using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.World.Streaming;
using Quarvel.World.Traffic.Roads;

namespace Game.Tests.World.Streaming.Fixtures;

/// <summary>Chunks authored in code the way a designer lays one out before baking.</summary>
internal static class ChunkFixtures
{
    /// <summary>A flat 100 × 100 m floor quad, facing up.</summary>
    public static Mesh FloorMesh()
    {
        var mesh = new Mesh("Floor");
        mesh.Vertices = [new Vector3(-50f, 0f, -50f), new Vector3(-50f, 0f, 50f), new Vector3(50f, 0f, 50f), new Vector3(50f, 0f, -50f)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>An unbaked chunk named <paramref name="name"/> whose floor (a static 100 × 100 m quad) stands at <paramref name="floorAt"/>.</summary>
    public static Chunk Authored(string name, Vector3 floorAt)
    {
        var root = new SceneObject(name);
        var floor = Part(root.Transform, "Floor", floorAt, FloorMesh());
        floor.AddComponent<StaticMark>();
        var chunk = root.AddComponent<Chunk>();
        chunk.Floor = floor.GetComponent<MeshRenderer>();

        // Without a streaming manager the new chunk warns that it could not register; these tests are about baking.
        Host.Current.Log.Clear();
        return chunk;
    }

    /// <summary>A child object of <paramref name="parent"/> at world <paramref name="at"/> drawing <paramref name="mesh"/> when given.</summary>
    public static SceneObject Part(Transform parent, string name, Vector3 at, Mesh? mesh = null)
    {
        var part = new SceneObject(name, parent);
        part.Transform.Position = at;
        if (mesh is not null)
        {
            part.AddComponent<MeshFilter>().SharedMesh = mesh;
            part.AddComponent<MeshRenderer>();
        }

        return part;
    }

    /// <summary>A static building: a box collider on a marked object with a 1 m box mesh.</summary>
    public static SceneObject Building(Chunk chunk, string name, Vector3 at)
    {
        var building = Part(chunk.Transform, name, at, Mesh.CreateBox(Vector3.One));
        building.AddComponent<BoxCollider>();
        building.AddComponent<StaticMark>();
        return building;
    }

    /// <summary>A movable prop: a box collider on an unmarked object.</summary>
    public static SceneObject Prop(Transform parent, string name, Vector3 at)
    {
        var prop = Part(parent, name, at, Mesh.CreateBox(Vector3.One));
        prop.AddComponent<BoxCollider>();
        return prop;
    }

    /// <summary>A road of <paramref name="lanes"/> lanes under <paramref name="parent"/>, each with two nodes heading north.</summary>
    public static DoubleRoad Road(Transform parent, string name, int lanes)
    {
        var road = new SceneObject(name, parent).AddComponent<DoubleRoad>();
        for (var i = 0; i < lanes; i++)
        {
            var lane = road.CreateLane(name + "Lane" + i);
            new SceneObject("Node0", lane.Transform).Transform.LocalPosition = new Vector3(i * 3f, 0f, -40f);
            new SceneObject("Node1", lane.Transform).Transform.LocalPosition = new Vector3(i * 3f, 0f, 40f);
            road.Lanes.Add(lane);
        }

        return road;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True((expected - actual).Magnitude <= tolerance, $"Expected {expected}, found {actual}.");
}
