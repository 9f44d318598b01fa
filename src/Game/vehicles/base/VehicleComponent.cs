using Platform.Scenes;

namespace UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

/// <summary>
/// Base of a vehicle's behaviour components (damage, visuals, sound, cameras, tuning) on the vehicle's
/// own object. The vehicle collects them at its creation and links each once, in collection order:
/// <see cref="Vehicle"/> is set, then <see cref="OnVehicleSet"/> runs. Main thread only.
/// </summary>
public abstract class VehicleComponent : Behaviour
{
    /// <summary>The owning vehicle; the setter only stores it.</summary>
    [NotAuthored]
    public Vehicle? Vehicle { get; set; }

    /// <summary>Stores the vehicle, then calls <see cref="OnVehicleSet"/>.</summary>
    public void SetVehicle(Vehicle vehicle)
    {
        Vehicle = vehicle;
        OnVehicleSet();
    }

    /// <summary>Links to a vehicle on this component's own object, if there is one; a manual hook.</summary>
    public void ForceAttach()
    {
        var vehicle = SceneObject.GetComponent<Vehicle>();
        if (vehicle.IsAlive())
        {
            SetVehicle(vehicle!);
        }
    }

    /// <summary>Runs once <see cref="Vehicle"/> is set, during the vehicle's creation (before the car's drive system exists).</summary>
    public virtual void OnVehicleSet()
    {
    }
}
