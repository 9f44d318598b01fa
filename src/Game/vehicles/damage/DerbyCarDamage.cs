using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Quarvel.Cars.DerbyCar.Components;

/// <summary>The derby car's damage component.</summary>
public class DerbyCarDamage : AdvancedCarDamage
{
    /// <summary>Break force of a door's hinge joint, N.</summary>
    public float DoorHingeBreakForce = 800f;

    /// <summary>Break torque of a door's hinge joint, N m.</summary>
    public float DoorHingeBreakTorque = 10f;

    /// <summary>Break force of a door's lock, N; the lock's break torque is infinite.</summary>
    public float DoorLockBreakForce = 10f;

    public float BumperHealth = 10f;

    public float HoodHealth = 20f;

    public float BootHealth = 20f;

    public float ExhaustHealth = 5f;

    public float RoofNumberPlateHealth = 20f;

    /// <summary>Door objects, each with a hinge placeholder.</summary>
    public List<Transform> Doors = [];

    public List<Transform> Exhausts = [];

    public Transform? BumperFront;

    public Transform? BumperRear;

    public Transform? Hood;

    public Transform? Boot;
}
