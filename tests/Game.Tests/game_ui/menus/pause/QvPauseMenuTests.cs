/*
 * Drives the pause menu of a running match and checks what each way out of it does to the game.
 * Most tests call BootAndGo to get past the countdown, open the menu through
 * Menus.ActivatePauseMenu, wait until a button can be tapped and then tap it. The results are read
 * from shared state: the pause flag and pending scene of UlvaneCore, the listener's volume, the
 * menu stack and the match mode. The countdown test boots by itself, since it needs the menu
 * before the start as well.
 */
using Game.Tests.GameUi.Menus.AfterMatch;
using Platform.Audio;
using Platform.Scenes;
using Quarvel.GameModes;
using Quarvel.Gui.Menus;
using Quarvel.Tutorials;
using UlvaneEngine.Audio;
using UlvaneEngine.Core;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.GameUi.Menus.Pause;

/// <summary>
/// The match's pause menu in the shipped arena, opened as the menu manager's pause menu and pressed by taps:
/// paused and silent while on the stack, the retire button during and after the countdown, resume with the
/// stored sound switch, retire, and quit with the tutorial's confirmation.
/// </summary>
public sealed class QvPauseMenuTests : MatchMenuTestBase
{
    /// <summary>
    /// Opens the menu twice in one match, once on each side of GO, because the retire button's
    /// visibility depends on the countdown at the time of opening.
    /// </summary>
    [Fact]
    public void TheRetireButtonIsHiddenDuringTheCountdownAndShownAfterGo()
    {
        Boot(NewMission(opponents: 2));
        Host.StepFrames(5);
        Assert.False(Mode.IsCountdownFinished);

        var pause = Assert.IsType<QvPauseMenu>(Menus.ActivatePauseMenu());
        Assert.False(pause.RetireButton!.SceneObject.ActiveSelf);
        Assert.True(UlvaneCore.IsPaused);
        Assert.Equal(0f, AudioListener.Volume);
        // Resuming is needed for the countdown to go on; the wait for GO below would otherwise run
        // out of frames.
        pause.OnResumeClicked();

        Host.StepUntil(() => Mode.IsCountdownFinished, 400, "GO");
        // The closed menu may be destroyed or only deactivated, and either will do. The second
        // opening therefore takes its menu afresh from the manager and does not reuse the old
        // reference.
        Host.StepUntil(() => !pause.IsAlive() || !pause.SceneObject.ActiveSelf, 120, "the pause menu to go");
        pause = Assert.IsType<QvPauseMenu>(Menus.ActivatePauseMenu());
        Assert.True(pause.RetireButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Pausing silences the listener in both cases, so resuming has to take the volume from the
    /// switch: 1 when sound is on, 0 when it is off. With sound off the volume is 0 before and
    /// after, and only the pause flag shows that the tap worked.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void ResumeByTapRunsTheGameAgainWithTheVolumeOfTheStoredSoundSwitch(bool soundEnabled, float volume)
    {
        BootAndGo();
        Manager<AudioManager>.Instance!.SoundEnabled = soundEnabled;
        var pause = (QvPauseMenu)Menus.ActivatePauseMenu()!;
        Assert.True(UlvaneCore.IsPaused);
        Assert.Equal(0f, AudioListener.Volume);
        Driver.StepUntilTappable(pause.ResumeButton!);

        Driver.Tap(pause.ResumeButton!);

        Assert.False(UlvaneCore.IsPaused);
        Assert.Equal(volume, AudioListener.Volume);
        Assert.Null(Menus.ActiveMenu);
    }

    // Health, armour (the armour boost gives 20 % of the maximum health), invincibility, whether the retire loses the match.
    [Theory]
    [InlineData(100f, 0f, false, true)]
    [InlineData(100f, 20f, false, true)]
    [InlineData(100f, 0f, true, true)]
    [InlineData(0f, 0f, false, false)]
    public void RetireClosesTheMenuAndWrecksACarThatHasHealthLeft(float health, float armor, bool isInvincible, bool losesTheMatchByRetiring)
    {
        BootAndGo();
        var mode = Mode;
        var damage = mode.PlayerCar!.VehicleDamage!;
        damage.Health = health;
        // The assignment runs from right to left: MaxArmor is set first, so the new armour is not
        // written against a smaller maximum.
        damage.Armor = damage.MaxArmor = armor;
        damage.IsInvincible = isInvincible;
        var brokenEvents = 0;
        // Subscribed after the values above are set, so the count covers only what retiring causes
        // and not the setup.
        damage.OnBroken += _ => brokenEvents++;
        var pause = (QvPauseMenu)Menus.ActivatePauseMenu()!;
        Driver.StepUntilTappable(pause.RetireButton!);

        Driver.Tap(pause.RetireButton!);

        Assert.False(UlvaneCore.IsPaused);
        Assert.DoesNotContain(pause, Menus.MenuStack);
        // Armour and invincibility do not hold the wreck off, and it is reported exactly once. A
        // car with no health left is not wrecked again: the menu closes, but no event comes and
        // the match is not finished by it.
        Assert.Equal(losesTheMatchByRetiring ? 1 : 0, brokenEvents);
        Assert.Equal(losesTheMatchByRetiring, mode.HasFinished);
        if (losesTheMatchByRetiring)
        {
            // A wreck, not the loss of the rear wheels that the wreck's broken parts would otherwise report.
            Assert.Equal(GameOverCause.PlayerWrecked, mode.GameOverCause);
            // With 100 health and 20 armour both end at 0, even though ordinary damage would have
            // to get through the armour first.
            Assert.Equal((0f, 0f), (damage.Health, damage.Armor));
            Assert.DoesNotContain("Player car immobilized, disqualifying.", Host.Log.Messages());
        }
    }

    [Fact]
    public void RetireOutsideARunningMatchDoesNothing()
    {
        BootAndGo();
        var pause = (QvPauseMenu)Menus.ActivatePauseMenu()!;
        // The match is marked finished by hand while the menu is still open, a state in which
        // retiring must neither close the menu nor let the game run on.
        Mode.HasFinished = true;

        QvPauseMenu.OnRetireClicked();

        Assert.Same(pause, Menus.ActiveMenu);
        Assert.True(UlvaneCore.IsPaused);
    }

    [Fact]
    public void QuitDuringATutorialAsksFirstAndNoKeepsThePausedMenu()
    {
        BootAndGo();
        // The tutorial has to be running before quit is tapped, since that alone makes quit ask;
        // the assertion makes sure it really started.
        Assert.True(TutorialManager.StartTutorial(new QuitTestTutorial(), false));
        var pause = (QvPauseMenu)Menus.ActivatePauseMenu()!;
        Driver.StepUntilTappable(pause.QuitButton!);

        Driver.Tap(pause.QuitButton!);

        var box = Assert.IsType<FrameworkMessageBox>(Menus.ActiveMenu);
        Assert.Equal("Are you sure?", box.TitleText!.Text);
        Assert.Equal(QuitPromptText, box.MessageText!.Text);
        // While the question is open no scene may be waiting to load; only Yes may ask for one.
        Assert.Equal(string.Empty, UlvaneCore.PendingScene);

        Host.StepFrames(40);
        Driver.TapButton("No");
        Assert.Same(pause, Menus.ActiveMenu);
        Assert.True(UlvaneCore.IsPaused);
        Assert.True(TutorialManager.IsTutorialInProgress);

        // No has left both the tutorial and the pause menu in place, so the same button can be
        // tapped again and must ask again.
        Driver.StepUntilTappable(pause.QuitButton!);
        Driver.Tap(pause.QuitButton!);
        Assert.IsType<FrameworkMessageBox>(Menus.ActiveMenu);
        Host.StepFrames(40);
        Driver.TapButton("Yes");
        // Yes does two things: it ends the tutorial and requests the main menu.
        Assert.False(TutorialManager.IsTutorialInProgress);
        Assert.Equal("MainMenu", UlvaneCore.PendingScene);
    }

    /// <summary>
    /// The counterpart without a tutorial: one tap requests the main menu and lifts the pause, with
    /// no box in between. The test looks at the requested scene and does not wait for it to load.
    /// </summary>
    [Fact]
    public void QuitOutsideATutorialLoadsTheMainMenuAtOnce()
    {
        BootAndGo();
        var pause = (QvPauseMenu)Menus.ActivatePauseMenu()!;
        Driver.StepUntilTappable(pause.QuitButton!);

        Driver.Tap(pause.QuitButton!);

        Assert.Equal("MainMenu", UlvaneCore.PendingScene);
        Assert.False(UlvaneCore.IsPaused);
    }

    /// <summary>
    /// Leaves the match just past GO, where the retire button is shown. The wait is limited to 400
    /// frames, so a countdown that hangs fails the test here.
    /// </summary>
    private void BootAndGo()
    {
        Boot(NewMission(opponents: 2));
        Host.StepUntil(() => Mode.IsCountdownFinished, 400, "GO");
    }
}
