/*
 * Checks the endless mode's menus by booting the arena through the base class, tapping buttons and
 * stepping the host until an expected state arrives. Some tests play up to a menu with
 * BootIntoFight and WreckWaveByPlayer, while OpenWaveResult and OpenGameOver activate one directly
 * and fill it with chosen figures. The wave-result tests share one sequence: lines appear at
 * intervals, next requests an ad, the bonus rolls into the total and the menu closes. An ad
 * request hides the interface for a while, so tests wait for ActiveInHierarchy before relying on
 * what is shown.
 */
using Game.Tests.Gameplay.Modes;
using Platform.Hosting;
using Platform.Preferences;
using Platform.Scenes;
using Platform.Sdk.GameServices;
using Platform.Timing;
using Quarvel.Ads;
using Quarvel.GameModes;
using Quarvel.GameServices;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.GameUi.Menus.Endless;

/// <summary>
/// The shipped endless menus in the shipped endless arena, driven by taps: the first-run tutorial, the
/// cutscene skip, the wave result with its ad request and bonus roll, and the game-over menu at the end of
/// the run.
/// </summary>
public sealed class EndlessMenuTests : EndlessModeTestBase
{
    [Fact]
    public void TheFirstRunPagesThroughTheTutorialWhileTheGameIsPausedAndStartBeginsTheWaves()
    {
        Boot(tutorialCompleted: false);
        Host.StepFrames(2);
        var menu = Assert.IsType<EndlessTutorialMenu>(Menus.ActiveMenu);
        var mode = Mode;
        Assert.True(UlvaneCore.IsPaused);
        Assert.NotNull(GameServiceManager.Instance?.GameService);
        var pages = menu.Texts.Count;
        Assert.Equal(menu.TextsRoot!.ChildCount, pages);

        // Pages count from 1, as the step text does. With three pages, page 1 offers next alone,
        // page 2 back and next, and page 3 back and start.
        for (var page = 1; page <= pages; page++)
        {
            Assert.Equal(page + "/" + pages, menu.TextCurrentStep!.Text);
            Assert.Equal((page > 1, page < pages, page == pages), (Shown(menu.ButtonBack), Shown(menu.ButtonNext), Shown(menu.ButtonStart)));
            Assert.All(menu.Texts, t => Assert.Equal(t == menu.CurrentText, t.SceneObject.ActiveSelf));
            // The last page has no next button to tap, so the loop ends there with start showing.
            if (page < pages)
            {
                TapWorld(menu.ButtonNext!);
            }
        }

        // Steps back once and forward again, which checks the back button and returns to the last
        // page, where start can be tapped.
        TapWorld(menu.ButtonBack!);
        Assert.Equal((pages - 1) + "/" + pages, menu.TextCurrentStep!.Text);
        TapWorld(menu.ButtonNext!);
        TapWorld(menu.ButtonStart!);

        Assert.False(menu.IsStacked);
        Assert.False(UlvaneCore.IsPaused);
        Assert.True(mode.TutorialCompleted);
        Host.StepUntil(() => Menus.ActiveMenu is CutsceneControlMenu, 60, "the first wave's cutscene");
        Assert.True(mode.SpawnOpponentCutscene!.IsPlaying);
    }

