using System.Globalization;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Tools;

namespace UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

/// <summary>
/// What one hit did to a vehicle: the record that every damage event of <see cref="VehicleDamage"/>
/// carries, by value. <see cref="Collision"/> is the physics world's pooled record: it is valid only
/// while the event is being raised (inside the physics callbacks); a handler that keeps the record for
/// later must copy what it needs from it. The contact point is a copy and stays valid.
/// </summary>
public struct DamageInformation
{
    /// <summary>The collision of the impact, valid during the event only; null for a record made by <see cref="VehicleDamage.Break"/>.</summary>
    public Collision? Collision;

    /// <summary>The section of the receiver's box collider that took the hit, or null.</summary>
    public BoxColliderSplitter.BoxColliderSection? BoxColliderSection;

    /// <summary>Whether the collision had at least one contact (and so <see cref="ContactPoint"/> is one of them).</summary>
    public bool HasContactPoint;

    /// <summary>The chosen contact: world point, normal towards the receiver, both colliders, separation.</summary>
    public ContactPoint ContactPoint;

    /// <summary>The collision's relative velocity (other minus receiver) × 0.1, m/s.</summary>
    public Vector3 ContactForce;

    /// <summary>Health points the hit is worth, before any armour or invincibility.</summary>
    public float Damage;

    /// <summary>The vehicle that owns the damage component.</summary>
    public Vehicle? Receiver;

    /// <summary>The other vehicle, or null when the hit was not by a vehicle.</summary>
    public Vehicle? Inflicter;

    /// <summary>"Damage: 12.00, receiver: A, inflicter: B", "&lt;N/A&gt;" for a missing vehicle.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Damage: {0:0.00}, receiver: {1}, inflicter: {2}", Damage, NameOf(Receiver), NameOf(Inflicter));

    private static string NameOf(Vehicle? vehicle) => vehicle.IsAlive() ? vehicle!.SceneObject.Name : "<N/A>";
}
