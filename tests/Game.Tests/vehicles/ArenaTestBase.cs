using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.vehicles;

/// <summary>
/// A host whose every frame is one physics step of 0.02 s, in the shipped arena, with the shipped car
/// spawned where asked. Helpers drive the car as a controller would: inputs set before each step.
/// </summary>
public abstract class ArenaTestBase : HostTestBase
{
    /// <summary>The shipped car's template.</summary>
    protected const string CarPath = "Assets/Vehicles/StockCar";

    /// <summary>The arena's spawn point, 10 m in from the south wall of the 1 km arena, facing north.</summary>
    protected static readonly Vector3 Spawn = new(0f, 0.05f, -490f);

    protected ArenaTestBase()
    {
        Host.LoadFirstScene();
    }

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        FrameDelta = 0.02f,
        Scenes = [new DocumentSceneSource("Arena", "Scenes/Arena")],
    };

    /// <summary>A copy of the shipped car at a place, settled on its wheels for 0.5 s.</summary>
    protected AdvancedCar SpawnCar(Vector3? position = null, float heading = 0f, bool settle = true)
    {
        var template = Resources.Load<AdvancedCar>(CarPath) ?? throw new InvalidOperationException($"{CarPath} did not load.");
        var car = EngineObject.Instantiate(template, position ?? Spawn, Quaternion.Euler(0f, heading, 0f));
        if (settle)
        {
            Steps(25);
        }

        return car;
    }

    /// <summary>Runs physics steps of 0.02 s.</summary>
    protected void Steps(int count) => Host.StepFrames(count);

    /// <summary>Sets the inputs the way the player's controller does (reset, then set) before each of <paramref name="steps"/> steps.</summary>
    protected void Drive(AdvancedCar car, int steps, float motor, float brake = 0f, float steer = 0f, Action? afterStep = null)
    {
        for (var i = 0; i < steps; i++)
        {
            car.ResetInput();
            car.SetMotorInput(motor);
            if (brake > 0f)
            {
                car.BrakeInput = brake;
            }

            car.SteerInput = steer;
            Steps(1);
            afterStep?.Invoke();
        }
    }

    protected static Rigidbody Body(AdvancedCar car) => car.Rigidbody!;
}
