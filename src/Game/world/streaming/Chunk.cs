using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.World.Traffic.Roads;
using UlvaneEngine.Core;

namespace Quarvel.World.Streaming;

/// <summary>
/// The component at the root of every chunk scene: what the streaming manager and the traffic need of the
/// chunk without searching its hierarchy (floor, bounds, renderers, roads and lanes, movable props and
/// static environment colliders, sorted under three child roots), and the switches that place it in its
/// cell, show or hide it and turn its physics on or off. A chunk is baked once while authoring
/// (<see cref="Bake"/>): its roots then lie at the origin, and it is stored hidden and without physics.
/// Main thread only.
/// </summary>
public class Chunk : Behaviour
{
    private const string PropsRootName = "Props";
    private const string EnvironmentMiscRootName = "EnvironmentMisc";
    private const string EnvironmentCollidersRootName = "EnvironmentColliders";
    private const string PropsLayerName = "Props";
    private const string CubeMeshName = "Cube";

    // Props authored as static that must fall over when hit.
    private static readonly string[] LoosePropNames = ["Prop_StreetLight", "Prop_LightSignal", "Prop_BusStop"];

    /// <summary>The floor's mesh renderer (authored; baking requires it).</summary>
    public MeshRenderer? Floor;

    /// <summary>The floor renderer's world bounds at baking, around the origin; placing the chunk does not update them.</summary>
    public Bounds Bounds;

    /// <summary>Every mesh renderer under the chunk, inactive ones included (baked).</summary>
    public List<MeshRenderer> Renderers = [];

    /// <summary>Every road under the chunk, inactive ones included (baked).</summary>
    public List<Road> Roads = [];

    /// <summary>The lanes of each road of <see cref="Roads"/>, road by road, in their lists' order (baked).</summary>
    public List<Lane> Lanes = [];

    /// <summary>The child "Props", parent of the movable props (baked).</summary>
    public Transform? PropsRoot;

    /// <summary>The movable props' rigid bodies (baked).</summary>
    public List<Rigidbody> Props = [];

    /// <summary>The child "EnvironmentMisc", parent of everything that is neither prop nor static collider (baked).</summary>
    public Transform? EnvironmentMiscRoot;

    /// <summary>The child "EnvironmentColliders", parent of the static colliders (baked).</summary>
    public Transform? EnvironmentCollidersRoot;

    /// <summary>Cleared by baking; stays empty.</summary>
    public Rigidbody? EnvironmentCollidersRigidbody;

    /// <summary>The static environment colliders (baked).</summary>
    public List<Collider> EnvironmentColliders = [];

    /// <summary>Enables or disables every renderer of <see cref="Renderers"/> that still exists.</summary>
    public void SetVisible(bool visible)
    {
        foreach (var renderer in Renderers)
        {
            if (renderer.IsAlive())
            {
                renderer.Enabled = visible;
            }
        }
    }

    /// <summary>
    /// For every prop of <see cref="Props"/> that still exists: enables or disables the collider on its
    /// object, and makes the body dynamic (enabled) or kinematic (disabled).
    /// </summary>
    public void SetPropPhysicsEnabled(bool enabled)
    {
        foreach (var prop in Props)
        {
            if (!prop.IsAlive())
            {
                continue;
            }

            var collider = prop.SceneObject.GetComponent<Collider>();
            if (collider.IsAlive())
            {
                collider.Enabled = enabled;
            }

            prop.IsKinematic = !enabled;
        }
    }

    /// <summary>Enables or disables every collider of <see cref="EnvironmentColliders"/>.</summary>
    public void SetEnvironmentPhysicsEnabled(bool enabled)
    {
        foreach (var collider in EnvironmentColliders)
        {
            if (collider.IsAlive())
            {
                collider.Enabled = enabled;
            }
        }
    }

    /// <summary><see cref="SetPropPhysicsEnabled"/>, then <see cref="SetEnvironmentPhysicsEnabled"/>.</summary>
    public void SetPhysicsEnabled(bool enabled)
    {
        SetPropPhysicsEnabled(enabled);
        SetEnvironmentPhysicsEnabled(enabled);
    }

    /// <summary>
    /// Turns the content about the chunk's centre: the local rotation of the props root and the world
    /// rotation of the two environment roots. The chunk's own root is not turned. Needs a baked chunk.
    /// </summary>
    public void SetRotation(Quaternion rotation)
    {
        if (!HasRoots(nameof(SetRotation)))
        {
            return;
        }

        PropsRoot!.LocalRotation = rotation;
        EnvironmentCollidersRoot!.Rotation = rotation;
        EnvironmentMiscRoot!.Rotation = rotation;
    }

