using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Parts;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

/// <summary>
/// A wheel as a breakable part, on its wheel collider's object: only contacts with objects on the
/// vehicles' layer damage it, and never while the car's wheels are invulnerable. It stays on the car when
/// it breaks (no detaching, no rigid body): the car's damage shrinks it and throws a loose copy of its
/// model, and can repair it.
/// </summary>
public class WheelPart : StaticVehiclePart
{
    private AdvancedCar? advancedCar;

    public delegate void WheelEventHandler(WheelData wheelData);

    /// <summary>Raised when the wheel breaks, with its record (marked broken first).</summary>
    public event WheelEventHandler? OnWheelBroke;

    /// <summary>The car's record of this wheel.</summary>
    [NotAuthored]
    public WheelData? WheelData { get; set; }

    /// <summary>The base's, then the owner as an advanced car (none for other vehicles).</summary>
    public override void SetOwner(Vehicle owner)
    {
        base.SetOwner(owner);
        advancedCar = owner as AdvancedCar;
    }

    /// <summary>The static part's hit, only from an object on the owner's vehicle layer and while the wheels are not invulnerable.</summary>
    public override void OnHit(Collision collision, ContactPoint contact)
    {
        if (advancedCar.IsAlive() && advancedCar!.VehicleDamage is { } damage && damage.IsAlive() && damage.AreWheelsInvulnerable)
        {
            return;
        }

        var other = contact.OtherCollider;
        if (!other.IsAlive() || Owner is not { } owner || other!.SceneObject.Layer != owner.VehicleLayer)
        {
            return;
        }

        base.OnHit(collision, contact);
    }

    /// <summary>The static part's break; then, when someone listens, the wheel is marked broken and <see cref="OnWheelBroke"/> raised.</summary>
    public override void Break()
    {
        base.Break();
        if (OnWheelBroke is { } handlers && WheelData is { } wheelData)
        {
            wheelData.IsBroken = true;
            handlers(wheelData);
        }
    }

    /// <summary>The base's full health; a wheel neither detaches nor falls on a body of its own.</summary>
    protected override void OnCreated()
    {
        // Set before the base: a wheel's part has no spare body made for it.
        AutoDetach = false;
        AttachRigidbodyOnBreak = false;
        base.OnCreated();
    }
}
