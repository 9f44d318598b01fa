using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Hud.Components;
using UlvaneEngine.World;

namespace Bench.Gui;

/// <summary>
/// The per-frame steps of the world-space elements over the shipped managers (and a world manager placed in the scene): 16 fill bars easing towards
/// targets that swap between 0 and 1 every 60 frames, 8 objective pointers turning towards moving targets
/// around the main player, and a rapid-fire button held down by a finger, counting towards its next repeat
/// (its interval is long enough that no repeat falls inside the measurement). No frame may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class GuiElementBenchmarks
{
    private const int BarCount = 16;
    private const int PointerCount = 8;

    private readonly Bar[] bars = new Bar[BarCount];
    private readonly Transform[] targets = new Transform[PointerCount];
    private Host host = null!;
    private Button button = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions
        {
            PreferencesPath = TempFiles.NewPath("bench.json"),
            Scenes = [new CodeSceneSource("Bench", _ => new SceneObject("World", new SceneObject("Managers").Transform).AddComponent<WorldManager>())],
        });
        host.LoadFirstScene();
        UlvaneCore.Kickstart();
        var root = UlvaneCore.GetTransform(CoreTransforms.UI)!;
        var sprite = Sprite.Create(null, new Rect(0, 0, 100, 20));

        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camera.Transform.Position = new Vector3(0, 10, -10);
        camera.Transform.Rotation = Quaternion.Euler(30, 0, 0);
        camera.AddComponent<Camera>();
        Manager<WorldManager>.Instance!.AddPlayer<Player>();

        for (var i = 0; i < BarCount; i++)
        {
            var obj = new SceneObject("Bar" + i, root);
            obj.Transform.LocalPosition = new Vector3(-6, 4 - (0.5f * i), 5);
            obj.AddComponent<SpriteRenderer>().Sprite = sprite;
            bars[i] = obj.AddComponent<Bar>();
        }

        for (var i = 0; i < PointerCount; i++)
        {
            targets[i] = new SceneObject("Target" + i).Transform;
            var obj = new SceneObject("Pointer" + i, root);
            obj.Transform.LocalPosition = new Vector3(4, 4 - i, 5);
            obj.AddComponent<SpriteRenderer>().Sprite = sprite;
            obj.AddComponent<ObjectivePointer>().Target = targets[i];
        }

        var buttonObject = new SceneObject("Fire", root);
        buttonObject.Transform.LocalPosition = new Vector3(0, -3, 5);
        buttonObject.AddComponent<SpriteRenderer>().Sprite = sprite;
        buttonObject.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        button = buttonObject.AddComponent<Button>();
        button.RapidFireWhenHeld = true;
        button.RapidFireInterval = 1e9f;
        host.StepFrames(10);

        var point = Manager<GuiManager>.Instance!.GuiCamera!.WorldToScreenPoint(buttonObject.Transform.Position);
        host.Input.TouchDown(0, new Vector2(point.X, point.Y));

        // Past the delay: the one repeat it makes falls in the set-up.
        host.StepFrames(60);
        if (!button.IsDown || !button.IsRapidFireActive)
        {
            throw new InvalidOperationException("The finger does not hold the button.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void ElementsFrame()
    {
        frame++;
        if (frame % 60 == 0)
        {
            var target = (frame / 60) % 2 == 0 ? 1f : 0f;
            for (var i = 0; i < bars.Length; i++)
            {
                bars[i].Progress = target;
            }
        }

        for (var i = 0; i < targets.Length; i++)
        {
            var angle = (frame + (45 * i)) * Mathf.Deg2Rad;
            targets[i].Position = new Vector3(20 * MathF.Cos(angle), 0, 20 * MathF.Sin(angle));
        }

        host.StepFrame();
    }
}
