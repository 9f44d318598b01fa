using Platform.Content;
using Platform.Input;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.GameModes;
using Quarvel.Gui.Menus;
using Quarvel.Missions;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui.Menus;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.GameUi.Menus;

/// <summary>
/// The device back key over every menu the game ships, opened over the main menu and in a match on the
/// shipped arena, pressed as a person does (key down, held, key up): each press does exactly one thing.
/// </summary>
public sealed class ShippedMenuBackKeyTests : ShippedMenusTestBase
{
    private const string MatchMission = "Assets/Gameplay/Missions/DERBY_001";
    private const string QuitBox = "UlvaneEngine.Gui.Menus.MessageBox";
    private const string Pause = "Quarvel.Gui.Menus.QvPauseMenu";
    private const string MainMenuType = "Quarvel.Gui.Menus.QvMainMenu";

    /// <summary>What the back key does with a menu on top.</summary>
    public enum BackAction
    {
        /// <summary>The menu closes.</summary>
        Closes,

        /// <summary>The menu has no back action: nothing happens, and nothing below it acts either.</summary>
        Ignores,

        /// <summary>The quit question opens over the menu.</summary>
        AsksToQuit,
    }

    // Every menu of the shipped menu database with the back action its template and its class give it.
    private static readonly Dictionary<string, BackAction> ShippedMenus = new()
    {
        ["UlvaneEngine.Gui.Menus.MessageBox"] = BackAction.Closes, // closes without any callback
        ["Quarvel.Gui.Menus.QvMainMenu"] = BackAction.AsksToQuit,
        ["Quarvel.Gui.Menus.OptionsMenu"] = BackAction.Closes,
        ["Quarvel.Gui.Menus.PrivacyPolicyMenu"] = BackAction.Ignores, // consent must be given
        ["Quarvel.Gui.Menus.AttMenu"] = BackAction.Ignores,
        ["Quarvel.Gui.Menus.StartupMessage.StartupMessageMenu"] = BackAction.Closes,
        ["Quarvel.Gui.MessageBox.MessageBox"] = BackAction.Closes,
        ["Quarvel.Gui.Garage.CarSelectionMenu"] = BackAction.Closes,
        ["Quarvel.Gui.Garage.CarUpgradeMenu"] = BackAction.Closes,
        ["Quarvel.Gui.Garage.BoostShopMenu"] = BackAction.Closes,
        ["Quarvel.Gui.Garage.MissionSelectMenu"] = BackAction.Closes,
        ["Quarvel.Gui.Menus.GameOverCauseMenu"] = BackAction.Ignores,
        ["Quarvel.Gui.Menus.EndPositionMenu"] = BackAction.Ignores,
        ["Quarvel.Gui.Menus.GeneralGameOverMenu"] = BackAction.Ignores,
        ["Quarvel.Gui.Menus.QvPauseMenu"] = BackAction.Closes, // and the game runs again
        ["Quarvel.Gui.Menus.EndlessTutorialMenu"] = BackAction.Ignores,
        ["Quarvel.Gui.Menus.CutsceneControlMenu"] = BackAction.Ignores,
        ["Quarvel.Gui.Menus.EndlessWaveResultMenu"] = BackAction.Ignores,
        ["Quarvel.Gui.Menus.EndlessGameOverMenu"] = BackAction.Ignores,
    };

