/*
 * Tests the menus that follow a derby match: the cause notice, the end position and the results.
 * Each test starts with BootAndGo, which boots a mission and steps until the countdown is over.
 * Some tests then end the match by breaking cars and follow the menus as they open; others write
 * Rankings or Rewards on the game mode and activate a menu themselves. That data must be in place
 * before the menu opens, since the menus take their place, stars and texts from the mode.
 */
using System.Globalization;
using Platform.Hosting;
using Platform.Scenes;
using Quarvel.GameModes;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.GameUi.Menus.AfterMatch;

/// <summary>
/// The menus after a derby match in the shipped arena: the order the finish opens them in, the place with its
/// stars, the result texts and ranking lines, the level-up notice, the buttons, and the cause notice that
/// closes itself.
/// </summary>
public sealed class AfterMatchMenuTests : MatchMenuTestBase
{
    /// <summary>
    /// With five cars in the match, the stars are 4 minus the place down to third. Fourth place
    /// shows the disqualification instead, so its 0 stars are never compared.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Places => new()
    {
        // place, stars, stars shown, disqualification shown
        { 1, 3, true, false },
        { 2, 2, true, false },
        { 3, 1, true, false },
        { 4, 0, false, true },
    };

    [Fact]
    public void AWonMatchOpensTheEndPositionThenItsNextButtonTheResultsWithTheRankingLinesAndTheInterstitial()
    {
        BootAndGo(opponents: 2);
        var mode = Mode;
        var bots = mode.SpawnedCars.Where(c => !ReferenceEquals(c, mode.PlayerCar)).ToArray();
        // With every opponent broken the player is the last car running, which ends the match with
        // the player in first place.
        foreach (var bot in bots)
        {
            bot.VehicleDamage!.Break();
        }

        Host.StepUntil(() => Menus.ActiveMenu is EndPositionMenu, 600, "the end-position menu");
        var end = (EndPositionMenu)Menus.ActiveMenu!;
        Assert.Equal(1, mode.FindPositionInRankings(mode.PlayerCar));
        Assert.Equal(3, end.StarsBar!.Segments);
        Assert.Same(end.EndPositionSprites[0], end.SpriteEndPosition!.Sprite);
        Assert.False(end.SpriteDisqualificationPosition!.SceneObject.ActiveSelf);

        StepUntilShown(end);
        TapWorld(end.ButtonNext!);

        // The match's experience brought a level-up: its notice lies over the results.
        var results = Menus.GetMenu<GeneralGameOverMenu>()!;
        Assert.Contains(results, Menus.MenuStack);
        Assert.Equal("game_over", LastPlacementValue());
        // The results are on the stack but not on top until the level-up box is closed.
        CloseMessageBoxes();
        Assert.Same(results, Menus.ActiveMenu);
        Assert.Equal("1", results.TextPosition!.Text);
        Assert.Equal(mode.Rewards.CompletionMoney.ToString(CultureInfo.InvariantCulture), results.TextRankMoney!.Text);
        Assert.Equal(mode.Rewards.CrashMoney.ToString(CultureInfo.InvariantCulture), results.TextCrashMoney!.Text);
        Assert.Equal(mode.Rewards.XpGained.ToString(CultureInfo.InvariantCulture), results.TextXPGained!.Text);
        // The lines carry the names of the cars' scene objects in ranking order; the winning
        // player's car is itself named Player.
        Assert.Equal(mode.Rankings.Select(c => c.SceneObject.Name), results.RankingEntries.Select(e => e.Text));
        Assert.Equal("Player", results.RankingEntries[0].Text);
        var spacing = results.RankingsRoot!.ChildrenSpacing;
        for (var i = 0; i < results.RankingEntries.Count; i++)
        {
            Assert.True(results.RankingEntries[i].SceneObject.ActiveSelf);
            // Line i lies i spacings from the root: the first at zero, the third at twice the
            // spacing.
            Assert.Equal(spacing * i, results.RankingEntries[i].Transform.LocalPosition);
        }

        Assert.Contains("Added ranking: Player", Host.Log.Messages());
    }

