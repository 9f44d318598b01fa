using Platform.Mathematics;
using Quarvel.Gui.Menus;

namespace Game.Tests.GameUi.Menus;

/// <summary>
/// The shipped tracking-permission menu, opened over the shipped main menu as the privacy step opens it on a
/// platform with a tracking prompt (this platform has none, so its request only warns).
/// </summary>
public sealed class AttMenuTests : ShippedMenusTestBase
{
    private const string PromptRequested = "The tracking-permission dialog was requested, but this platform has none.";

    [Fact]
    public void NextAsksForThePromptOnceEvenTappedByTwoFingersAndLeavesTheMainMenuUsable()
    {
        var main = BootToMainMenu();
        var menu = OpenAttMenu();

        // Two fingers on next in the same frame, lifted together.
        Assert.Null(Driver.FindTapProblem(menu.NextButton!, out var point));
        Host.Input.TouchDown(0, point);
        Host.Input.TouchDown(1, point + new Vector2(4f, 0f));
        Host.StepFrame();
        Host.Input.TouchUp(0, point);
        Host.Input.TouchUp(1, point + new Vector2(4f, 0f));
        Host.StepFrames(2);

        Assert.Single(Warnings(), w => w.EndsWith(PromptRequested, StringComparison.Ordinal));
        Assert.False(menu.NextButton!.Interactable);
        Assert.Same(main, StepUntilActive<QvMainMenu>());
        Driver.StepUntilTappable(main.SettingsButton!);
        Assert.False(menu.IsStacked);
    }

    [Fact]
    public void TheBackKeyNeitherClosesItNorReachesTheMenuBeneath()
    {
        var main = BootToMainMenu();
        var menu = OpenAttMenu();

        Driver.PressBack();
        Host.StepFrames(10);
        Driver.PressBack();
        Host.StepFrames(10);

        Assert.Same(menu, Active);
        Assert.Equal(["QvMainMenu", "AttMenu"], Menus.MenuStack.Select(m => m.GetType().Name));
        Assert.True(menu.NextButton!.IsInteractable());
        Assert.DoesNotContain(Warnings(), w => w.EndsWith(PromptRequested, StringComparison.Ordinal));

        Driver.Tap(menu.NextButton);
        Assert.Same(main, StepUntilActive<QvMainMenu>());
    }

    private AttMenu OpenAttMenu()
    {
        var menu = Assert.IsType<AttMenu>(Menus.ActivateMenu<AttMenu>());
        Driver.StepUntilTappable(menu.NextButton!);
        return menu;
    }
}
