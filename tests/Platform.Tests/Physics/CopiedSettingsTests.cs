/*
 * Builds one template in code, a root with a body and a box plus three child objects holding a
 * wheel, a sphere and a capsule, instantiates it once and reads the settings back from the copy.
 * Setup has to be finished before the instantiation, since the assertions look only at the copy.
 */
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

/// <summary>Copies of templates and scene documents keep the physics settings the template carries.</summary>
public sealed class CopiedSettingsTests : PhysicsTestBase
{
    [Fact]
    public void ACopyKeepsTheSettingsOfBodiesCollidersAndWheels()
    {
        var template = SceneObject.CreateTemplate("Car");
        var body = template.AddComponent<Rigidbody>();
        // The three numbers differ from one another, so a copy that swapped two of them would fail
        // too.
        body.Mass = 1500f;
        body.Drag = 0.05f;
        body.AngularDrag = 0.2f;
        body.UseGravity = false;
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.5f, 4.2f);
        box.Center = new Vector3(0f, 0.75f, 0f);
        box.IsTrigger = true;
        box.Material = new PhysicsMaterial { StaticFriction = 0.2f, DynamicFriction = 0.1f, Bounciness = 0.5f };
        // Parenting to the template's transform makes the child part of what is copied; its name
        // is the key the lookup below uses.
        var wheelObject = new SceneObject("Wheel", template.Transform);
        var wheel = wheelObject.AddComponent<WheelCollider>();
        wheel.Center = new Vector3(0f, 0.1f, 0f);
        wheel.Radius = 0.35f;
        var ballObject = new SceneObject("Ball", template.Transform);
        ballObject.AddComponent<SphereCollider>().Radius = 0.25f;
        var capsuleObject = new SceneObject("Capsule", template.Transform);
        var capsule = capsuleObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 3f;
        capsule.Direction = 2;

        var copy = EngineObject.Instantiate(template);

        var copiedBody = copy.GetComponent<Rigidbody>()!;
        // Exact float equality fits here because the values are carried over, not computed.
        Assert.Equal((1500f, 0.05f, 0.2f, false), (copiedBody.Mass, copiedBody.Drag, copiedBody.AngularDrag, copiedBody.UseGravity));
        var copiedBox = copy.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(1.8f, 0.5f, 4.2f), new Vector3(0f, 0.75f, 0f), true), (copiedBox.Size, copiedBox.Center, copiedBox.IsTrigger));
        var copiedMaterial = copiedBox.Material!;
        // Compares the material's values, not its reference, so the test holds whether the copy
        // shares the template's material or has its own.
        Assert.Equal((0.2f, 0.1f, 0.5f), (copiedMaterial.StaticFriction, copiedMaterial.DynamicFriction, copiedMaterial.Bounciness));
        var copiedWheel = copy.Transform.Find("Wheel")!.SceneObject.GetComponent<WheelCollider>()!;
        Assert.Equal((new Vector3(0f, 0.1f, 0f), 0.35f), (copiedWheel.Center, copiedWheel.Radius));
        Assert.Equal(0.25f, copy.Transform.Find("Ball")!.SceneObject.GetComponent<SphereCollider>()!.Radius);
        var copiedCapsule = copy.Transform.Find("Capsule")!.SceneObject.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.3f, 3f, 2), (copiedCapsule.Radius, copiedCapsule.Height, copiedCapsule.Direction));
    }
}