    [Fact]
    public void WithoutAGameServiceTheLeaderboardPagesAreLeftOut()
    {
        Boot(tutorialCompleted: false);
        Host.StepFrames(2);
        var menu = Assert.IsType<EndlessTutorialMenu>(Menus.ActiveMenu);
        var all = menu.TextsRoot!.ChildCount;
        Assert.Single(menu.GameServiceTexts);

        // The menu built its text list while the service existed, so after the service is
        // destroyed CacheTexts has to run again to drop the leaderboard page.
        EngineObject.Destroy(GameServiceManager.Instance!.GameService!.SceneObject);
        Host.StepFrame();
        menu.CacheTexts();
        // The index counts from 0 and one text is left out, so the last page is at all - 2. With
        // five children, four pages remain, index 3 is the last and the step text reads 4/4.
        menu.SetTextIndex(all - 2);

        Assert.Equal(all - 1, menu.Texts.Count);
        Assert.DoesNotContain(menu.GameServiceTexts[0], menu.Texts);
        Assert.Equal((all - 1) + "/" + (all - 1), menu.TextCurrentStep!.Text);
        Assert.True(Shown(menu.ButtonStart));
        Assert.False(Shown(menu.ButtonNext));
        Assert.False(menu.GameServiceTexts[0]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LaterRunsSkipTheTutorialAndTheSkipButtonEndsTheCutscene()
    {
        Boot();
        // Being stacked is not enough for the tap below: the menu must also be active in the
        // hierarchy.
        Host.StepUntil(() => Menus.ActiveMenu is CutsceneControlMenu { IsStacked: true } m && m.SceneObject.ActiveInHierarchy, 60, "the cutscene menu");
        var mode = Mode;
        Assert.Empty(Menus.MenuStack.OfType<EndlessTutorialMenu>());
        Assert.True(mode.SpawnOpponentCutscene!.IsPlaying);
        var menu = (CutsceneControlMenu)Menus.ActiveMenu!;

        TapWorld(menu.ButtonSkip!);
        Host.StepUntil(() => !mode.IsCutsceneModeEnabled, 10, "the skipped cutscene's end");

        Assert.False(mode.SpawnOpponentCutscene.IsPlaying);
        Assert.False(menu.IsStacked);
        // Cutting the cutscene short must not cost the wave any of its opponents.
        Assert.Equal(3, mode.SpawnedAi.Count);
    }

    [Fact]
    public void TheBackKeySkipsTheCutsceneOnItsPressAndItsReleasePausesNothing()
    {
        Boot();
        Host.StepUntil(() => Menus.ActiveMenu is CutsceneControlMenu { IsStacked: true } m && m.SceneObject.ActiveInHierarchy, 60, "the cutscene menu");
        var mode = Mode;

        Host.Input.PressBack();
        Host.StepFrame();
        Assert.False(mode.SpawnOpponentCutscene!.IsPlaying);
        Assert.False(mode.IsCutsceneModeEnabled);
        // These frames leave time for the key's release to be handled. Were it taken as a fresh
        // back press, the pause menu would be open and the checks below would fail.
        Host.StepFrames(5);

        Assert.Null(Menus.ActiveMenu);
        Assert.False(UlvaneCore.IsPaused);

        // The next press is a press of its own: released with no menu open, it pauses.
        Driver.PressBack();
        Assert.IsType<QvPauseMenu>(Menus.ActiveMenu);
        Assert.True(UlvaneCore.IsPaused);
    }

    [Fact]
    public void AWonWaveShowsItsLinesAndNextAfterTheAdRollsTheBonusInAndMovesToTheNextWave()
    {
        var mode = BootIntoFight();
        WreckWaveByPlayer(mode);
        EndlessWaveResultMenu? menu = null;
        // The predicate assigns menu as it polls, so the variable holds the menu that ended the
        // wait.
        Host.StepUntil(() => (menu = Menus.ActiveMenu as EndlessWaveResultMenu) is not null && menu.SceneObject.ActiveInHierarchy, 600, "the wave-result menu");
        var before = int.Parse(menu!.TextScore!.Text, System.Globalization.CultureInfo.InvariantCulture);
        // Lines arrive 0.3 seconds apart; the extra interval leaves room for the last one.
        Host.StepSeconds(0.3f * (mode.ScoreMultipliers.Count + 1));

        Assert.Equal("1500", menu.TextWaveScore!.Text);
        Assert.False(Shown(menu.ButtonClose));
        Assert.Equal(mode.ScoreMultipliers.Select(m => m.ToString()), menu.MultiplierEntries.Select(e => e.TextMultiplier!.Text));
        // Each line sits 0.39 below the one before: 0, -0.39, -0.78 and so on.
        Assert.Equal(menu.MultiplierEntries.Select((_, i) => -0.39f * i), menu.MultiplierEntries.Select(e => e.Transform.LocalPosition.Y));
        // The mode's tracker already includes the bonus here, while the menu's total still shows
        // the score without it. The roll after next is therefore display only, and both must agree
        // once the menu closes.
        Assert.Equal(mode.ScoreTracker.Score, before + menu.BonusScore);
        Assert.Equal(1, mode.CurrentWave);

        TapWorld(menu.ButtonNext!);
        Assert.Equal(QvAdManager.EndlessWaveEndPlacementValue, LastPlacementValue());
        Assert.False(Shown(menu.ButtonNext));
        Host.StepUntil(() => !menu.IsStacked, 300, "the wave-result menu to close");

        Assert.Equal(mode.ScoreTracker.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.TextScore.Text);
        // The bonus text has run down to 0 by the time the total has taken it all in.
        Assert.Equal("0", menu.TextWaveScoreBonus!.Text);
        Assert.Equal(2, mode.CurrentWave);
        Assert.Same(mode.OpponentDestroyedCutscene, mode.ActiveCutscene);
    }

    /// <summary>
    /// The moments follow the menu's timing. At 0.4 seconds one 0.3 second line interval has
    /// passed; after next, the transfer first waits half a second, so 0.2 falls in that wait, 1.2
    /// in the roll and 2.0 after it but before the menu closes. Changing those delays means
    /// choosing these numbers again.
    /// </summary>
    public static TheoryData<string, bool, float> CoverMoments => new()
    {
        // when the pause covers the wave result, whether next was tapped before, seconds from the menu shown (after next: from the interface shown again)
        { "while its lines come", false, 0.4f },
        { "while the bonus waits to roll", true, 0.2f },
        { "while the bonus rolls", true, 1.2f },
        { "once the bonus has rolled into the total", true, 2.0f },
    };

    // The pause is asked as any code asks it (an ad's callback, the device's pause) and resumed by a tap.
    [Theory]
    [MemberData(nameof(CoverMoments))]
    public void APauseOverTheWaveResultCutsNothingShortAndOnceResumedItLeadsOnToTheNextWave(string moment, bool afterNext, float seconds)
    {
        var mode = BootIntoFight();
        WreckWaveByPlayer(mode);
        EndlessWaveResultMenu? menu = null;
        Host.StepUntil(() => (menu = Menus.ActiveMenu as EndlessWaveResultMenu) is not null && menu.SceneObject.ActiveInHierarchy, 600, "the wave-result menu");
        if (afterNext)
        {
            TapWorld(menu!.ButtonNext!);
            Host.StepUntil(() => menu.SceneObject.ActiveInHierarchy, 120, "the interface to show again after the ad");
        }

        Host.StepSeconds(seconds);
        // Guards the row's timing: if the menu had already closed, the pause would cover nothing
        // and the test would prove nothing.
        Assert.True(menu!.IsStacked, moment);
        var pause = Assert.IsType<QvPauseMenu>(Menus.ActivatePauseMenu());
        Host.StepSeconds(1f);
        Assert.False(menu.SceneObject.ActiveInHierarchy, moment);
        Driver.StepUntilTappable(pause.ResumeButton!);
        Driver.Tap(pause.ResumeButton!);

        // When next was not tapped before the pause, the remaining lines have to arrive and next
        // has to appear before the run can go on.
        if (!afterNext)
        {
            Host.StepUntil(() => menu.MultiplierEntries.Count == mode.ScoreMultipliers.Count, 300, moment + ": the lines after the pause");
            Host.StepUntil(() => menu.ButtonNext!.SceneObject.ActiveInHierarchy, 60, moment + ": next after the pause");
            TapWorld(menu.ButtonNext!);
        }

        Host.StepUntil(() => !menu.IsStacked, 600, moment + ": the wave result to close after the pause");
        // An equal count also shows that resuming added no line twice.
        Assert.Equal(mode.ScoreMultipliers.Count, menu.MultiplierEntries.Count);
        Assert.Equal(mode.ScoreTracker.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.TextScore!.Text);
        Assert.Equal(2, mode.CurrentWave);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Error));
    }

