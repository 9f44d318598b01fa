using Platform.Physics;
using Platform.Scenes;

namespace UlvaneEngine.Props.Vehicles.BaseVehicle.Parts;

/// <summary>
/// A part that is a body of its own, hung on the vehicle by the joints on its object (a door on its hinge
/// and lock): each broken joint takes an equal share of the health, and the last one breaks the part. Its
/// hits reach the vehicle's collision events through the damage component, never the vehicle's damage.
/// </summary>
public class JointVehiclePart : VehiclePart
{
    private int jointsLeft;
    private int totalJoints;

    /// <summary>Joints still holding.</summary>
    public int JointsLeft => jointsLeft;

    /// <summary>Joints on the object at creation.</summary>
    public int TotalJoints => totalJoints;

    /// <summary>The health for the joints left: the maximum × left / total.</summary>
    public void UpdateHealth()
    {
        // Without joints nothing holds the part by its joints: it keeps its full health.
        if (totalJoints > 0)
        {
            SetHealth(MaxHealth * jointsLeft / totalJoints);
        }
    }

    /// <summary>Full health, then the joint count, then the health for it.</summary>
    protected override void OnCreated()
    {
        SetHealth(MaxHealth);
        jointsLeft = totalJoints = SceneObject.GetComponents<Joint>().Length;
        UpdateHealth();
    }

    protected override void OnJointBroken(float breakForce)
    {
        jointsLeft--;
        UpdateHealth();
    }

    /// <summary>A hit on the part's own body by anything but its vehicle goes to the vehicle's collision events.</summary>
    protected override void OnContactBegin(Collision collision)
    {
        var owner = Owner;
        if (IsBroken || !owner.IsAlive())
        {
            return;
        }

        var otherBody = collision.Rigidbody;
        if (otherBody.IsAlive() && otherBody == owner.Rigidbody)
        {
            return;
        }

        if (owner.VehicleDamage is { } damage && damage.IsAlive())
        {
            damage.OnPartCollision(this, collision);
        }
    }
}
