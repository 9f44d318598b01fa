namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Setups;

/// <summary>Torques of the engine.</summary>
public class EngineSetup
{
    /// <summary>The engine's maximum torque, N m.</summary>
    public float AccelerationTorque = 2300f;

    /// <summary>Torque for reversing, N m, spread over the drive wheels.</summary>
    public float ReverseAccelerationTorque = 2000f;
}
