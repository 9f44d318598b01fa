using Platform.Content;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar;

namespace Game.Tests.vehicles.derby;

/// <summary>The shipped arena with copies of the shipped derby car.</summary>
public abstract class DerbyArenaTestBase : ArenaTestBase
{
    protected const string DerbyCarPath = "Assets/Vehicles/DerbyCar";

    /// <summary>A copy of the shipped derby car at a place, settled on its wheels for 0.5 s (tuned in its first frame).</summary>
    protected DerbyCar SpawnDerbyCar(Vector3? position = null, float heading = 0f, bool settle = true)
    {
        var template = Resources.Load<DerbyCar>(DerbyCarPath) ?? throw new InvalidOperationException($"{DerbyCarPath} did not load.");
        var car = EngineObject.Instantiate(template, position ?? Spawn, Quaternion.Euler(0f, heading, 0f));
        if (settle)
        {
            Steps(25);
        }

        return car;
    }

    /// <summary>Holds the nitro (and nothing else) for <paramref name="steps"/> physics steps, as the player's controller does.</summary>
    protected void HoldNitro(DerbyCar car, int steps, float motor = 0f, Action? afterStep = null)
    {
        for (var i = 0; i < steps; i++)
        {
            car.ResetInput();
            if (motor != 0f)
            {
                car.SetMotorInput(motor);
            }

            car.NitroInput = 1;
            Steps(1);
            afterStep?.Invoke();
        }
    }
}