    /// <summary>
    /// Rows give the multipliers, the line texts and the bonus on a wave score of 1000. Successful
    /// factors are added, not multiplied: 0.25 and 0.125 make 0.375, so 375. A failed one adds
    /// nothing whatever its factor, as with 0.4 giving 0. Texts show one plus the factor to two
    /// decimals, so 1.125 reads x1.13.
    /// </summary>
    public static TheoryData<FixedScoreMultiplier[], string[], int> WaveCases => new()
    {
        { [new("Health bonus", true, 0.5f), new("Time bonus", false, 0f)], ["x1.50", "FAILED"], 500 },
        { [new("Health bonus", true, 0.25f), new("Smash bonus", true, 0.125f)], ["x1.25", "x1.13"], 375 },
        { [new("Time bonus", false, 0.4f)], ["FAILED"], 0 },
        { [], [], 0 },
    };

    [Theory]
    [MemberData(nameof(WaveCases))]
    public void TheWaveResultShowsEachLineAndTransfersTheCombinedBonus(FixedScoreMultiplier[] multipliers, string[] lines, int bonus)
    {
        var menu = OpenWaveResult(2000, 1000, multipliers);
        Host.StepSeconds(0.3f * multipliers.Length + 0.1f);

        Assert.Equal(lines, menu.MultiplierEntries.Select(e => e.TextMultiplication!.Text));
        Assert.Equal(bonus.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.TextWaveScoreBonus!.Text);
        Assert.Equal("2000", menu.TextScore!.Text);

        var rolls = new List<string>();
        TapWorld(menu.ButtonNext!);
        // The predicate runs as the host steps, so it doubles as a recorder of the total's text on
        // its way up.
        Host.StepUntil(() =>
        {
            rolls.Add(menu.TextScore.Text);
            return !menu.IsStacked;
        }, 300, "the wave-result menu to close");

        Assert.Equal((2000 + bonus).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.TextScore.Text);
        Assert.Equal(2000 + bonus, menu.Score);

        // A bonus rolls over several frames; none closes without rolling.
        Assert.Equal(bonus > 0, rolls.Distinct().Count() > 2);
    }

