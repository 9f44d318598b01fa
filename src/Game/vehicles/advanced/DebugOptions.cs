namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

/// <summary>Debug switches copied from the tuning; no driving step reads them.</summary>
public class DebugOptions
{
    public bool ShowDebug;
    public bool ShowMiscDebug;
    public bool ShowGearsDebug;
    public bool ShowInputDebug;
    public bool ShowRigidbodyDebug;
    public bool ShowWheelsDebug;
}
