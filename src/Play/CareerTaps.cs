using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;
using GuiButton = UlvaneEngine.Gui.Components.Button;

namespace Play;

/// <summary>
/// The fingers of the career run: taps on screen-space and world-space (GUI camera) elements, waits for a
/// menu or a scene, and the answers to the game's message boxes. A wait that runs out throws the host's
/// <see cref="StepLimitExceededException"/>; an element no finger can reach throws <see cref="UiDriverException"/>.
/// </summary>
internal sealed class CareerTaps(Host host)
{
    private readonly UiDriver driver = new(host);

    public static Menu? Active => Manager<MenuManager>.Instance?.ActiveMenu;

    public Host Host => host;

    public UiDriver Driver => driver;

    public T Until<T>(int maxFrames = 600)
        where T : Menu
    {
        host.StepUntil(() => Active is T, maxFrames, typeof(T).Name);
        var menu = (T)Active!;
        host.StepFrames(2);
        return menu;
    }

    public void UntilScene(string scene, int maxFrames = 3000)
    {
        host.StepUntil(() => SceneManager.ActiveScene.Name == scene, maxFrames, "scene " + scene);
        host.StepFrames(2);
    }

    public void Tap(Component element)
    {
        driver.StepUntilTappable(element);
        driver.Tap(element);
        host.StepFrames(2);
    }

    public void TapWorld(Component button)
    {
        WorldButtonTap.WhenShown(host, driver, button, 300);
        host.StepFrames(2);
    }

    /// <summary>A tap on a point of <paramref name="element"/> that nothing covers (its centre may be covered).</summary>
    public void TapUncovered(Component element)
    {
        driver.TapScreen(FreePointOn(element));
        host.StepFrames(2);
    }

    /// <summary>
    /// Brings a screen-space <paramref name="element"/> of a scrolled view onto the screen as a finger does, by
    /// dragging <paramref name="background"/> (at a point nothing covers) towards the middle.
    /// </summary>
    public void DragIntoView(Component element, Component background)
    {
        var middle = new Vector2(host.Options.ScreenWidth / 2f, host.Options.ScreenHeight / 2f);
        for (var i = 0; i < 8 && driver.FindVisibilityProblem(element, out var centre) is not null; i++)
        {
            var from = FreePointOn(background);
            var by = middle - centre;
            var to = new Vector2(
                Math.Clamp(from.X + Math.Clamp(by.X, -600f, 600f), 10f, host.Options.ScreenWidth - 10f),
                Math.Clamp(from.Y + Math.Clamp(by.Y, -300f, 300f), 10f, host.Options.ScreenHeight - 10f));
            driver.Drag(from, to, 20);
            host.StepFrames(30);
        }
    }

    private Vector2 FreePointOn(Component element)
    {
        for (var y = 0.1f; y < 1f; y += 0.1f)
        {
            for (var x = 0.05f; x < 1f; x += 0.1f)
            {
                var point = new Vector2(x * host.Options.ScreenWidth, y * host.Options.ScreenHeight);
                var hits = driver.HitsAt(point);
                if (hits.Count > 0 && ReferenceEquals(hits[0].Object, element.SceneObject))
                {
                    return point;
                }
            }
        }

        throw new UiDriverException($"No point of {UiDriver.Describe(element)} is free to tap.");
    }

    /// <summary>Yes on the purchase confirmation that a buy button opened.</summary>
    public void AnswerPurchaseYes()
    {
        host.StepUntil(() => Active is FrameworkMessageBox box && box.GetComponentInChildren<BuyConfirmationMessageBoxContent>() is not null, 60, "the purchase confirmation");
        var yes = Active!.GetComponentInChildren<BuyConfirmationMessageBoxContent>()!.YesButton!;
        Tap(yes);
        host.StepUntil(() => Active is not FrameworkMessageBox, 60, "the confirmation to close");
    }

    /// <summary>Closes every message box on top with its first button a finger can reach (a reward's next, or OK).</summary>
    public void CloseMessageBoxes()
    {
        while (Active is FrameworkMessageBox box)
        {
            host.StepFrames(2);
            var button = box.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => driver.FindTapProblem(b, out _) is null)
                ?? throw new UiDriverException($"The message box \"{box.Text}\" has no button a player could tap.");
            driver.Tap(button);
            host.StepUntil(() => !ReferenceEquals(Active, box), 120, "the message box to close");
        }
    }

    public static bool IsShown(GuiButton? button) => button is not null && button.SceneObject.ActiveInHierarchy;
}
