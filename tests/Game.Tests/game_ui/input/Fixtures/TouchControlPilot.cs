using Platform.Scenes;
using Quarvel.Input.Touch;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace Game.Tests.GameUi.Input.Fixtures;

/// <summary>
/// The glue a HUD template built on the touch wheel and pedal would need: each frame it writes the wheel's
/// angle to the car's steering and the pedal's value to its throttle. No shipped controller reads the two
/// controls, so tests that drive a car with them bring this.
/// </summary>
public sealed class TouchControlPilot : Behaviour
{
    public SteeringWheel? Wheel { get; set; }

    public AccelerationSlider? Pedal { get; set; }

    public Car? Car { get; set; }

    protected override void Tick()
    {
        if (Car is null || Wheel is null || Pedal is null)
        {
            return;
        }

        Car.SteerInput = Wheel.SteeringAngle;
        Car.MotorInput = Pedal.Input;
    }
}
