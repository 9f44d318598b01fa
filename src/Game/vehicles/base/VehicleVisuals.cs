namespace UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

/// <summary>The visuals component of a vehicle; the car collects it at creation and links it after the damage component.</summary>
public class VehicleVisuals : VehicleComponent
{
}