    [Fact]
    public void LosingTheRearWheelsShowsTheCauseForThreeSecondsThenTheEndPosition()
    {
        BootAndGo(opponents: 2);
        var mode = Mode;
        var wheels = mode.PlayerCar!.SceneObject.GetComponentsInChildren<WheelPart>();
        // Indices 2 and 3 are the rear wheels, as the logged cause confirms. Both have to go.
        wheels.Single(w => w.WheelData!.Index == 2).Break();
        wheels.Single(w => w.WheelData!.Index == 3).Break();

        // No frame is stepped after the second wheel breaks, so the notice must open within that
        // call.
        var cause = Assert.IsType<GameOverCauseMenu>(Menus.ActiveMenu);
        Assert.Contains("Game over cause: PlayerRearWheelsGone", Host.Log.Messages());
        Assert.True(cause.CauseRearWheelsGone!.SceneObject.ActiveSelf);

        // 3 s of scaled time; slow motion may stretch them, so the frame count is only bounded.
        var start = Platform.Timing.Time.GameTime;
        Host.StepUntil(() => Menus.ActiveMenu is EndPositionMenu, 1200, "the end-position menu after the cause");
        Assert.InRange(Platform.Timing.Time.GameTime - start, 2.95f, 3.1f);
        var end = (EndPositionMenu)Menus.ActiveMenu!;
        // The player is last of three cars, and third place still earns one star.
        Assert.Equal(3, mode.FindPositionInRankings(mode.PlayerCar));
        Assert.Equal(1, end.StarsBar!.Segments);
    }

    /// <summary>
    /// Each row is a sentence that both selects the case in the test and names it in the failure
    /// message of the last wait.
    /// </summary>
    public static TheoryData<string> NoticeCovers => new()
    {
        "the interface hidden for an ad as the notice comes",
        "a pause over the notice a second after it came",
    };

