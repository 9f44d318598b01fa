using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using TestKit;

namespace Bench.UI;

/// <summary>
/// The UI's cost per frame in a menu of 40 buttons with labels in a scrolling column over a full-screen
/// panel (a scaled canvas, an event system): a frame with no pointer activity, and a tap's two frames.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private Host host = null!;
    private Vector2 buttonCentre;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        var panel = RectTransform.Create("Panel", canvas.RectTransform);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        panel.SceneObject.AddComponent<Image>();
        var view = RectTransform.Create("View", panel);
        view.SizeDelta = new Vector2(600, 600);
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("Content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        Button? first = null;
        for (var i = 0; i < 40; i++)
        {
            var row = RectTransform.Create("Row" + i, content);
            row.SceneObject.AddComponent<Image>();
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 80;
            var button = row.SceneObject.AddComponent<Button>();
            first ??= button;
            var label = RectTransform.Create("Label", row);
            label.AnchorMin = Vector2.Zero;
            label.AnchorMax = Vector2.One;
            label.SizeDelta = Vector2.Zero;
            var text = label.SceneObject.AddComponent<Label>();
            text.Text = "Mission " + i;
            text.RaycastTarget = false;
        }

        host.StepFrames(10);
        buttonCentre = first!.RectTransform.GetScreenCenter();

        // Warm the tap path once: pointer records and lists reach their working sizes.
        Tap();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A frame in which nobody touches the screen.</summary>
    [Benchmark]
    public void IdleFrame() => host.StepFrame();

    /// <summary>A tap on a button: down in one frame, up (and the click) in the next.</summary>
    [Benchmark]
    public void Tap()
    {
        host.Input.TouchDown(0, buttonCentre);
        host.StepFrame();
        host.Input.TouchUp(0, buttonCentre);
        host.StepFrame();
    }
}
