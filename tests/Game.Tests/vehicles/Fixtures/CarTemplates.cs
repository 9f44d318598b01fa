using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.vehicles.Fixtures;

/// <summary>
/// Car templates built in code with the shipped car's shape (a 1500 kg box body on four wheel
/// colliders of the default tuning), with room to leave wheels out or add components.
/// </summary>
internal static class CarTemplates
{
    private static readonly Vector3[] Corners = [new(-0.8f, 0.5f, 1.35f), new(0.8f, 0.5f, 1.35f), new(-0.8f, 0.5f, -1.35f), new(0.8f, 0.5f, -1.35f)];

    /// <summary>
    /// A template of an <see cref="AdvancedCar"/> (or a subclass) with <paramref name="colliders"/> wheel
    /// colliders and <paramref name="anchors"/> anchors (at most four each), then the given components.
    /// </summary>
    public static SceneObject Build(int colliders = 4, int anchors = 4, Type? carType = null, params Type[] components)
    {
        var root = SceneObject.CreateTemplate("TestCar");
        root.Layer = Layers.NameToLayer("Vehicles");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1500f;
        var car = (AdvancedCar)root.AddComponent(carType ?? typeof(AdvancedCar));
        foreach (var type in components)
        {
            root.AddComponent(type);
        }

        var shell = Child(root, "Body", new Vector3(0f, 0.75f, 0f));
        shell.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4.2f);
        car.COM = Child(root, "COM", new Vector3(0f, 0.55f, 0f)).Transform;
        for (var i = 0; i < anchors; i++)
        {
            car.WheelAnchors.Add(Child(root, "Anchor" + i, Corners[i]).Transform);
        }

        for (var i = 0; i < colliders; i++)
        {
            var wheel = Child(root, "Wheel" + i, Corners[i]).AddComponent<WheelCollider>();
            wheel.Radius = 0.35f;
            wheel.SuspensionDistance = 0.3f;
            wheel.ForwardFriction = new WheelFrictionCurve { ExtremumSlip = 0.4f, ExtremumValue = 1.5f, AsymptoteSlip = 0.8f, AsymptoteValue = 1f, Stiffness = 1f };
            wheel.SidewaysFriction = new WheelFrictionCurve { ExtremumSlip = 0.15f, ExtremumValue = 0.9f, AsymptoteSlip = 1f, AsymptoteValue = 0.9f, Stiffness = 1f };
            car.WheelColliders.Add(wheel);
        }

        return root;
    }

    private static SceneObject Child(SceneObject root, string name, Vector3 position)
    {
        var child = new SceneObject(name, root.Transform) { Layer = root.Layer };
        child.Transform.LocalPosition = position;
        return child;
    }
}