    /// <summary>
    /// Carries the content to <paramref name="position"/> (a cell's centre): the two environment roots are
    /// moved there, and every prop body is moved by the same offset with a rigid-body move, which takes
    /// effect at the next physics step. The props root and the chunk's own root stay where they are.
    /// Needs a baked chunk.
    /// </summary>
    public void SetPosition(Vector3 position)
    {
        if (!HasRoots(nameof(SetPosition)))
        {
            return;
        }

        var offset = position - EnvironmentMiscRoot!.Position;
        foreach (var prop in Props)
        {
            if (prop.IsAlive())
            {
                // The transform, not the body's pose: a turn of the props root just before has not reached the body yet.
                prop.MovePosition(prop.Transform.Position + offset);
            }
        }

        EnvironmentCollidersRoot!.Position = position;
        EnvironmentMiscRoot.Position = position;
    }

    /// <summary>Sets <see cref="Bounds"/> to the floor renderer's current world bounds.</summary>
    public void RecalculateBounds()
    {
        if (Floor.IsAlive())
        {
            Bounds = Floor.Bounds;
        }
    }

    /// <summary>
    /// Moves <paramref name="target"/> to <paramref name="targetPivot"/> and each of its direct children
    /// back by the same offset, so that the children keep their world positions.
    /// </summary>
    public void SetPivot(Transform target, Vector3 targetPivot)
    {
        ArgumentNullException.ThrowIfNull(target);
        var offset = targetPivot - target.Position;
        target.Position = targetPivot;
        for (var i = 0; i < target.ChildCount; i++)
        {
            var child = target.GetChild(i);
            child.Position -= offset;
        }
    }

    /// <summary>The chunk's direct child named <paramref name="name"/>, created as an empty child at the chunk's origin when missing.</summary>
    public Transform EnsureChildExistance(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.IsAlive() && string.Equals(child.SceneObject.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return new SceneObject(name, Transform).Transform;
    }

    /// <summary>Authoring aid: <see cref="SetVisible"/>(true).</summary>
    public void EditorShow() => SetVisible(true);

    /// <summary>Authoring aid: <see cref="SetVisible"/>(false).</summary>
    public void EditorHide() => SetVisible(false);

    /// <summary>Editor drawing of <see cref="Bounds"/> as a wire box in <paramref name="colour"/>.</summary>
    public virtual void DrawBounds(Color colour)
    {
        var previous = DebugShapes.Color;
        DebugShapes.Color = colour;
        DebugShapes.DrawWireCube(Bounds.Center, Bounds.Size);
        DebugShapes.Color = previous;
    }

    /// <summary>
    /// Authoring step: shifts the content so that the floor lies at the origin, removes hidden cube
    /// meshes, collects renderers, roads and lanes, sorts colliders into props and static environment,
    /// moves everything else under "EnvironmentMisc", records the bounds, and leaves the chunk hidden and
    /// without physics with its three roots at the origin.
    /// </summary>
    public void Bake()
    {
        Log.Info("--- Bake started for chunk " + Name + " ---", this);
        var floor = Floor.OrNull();
        if (floor is null)
        {
            Log.Error("You forgot to assign the floor of the chunk. Please assign one and re-bake.", this);
            return;
        }

        SceneObject.SetActive(true);
        if (floor.SceneObject.GetComponent<Collider>() is null)
        {
            // Fitted to the floor's mesh, as an editor fits a new box collider to what it is added to.
            var local = floor.LocalBounds;
            var box = floor.SceneObject.AddComponent<BoxCollider>();
            box.Center = local.Center;
            box.Size = local.Size;
        }

        Transform.Position = Vector3.Zero;
        SetPivot(Transform, floor.Transform.Position);
        Transform.Position = Vector3.Zero;

        BakeRenderers();
        BakeRoads();
        OptimizeHierarchy();
        RecalculateBounds();

        SetPropPhysicsEnabled(false);
        SetEnvironmentPhysicsEnabled(false);
        SetVisible(false);

        SetPivot(EnvironmentMiscRoot!, Vector3.Zero);
        SetPivot(EnvironmentCollidersRoot!, Vector3.Zero);
        SetPivot(PropsRoot!, Vector3.Zero);
        Log.Info("--- Baking completed for chunk \"" + Name + "\" ---", this);
    }

    /// <summary>
    /// Removes every hidden cube (a mesh filter under the chunk whose shared mesh is named "Cube" and whose
    /// renderer is disabled: its renderer, then the filter, at once), then collects every mesh renderer
    /// under the chunk, inactive ones included. Renderers collected by an earlier bake are kept: that bake
    /// hid them.
    /// </summary>
    public void BakeRenderers()
    {
        foreach (var filter in SceneObject.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            var mesh = filter.SharedMesh;
            var renderer = filter.SceneObject.GetComponent<MeshRenderer>();
            if (mesh is null || !string.Equals(mesh.Name, CubeMeshName, StringComparison.Ordinal) || !renderer.IsAlive() || renderer.Enabled)
            {
                continue;
            }

            // A renderer that an earlier bake collected was shown then and hidden by that bake, not by the
            // designer: re-baking an edited chunk must not strip its cube-shaped buildings.
            if (Renderers.Contains(renderer))
            {
                continue;
            }

            var objectName = filter.SceneObject.Name;
            DestroyImmediate(renderer);
            DestroyImmediate(filter);
            Log.Info("Removed the mesh filter and mesh renderer of \"" + objectName + "\": a hidden cube draws nothing.", this);
        }

        Renderers = [.. SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
    }

    /// <summary>Collects every road under the chunk, inactive ones included, and their lanes road by road.</summary>
    public void BakeRoads()
    {
        Roads = [.. SceneObject.GetComponentsInChildren<Road>(includeInactive: true)];
        Lanes = [];
        foreach (var road in Roads)
        {
            Lanes.AddRange(road.Lanes);
        }
    }

    /// <summary><see cref="OptimizePhysics"/>, then moves every other direct child of the chunk under "EnvironmentMisc", keeping its world placement.</summary>
    public void OptimizeHierarchy()
    {
        OptimizePhysics();
        var miscRoot = EnvironmentMiscRoot = EnsureChildExistance(EnvironmentMiscRootName);
        var others = new List<Transform>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child != PropsRoot && child != EnvironmentCollidersRoot && child != miscRoot)
            {
                others.Add(child);
            }
        }

        foreach (var child in others)
        {
            child.SetParent(miscRoot, worldPositionStays: true);
        }
    }

