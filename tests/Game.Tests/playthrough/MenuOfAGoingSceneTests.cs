using Platform.Scenes;
using Platform.Timing;
using Quarvel.GameModes;
using Quarvel.Gui.Garage;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Playthrough;

/// <summary>
/// A menu handed to the menu manager itself (a live menu or a template, as a button's or a tutorial step's
/// menu is) while the main-menu scene goes, once the boost shop's start has asked for the match: nothing is
/// opened on the going scene's stack, and the match comes to run with no menu and the game not paused.
/// </summary>
public sealed class MenuOfAGoingSceneTests : PlaythroughTestBase
{
    public enum Moment
    {
        /// <summary>As the scene starts to unload, its menus still there.</summary>
        UnloadingStarts,

        /// <summary>While the scene is torn down, after its own menus.</summary>
        Teardown,
    }

    public enum Handed
    {
        /// <summary>The main menu itself, a live menu of the scene deeper in its stack.</summary>
        LiveMenu,

        /// <summary>The pause menu's template, which stands for a copy made of it.</summary>
        Template,
    }

    [Theory]
    [InlineData(Moment.UnloadingStarts, Handed.LiveMenu, "QvMainMenu")]
    [InlineData(Moment.UnloadingStarts, Handed.Template, "QvPauseMenu")]
    [InlineData(Moment.Teardown, Handed.Template, "QvPauseMenu")]
    public void AMenuHandedToTheManagerOfAGoingSceneIsNotOpened(Moment moment, Handed handed, string menuName)
    {
        var mainMenu = BootToMainMenu();
        Tap(mainMenu.StartButton!);
        Tap(StepUntilActive<MissionSelectMenu>().MissionDetailsPopupBox!.StartButton!);
        TapWorld(StepUntilActive<CarSelectionMenu>().ButtonNext!);
        var start = StepUntilActive<BoostShopMenu>().ButtonStart!;

        var menus = Menus;
        var menu = handed == Handed.LiveMenu ? mainMenu : menus.PauseMenu!;
        Assert.Contains(mainMenu, menus.MenuStack);
        var opened = new List<Menu>();
        var handedOver = false;
        void Hand()
        {
            handedOver = true;
            menus.OnMenuActivated += opened.Add;
            menus.ActivateMenu(menu);
        }

        void OnUnloading(Scene scene)
        {
            if (scene.Name == "MainMenu")
            {
                Hand();
            }
        }

        if (moment == Moment.UnloadingStarts)
        {
            SceneManager.SceneUnloading += OnUnloading;
        }
        else
        {
            // The active scene's last object: torn down after the scene's menus.
            new SceneObject("HandAtTeardown").AddComponent<TeardownHook>().OnGone = Hand;
        }

        try
        {
            TapWorld(start);
            StepUntilScene("LoadingScreen", 60);
        }
        finally
        {
            SceneManager.SceneUnloading -= OnUnloading;
        }

        Assert.True(handedOver);
        Assert.Empty(opened);
        Assert.Contains(Warnings(), w => w.EndsWith($"Menu {menuName} is not opened because its scene \"MainMenu\" is unloading.", StringComparison.Ordinal));

        for (var frame = 0; frame < 1800 && DerbyGameMode.Instance?.IsCountdownFinished != true; frame++)
        {
            Current.StepFrame();
            Assert.False(UlvaneCore.IsPaused && Active is null, $"frame {frame} in {SceneManager.ActiveScene.Name}: paused with no menu");
        }

        Assert.Equal("DerbyArena", SceneManager.ActiveScene.Name);
        Assert.True(Mode.IsCountdownFinished);
        Assert.Null(Active);
        Assert.Equal(1f, Time.TimeScale);
    }
}
