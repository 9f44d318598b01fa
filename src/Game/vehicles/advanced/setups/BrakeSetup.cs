namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Setups;

/// <summary>Brake torques.</summary>
public class BrakeSetup
{
    /// <summary>N m at full brake input; each wheel gets it divided by the number of drive wheels.</summary>
    public float BrakeTorque = 20000f;

    /// <summary>N m; tuned, but no driving step uses it.</summary>
    public float HandbrakeTorque = 20000f;
}
