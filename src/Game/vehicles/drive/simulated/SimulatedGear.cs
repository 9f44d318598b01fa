using Platform.Mathematics;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive.Simulated;

/// <summary>A gear of the simulated gearbox: the speeds it covers and its share of the engine's torque.</summary>
public class SimulatedGear : Gear
{
    /// <summary>Speeds the gear covers, as fractions of the engine's maximum speed (x lowest, y highest).</summary>
    public Vector2 SpeedRange = new(0f, 0.2f);

    public float TorqueMultiplier = 1f;

    public SimulatedGear()
    {
    }

    public SimulatedGear(string name, Vector2 speedRange, float torqueMultiplier)
    {
        Name = name;
        SpeedRange = speedRange;
        TorqueMultiplier = torqueMultiplier;
    }

    public SimulatedGear(Vector2 speedRange, float torqueMultiplier)
    {
        SpeedRange = speedRange;
        TorqueMultiplier = torqueMultiplier;
    }
}
