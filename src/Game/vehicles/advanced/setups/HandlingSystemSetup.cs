namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Setups;

/// <summary>Driving aids.</summary>
public class HandlingSystemSetup
{
    /// <summary>Share 0..1 of each step's yaw change applied to the velocity; below 0.001 the helper is off.</summary>
    public float SteeringHelper;
}
