using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;

namespace Bench.Gui;

/// <summary>
/// A world-space scroll view of the shipped first scene's GUI, 40 boxed items long: a frame in which nobody
/// touches the screen (the controller reads no ray), and a frame of a drag under way, the finger moving half a
/// unit up or down (one ray cast, the content moved, the GUI input held off). Neither may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class ScrollViewBenchmarks
{
    private const int ItemCount = 40;

    private Host host = null!;
    private ScrollViewController controller = null!;
    private Vector2 fingerLow;
    private Vector2 fingerHigh;
    private bool isHigh;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenShipped();
        var root = UlvaneCore.GetTransform(CoreTransforms.UI)!;
        var obj = new SceneObject("Scroll", root);
        obj.Transform.LocalPosition = new Vector3(0, 0, 5);
        var view = obj.AddComponent<ScrollView>();
        view.CustomSize = true;
        view.Size = new Vector3(6, 8, 0);
        controller = view.ScrollViewController!;
        var content = controller.Content!.Transform;
        for (var i = 0; i < ItemCount; i++)
        {
            var item = new SceneObject("Item" + i, content);
            item.Transform.LocalPosition = new Vector3(0, -0.5f - (2 * i), 0);
            item.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 0.2f);
            var element = item.AddComponent<GuiComponent>();
            element.CustomSize = true;
            element.Size = new Vector3(4, 1, 0);
        }

        controller.Reset();
        host.StepFrames(10);
        controller.Position = 0.5f;

        // 54 pixels: half a unit of the 8-unit view shown over 864 pixels.
        var centre = Manager<GuiManager>.Instance!.GuiCamera!.WorldToScreenPoint(view.Transform.Position);
        fingerLow = new Vector2(centre.X, centre.Y);
        fingerHigh = fingerLow + new Vector2(0, 54);
        host.Input.TouchDown(0, fingerLow);
        host.StepFrame();
        DragFrame();
        DragFrame();
        if (!controller.IsScrolling || GuiManager.EnableInput)
        {
            throw new InvalidOperationException("The finger does not drag the scroll view.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void DragFrame()
    {
        isHigh = !isHigh;
        host.Input.TouchMove(0, isHigh ? fingerHigh : fingerLow);
        host.StepFrame();
    }

    [Benchmark]
    public void IdleFrame()
    {
        if (controller.IsScrolling)
        {
            host.Input.TouchUp(0);
            host.StepFrames(2);
        }

        host.StepFrame();
    }
}
