/*
 * Checks that a stored start-up message whose menu is missing from the content does not strand the
 * player: the game warns and still loads the main menu once.
 */
using Game.Tests.Content;
using Platform.Hosting;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.Gui.Menus;

namespace Game.Tests.GameUi.Menus;

/// <summary>The shipped game with the start-up message's menu left out of the game's menu database.</summary>
public sealed class StartupMessageWithoutItsMenuTests : ShippedMenusTestBase
{
    private static string Content => ShippedContentVariant.Get(
        "without the start-up message menu",
        ("Assets/Managers/QvMenuManager", manager =>
        {
            var menus = ShippedContentVariant.ComponentOfType(manager, "UlvaneEngine.Gui.Menus.MenuDatabase")["Menus"]!.AsArray();
            // Single throws if the entry is absent or listed twice, so the test cannot run on
            // content that was left unchanged.
            menus.Remove(menus.Single(m => (string?)m!["$asset"] == "Assets/Gui/Menus/StartupMessageMenu"));
        }));

    [Fact]
    public void AStoredMessageThatCannotShowStillLeadsOnToTheMainMenuOnceAndSaysWhy()
    {
        BootTo("MainMenu");
        Prefs.SetString("kv_msg_text", "1");
        var mainMenuStarts = 0;
        // Subscribed after the boot, so the boot's own load of the main menu is not counted.
        SceneManager.SceneLoaded += (scene, _) => mainMenuStarts += scene.Name == "MainMenu" ? 1 : 0;

        SceneManager.LoadScene("StartupMessage");
        Host.StepUntil(() => mainMenuStarts > 0, 10, "the main menu");
        var menu = StepUntilActive<QvMainMenu>();
        Driver.StepUntilTappable(menu.SettingsButton!);
        // Leaves time for a second load of the main menu, which the count below would catch.
        Host.StepFrames(30);

        Assert.Equal(1, mainMenuStarts);
        Assert.Contains("[StartupMessageManager] Found startup message. Showing...", Host.Log.Messages());
        Assert.Contains("[MenuManager] Unable to show menu StartupMessageMenu because its prefab could not be found.", Warnings());
        Assert.Empty(Host.Log.AtLeast(LogLevel.Error));
    }

    protected override HostOptions CreateOptions()
    {
        var options = base.CreateOptions();
        // Only the options named here are carried over from the base; one newly set there has to
        // be copied here too.
        return new HostOptions { PreferencesPath = options.PreferencesPath, Scenes = options.Scenes, ContentRoot = Content };
    }
}
