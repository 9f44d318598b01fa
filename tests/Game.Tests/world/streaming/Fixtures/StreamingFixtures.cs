using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.World.Streaming;

namespace Game.Tests.World.Streaming.Fixtures;

/// <summary>Chunks in the shape baking leaves them, made in code inside a chunk scene.</summary>
internal static class StreamingFixtures
{
    /// <summary>
    /// A baked chunk named <paramref name="name"/>: the three roots at the origin, a static 100 × 100 m floor
    /// (a renderer and a box collider) under "EnvironmentColliders", a 1 m crate at (10, 0.5, 0) under
    /// "Props"; hidden, colliders off, the crate kinematic. With <paramref name="lightmapIndex"/> the floor's
    /// renderer uses that entry of its scene's lightmaps.
    /// </summary>
    public static Chunk BakedChunk(string name, int lightmapIndex = -1)
    {
        var root = new SceneObject(name);
        var chunk = root.AddComponent<Chunk>();
        var props = new SceneObject("Props", root.Transform);
        var colliders = new SceneObject("EnvironmentColliders", root.Transform);
        var misc = new SceneObject("EnvironmentMisc", root.Transform);

        var floor = new SceneObject("Floor", colliders.Transform);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Enabled = false;
        floorRenderer.LightmapIndex = lightmapIndex;
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.Center = new Vector3(0f, -0.5f, 0f);
        floorCollider.Size = new Vector3(100f, 1f, 100f);
        floorCollider.Enabled = false;
        var floorBody = floor.AddComponent<Rigidbody>();
        floorBody.IsKinematic = true;
        floorBody.UseGravity = false;

        var crate = new SceneObject("Crate", props.Transform) { Layer = Layers.NameToLayer("Props") };
        crate.Transform.Position = new Vector3(10f, 0.5f, 0f);
        var crateCollider = crate.AddComponent<BoxCollider>();
        crateCollider.Enabled = false;
        var crateBody = crate.AddComponent<Rigidbody>();
        crateBody.IsKinematic = true;

        chunk.Floor = floorRenderer;
        chunk.Renderers = [floorRenderer];
        chunk.PropsRoot = props.Transform;
        chunk.Props = [crateBody];
        chunk.EnvironmentCollidersRoot = colliders.Transform;
        chunk.EnvironmentColliders = [floorCollider];
        chunk.EnvironmentMiscRoot = misc.Transform;
        return chunk;
    }

    public static Collider FloorCollider(Chunk chunk) => chunk.EnvironmentColliders[0];

    public static Rigidbody Crate(Chunk chunk) => chunk.Props[0];
}
