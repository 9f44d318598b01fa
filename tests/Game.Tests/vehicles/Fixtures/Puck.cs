using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace Game.Tests.vehicles.Fixtures;

/// <summary>
/// The smallest vehicle: a box body (2 × 1 × 4 m unless asked otherwise), 1000 kg, without gravity or
/// drag, so it keeps the velocity a test gives it exactly until it touches something; with a damage
/// component unless asked not to.
/// </summary>
internal sealed class Puck : Vehicle
{
        public VehicleDamage Damage => VehicleDamage!;

    public Rigidbody Body => Rigidbody!;

    /// <summary>A puck on the "Vehicles" layer at <paramref name="position"/>, its nose along <paramref name="heading"/> degrees.</summary>
    public static Puck Spawn(string name, Vector3 position, float heading = 0f, bool withDamage = true, bool withSplitter = false, Vector3? size = null)
    {
        var template = SceneObject.CreateTemplate(name);
        template.Layer = Layers.NameToLayer("Vehicles");
        var body = template.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        body.UseGravity = false;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        template.AddComponent<BoxCollider>().Size = size ?? new Vector3(2f, 1f, 4f);
        template.AddComponent<Puck>();
        if (withDamage)
        {
            var damage = template.AddComponent<VehicleDamage>();
            if (withSplitter)
            {
                damage.Colliders = [template.AddComponent<UlvaneEngine.Tools.BoxColliderSplitter>()];
            }
        }

        var copy = EngineObject.Instantiate(template, position, Quaternion.Euler(0f, heading, 0f));
        copy.Name = name;
        return copy.GetComponent<Puck>()!;
    }

    /// <summary>Puts the puck at <paramref name="position"/>, facing its heading again, moving at <paramref name="velocity"/>.</summary>
    public void Launch(Vector3 position, Vector3 velocity, float heading = 0f)
    {
        Transform.SetPositionAndRotation(position, Quaternion.Euler(0f, heading, 0f));
        Body.Velocity = velocity;
        Body.AngularVelocity = Vector3.Zero;
    }

    protected override void AssignVehicleComponents()
    {
    }
}
