using Game.Tests.vehicles.Fixtures;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Game.Tests.vehicles.visuals.Fixtures;

/// <summary>
/// A code-built car (the shape of <see cref="CarTemplates"/>) with a damage component and visuals of a
/// given type, and models whose renderers carry the template's materials: a body and a cabin in the body
/// paint (each with a small mesh to dent), a wheel model under each anchor, a driver, and windows in a
/// material of no group. Every feature switch starts off; the effect templates are at hand to set.
/// </summary>
internal sealed class VisualCars
{
    public VisualCars(Type? visualsType = null)
    {
        Template = CarTemplates.Build(components: [typeof(AdvancedCarDamage), visualsType ?? typeof(AdvancedCarVisuals)]);
        Visuals = Template.GetComponent<AdvancedCarVisuals>()!;
        Visuals.TemplateSkins = new CarSkinConfiguration { Body = BodyPaint, Wheels = WheelPaint, Driver = DriverPaint };
        Body = Model("BodyModel", Template.Transform, new Vector3(0f, 0.75f, 0f), BodyPaint);
        Cabin = Model("CabinModel", Template.Transform, new Vector3(0f, 1.25f, -0.3f), BodyPaint);
        Driver = Model("DriverModel", Template.Transform, new Vector3(-0.4f, 1.25f, -0.35f), DriverPaint);
        Windows = Model("Windows", Template.Transform, new Vector3(0f, 1.3f, -0.3f), Glass);
        for (var i = 0; i < 4; i++)
        {
            Model("WheelModel", Template.Transform.Find("Anchor" + i)!, Vector3.Zero, WheelPaint);
        }

        Visuals.BodyMeshes = [Body.GetComponent<MeshFilter>(), Cabin.GetComponent<MeshFilter>()];
        Hood = new SceneObject("Hood", Template.Transform).Transform;
        Hood.LocalPosition = new Vector3(0f, 1.05f, 1.6f);
        Hood.LocalRotation = Quaternion.Euler(270f, 0f, 0f);
        HoodCamera = new SceneObject("HoodCamera", Template.Transform).Transform;
    }

    public Material BodyPaint { get; } = new() { Name = "BodyPaint" };

    public Material WheelPaint { get; } = new() { Name = "WheelPaint" };

    public Material DriverPaint { get; } = new() { Name = "DriverPaint" };

    public Material Glass { get; } = new() { Name = "Glass" };

    /// <summary>The car's template; set the visuals' fields on <see cref="Visuals"/> before copying it.</summary>
    public SceneObject Template { get; }

    /// <summary>The visuals component of the template.</summary>
    public AdvancedCarVisuals Visuals { get; }

    public SceneObject Body { get; }

    public SceneObject Cabin { get; }

    public SceneObject Driver { get; }

    public SceneObject Windows { get; }

    public Transform Hood { get; }

    public Transform HoodCamera { get; }

    /// <summary>A particle effect template of one system that does not play on its own.</summary>
    public static ParticleSystem Effect(string name, bool playOnAwake = false)
    {
        var effect = SceneObject.CreateTemplate(name).AddComponent<ParticleSystem>();
        effect.PlayOnAwake = playOnAwake;
        return effect;
    }

    private static SceneObject Model(string name, Transform parent, Vector3 position, Material material)
    {
        var model = new SceneObject(name, parent) { Layer = parent.SceneObject.Layer };
        model.Transform.LocalPosition = position;
        model.AddComponent<MeshFilter>().SharedMesh = DentMeshes.Line();
        model.AddComponent<MeshRenderer>().SharedMaterial = material;
        return model;
    }
}
