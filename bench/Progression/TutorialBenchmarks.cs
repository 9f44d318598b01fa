using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.UI;
using Quarvel.Tutorials;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;

namespace Bench.Progression;

/// <summary>
/// The tutorial manager following the menu stack of the shipped first scene while a one-step tutorial runs: a
/// frame in which the step's menu stays on top (the per-frame context check), and a frame pair in which another
/// menu opens over it and closes again (the step leaves and enters its context, with the menu stack's own work).
/// Neither may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class TutorialBenchmarks
{
    private Host host = null!;
    private MenuManager menus = null!;
    private Menu cover = null!;
    private TutorialBenchStep step = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenShipped();
        var manager = Manager<TutorialManager>.Instance ?? throw new InvalidOperationException("The shipped content has no tutorial manager.");
        menus = Manager<MenuManager>.Instance ?? throw new InvalidOperationException("The shipped first scene has no menu manager.");

        var menu = CreateMenu<TutorialBenchMenu>("StepMenu");
        cover = CreateMenu<Menu>("Cover");
        cover.KeepAlive = true;
        menus.ActivateMenu(menu);
        host.StepFrame();

        step = new TutorialBenchStep();
        manager.AddTutorial(new TutorialBenchTutorial(step));
        if (!TutorialManager.StartTutorial("BENCH") || !step.IsInCorrectContext)
        {
            throw new InvalidOperationException("The tutorial did not start in its step's context.");
        }

        host.StepFrames(10);

        // Once round, so that every list has its final size and the setup sees the step follow the menus.
        CoverAndUncover();
        if (step.Exits != 1 || step.Entries != 2)
        {
            throw new InvalidOperationException($"The step did not follow the menus ({step.Entries} entries, {step.Exits} exits).");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame with the step's menu on top.</summary>
    [Benchmark]
    public void FollowingFrame() => host.StepFrame();

    /// <summary>Another menu pushed over the step's menu, a frame, popped, a frame.</summary>
    [Benchmark]
    public void CoverAndUncover()
    {
        menus.ActivateMenu(cover);
        host.StepFrame();
        menus.DeactivateMenu();
        host.StepFrame();
    }

    private static T CreateMenu<T>(string name)
        where T : Menu, new()
    {
        var rect = RectTransform.Create(name, Manager<GuiManager>.Instance!.UiRoot!.MenuRoot!);
        rect.SizeDelta = new Vector2(400f, 300f);
        rect.SceneObject.AddComponent<Image>();
        rect.SceneObject.SetActive(false);
        var menu = rect.SceneObject.AddComponent<T>();

        // Nothing is hidden: only the top of the stack changes, which is what the step follows.
        menu.HidePreviousMenu = false;
        return menu;
    }
}