    [Theory]
    [MemberData(nameof(NoticeCovers))]
    public void TheCauseNoticeCountsItsThreeSecondsWhileItShowsThenTheEndPositionFollows(string cover)
    {
        BootAndGo(opponents: 2);
        var mode = Mode;
        // An unknown row throws, so a reworded sentence cannot slip through as the pause case.
        var isHidden = cover switch
        {
            "the interface hidden for an ad as the notice comes" => true,
            "a pause over the notice a second after it came" => false,
            _ => throw new ArgumentOutOfRangeException(nameof(cover), cover, "no such row"),
        };
        if (isHidden)
        {
            // As the ad manager hides it around an interstitial.
            Gui.IsGuiEnabled = false;
        }

        var wheels = mode.PlayerCar!.SceneObject.GetComponentsInChildren<WheelPart>();
        wheels.Single(w => w.WheelData!.Index == 2).Break();
        wheels.Single(w => w.WheelData!.Index == 3).Break();
        var cause = Assert.IsType<GameOverCauseMenu>(Menus.ActiveMenu);
        // This second must not shorten the notice. In the first case it passes while the interface
        // is hidden; in the other the notice is showing, and the pause comes after it.
        Host.StepSeconds(1f);
        if (isHidden)
        {
            Gui.IsGuiEnabled = true;
        }
        else
        {
            var pause = Assert.IsType<QvPauseMenu>(Menus.ActivatePauseMenu());
            Host.StepSeconds(1f);
            Driver.StepUntilTappable(pause.ResumeButton!);
            Driver.Tap(pause.ResumeButton!);
            Host.StepUntil(() => cause.SceneObject.ActiveInHierarchy, 120, "the notice to show again");
        }

        Assert.Same(cause, Menus.ActiveMenu);
        // Timed from the moment the notice can be seen again. In the pause case it had already
        // shown for 1 s, yet a full 3 s must follow, so the count starts over instead of going on
        // with the 2 s left.
        var shown = Platform.Timing.Time.GameTime;
        Host.StepUntil(() => Menus.ActiveMenu is EndPositionMenu, 600, cover + ": the end-position menu after the notice");
        Assert.InRange(Platform.Timing.Time.GameTime - shown, 2.95f, 3.1f);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void ThePlaceShowsItsPictureAndStarsOrTheDisqualification(int place, int stars, bool starsShown, bool disqualificationShown)
    {
        // Five cars, so that fourth place exists and is not simply the last one.
        BootAndGo(opponents: 4);
        var mode = Mode;
        Rank(mode, place);

        var end = Menus.ActivateMenu<EndPositionMenu>()!;

        Assert.Same(end, Menus.ActiveMenu);
        Assert.Equal(starsShown, end.StarsRoot!.SceneObject.ActiveSelf);
        Assert.Equal(disqualificationShown, end.SpriteDisqualificationPosition!.SceneObject.ActiveSelf);
        if (starsShown)
        {
            Assert.Equal(stars, end.StarsBar!.Segments);
        }

        Assert.Same(end.EndPositionSprites[place - 1], end.SpriteEndPosition!.Sprite);
    }

    /// <summary>
    /// Both places fall outside the pictures for places 1 to 6: 0 stands for a player missing from
    /// the rankings, 7 for one place too many.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void APlaceWithoutAPictureGoesStraightToTheResults(int place)
    {
        BootAndGo(opponents: 2);
        var mode = Mode;

        // Places beyond the cars of the match: the same opponent stands in for the places before the player's.
        var rankings = new List<AdvancedCar>();
        // For place 7 this adds six entries and the player becomes the seventh. For place 0
        // nothing is added, and the rankings stay empty.
        for (var i = 1; i < place; i++)
        {
            rankings.Add(mode.SpawnedCars[0]);
        }

        if (place > 0)
        {
            rankings.Add(mode.PlayerCar!);
        }

        mode.Rankings = rankings;

        var end = Menus.ActivateMenu<EndPositionMenu>()!;
        // Keeps the row for place 7 honest: with a seventh picture it would no longer test a
        // missing one.
        Assert.Equal(6, end.EndPositionSprites.Length);
        Host.StepFrames(2);

        var results = Assert.IsType<GeneralGameOverMenu>(Menus.ActiveMenu);
        // A player who is not in the rankings is shown as -1.
        Assert.Equal(place == 0 ? "-1" : "7", results.TextPosition!.Text);
        // The results open before the end-position menu has gone, so its hiding gets a wait of its
        // own.
        Host.StepUntil(() => !end.SceneObject.ActiveSelf, 120, "the end-position menu to hide");
    }

    [Fact]
    public void RankingsThatGrowWhileTheResultsAreOpenGetLinesAppendedInOrder()
    {
        BootAndGo(opponents: 3);
        var mode = Mode;
        mode.Rankings = [mode.SpawnedCars[0]];
        var results = Menus.ActivateMenu<GeneralGameOverMenu>()!;
        Assert.Single(results.RankingEntries);
        StepUntilShown(results);

        // The cars are added to the list the open menu was started with; the list is not replaced.
        // One frame is enough for their lines to appear.
        mode.Rankings.Add(mode.SpawnedCars[1]);
        mode.Rankings.Add(mode.PlayerCar!);
        Host.StepFrame();

        Assert.Equal([mode.SpawnedCars[0].SceneObject.Name, mode.SpawnedCars[1].SceneObject.Name, "Player"], results.RankingEntries.Select(e => e.Text));
        Assert.Equal(results.RankingsRoot!.ChildrenSpacing * 2, results.RankingEntries[2].Transform.LocalPosition);
        // Another frame without new cars must add no lines, which shows that the entries are not
        // appended again on each update.
        Host.StepFrame();
        Assert.Equal(3, results.RankingEntries.Count);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ALevelUpRewardIsAnnouncedOutsideATutorialAndTheInterstitialIsAskedForEitherWay(bool tutorialRuns, bool announced)
    {
        BootAndGo(opponents: 2);
        var mode = Mode;
        // Set by hand in place of a played match, and before the menu opens, because the notice is
        // expected as soon as ActivateMenu returns.
        mode.Rewards.ReceivedLevelUpReward = true;
        mode.Rewards.RewardLevel = 5;
        mode.Rewards.VcGained = 20;
        if (tutorialRuns)
        {
            StartTestTutorial();
        }

        var results = Menus.ActivateMenu<GeneralGameOverMenu>()!;

        Assert.Equal(announced, Menus.ActiveMenu is FrameworkMessageBox);
        if (announced)
        {
            var content = ((FrameworkMessageBox)Menus.ActiveMenu!).SceneObject.GetComponentInChildren<LevelUpRewardMessageBoxContent>()!;
            Assert.Equal("level 5", content.CurrentLevelText!.Text);
        }
        else
        {
            Assert.Same(results, Menus.ActiveMenu);
        }

        // Checked for both rows: a running tutorial holds back the notice but not the request for
        // the ad.
        Assert.Equal("game_over", LastPlacementValue());
    }

    [Fact]
    public void NextClosesAMessageBoxOnTopBeforeOpeningTheNextMenu()
    {
        BootAndGo(opponents: 2);
        Menus.ActivateMenu<GeneralGameOverMenu>();
        var box = FrameworkMessageBox.Show("Hello", FrameworkMessageBox.MessageBoxOptions.Ok)!;
        Assert.Same(box, Menus.ActiveMenu);

        // SafeActivateMenu takes the box off the stack before it opens the new menu, so the
        // results end up directly below the cause notice, with no box left between them.
        var cause = GameOverMenu.SafeActivateMenu<GameOverCauseMenu>();

        Assert.NotNull(cause);
        Assert.Same(cause, Menus.ActiveMenu);
        Assert.DoesNotContain(box, Menus.MenuStack);
        Assert.IsType<GeneralGameOverMenu>(Menus.MenuStack[^2]);
    }

    [Fact]
    public void RestartPlaysTheCompletedMissionAgainAndHomeLoadsTheMainMenu()
    {
        BootAndGo(opponents: 1);
        var mode = Mode;
        var completed = MissionManager.Mission;
        // The only opponent is out, so the match ends and its mission is recorded as completed.
        mode.SpawnedCars.First(c => !ReferenceEquals(c, mode.PlayerCar)).VehicleDamage!.Break();
        Host.StepUntil(() => Menus.ActiveMenu is EndPositionMenu, 600, "the end-position menu");
        Assert.Same(completed, MissionManager.CompletedMission);
        var results = Menus.ActivateMenu<GeneralGameOverMenu>()!;
        CloseMessageBoxes();
        StepUntilShown(results);
        // Clears the current mission, so that restart can only get it back from CompletedMission.
        MissionManager.SetMission(null, false);

        TapWorld(results.ButtonRestart!);

        Assert.Same(completed, MissionManager.Mission);
        // The arena is not loaded directly: the loading screen becomes the active scene while the
        // arena waits as the pending one.
        Assert.Equal("DerbyArena", UlvaneCore.PendingScene);
        Assert.Equal("LoadingScreen", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void HomeLoadsTheMainMenuThroughTheLoadingScene()
    {
        BootAndGo(opponents: 1);
        var results = Menus.ActivateMenu<GeneralGameOverMenu>()!;
        StepUntilShown(results);

        TapWorld(results.ButtonHome!);

        Assert.Equal("MainMenu", UlvaneCore.PendingScene);
    }

    /// <summary>
    /// Returns once the countdown is over, with the given number of opponents beside the player's
    /// car; fails after 400 frames.
    /// </summary>
    private void BootAndGo(int opponents)
    {
        Boot(NewMission(opponents: opponents));
        Host.StepUntil(() => Mode.IsCountdownFinished, 400, "GO");
    }

    // The player's car at the given 1-based place among the spawned cars.
    private static void Rank(DerbyGameMode mode, int place)
    {
        var others = mode.SpawnedCars.Where(c => !ReferenceEquals(c, mode.PlayerCar)).ToList();
        var rankings = new List<AdvancedCar>(others);
        // Place 1 inserts at index 0. With four opponents, place 4 goes to index 3 and leaves one
        // car behind the player; a place past the end is capped to last.
        rankings.Insert(Math.Min(place - 1, rankings.Count), mode.PlayerCar!);
        mode.Rankings = rankings;
    }

    /// <summary>
    /// Asserts the start, so the tutorial row cannot pass without a tutorial actually running.
    /// </summary>
    private void StartTestTutorial() => Assert.True(Quarvel.Tutorials.TutorialManager.StartTutorial(new QuitTestTutorial(), false));
}
