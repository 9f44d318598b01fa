using Platform.Hosting;
using Quarvel.Gui.Components;
using Quarvel.Gui.Menus;

namespace Game.Tests.GameUi.Menus;

/// <summary>
/// Two game-service icons in the shipped main menu's top right corner, one with its image authored and one
/// without, on the content of <see cref="ContentRoot"/>.
/// </summary>
public abstract class GameServiceIconTestBase : ShippedMenusTestBase
{
    protected override HostOptions CreateOptions()
    {
        var options = base.CreateOptions();
        return new HostOptions
        {
            PreferencesPath = options.PreferencesPath,
            Scenes = options.Scenes,
            ContentRoot = ContentRoot,
        };
    }

    /// <summary>The content the game runs on.</summary>
    protected abstract string ContentRoot { get; }

    // The main menu as a player reaches it: with a stored consent at once, else after agreeing to the privacy policy.
    protected GameServiceIconDisplay[] BootToIcons(bool hasConsent)
    {
        BootTo("MainMenu", hasConsent);
        if (!hasConsent)
        {
            var privacy = StepUntilActive<PrivacyPolicyMenu>();
            Driver.StepUntilTappable(privacy.AgreeCheckbox!);
            Driver.Tap(privacy.AgreeCheckbox!);
            Driver.Tap(privacy.ContinueButton!);
        }

        var menu = StepUntilActive<QvMainMenu>();
        Driver.StepUntilTappable(menu.SettingsButton!);
        var icons = menu.SceneObject.GetComponentsInChildren<GameServiceIconDisplay>();
        Assert.Equal(2, icons.Length);
        return icons;
    }
}
