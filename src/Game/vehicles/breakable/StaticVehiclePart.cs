using Platform.Physics;
using Platform.Scenes;

namespace UlvaneEngine.Props.Vehicles.BaseVehicle.Parts;

/// <summary>
/// A part fixed to the vehicle's body (a bumper, the hood): every contact on it takes the collision's
/// impact speed (m/s) from its health. Once broken it falls off on a rigid body of its own when
/// <see cref="AttachRigidbodyOnBreak"/> is set.
/// </summary>
public class StaticVehiclePart : VehiclePart
{
    /// <summary>A broken part gets a rigid body of its own and falls.</summary>
    public bool AttachRigidbodyOnBreak = true;

    // Made with the part and attached when it breaks: a part coming off in a fight allocates nothing.
    private Rigidbody? spareBody;

    /// <summary>Takes the magnitude of the relative velocity from the health; nothing once broken.</summary>
    public override void OnHit(Collision collision, ContactPoint contact)
    {
        if (Health == 0f)
        {
            return;
        }

        SetHealth(Health - collision.RelativeVelocity.Magnitude);
    }

    /// <summary>
    /// The base break, then the rigid body, moving as the vehicle moved at that point: a body starting at
    /// rest would stand in the path of its own car.
    /// </summary>
    public override void Break()
    {
        base.Break();
        if (!AttachRigidbodyOnBreak || SceneObject.GetComponent<Rigidbody>().IsAlive())
        {
            return;
        }

        var body = spareBody is { } spare ? SceneObject.AddComponent(spare) : SceneObject.AddComponent<Rigidbody>();
        spareBody = null;
        if (Owner.IsAlive() && Owner!.Rigidbody is { } ownerBody && ownerBody.IsAlive())
        {
            body.Velocity = ownerBody.GetPointVelocity(Transform.Position);
        }
    }

    /// <summary>The base's full health; a part that will fall on a body of its own has the body made now.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (AttachRigidbodyOnBreak)
        {
            spareBody ??= new Rigidbody();
        }
    }
}
