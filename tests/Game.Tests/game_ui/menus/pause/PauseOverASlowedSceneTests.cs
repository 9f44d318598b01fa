using Game.Tests.Gameplay.Modes;
using Platform.Timing;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;

namespace Game.Tests.GameUi.Menus.Pause;

/// <summary>
/// The pause menu asked for (as an ad's callback would) over an endless scene that runs slowed or held still
/// on its own: closed by its resume or by the back key, it leaves the scene the time scale it had, and the
/// scene goes on from there.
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
    }

    [Theory]
    [InlineData(Scene.TutorialHeldStill, Close.ResumeTap)]
    [InlineData(Scene.TutorialHeldStill, Close.BackKey)]
    [InlineData(Scene.WaveEndSlowMotion, Close.ResumeTap)]
    [InlineData(Scene.WaveEndSlowMotion, Close.BackKey)]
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
