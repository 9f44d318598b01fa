using Game.Tests.Gameplay.Modes;
using Platform.Content;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.GameUi.Menus.Pause;

/// <summary>
/// The pause menu asked for (as an ad's callback would) over an endless scene that runs slowed or held still
/// on its own: closed by its resume or by the back key, it leaves the scene the time scale it had, and the
/// scene goes on from there; left by its quit, it gives nothing back over the main menu, which the level load
/// starts at full speed.
/// </summary>
public sealed class PauseOverASlowedSceneTests : EndlessModeTestBase
{
    public enum Scene
    {
        /// <summary>The first run's tutorial, which holds the game still until its start is tapped.</summary>
        TutorialHeldStill,

        /// <summary>The slow motion after a wave's last wreck, held slow.</summary>
        WaveEndSlowMotion,
    }

    public enum Close
    {
        ResumeTap,
        BackKey,

        /// <summary>The pause menu's quit: the main menu is loaded, and the pause menu goes with the arena.</summary>
        Quit,
    }

    // The arena first, as the mission starts it; the loading screen and the main menu behind it for a quit.
    protected override IReadOnlyList<SceneSource> CreateScenes() =>
        [CreateArenaScene(), .. SceneBuildList.Load().Where(s => s.Name != CreateArenaScene().Name)];

    [Theory]
    [InlineData(Scene.TutorialHeldStill, Close.ResumeTap)]
    [InlineData(Scene.TutorialHeldStill, Close.BackKey)]
    [InlineData(Scene.TutorialHeldStill, Close.Quit)]
    [InlineData(Scene.WaveEndSlowMotion, Close.ResumeTap)]
    [InlineData(Scene.WaveEndSlowMotion, Close.BackKey)]
    [InlineData(Scene.WaveEndSlowMotion, Close.Quit)]
    public void ThePauseMenuGoneLeavesTheSceneTheTimeScaleItHad(Scene scene, Close close)
    {
        if (scene == Scene.TutorialHeldStill)
        {
            Boot(tutorialCompleted: false);
            Host.StepFrames(2);
            Assert.IsType<EndlessTutorialMenu>(Menus.ActiveMenu);
        }
        else
        {
            WreckWaveByPlayer(BootIntoFight());
            Host.StepFrames(80);
        }

        var below = Menus.ActiveMenu;
        var timeScale = Time.TimeScale;
        Assert.InRange(timeScale, 0f, 0.5f);
        var pause = Assert.IsType<QvPauseMenu>(Menus.ActivatePauseMenu());
        Host.StepFrames(30);
        Assert.Equal(0f, Time.TimeScale);

        if (close == Close.Quit)
        {
            Driver.StepUntilTappable(pause.QuitButton!);
            Driver.Tap(pause.QuitButton!);
            Host.StepUntil(() => SceneManager.ActiveScene.Name == UlvaneCore.MainMenuScene && Manager<MenuManager>.Instance?.ActiveMenu is not null, 900, "the main menu's first menu");

            // The main menu runs at full speed from its first menu on: the arena's stillness or slow motion stayed behind.
            Assert.False(pause.IsAlive());
            Assert.Equal(1f, Time.TimeScale);
            Host.StepSeconds(2f);
            Assert.Equal(1f, Time.TimeScale);
            return;
        }

        if (close == Close.ResumeTap)
        {
            Driver.StepUntilTappable(pause.ResumeButton!);
            Driver.Tap(pause.ResumeButton!);
        }
        else
        {
            Driver.PressBack();
        }

        Assert.False(pause.IsStacked);
        Assert.Same(below, Menus.ActiveMenu);
        Assert.Equal(timeScale, Time.TimeScale);

        if (scene == Scene.TutorialHeldStill)
        {
            // Still held until the tutorial's own start, which runs the game and begins the waves.
            Host.StepFrames(30);
            Assert.True(UlvaneCore.IsPaused);
            var tutorial = (EndlessTutorialMenu)below!;
            for (var page = 1; page < tutorial.Texts.Count; page++)
            {
                TapWorld(tutorial.ButtonNext!);
            }

            TapWorld(tutorial.ButtonStart!);
            Assert.True(Mode.TutorialCompleted);
        }

        // Either way the game comes back to full speed: the slow motion climbs again from where it was.
        Host.StepSeconds(4f);
        Assert.Equal(1f, Time.TimeScale);
    }
}
