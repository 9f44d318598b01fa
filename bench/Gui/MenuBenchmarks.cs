using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;

namespace Bench.Gui;

/// <summary>
/// The menu stack of the shipped first scene with 10 screen-space menus on it, none hiding the one below, so
/// that all 10 tick (the back-key check) with their handlers: a frame in which nothing happens; a frame of 10
/// menus fading in and out without rest; and opening a kept-alive menu over the stack and closing it again
/// (two frames, instant transitions, the pending, activated and deactivated events). None may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class MenuBenchmarks
{
    private const int MenuCount = 10;

    private readonly FadeTransitionHandler[] fades = new FadeTransitionHandler[MenuCount];
    private Host host = null!;
    private MenuManager manager = null!;
    private Menu overlay = null!;
    private int activations;

    [GlobalSetup(Targets = [nameof(IdleFrame), nameof(OpenAndClose)])]
    public void SetupIdle()
    {
        Boot();
        for (var i = 0; i < MenuCount; i++)
        {
            manager.ActivateMenu(CreateMenu("Menu" + i, fade: false));
            host.StepFrame();
        }

        overlay = CreateMenu("Overlay", fade: false);
        overlay.KeepAlive = true;
        manager.OnMenuActivationPending += _ => activations++;
        manager.OnMenuActivated += _ => activations++;
        manager.OnMenuDeactivated += _ => activations++;
        host.StepFrames(10);

        // Once round, so the overlay's handler and every list have their final size.
        OpenAndClose();
        if (activations != 3 || manager.MenuStack.Count != MenuCount)
        {
            throw new InvalidOperationException($"The overlay did not open and close ({activations} events, {manager.MenuStack.Count} menus).");
        }
    }

    [GlobalSetup(Target = nameof(FadingFrame))]
    public void SetupFading()
    {
        Boot();
        for (var i = 0; i < MenuCount; i++)
        {
            var menu = CreateMenu("Fading" + i, fade: true);
            manager.ActivateMenu(menu);
            fades[i] = (FadeTransitionHandler)menu.TransitionHandler;

            // Out of step with each other, so that every frame some fades end and turn round.
            host.StepFrames(3);
        }

        host.StepFrames(60);
        var fading = 0;
        FadingFrame();
        foreach (var fade in fades)
        {
            fading += fade.IsTransitioning ? 1 : 0;
        }

        if (fading != MenuCount)
        {
            throw new InvalidOperationException($"Only {fading} of {MenuCount} menus are fading: the benchmark would measure resting menus.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of the 10 menus at rest.</summary>
    [Benchmark]
    public void IdleFrame() => host.StepFrame();

    /// <summary>The kept-alive overlay pushed (its show, the events) and popped (the events, its hide); a frame each.</summary>
    [Benchmark]
    public void OpenAndClose()
    {
        manager.ActivateMenu(overlay);
        host.StepFrame();
        manager.DeactivateMenu();
        host.StepFrame();
    }

    /// <summary>One frame of 10 fades; each that has ended turns round first (a fade out leaves its menu on screen).</summary>
    [Benchmark]
    public void FadingFrame()
    {
        foreach (var fade in fades)
        {
            if (!fade.IsTransitioning)
            {
                fade.StartTransition(fade.CanvasGroup.Alpha < 0.5f, false);
            }
        }

        host.StepFrame();
    }

    private void Boot()
    {
        host = BenchScene.OpenShipped();
        manager = Manager<MenuManager>.Instance ?? throw new InvalidOperationException("The shipped first scene has no menu manager.");
        host.StepFrame();
    }

    private static Menu CreateMenu(string name, bool fade)
    {
        var rect = RectTransform.Create(name, Manager<GuiManager>.Instance!.UiRoot!.MenuRoot!);
        rect.SizeDelta = new Vector2(400f, 300f);
        rect.SceneObject.AddComponent<Image>();
        rect.SceneObject.SetActive(false);
        var menu = rect.SceneObject.AddComponent<Menu>();
        menu.HidePreviousMenu = false;
        if (fade)
        {
            rect.SceneObject.AddComponent<FadeTransitionHandler>();
        }

        return menu;
    }
}
