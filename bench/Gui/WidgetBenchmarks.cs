using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;

namespace Bench.Gui;

/// <summary>
/// The framework button in the shipped first scene (its audio manager with the shipped click): a tap's two
/// frames with hit-testing, the click and the click sound, and a flip of the interactable flag there and
/// back, which starts the tint's and the label's cross-fades twice.
/// </summary>
[MemoryDiagnoser]
public class WidgetBenchmarks
{
    private Host host = null!;
    private BvButton button = null!;
    private Vector2 buttonCentre;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenShipped();
        host.StepFrame();
        var rect = RectTransform.Create("Play", Manager<GuiManager>.Instance!.UiRoot!.MenuRoot!);
        rect.SizeDelta = new Vector2(300, 120);
        rect.SceneObject.AddComponent<Image>();
        var label = RectTransform.Create("Label", rect);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        var text = label.SceneObject.AddComponent<Label>();
        text.Text = "Play";
        text.RaycastTarget = false;
        button = rect.SceneObject.AddComponent<BvButton>();
        button.Text = text;
        host.StepFrames(10);
        buttonCentre = rect.GetScreenCenter();

        // Warm the tap path once: pointer records, lists and the click's voice list reach their working sizes.
        Tap();
        if (host.Audio.Log.Count == 0 || host.Log.AtLeast(LogLevel.Warning).Length > 0)
        {
            throw new InvalidOperationException("The button did not click cleanly.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A tap on the button: down in one frame, up (the click and its sound) in the next.</summary>
    [Benchmark]
    public void Tap()
    {
        host.Input.TouchDown(0, buttonCentre);
        host.StepFrame();
        host.Input.TouchUp(0, buttonCentre);
        host.StepFrame();
    }

    /// <summary>The flag off and on again between frames: two state transitions with their cross-fades.</summary>
    [Benchmark]
    public void InteractableFlip()
    {
        button.Interactable = false;
        button.Interactable = true;
    }
}
