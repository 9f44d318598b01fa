using Game.Tests.vehicles.Fixtures;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace Game.Tests.vehicles.breakable;

/// <summary>
/// Weightless pucks (2 × 1 × 4 m, no gravity or drag) with part objects built on the template, and
/// static blocks to drive them into.
/// </summary>
internal static class PartPucks
{
    /// <summary>A puck facing north at <paramref name="position"/>; <paramref name="build"/> adds children to its template.</summary>
    public static Puck Spawn(string name, Vector3 position, Action<SceneObject>? build = null, bool withVisuals = false)
    {
        var template = SceneObject.CreateTemplate(name);
        template.Layer = Layers.NameToLayer("Vehicles");
        var body = template.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        template.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        template.AddComponent<Puck>();
        template.AddComponent<VehicleDamage>();
        if (withVisuals)
        {
            var visuals = template.AddComponent<VehicleVisuals>();
            visuals.DeformMeshes = true;
            visuals.DeformNoise = 0.01f;
            visuals.DeformRadius = 0.5f;
            visuals.MaxDeform = 0.3f;
        }

        build?.Invoke(template);
        var copy = EngineObject.Instantiate(template, position, Quaternion.Identity);
        copy.Name = name;
        return copy.GetComponent<Puck>()!;
    }

    /// <summary>A child of <paramref name="parent"/> at a local position, on the parent's layer.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name, parent.Transform) { Layer = parent.Layer };
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>A box of 6 × 3 × 1 m centred at <paramref name="position"/>, on a named layer; static, or on a heavy weightless body (wheels touch only dynamic bodies).</summary>
    public static SceneObject Block(Vector3 position, string layer = "Default", bool dynamic = false)
    {
        var block = new SceneObject("Block") { Layer = Layers.NameToLayer(layer) };
        block.Transform.Position = position;
        if (dynamic)
        {
            var body = block.AddComponent<Rigidbody>();
            body.Mass = 100000f;
            body.UseGravity = false;
        }

        block.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 1f);
        return block;
    }

    /// <summary>The child of the puck by name.</summary>
    public static Transform Part(Puck puck, string name) => puck.Transform.Find(name)!;
}
