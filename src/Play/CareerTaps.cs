using Platform.Hosting;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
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
        host.StepFrames(2);
        return (T)Active!;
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
        host.StepUntil(() => button.SceneObject.ActiveInHierarchy, 300, button.Name + " to show");
        var camera = Manager<GuiManager>.Instance?.GuiCamera ?? throw new InvalidOperationException("No GUI camera.");
        driver.TapWorldPoint(camera, button.Transform.Position);
        host.StepFrames(2);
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
