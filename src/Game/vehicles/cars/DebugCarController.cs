using Platform.Input;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace UlvaneEngine.Props.Vehicles.Cars;

/// <summary>Drives the car on its own object from the keyboard axes, for testing: "Vertical" as motor, "Horizontal" as steering. It never brakes.</summary>
public class DebugCarController : Behaviour
{
    private Car? car;

    protected override void OnCreated() => car = SceneObject.GetComponent<Car>();

    protected override void Tick()
    {
        if (!car.IsAlive())
        {
            return;
        }

        car.SetMotorInput(DeviceInput.GetAxis("Vertical"));
        car.SteerInput = DeviceInput.GetAxis("Horizontal");
    }
}
