using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Bench.Gui;

/// <summary>
/// The shipped message box open with "Yes" and "No" over the shipped first scene: a frame with the box at rest
/// (its background already at the showing colour, so nothing is written), and a frame with its slide panel
/// fading in and out without rest, so the background's colour changes every frame. Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class MessageBoxBenchmarks
{
    private Host host = null!;
    private MessageBox box = null!;
    private SlidePanel panel = null!;

    [GlobalSetup(Target = nameof(RestingFrame))]
    public void SetupResting() => Open();

    [GlobalSetup(Target = nameof(FadingFrame))]
    public void SetupFading()
    {
        Open();

        // Handlers made once here; turning round inside them is part of the measured frame.
        panel.OnShowFinished += () => panel.Show = false;
        panel.OnHideFinished += () => panel.Show = true;
        panel.Show = false;
        host.StepFrames(60);
        var before = box.BackgroundFadeImage!.Color;
        host.StepFrame();
        if (!panel.IsAnimating || before == box.BackgroundFadeImage.Color || !box.IsStacked)
        {
            throw new InvalidOperationException("The box is not fading on the stack: the benchmark would measure a resting box.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of the open box at rest.</summary>
    [Benchmark]
    public void RestingFrame() => host.StepFrame();

    /// <summary>One frame of the box fading, its background following.</summary>
    [Benchmark]
    public void FadingFrame() => host.StepFrame();

    private void Open()
    {
        host = BenchScene.OpenShipped();
        var manager = Manager<MenuManager>.Instance ?? throw new InvalidOperationException("The shipped first scene has no menu manager.");
        var database = Platform.Scenes.SceneObject.CreateTemplate("Database").AddComponent<MenuDatabase>();
        database.Menus.Add(Resources.Load<MessageBox>("EngineAssets/Gui/Menus/MessageBox") ?? throw new InvalidOperationException("No message box template."));
        manager.MenuDatabase = database;
        manager.LoadMenus();
        host.StepFrame();

        box = MessageBox.Show("Question", "Go on?", MessageBox.MessageBoxOptions.YesNo) ?? throw new InvalidOperationException("The box did not open.");
        panel = box.SlidePanel!;
        host.StepFrames(60);
        if (panel.IsAnimating || panel.SlideT != 1f || box.Buttons.Count != 2)
        {
            throw new InvalidOperationException("The box did not come fully in with its two buttons.");
        }
    }
}
