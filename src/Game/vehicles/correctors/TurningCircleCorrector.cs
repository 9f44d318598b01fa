using Platform.Scenes;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Correctors;

/// <summary>A corrector slot without behaviour: templates may carry it; it does nothing.</summary>
public class TurningCircleCorrector : Behaviour
{
}
