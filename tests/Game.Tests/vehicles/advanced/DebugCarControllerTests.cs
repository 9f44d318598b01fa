/*
 * Presses simulated arrow keys and checks the inputs that the controller passes to the car beside
 * it. Each test spawns a car, adds the controller, then steps the physics so that the key axes
 * have time to rise or fall.
 */
using Platform.Input;
using UlvaneEngine.Props.Vehicles.Cars;

namespace Game.Tests.vehicles.advanced;

public sealed class DebugCarControllerTests : ArenaTestBase
{
    [Fact]
    public void TheArrowKeysDriveAndSteerTheCarOnTheSameObject()
    {
        var car = SpawnCar();
        car.SceneObject.AddComponent<DebugCarController>();
        Host.Input.PressKey(Key.UpArrow);
        Host.Input.PressKey(Key.RightArrow);
        Steps(100);

        // The axes reach 1 within a third of a second; the controller never touches the brake.
        Assert.Equal((1f, 1f, 0f), (car.MotorInput, car.SteerInput, car.BrakeInput));
        Assert.True(car.SpeedKmh > 10f, $"at {car.SpeedKmh} km/h");
        Assert.True(car.WheelColliders[0].SteerAngle > 20f);

        Host.Input.ReleaseKey(Key.UpArrow);
        Host.Input.ReleaseKey(Key.RightArrow);
        // One second is enough for both axes to fall back to zero after the release.
        Steps(50);
        Assert.Equal((0f, 0f), (car.MotorInput, car.SteerInput));
    }

    [Fact]
    public void AReverseRequestWhileRollingBrakesUntilTheCarStopsThenReversesAndForwardDrivesAgain()
    {
        var car = SpawnCar();
        car.SceneObject.AddComponent<DebugCarController>();
        Host.Input.PressKey(Key.UpArrow);
        // Three seconds of driving, so the down key arrives while the car is clearly rolling
        // forward.
        Steps(150);
        Host.Input.ReleaseKey(Key.UpArrow);
        Host.Input.PressKey(Key.DownArrow);

        // The car's own rule turns the request into a full brake while it still rolls forward.
        Steps(10);
        Assert.Equal((0f, 1f), (car.MotorInput, car.BrakeInput));
        Host.StepUntil(() => car.SpeedKmh < -5f, 500, "the car reversing");
        // The brake must be back at zero here, not left on from the rolling phase.
        Assert.Equal((-1f, 0f), (car.MotorInput, car.BrakeInput));

        Host.Input.ReleaseKey(Key.DownArrow);
        Host.Input.PressKey(Key.UpArrow);
        Host.StepUntil(() => car.SpeedKmh > 5f, 500, "the car driving forward again");
        Assert.Equal((1f, 0f), (car.MotorInput, car.BrakeInput));
    }
}
