using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.AI.Agents.Base;
using Quarvel.AI.Agents.City;
using Quarvel.AI.Agents.Derby.Destruction;
using Quarvel.AI.Agents.Derby.Endless;
using Quarvel.AI.Agents.Derby.Racing;
using Quarvel.Cars.DerbyCar;
using PathComponent = Quarvel.AI.Pathing.Path;

namespace Bench.World;

/// <summary>
/// One physics step (one frame of 0.02 s) of 12 shipped derby cars in the arena, each driven by a computer
/// driver, after 6 s of warm-up: 4 race drivers lapping square loops of 70 m, 4 police drivers and 2
/// destruction and 2 endless drivers circling a marker each (so their reverse turns and probes run).
/// Every car has a 200 m cell of its own, so no two meet.
/// </summary>
[MemoryDiagnoser]
public class DriverStepBenchmarks
{
    private Host host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Open("Arena", kickstart: true);
        var template = Resources.Load<DerbyCar>("Assets/Vehicles/DerbyCar") ?? throw new InvalidOperationException("The shipped derby car did not load.");
        var cars = new DerbyCar[12];
        for (var i = 0; i < 12; i++)
        {
            var cell = new Vector3(-300f + (200f * (i % 4)), 0f, -200f + (200f * (i / 4)));
            var car = EngineObject.Instantiate(template, cell + new Vector3(-35f, 0.05f, -35f), Quaternion.Identity);
            cars[i] = car;
            switch (i / 4)
            {
                case 0:
                    car.SceneObject.AddComponent<DerbyRacingCarAI>().Path = Loop(cell);
                    break;
                case 1:
                    Orbit(car.SceneObject.AddComponent<CopCarAI>(), cell);
                    break;
                default:
                    Orbit(i % 2 == 0 ? car.SceneObject.AddComponent<DestructionDerbyCarAI>() : car.SceneObject.AddComponent<DerbyEndlessCarAI>(), cell);
                    break;
            }
        }

        host.StepFrames(300);

        // Measured only while every driver is driving: none standing, none wrecked.
        foreach (var car in cars)
        {
            if (car.AbsSpeedKmh < 5f || car.IsWrecked)
            {
                throw new InvalidOperationException($"\"{car.Name}\" is not driving: {car.SpeedKmh} km/h, wrecked: {car.IsWrecked}.");
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void PhysicsStep() => host.StepFrame();

    private static PathComponent Loop(Vector3 cell)
    {
        var path = new SceneObject("Path").AddComponent<PathComponent>();
        Vector3[] corners = [new(-35f, 0f, 35f), new(35f, 0f, 35f), new(35f, 0f, -35f), new(-35f, 0f, -35f)];
        foreach (var corner in corners)
        {
            new SceneObject("Node", path.Transform).Transform.Position = cell + corner;
        }

        return path;
    }

    private static void Orbit(CarAI driver, Vector3 cell) => driver.Target = new SceneObject("Marker") { Transform = { Position = cell } }.Transform;
}
