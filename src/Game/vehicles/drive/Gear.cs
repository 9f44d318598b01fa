namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive;

/// <summary>One gear of a gearbox.</summary>
public class Gear
{
    public string Name = "Gear";
}
