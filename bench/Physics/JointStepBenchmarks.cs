using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using TestKit;

namespace Bench.Physics;

/// <summary>
/// One physics step (0.02 s) of a derby's opening, when the cars still carry their loose parts: six
/// cars driving in circles, each with two doors on limited hinges, one of them also held shut by a
/// fixed lock (four joints a car, as the game's doors). The step must allocate nothing.
/// Run: dotnet run -c Release --project bench -- --filter '*JointStepBenchmarks*'
/// </summary>
[MemoryDiagnoser]
public class JointStepBenchmarks
{
    private Host host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        BuildDoorScene(host);
    }

    /// <summary>The arena, its six cars and their doors, driven in circles and settled (the free doors swinging).</summary>
    internal static void BuildDoorScene(Host host)
    {
        DerbyArena.Build(60f);
        var list = new List<WheelCollider>();
        for (var i = 0; i < 6; i++)
        {
            var position = new Vector3(((i % 3) - 1f) * 8f, 0.05f, ((i / 3) - 0.5f) * 12f);
            var rotation = Quaternion.Euler(0f, (i % 2 == 0 ? 0f : 180f) + (i * 7f), 0f);
            var carWheels = DerbyArena.Car(position, rotation);
            list.AddRange(carWheels);
            var car = carWheels[0].Transform.Parent!.SceneObject.GetComponent<Rigidbody>()!;
            Door(car, position, rotation, -1f, locked: true);
            Door(car, position, rotation, 1f, locked: false);
        }

        DerbyArena.DriveInCirclesAndSettle(host, [.. list]);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step()
    {
        host.Physics.Step(0.02f);
        host.Physics.RaiseCallbacks();
    }

    /// <summary>A 25 kg door beside the cabin, hinged at its front edge; the locked one also has a fixed joint.</summary>
    internal static void Door(Rigidbody car, Vector3 position, Quaternion rotation, float side, bool locked)
    {
        var door = new SceneObject("LooseDoor") { Layer = 10 };
        door.Transform.SetPositionAndRotation(position + (rotation * new Vector3(side * 1.0f, 0.9f, 0f)), rotation);
        door.AddComponent<BoxCollider>().Size = new Vector3(0.08f, 0.6f, 1.1f);
        var body = door.AddComponent<Rigidbody>();
        body.Mass = 25f;
        var hinge = door.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0f, 0f, 0.55f);
        hinge.Axis = Vector3.Up;
        hinge.Limits = new JointLimits { Min = side < 0f ? 0f : -70f, Max = side < 0f ? 70f : 0f, Bounciness = 0.3f };
        hinge.UseLimits = true;
        hinge.ConnectedBody = car;
        if (locked)
        {
            door.AddComponent<FixedJoint>().ConnectedBody = car;
        }
    }
}
