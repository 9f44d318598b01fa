using Platform.Input;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace UlvaneEngine.Props.Vehicles.Cars;

/// <summary>
/// Drives the car on its own object from the keyboard axes, for testing: "Vertical" as motor, "Horizontal"
/// as steering. It never brakes itself: a request against the direction of travel brakes through the car's
/// own motor rule, and the controller lets go of that brake every frame, so the car reverses once it stopped.
/// </summary>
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

        car.BrakeInput = 0f;
        car.SetMotorInput(DeviceInput.GetAxis("Vertical"));
        car.SteerInput = DeviceInput.GetAxis("Horizontal");
    }
}
