/*
 * Opens the shipped keyboard menu over a plain menu, taps its button and checks that only the
 * plain menu is left on the stack. The template comes from the content that the base fixture
 * copies, so Boot has to run before it is loaded.
 */
using Game.Tests.Gui.Menus.Fixtures;
using Game.Tests.Progression.Tutorials.Fixtures;
using Platform.Content;
using Platform.UI;
using Quarvel.Tutorials;

namespace Game.Tests.Progression.Tutorials;

/// <summary>The shipped keyboard menu opens over a menu and its "Continue" button closes it, back key or not.</summary>
public sealed class KeyboardInfoMenuTests : TutorialTestBase
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ContinueClosesTheKeyboardMenu(bool useBackKey)
    {
        Boot();
        var template = Resources.Load<KeyboardInfoMenu>(TutorialAssets + "/KeyboardInfoMenu") ?? throw new InvalidOperationException("No keyboard menu template.");
        Register(AddTemplate<MenuA>(), template);
        Host.StepFrame();
        Open<MenuA>();
        // Set before the keyboard menu opens, so the menu is built under the setting being tested.
        UlvaneEngine.Gui.Menus.MenuManager.UseHardwareBackButton = useBackKey;

        var menu = Open<KeyboardInfoMenu>();
        // A menu that has just opened may not take taps yet, so this waits, within a limit, until
        // the button does.
        Driver.StepUntilTappable(menu.BackButton!, 120);
        Assert.Equal("Continue", UiDriver.GetLabel(menu.BackButton!));
        Driver.Tap(menu.BackButton!);

        Assert.Equal(["MenuA"], Stack());
        Assert.Contains("KeyboardInfoMenu", Log.Where("deactivated:").Select(c => c["deactivated:".Length..]));
    }
}
