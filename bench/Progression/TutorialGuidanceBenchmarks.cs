using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Tutorials;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using WorldButton = UlvaneEngine.Gui.Components.Button;

namespace Bench.Progression;

/// <summary>
/// The shipped tutorial message box open over the shipped first scene with two selectable pointers, one at a
/// screen-space button and one at a world-space sprite button, both pulsing, their lines following: a frame with
/// the box at rest, and a frame with the box sliding towards a far target. Neither may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class TutorialGuidanceBenchmarks
{
    private Host host = null!;
    private TutorialMessageBox box = null!;

    [GlobalSetup(Target = nameof(PointingFrame))]
    public void SetupPointing() => Open();

    [GlobalSetup(Target = nameof(SlidingFrame))]
    public void SetupSliding()
    {
        Open();

        // Slow enough to be still on its way after every measured frame.
        box.MovementSpeed = 0.001f;
        box.TargetPosition = new Vector3(0f, 100000f, 0f);
        var before = box.RectTransform.AnchoredPosition;
        host.StepFrame();
        if (box.RectTransform.AnchoredPosition == before)
        {
            throw new InvalidOperationException("The box does not slide: the benchmark would measure a box at rest.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of the open box at rest with its two pointers.</summary>
    [Benchmark]
    public void PointingFrame() => host.StepFrame();

    /// <summary>One frame of the box sliding, with its two pointers.</summary>
    [Benchmark]
    public void SlidingFrame() => host.StepFrame();

    private void Open()
    {
        host = BenchScene.OpenShipped();
        var manager = Manager<TutorialManager>.Instance ?? throw new InvalidOperationException("The shipped content has no tutorial manager.");
        var gui = Manager<GuiManager>.Instance ?? throw new InvalidOperationException("The shipped content has no GUI manager.");
        host.StepFrame();

        box = new TutorialBenchStep().ShowMessage("Press the buttons.", new Vector2(0.5f, 1f), new Vector2(0f, -20f), 600f)
            ?? throw new InvalidOperationException("The box did not open.");

        var rect = RectTransform.Create("Screen button", gui.UiRoot!.MenuRoot!);
        rect.SizeDelta = new Vector2(200f, 80f);
        rect.SceneObject.AddComponent<Image>();
        var screenButton = rect.SceneObject.AddComponent<Button>();

        var world = new SceneObject("World button", UlvaneCore.GetTransform(CoreTransforms.UI));
        world.Transform.LocalPosition = new Vector3(4f, -2f, 5f);
        world.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(null, new Rect(0, 0, 100, 100), name: "World button");
        var worldButton = world.AddComponent<WorldButton>();

        if (TutorialManager.PointToButton(screenButton, true, null) is null || TutorialManager.PointToButton(worldButton, true, null) is null)
        {
            throw new InvalidOperationException("The pointers were refused.");
        }

        host.StepFrames(130);
        if (manager.Pointers.Count != 2 || rect.LocalScale == Vector3.One || !(manager.Pointers[1] is LegacyTutorialPointer { LineRenderer.Enabled: true }))
        {
            throw new InvalidOperationException("The pointers are not up, pulsing, with their lines.");
        }
    }
}