    [Fact]
    public void AnEmptyListClosesHalfASecondAfterTheAdWhileASecondTapStartsNoSecondTransfer()
    {
        var below = Menus.ActiveMenu;
        var menu = OpenWaveResult(2000, 1000, []);
        // Calls the handler directly because the first click hides the button, and a second tap on
        // screen could not reach it.
        menu.OnButtonNextClicked(null);
        menu.OnButtonNextClicked(null);
        Host.StepUntil(() => menu.SceneObject.ActiveInHierarchy, 120, "the interface to show again");
        var shownAt = Time.GameTime;

        Host.StepUntil(() => !menu.IsStacked, 120, "the wave-result menu to close");

        // The margins allow for the wait being noticed a few frames early or late.
        Assert.InRange(Time.GameTime - shownAt, 0.5f - 0.03f, 0.5f + 0.05f);
        Assert.Equal("2000", menu.TextScore!.Text);
        // A second transfer, had one started, would get time here to finish and disturb the menu
        // stack.
        Host.StepSeconds(1f);
        Assert.Same(below, Menus.ActiveMenu);
    }

    [Fact]
    public void NextWhileTheMenuIsHiddenStartsTheTransferWhenItShowsAgain()
    {
        var menu = OpenWaveResult(0, 1000, [new("Health bonus", true, 0.5f)]);
        menu.SceneObject.SetActive(false);

        // With its object inactive the menu cannot run the transfer, so it keeps the routine's
        // name in WaitingRoutineName and stays stacked.
        menu.OnNext();
        Host.StepSeconds(1f);
        Assert.Equal(EndlessWaveResultMenu.TransferBonusScoreRoutineName, menu.WaitingRoutineName);
        Assert.True(menu.IsStacked);

        // Activation itself starts the waiting routine: the name is checked as cleared before any
        // frame is stepped. The total then rolls from 0 to 500, half of the 1000 wave score.
        menu.SceneObject.SetActive(true);
        Assert.Equal(string.Empty, menu.WaitingRoutineName);
        Host.StepUntil(() => !menu.IsStacked, 300, "the wave-result menu to close");
        Assert.Equal("500", menu.TextScore!.Text);
    }

