using Platform.Audio;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.GameModes;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Playthrough;

/// <summary>
/// The pause menu opened from code (as an ad's callback or any other code may) while a match is being loaded
/// from the boost shop's start: the game is never left paused without a menu, and the match comes to run.
/// </summary>
public sealed class PauseDuringLoadingTests : PlaythroughTestBase
{
    public enum Moment
    {
        /// <summary>In the frame the start asks for the level, over the boost shop of the scene about to go.</summary>
        LevelAskedFor,

        /// <summary>On the loading screen, before it starts loading the level.</summary>
        LoadingDelay,

        /// <summary>On the loading screen, while the level loads.</summary>
        LevelLoading,
    }

    [Theory]
    [InlineData(Moment.LevelAskedFor, false)]
    [InlineData(Moment.LoadingDelay, true)]
    [InlineData(Moment.LevelLoading, false)]
    public void APauseMenuOpenedWhileAMatchLoadsNeverLeavesTheGamePausedWithoutAMenu(Moment moment, bool holdsTheLoad)
    {
        var mainMenu = BootToMainMenu();
        Tap(mainMenu.StartButton!);
        var map = StepUntilActive<MissionSelectMenu>();
        Tap(map.MissionDetailsPopupBox!.StartButton!);
        TapWorld(StepUntilActive<CarSelectionMenu>().ButtonNext!);
        var shop = StepUntilActive<BoostShopMenu>();

        if (moment == Moment.LevelAskedFor)
        {
            // After the shop's own handler, which asks for the level.
            UlvaneEngine.Gui.Menus.Menu? opened = null;
            shop.ButtonStart!.OnClicked += _ => opened = Menus.ActivatePauseMenu();
            TapWorld(shop.ButtonStart!);
            Assert.IsType<QvPauseMenu>(opened);
        }
        else
        {
            TapWorld(shop.ButtonStart!);
            StepUntilScene("LoadingScreen", 60);
            if (moment == Moment.LevelLoading)
            {
                var bar = FindLoadingBar();
                Current.StepUntil(() => bar.Progress > 0f, 120, "the level's load to start");
            }

            Assert.IsType<QvPauseMenu>(Menus.ActivatePauseMenu());
            Assert.True(UlvaneCore.IsPaused);
        }

        // Paused only with a menu to lift it, every frame; a pause that holds the load is lifted by back.
        for (var frame = 0; frame < 120; frame++)
        {
            Current.StepFrame();
            AssertNotPausedWithoutAMenu(frame);
        }

        if (holdsTheLoad)
        {
            Assert.Equal("LoadingScreen", SceneManager.ActiveScene.Name);
            Assert.IsType<QvPauseMenu>(Active);
            Current.Input.PressBack();
        }

        for (var frame = 0; frame < 1800 && DerbyGameMode.Instance?.IsCountdownFinished != true; frame++)
        {
            Current.StepFrame();
            AssertNotPausedWithoutAMenu(frame);
        }

        Assert.Equal("DerbyArena", SceneManager.ActiveScene.Name);
        Assert.True(Mode.IsCountdownFinished);
        Assert.Null(Active);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
    }

    private static void AssertNotPausedWithoutAMenu(int frame) =>
        Assert.False(UlvaneCore.IsPaused && Active is null, $"frame {frame} in {SceneManager.ActiveScene.Name}: paused with no menu");

    private static Bar FindLoadingBar() => SceneObject.Find("Gui/LoadingBar")?.GetComponent<Bar>() ?? throw new InvalidOperationException("No loading bar.");
}
