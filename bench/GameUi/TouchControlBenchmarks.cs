using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Input.Generic;
using Quarvel.Input.Touch;
using TestKit;
using UlvaneEngine.Core;

namespace Bench.GameUi;

/// <summary>
/// The touch controls' frame steps over the shipped GUI manager: a steering wheel gliding back to centre
/// (its turn re-set every 120 frames), an acceleration slider held by a finger, a brake slider gliding back,
/// and an input resolver following a second finger that moves every frame. Frames may not allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class TouchControlBenchmarks
{
    private Host host = null!;
    private SteeringWheel wheel = null!;
    private InputResolver resolver = null!;
    private DecelerationSlider brake = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions
        {
            PreferencesPath = TempFiles.NewPath("bench.json"),
            Scenes = [new CodeSceneSource("Bench", _ => { })],
        });
        host.LoadFirstScene();
        UlvaneCore.Kickstart();
        var root = UlvaneCore.GetTransform(CoreTransforms.UI)!;
        var slide = Sprite.Create(null, new Rect(0, 0, 100, 400));

        wheel = Add<SteeringWheel>(root, "Wheel", new Vector3(-4f, 0f, 5f), null);
        var accel = Add<AccelerationSlider>(root, "Accel", new Vector3(4f, 0f, 5f), slide);
        brake = Add<DecelerationSlider>(root, "Brake", new Vector3(6f, 0f, 5f), slide);
        resolver = new InputResolver();
        host.StepFrames(5);

        // A finger on the accelerator, 3/4 of the way up its 4-unit slide.
        host.Input.TouchDown(0, new Vector2(960f + (4f * 108f), 540f + 108f));
        host.Input.TouchDown(1, new Vector2(200f, 200f));
        host.StepFrames(2);
        if (!accel.IsDown || accel.Input < 0.5f)
        {
            throw new InvalidOperationException("The finger does not hold the accelerator.");
        }

        for (var i = 0; i < 200; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        frame++;
        if (frame % 120 == 0)
        {
            wheel.SteeringAngle = 1f;
            brake.PointerPosition = 1f;
        }

        host.Input.TouchMove(1, new Vector2(200f + (frame % 500), 200f));
        host.StepFrame();
        resolver.Tick();
    }

    private static T Add<T>(Transform root, string name, Vector3 position, Sprite? sprite)
        where T : Component, new()
    {
        var obj = new SceneObject(name, root);
        obj.Transform.LocalPosition = position;
        if (sprite is not null)
        {
            obj.AddComponent<SpriteRenderer>().Sprite = sprite;
        }

        obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 1f);
        return obj.AddComponent<T>();
    }
}