    [Fact]
    public void TheRunsEndShowsItsRewardsAndScoreAndTheGarageButtonOpensTheEndlessCarSelection()
    {
        var mode = BootIntoFight();
        // Sets the wave by hand so that the reward and the wave text have a known value without
        // playing two waves.
        mode.CurrentWave = 3;
        mode.AddScore(100);
        Damage(mode.PlayerCar!).Break();
        PassWaveResultMenu();
        // Searches the whole stack, not just the active menu, because a level-up notice may lie on
        // top of the game-over menu.
        Host.StepUntil(() => Menus.MenuStack.OfType<EndlessGameOverMenu>().Any(m => m.SceneObject.ActiveInHierarchy), 120, "the game-over menu: " + Menus.ActiveMenu?.GetType().Name);
        var menu = Menus.MenuStack.OfType<EndlessGameOverMenu>().Single();

        Assert.Equal(QvAdManager.GameOverPlacementValue, LastPlacementValue());
        string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(
            [Text(mode.Rewards.CrashMoney), Text(mode.Rewards.CompletionMoney), Text(mode.Rewards.XpGained), "3", Text(mode.ScoreTracker.Score)],
            new[] { menu.TextRewardCrashMoney, menu.TextRewardWaveMoney, menu.TextRewardXP, menu.TextWaveReached, menu.TextHighscore }.Select(t => t!.Text));
        Assert.Equal(mode.ScoreTracker.Score, menu.Highscore);
        Assert.Equal(600, mode.Rewards.CompletionMoney);

        // The leaderboard button pulses between 1 and 1.2 while the menu is shown.
        var scales = new List<float>();
        // Samples the scale over 30 frames. The ranges are loose on the inner side because a
        // sample need not land exactly on a peak or a low.
        for (var i = 0; i < 30; i++)
        {
            Host.StepFrame();
            scales.Add(menu.ButtonGameService!.Transform.LocalScale.X);
        }

        Assert.InRange(scales.Max(), 1.1f, 1.2001f);
        Assert.InRange(scales.Min(), 0.9999f, 1.05f);

        // A level-up notice may sit on top: closed, its panel fades out before the menu below takes taps.
        CloseMessageBoxes();
        Host.StepSeconds(1f);
        TapWorld(menu.ButtonGarage!);
        var cars = Assert.IsType<CarSelectionMenu>(Menus.ActiveMenu);
        Assert.True(cars.HeaderEndless!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Rows pair the scripted sign-in outcome with whether the score is submitted. Success leaves
    /// one entry of 4321 and one leaderboard screen; failure leaves neither and opens a message
    /// box.
    /// </summary>
    [Theory]
    [InlineData(SignInOutcome.Succeeds, true)]
    [InlineData(SignInOutcome.Fails, false)]
    public void TheLeaderboardButtonSignsInFirstAndSubmitsTheRunsScoreOnlyOnSuccess(SignInOutcome outcome, bool submits)
    {
        // A player who has agreed to the privacy policy: signing in reaches the platform.
        Prefs.SetInt("PRIVACY_CONSENT_PERSONALIZATION", 1);
        Host.Sdk.GameServices.Script.SignIn = outcome;
        var menu = OpenGameOver(4321);
        var shown = 0;
        Host.Sdk.GameServices.ScreenShown += (_, _) => shown++;
        var service = GameServiceManager.Instance!.GameService!;
        Assert.False(service.IsSignedIn);

        menu.OnButtonGameServiceClicked(null);
        Host.StepFrames(10);

        var leaderboard = GameServiceManager.Instance!.GetLeaderboard("ENDLESS_LEVEL_1")!;
        var scores = Host.Sdk.GameServices.GetLeaderboard(leaderboard.GooglePlayRemoteID).Select(e => e.Score);
        Assert.Equal(submits ? [4321L] : [], scores);
        Assert.Equal(submits ? 1 : 0, shown);
        Assert.Equal(!submits, Menus.ActiveMenu is FrameworkMessageBox);

        // Signed in, the button shows the leaderboard at once and submits nothing more.
        if (submits)
        {
            // The second click raises the screen count from 1 to 2 while the leaderboard keeps its
            // single entry.
            menu.OnButtonGameServiceClicked(null);
            Host.StepFrames(3);
            Assert.Equal(2, shown);
            Assert.Single(Host.Sdk.GameServices.GetLeaderboard(leaderboard.GooglePlayRemoteID));
        }
    }

    [Fact]
    public void WithoutAGameServiceTheLeaderboardButtonOnlyWarns()
    {
        var menu = OpenGameOver(100);
        EngineObject.Destroy(GameServiceManager.Instance!.GameService!.SceneObject);
        Host.StepFrame();
        // Clears any notice first, so the tap reaches the button and the active menu compared
        // below is the settled one.
        CloseMessageBoxes();
        var active = Menus.ActiveMenu;

        TapWorld(menu.ButtonGameService!);

        Assert.Contains(EndlessGameOverMenu.NoGameServiceWarning, Host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message));
        Assert.Same(active, Menus.ActiveMenu);
    }

    /// <summary>
    /// Opens the menu over a running fight with the caller's figures in place of a played wave's.
    /// It returns without stepping, so callers wait for the lines themselves.
    /// </summary>
    private EndlessWaveResultMenu OpenWaveResult(int total, int waveScore, FixedScoreMultiplier[] multipliers)
    {
        BootIntoFight();
        var menu = Menus.ActivateMenu<EndlessWaveResultMenu>()!;
        menu.Show(total, new EndlessWaveResult { Score = waveScore, WaveReached = 1 }, multipliers);
        return menu;
    }

    /// <summary>
    /// Fills the menu with the given score and wave 2, then waits until it is visible, since
    /// callers go on to use its button.
    /// </summary>
    private EndlessGameOverMenu OpenGameOver(int highscore)
    {
        var mode = BootIntoFight();
        var menu = Menus.ActivateMenu<EndlessGameOverMenu>()!;
        menu.Fill(mode.Rewards, 2, highscore);
        Host.StepUntil(() => menu.SceneObject.ActiveInHierarchy, 120, "the game-over menu");
        return menu;
    }

    /// <summary>
    /// Reads the element's own flag, so a button still counts as shown while its whole menu is
    /// hidden. A null or destroyed element counts as not shown.
    /// </summary>
    private static bool Shown(Component? element) => element.IsAlive() && element.SceneObject.ActiveSelf;

    /// <summary>
    /// The loop relies on Close taking the box off the top at once; no frame is stepped in between.
    /// </summary>
    private static void CloseMessageBoxes()
    {
        while (Menus.ActiveMenu is FrameworkMessageBox box)
        {
            box.Close();
        }
    }

    /// <summary>
    /// Gives null when any link of the chain is missing, such as before the first ad request.
    /// </summary>
    private static string? LastPlacementValue()
    {
        var parameters = QvAdManager.Instance?.AdShowModule?.LastAdShowResult?.AdShowCommand?.AdShowParameters?.Parameters;
        return parameters is not null && parameters.TryGetValue(QvAdManager.PlacementValueKey, out var value) ? value?.ToString() : null;
    }
}
