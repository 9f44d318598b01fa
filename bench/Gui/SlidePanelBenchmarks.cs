using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using TestKit;
using UlvaneEngine.Gui.Components;

namespace Bench.Gui;

/// <summary>
/// A frame of 20 fading slide panels that never rest: each turns round as soon as it reports the end of its
/// slide, so every frame steps 20 curves, moves 20 rectangles with their content and sets 20 alphas.
/// </summary>
[MemoryDiagnoser]
public class SlidePanelBenchmarks
{
    private const int PanelCount = 20;

    private readonly SlidePanel[] panels = new SlidePanel[PanelCount];
    private Host host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        for (var i = 0; i < PanelCount; i++)
        {
            var rect = RectTransform.Create("Panel" + i, canvas.RectTransform);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(i % 2, 0.5f);
            rect.SizeDelta = new Vector2(300, 200);
            rect.SceneObject.AddComponent<Image>();
            var label = RectTransform.Create("Label", rect);
            label.SceneObject.AddComponent<Label>().Text = "Panel " + i;
            rect.SceneObject.SetActive(false);
            var panel = rect.SceneObject.AddComponent<SlidePanel>();
            panels[i] = panel;
            panel.Fade = true;
            panel.StartState = SlidePanel.SlideStartState.Hidden;

            // Handlers made once here; turning round inside them is the per-frame path being measured.
            panel.OnShowFinished += () => panel.Show = false;
            panel.OnHideFinished += () => panel.Show = true;
            rect.SceneObject.SetActive(true);
        }

        // Every panel has made its canvas group and been round once.
        host.StepFrames(60);
        foreach (var panel in panels)
        {
            if (!panel.IsAnimating || panel.SceneObject.GetComponent<CanvasGroup>() is null)
            {
                throw new InvalidOperationException($"{panel.Name} is not sliding with a fade: the benchmark would measure resting panels.");
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame with every panel sliding.</summary>
    [Benchmark]
    public void SlidingFrame() => host.StepFrame();
}
