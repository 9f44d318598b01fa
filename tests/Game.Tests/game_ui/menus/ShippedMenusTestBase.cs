using Platform.Content;
using Platform.Hosting;
using Platform.Preferences;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Gui.Menus;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.GameUi.Menus;

/// <summary>
/// The game as it ships (content, managers, menus), started from an empty code scene "Boot" so no splash
/// runs, then taken straight to a scene of the build list. Touches go through <see cref="Driver"/>.
/// </summary>
public abstract class ShippedMenusTestBase : HostTestBase
{
    private UiDriver? driver;

    protected UiDriver Driver => driver ??= new UiDriver(Host);

    protected static MenuManager Menus => Manager<MenuManager>.Instance ?? throw new InvalidOperationException("No menu manager.");

    protected static Menu? Active => Manager<MenuManager>.Instance?.ActiveMenu;

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        Scenes = [new CodeSceneSource("Boot", static _ => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Platform.Rendering.Camera>()), .. SceneBuildList.Load()],
    };

    /// <summary>
    /// Starts the core and loads <paramref name="scene"/>, with or without a stored personalisation consent, and
    /// with the main tutorial recorded as done unless <paramref name="withMainTutorial"/> (a new player's first start).
    /// </summary>
    protected void BootTo(string scene, bool hasConsent = true, bool withMainTutorial = false)
    {
        if (hasConsent)
        {
            Prefs.SetInt("PRIVACY_CONSENT_PERSONALIZATION", 1);
        }

        if (!withMainTutorial)
        {
            Prefs.SetInt(Quarvel.Tutorials.MainTutorial.StartedKey, 1);
        }

        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        SceneManager.LoadScene(scene);
        Host.StepUntil(() => SceneManager.ActiveScene.Name == scene, 10, scene);
        Host.StepFrames(2);
    }

    /// <summary>The main menu, with the consent stored, shown and at rest.</summary>
    protected QvMainMenu BootToMainMenu()
    {
        BootTo("MainMenu");
        var menu = Assert.IsType<QvMainMenu>(Active);
        Driver.StepUntilTappable(menu.SettingsButton!);
        return menu;
    }

    /// <summary>Steps until <typeparamref name="T"/> is the active menu and returns it.</summary>
    protected T StepUntilActive<T>(int maxFrames = 120)
        where T : Menu
    {
        Host.StepUntil(() => Active is T, maxFrames, typeof(T).Name);
        return (T)Active!;
    }

    protected string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);
}