    /// <summary>
    /// Sorts every collider under the chunk, inactive ones included: the colliders of objects with a
    /// <see cref="StaticMark"/> become environment colliders on a kinematic body under "EnvironmentColliders";
    /// every other becomes a movable prop with a body under "Props" on the layer "Props". Street lights, light
    /// signals and bus stops lose their mark and fall under gravity. Every collider ends disabled.
    /// </summary>
    public void OptimizePhysics()
    {
        var propsRoot = PropsRoot = EnsureChildExistance(PropsRootName);
        var collidersRoot = EnvironmentCollidersRoot = EnsureChildExistance(EnvironmentCollidersRootName);
        Props = [];
        EnvironmentColliders = [];
        DestroyImmediate(collidersRoot.SceneObject.GetComponent<Rigidbody>());
        EnvironmentCollidersRigidbody = null;

        var propsLayer = Layers.NameToLayer(PropsLayerName);
        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            var owner = collider.SceneObject;
            var body = owner.GetComponent<Rigidbody>();
            if (Array.IndexOf(LoosePropNames, owner.Name) >= 0)
            {
                DestroyImmediate(owner.GetComponent<StaticMark>());
                if (body is not null)
                {
                    body.UseGravity = true;
                }
            }

            if (owner.GetComponent<StaticMark>() is not null)
            {
                body ??= owner.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                owner.Transform.SetParent(collidersRoot, worldPositionStays: true);
                EnvironmentColliders.Add(collider);
            }
            else
            {
                if (body is null)
                {
                    body = owner.AddComponent<Rigidbody>();
                    body.UseGravity = true;
                }

                owner.Transform.SetParent(propsRoot, worldPositionStays: true);
                owner.Layer = propsLayer;

                // An object with several colliders is still one prop.
                if (!Props.Contains(body))
                {
                    Props.Add(body);
                }
            }

            collider.Enabled = false;
        }
    }

    /// <summary>Registers the chunk with the streaming manager, which places it in the cell it is loading.</summary>
    protected override void OnCreated() => RegisterToStreamer();

    /// <summary>Editor drawing; a plain chunk draws nothing.</summary>
    protected override void OnDrawDebugShapes()
    {
    }

    private void RegisterToStreamer()
    {
        var manager = Manager<ChunkStreamingManager>.Instance;
        if (manager is null)
        {
            Log.Warning("Unable to register chunk because the ChunkStreamingManager could not be found!", this);
            return;
        }

        manager.RegisterNewChunkInstance(this);
    }

    private bool HasRoots(string operation)
    {
        if (PropsRoot.IsAlive() && EnvironmentCollidersRoot.IsAlive() && EnvironmentMiscRoot.IsAlive())
        {
            return true;
        }

        Log.Error("Chunk \"" + Name + "\" is not baked: " + operation + " needs its Props, EnvironmentColliders and EnvironmentMisc roots. Bake the chunk scene.", this);
        return false;
    }
}
