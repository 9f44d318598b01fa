using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;

namespace Bench.UI;

/// <summary>
/// The world-space GUI of the shipped first scene (its UI root and GUI camera made by the GUI manager) with
/// 40 sprite elements in rows of 8, each row laying its elements out and refreshing every frame: a frame in
/// which nobody touches the screen, and a tap's two frames on one element, through the fall-through plane,
/// the two input passes, the press and the click. Neither may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class WorldGuiBenchmarks
{
    private Host host = null!;
    private Vector2 elementPoint;
    private int clicks;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenShipped();
        var gui = Manager<GuiManager>.Instance!;
        var root = UlvaneCore.GetTransform(CoreTransforms.UI)!;
        var sprite = Sprite.Create(null, new Rect(0, 0, 80, 80));
        GuiComponent? first = null;
        for (var r = 0; r < 5; r++)
        {
            var row = new SceneObject("Row" + r, root).AddComponent<GuiComponent>();
            row.Transform.LocalPosition = new Vector3(-4, 3 - (1.5f * r), 5);
            row.AlignChildren = true;
            row.ChildrenSpacing = new Vector3(1f, 0f, 0f);
            row.LiveRefreshEnabled = true;
            for (var c = 0; c < 8; c++)
            {
                var obj = new SceneObject("Element" + c, row.Transform);
                obj.AddComponent<SpriteRenderer>().Sprite = sprite;
                obj.AddComponent<Platform.Physics.BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.2f);
                var element = obj.AddComponent<GuiComponent>();
                first ??= element;
            }
        }

        first!.OnClicked += _ => clicks++;
        host.StepFrames(10);
        var point = gui.GuiCamera!.WorldToScreenPoint(first.Transform.Position);
        elementPoint = new Vector2(point.X, point.Y);

        // The first tap makes the pointer record and the finger's map entry that every later tap reuses.
        Tap();
        if (clicks != 1)
        {
            throw new InvalidOperationException("The tap did not click the element.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void IdleFrame() => host.StepFrame();

    [Benchmark]
    public void Tap()
    {
        host.Input.Tap(elementPoint);
        host.StepFrames(2);
    }
}