    /// <summary>Each shipped menu over the main menu and in a match.</summary>
    public static TheoryData<string, bool> MenusAndPlaces
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var menu in ShippedMenus.Keys)
            {
                data.Add(menu, false);
                data.Add(menu, true);
            }

            return data;
        }
    }

    [Fact]
    public void TheTableHoldsEveryMenuTheGameShips()
    {
        var manager = Resources.Load<Quarvel.Management.QvMenuManager>("Assets/Managers/QvMenuManager")!;
        var shipped = manager.GetComponent<MenuDatabase>()!.Menus!.Select(m => m!.GetType().FullName!).Order(StringComparer.Ordinal);

        Assert.Equal(ShippedMenus.Keys.Order(StringComparer.Ordinal), shipped);
    }

    /// <summary>
    /// Opens the menu (over the main menu, or over a running match with its HUD), then presses back three
    /// times; after each press the stack must be the one a single back action gives: the top menu closed, or
    /// left alone, or the quit question opened over it; on an empty stack in a match the HUD opens the pause
    /// menu. The game is paused exactly while the pause menu is on the stack, and at most one quit question is up.
    /// </summary>
    [Theory]
    [MemberData(nameof(MenusAndPlaces))]
    public void EachBackPressOverAShippedMenuActsOnce(string menuType, bool inMatch)
    {
        if (inMatch)
        {
            BootToMatch();
        }
        else
        {
            BootToMainMenu();
        }

        var type = Array.Find(typeof(Menu).Assembly.GetTypes(), t => t.FullName == menuType)!;
        Menus.ActivateMenu(type);
        Host.StepFrames(60);
        var stack = Stack();
        Assert.Contains(menuType, stack);

        for (var press = 1; press <= 3; press++)
        {
            var expected = AfterOneBack(stack, inMatch);
            PressBack();
            stack = Stack();
            var where = $"{type.Name} {(inMatch ? "in a match" : "over the main menu")}, press {press}";
            Assert.True(expected.SequenceEqual(stack), $"{where}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", stack)}]");
            Assert.True(stack.Contains(Pause) == UlvaneCore.IsPaused, $"{where}: paused {UlvaneCore.IsPaused}");
            Assert.True(QuitQuestions() <= 1, $"{where}: {QuitQuestions()} quit questions");
            Assert.False(Host.IsQuitRequested, where);
        }

        Assert.Equal(inMatch ? "DerbyArena" : "MainMenu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void OnTheMainMenuBackAsksToQuitAndTheNextBackClosesTheQuestionLeavingTheMainMenuAsItWas()
    {
        var menu = BootToMainMenu();

        PressBack();
        var box = Assert.IsType<FrameworkMessageBox>(Active);
        Assert.Equal(1, QuitQuestions());
        Assert.Same(menu, Menus.MenuStack[0]);

        PressBack();
        Assert.Same(menu, Active);
        Assert.Equal([MainMenuType], Stack());
        Assert.False(box.IsAlive() && box.SceneObject.ActiveSelf && box.IsStacked);
        Driver.StepUntilTappable(menu.SettingsButton!);
        Assert.Equal(0, QuitQuestions());
        Assert.False(PlayerProfileBar.Instance!.SceneObject.ActiveSelf);
        Assert.False(Host.IsQuitRequested);
        Assert.Empty(Warnings());

        // The main menu as it was: the next press asks again, once.
        PressBack();
        Assert.IsType<FrameworkMessageBox>(Active);
        Assert.Equal(1, QuitQuestions());
    }

    /// <summary>
    /// The result screen's back key loads the main menu only when the screen is on top: a box over it (which
    /// leaves it on screen) takes the press and closes, and the next press goes home. Key down alone does nothing.
    /// </summary>
    [Fact]
    public void TheResultScreensBackGoesHomeOnlyFromTheTopAndOnlyOncePerPress()
    {
        BootToMatch();
        var results = new SceneObject("Results").AddComponent<AfterMatch.ResultMenuTests.ScoreResultMenu>();
        Menus.ActivateMenu(results);
        FrameworkMessageBox.Show("A notice over the results", FrameworkMessageBox.MessageBoxOptions.Ok);
        Host.StepFrames(60);
        Assert.Equal([typeof(AfterMatch.ResultMenuTests.ScoreResultMenu).FullName!, QuitBox], Stack());

        PressBack();
        Assert.Equal([typeof(AfterMatch.ResultMenuTests.ScoreResultMenu).FullName!], Stack());
        Assert.Equal("DerbyArena", SceneManager.ActiveScene.Name);

        Host.Input.PressKey(Key.Escape);
        Host.StepFrames(3);
        Assert.Equal("DerbyArena", SceneManager.ActiveScene.Name);
        Host.Input.ReleaseKey(Key.Escape);
        Host.StepFrames(2);
        Assert.Equal("LoadingScreen", SceneManager.ActiveScene.Name);
        Assert.Equal(UlvaneCore.MainMenuScene, UlvaneCore.PendingScene);
    }

    // The stack one back press leaves, from the table's action of the menu on top.
    private static string[] AfterOneBack(string[] stack, bool inMatch)
    {
        if (stack.Length == 0)
        {
            // The match's HUD opens the pause menu; the main-menu scene has no HUD.
            return inMatch ? [Pause] : [];
        }

        return ShippedMenus[stack[^1]] switch
        {
            BackAction.Closes => stack[..^1],
            BackAction.AsksToQuit => [.. stack, QuitBox],
            _ => stack,
        };
    }

    private static string[] Stack() => Menus.MenuStack.Select(m => m.GetType().FullName!).ToArray();

    private static int QuitQuestions() => Menus.MenuStack.OfType<FrameworkMessageBox>().Sum(b => b.SceneObject.GetComponentsInChildren<QuitConfirmationMessageBoxPanel>().Count(p => p.IsAlive()));

    // A press held for a few frames, then let go; then the menus come to rest.
    private void PressBack()
    {
        Host.Input.PressKey(Key.Escape);
        Host.StepFrames(3);
        Host.Input.ReleaseKey(Key.Escape);
        Host.StepFrames(60);
    }

    // The first derby of the career on the shipped arena, its countdown over, no menu up.
    private void BootToMatch()
    {
        Prefs.SetInt("PRIVACY_CONSENT_PERSONALIZATION", 1);
        Prefs.SetInt(Quarvel.Tutorials.MainTutorial.StartedKey, 1);
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        MissionManager.SetMission(Resources.Load<DerbyMission>(MatchMission), true);
        SceneManager.LoadScene("DerbyArena");
        Host.StepUntil(() => DerbyGameMode.Instance?.IsCountdownFinished == true, 900, "the countdown to end");
        Host.StepFrames(2);
        Assert.Null(Active);
    }
}
