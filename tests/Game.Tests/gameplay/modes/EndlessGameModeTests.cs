/*
 * Plays the shipped endless arena and checks its waves, scoring, rewards, bonuses, slow motion,
 * pausing and the end of a run. Most tests call BootIntoFight, which steps until the first wave's
 * three opponents are released, and then report hits and wrecks straight to the mode or break the
 * player's car. Points gather in a buffer during a wave and join the total, with the bonus, when
 * the wave's result is shown. Time moves only when the host steps, by 0.02 s a frame, so frame
 * counts stand for durations: 50 frames are one second.
 */
using Platform.Mathematics;
using Platform.Preferences;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.GameModes;
using Quarvel.GameServices;
using Quarvel.Gui.Menus;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Tools;

namespace Game.Tests.Gameplay.Modes;

public sealed class EndlessGameModeTests : EndlessModeTestBase
{
    private static readonly BoxColliderSplitter.BoxColliderSection Front = new("Front", 1f, Color.Blue);

    [Fact]
    public void TheFirstWaveSpawnsThreeDifferentOpponentsHeldThroughItsCutsceneAndUntilGoThenTheyDrive()
    {
        Boot();
        Host.StepFrames(2);
        var mode = Mode;

        Assert.True(mode.IsStarted);
        Assert.Equal(1, mode.CurrentWave);
        Assert.Same(mode.SpawnOpponentCutscene, mode.ActiveCutscene);
        Assert.True(mode.SpawnOpponentCutscene!.IsPlaying);
        Assert.True(mode.IsCutsceneModeEnabled);
        Assert.True(Damage(mode.PlayerCar!).IsInvincible);
        Assert.False(mode.IsRespawningAllowed);
        Assert.False(mode.AutoFlipPlayerCar);
        Assert.Equal(15, mode.RewardCoinsWreckCar);

        var opponents = mode.SpawnedAi;
        Assert.Equal(["OpponentCar1", "OpponentCar2", "OpponentCar3"], opponents.Select(ai => ai.SceneObject.Name));
        Assert.Equal(3, opponents.Select(ai => ai.DriverProfile).Distinct().Count());
        Assert.All(opponents, ai => Assert.False(ai.Enabled));
        // The attack multiplier and difficulty grow with the wave. The values in these tests fit
        // 0.25 + 0.05 × wave and 0.05 × wave: 0.3 and 0.05 in wave 1, 0.35 and 0.1 in wave 2, 0.5
        // and 0.25 in wave 5.
        Assert.All(opponents, ai => Assert.Equal(0.3f, Damage(ai.Car!).AttackDamageMultiplier, 5));
        Assert.Equal(3, LogLines("Difficulty of ").Length);
        Assert.All(LogLines("Difficulty of "), line => Assert.EndsWith(" set to 0.05", line, StringComparison.Ordinal));
        Assert.Equal("ROUND: 1", SceneObject.Find("TextWave")!.GetComponent<TextMesh>()!.Text);
        Assert.Equal(4, mode.SpawnedCars.Count);
        // Endless opponents are kept in SpawnedAi, so the AiCars list stays empty although four
        // cars are out.
        Assert.Empty(mode.AiCars);

        // The shipped spawn cutscene ends before GO: the opponents wait for GO with the player, and do not move.
        var cars = opponents.Select(ai => ai.Car!).ToArray();
        // Height is dropped so that a car settling on its suspension does not count as moving.
        static Vector3 Ground(Vector3 p) => new(p.X, 0f, p.Z);
        // The parked positions are taken after half a second, which keeps the first settling after
        // the spawn out of the comparison.
        Host.StepSeconds(0.5f);
        var parked = cars.Select(c => Ground(c.Rigidbody!.Position)).ToArray();
        var cutsceneEndedBeforeGo = false;
        var moved = 0f;
        Host.StepUntil(
            () =>
            {
                // The flag latches: one frame with the cutscene over and the countdown still
                // running is enough. It has to be sampled inside the condition, because after GO
                // that state can no longer be seen.
                cutsceneEndedBeforeGo |= !mode.IsCutsceneModeEnabled && !mode.IsCountdownFinished;
                if (!mode.IsCountdownFinished)
                {
                    Assert.All(opponents, ai => Assert.False(ai.Enabled));
                    // The largest distance over all frames is kept, so a car that rolled away and
                    // came back would still be caught.
                    moved = Math.Max(moved, cars.Select((c, i) => Vector3.Distance(Ground(c.Rigidbody!.Position), parked[i])).Max());
                }

                return mode.IsCountdownFinished;
            },
            300,
            "GO");
        Assert.True(cutsceneEndedBeforeGo);
        Assert.InRange(moved, 0f, 0.05f);
        Assert.All(opponents, ai => Assert.True(ai.Enabled));
        Assert.False(Damage(mode.PlayerCar!).IsInvincible);
        Assert.True(mode.IsRespawningAllowed);

        // The wave's time counts from the end of its cutscene, before GO.
        var counted = mode.WaveResult.ElapsedTime;
        Assert.InRange(counted, 0.1f, 1f);
        Host.StepFrames(50);
        // Fifty frames of 0.02 s add exactly one second, which shows that the clock runs on
        // through GO without a restart.
        Assert.Equal(counted + 1f, mode.WaveResult.ElapsedTime, 2);

        // Once released they drive.
        Host.StepSeconds(3f);
        // One car that has gone more than a unit is enough, since others may be blocked. The index
        // pairs each car with its own parked spot.
        Assert.Contains(cars, c => Vector3.Distance(Ground(c.Rigidbody!.Position), parked[Array.IndexOf(cars, c)]) > 1f);
    }

    /// <summary>
    /// A hit of 12.6 gives 126 points and 13 crash money, 12.6 rounded. At 0.8 it is too weak for
    /// either, and at 3 it scores 30 points but pays no money, so money needs a harder hit than
    /// points do. A hit by another opponent gives the player nothing.
    /// </summary>
    [Theory]
    [InlineData(12.6f, true, 126, 13)]
    [InlineData(0.8f, true, 0, 0)]
    [InlineData(3f, true, 30, 0)]
    [InlineData(12.6f, false, 0, 0)]
    public void PlayerHitsAboveOneScoreTenPointsPerDamageBesidesTheCrashMoney(float damage, bool byPlayer, int points, int crashMoney)
    {
        var mode = BootIntoFight();
        var bot = mode.SpawnedAi[0].Car!;
        var inflicter = byPlayer ? mode.PlayerCar : mode.SpawnedAi[1].Car;

        mode.OnCarCollision(new DamageInformation { Receiver = bot, Inflicter = inflicter, Damage = damage, BoxColliderSection = Front });

        Assert.Equal(points, mode.ScoreTracker.ScoreBuffer);
        Assert.Equal(points, mode.WaveResult.Score);
        Assert.Equal(crashMoney, mode.Rewards.CrashMoney);
        // Only a hit that scores may become the wave's best smash, so weak hits and those of other
        // cars leave it at zero.
        Assert.Equal(points > 0 ? damage : 0f, mode.WaveResult.HighestSmashDamage);
    }

    [Fact]
    public void AWonWaveCommitsItsBonusHealsThePlayerAndBringsAStrongerWave()
    {
        var mode = BootIntoFight();
        var player = mode.PlayerCar!;
        var damage = Damage(player);
        // Half health leaves room for the heal after the wave, which is expected to bring it to
        // three quarters without reaching the maximum.
        damage.Health = damage.MaxHealth * 0.5f;
        var firstWave = mode.SpawnedAi.Select(ai => ai.Car!).ToArray();

        WreckWaveByPlayer(mode);

        // Three wrecks by the player: 500 points and 15 dollars each.
        Assert.Equal(1500, mode.WaveResult.Score);
        Assert.Equal(45, mode.Rewards.CrashMoney);
        Assert.Same(firstWave[2], mode.BrokenCar);
        Assert.True(damage.IsInvincible);
        Host.StepUntil(() => LogLines("Highscore: ").Length == 1, 600, "the wave result");

        // The buffered 1500 count in the total before the bonus; health 0.25 + time ~1 + no smash + wave 0 add about 1.24 × 1500.
        var total = mode.ScoreTracker.ScoreWithoutBuffer;
        // Health at half gives 0.25 and time at most 1, so the bonus cannot pass 1.25 × 1500 =
        // 1875, which sets the upper bound of 3375. The lower bound of 3300 allows for a bonus of
        // 1.2 × 1500.
        Assert.InRange(total, 3300, 3375);
        Assert.Equal(0, mode.ScoreTracker.ScoreBuffer);
        Assert.Equal(["Highscore: 1500 > " + total.ToString(System.Globalization.CultureInfo.InvariantCulture)], LogLines("Highscore: "));
        Assert.Single(LogLines("Wave score without multipliers: 1500"));
        // The wave number moves on only after the result menu has been passed, so it is still 1
        // here.
        Assert.Equal(1, mode.CurrentWave);

        PassWaveResultMenu();
        Assert.Equal(2, mode.CurrentWave);
        Assert.Same(mode.OpponentDestroyedCutscene, mode.ActiveCutscene);
        Assert.True(mode.IsCutsceneModeEnabled);

        // Two cutscenes lie between the waves. Asking for the spawn cutscene to be the active one
        // and finished, with three opponents out, keeps a gap between the two from being taken for
        // the fight.
        Host.StepUntil(() => !mode.IsCutsceneModeEnabled && mode.SpawnedAi.Count == 3 && mode.ActiveCutscene == mode.SpawnOpponentCutscene && !mode.SpawnOpponentCutscene!.IsPlaying, 900, "the second wave's fight");
        Assert.All(firstWave, car => Assert.False(car.IsAlive()));
        Assert.Equal(damage.MaxHealth * 0.75f, damage.Health, 3);
        Assert.Equal(4, mode.SpawnedCars.Count);
        Assert.All(mode.SpawnedAi, ai => Assert.Equal(0.35f, Damage(ai.Car!).AttackDamageMultiplier, 5));
        Assert.Equal(3, LogLines(" set to 0.1").Length);
        Assert.Equal("ROUND: 2", SceneObject.Find("TextWave")!.GetComponent<TextMesh>()!.Text);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(mode.HasFinished);
    }

    [Fact]
    public void AnOpponentWreckedByAnotherPaysTheRewardButScoresNothingAndTheWaveGoesOn()
    {
        var mode = BootIntoFight();
        var bots = mode.SpawnedAi.Select(ai => ai.Car!).ToArray();

        mode.OnCarBroke(new DamageInformation { Receiver = bots[0], Inflicter = bots[1] });
        // The same car is reported again, now as the player's wreck. The second report must be
        // ignored: the score stays at 0, the money at one reward of 15, and the player and two
        // opponents remain.
        mode.OnCarBroke(new DamageInformation { Receiver = bots[0], Inflicter = mode.PlayerCar });

        Assert.Equal(0, mode.ScoreTracker.Score);
        Assert.Equal(15, mode.Rewards.CrashMoney);
        Assert.Equal(3, mode.RemainingCars.Count);
        Assert.DoesNotContain(bots[0], mode.SpawnedCars);
        Assert.Empty(LogLines("Highscore: "));
    }

    [Fact]
    public void ThePlayersWreckInWaveFourPaysByWaveShowsTheLastResultAndEndsTheRun()
    {
        var mode = BootIntoFight();
        var profile = PlayerProfile.Instance!;
        // The balances are read before the wreck because the rewards are paid into this same
        // profile.
        var (dollars, xp) = (profile.Dollars, profile.XP);
        // The wave is set by hand instead of being played to. The rewards expected below, 800
        // dollars and 600 XP, come to 200 and 150 for each of the four waves.
        mode.CurrentWave = 4;
        mode.AddScore(100);

        Damage(mode.PlayerCar!).Break();

        Assert.True(mode.HasFinished);
        Assert.Equal((800, 600), (mode.Rewards.CompletionMoney, mode.Rewards.XpGained));
        Assert.Equal(dollars + 800 + mode.Rewards.CrashMoney, profile.Dollars);
        // A level-up may lower the XP count, so a higher level is accepted in place of the full
        // gain.
        Assert.True(profile.XP >= xp + 600 || profile.Level > 1);
        Assert.Single(LogLines("Highscore: "));
        Assert.Empty(mode.Rankings);
        // More than 100 means that the buffered points were committed and a bonus came on top,
        // even though the wave was lost.
        Assert.True(mode.ScoreTracker.ScoreWithoutBuffer > 100);
        Assert.Empty(LogLines("Submitting "));

        // The run is over: wrecks and waves no longer count.
        mode.OnCarBroke(new DamageInformation { Receiver = mode.SpawnedAi[0].Car, Inflicter = mode.PlayerCar });
        // A counted wreck would show its reward of 15 here.
        Assert.Equal(0, mode.Rewards.CrashMoney);
        Assert.Equal(4, mode.CurrentWave);
    }

    /// <summary>
    /// The rows fit a sum of shares of the wave score: half the health fraction, 1 − seconds / 120
    /// for time, 0.25 for each wave after the first, and a smash share of 0.06 for damage 3 but
    /// only 0.3 for 30. The sum is rounded once: for 1001 points, rounding 500.5 and 250.25 up
    /// separately would pay 501 + 251 = 752 instead of 751.
    /// </summary>
    public static TheoryData<string, int, float, float, float, int, int> BonusCases => new()
    {
        // rule, wave score, health left, seconds, best smash, wave, bonus paid and shown
        { "every bonus: 0.5 + 0.5 + 0.3 + 0.5 of 1000", 1000, 1f, 60f, 30f, 3, 1800 },
        { "two bonuses rounded up once: 0.75 of 1001 is 750.75", 1001, 1f, 120f, 0f, 2, 751 },
        { "a fifth of 100 is 20, where single precision paid 21", 100, 0.4f, 120f, 0f, 1, 20 },
        { "a fifth of 25 is 5", 25, 0.4f, 120f, 0f, 1, 5 },
        { "a wave of no points earns nothing", 0, 1f, 10f, 0f, 1, 0 },
        { "a short wave with a small smash: 0.25 + 0.75 + 0.06 of 333", 333, 0.5f, 30f, 3f, 1, 353 },
    };

    [Theory]
    [MemberData(nameof(BonusCases))]
    public void TheBonusShownIsTheBonusPaid(string rule, int waveScore, float health, float seconds, float smash, int wave, int bonus)
    {
        var mode = BootIntoFight();
        // A known total of 2000 lets the bonus paid be read as the difference afterwards.
        mode.ScoreTracker.SetScore(2000, false);
        mode.CurrentWave = wave;
        var damage = Damage(mode.PlayerCar!);
        damage.Health = damage.MaxHealth * health;
        // Only score, time and smash are given. ShowWaveResult must fill in the wave reached and
        // the health left from the mode and the car, so both are set before the call.
        mode.WaveResult = new EndlessWaveResult { Score = waveScore, ElapsedTime = seconds, HighestSmashDamage = smash };

        mode.ShowWaveResult();

        var paid = mode.ScoreTracker.Score - 2000;
        Assert.True(bonus == paid, $"{rule}: paid {paid}");
        Assert.Equal(0, mode.ScoreTracker.ScoreBuffer);
        Assert.Equal(wave, mode.WaveResult.WaveReached);
        Assert.Equal(health, mode.WaveResult.HealthLeftNormalized, 4);
        Assert.All(mode.ScoreMultipliers, m => Assert.Equal(mode.WaveResult, m.Result));
        Assert.Contains("Highscore: 2000 > " + (2000 + bonus).ToString(System.Globalization.CultureInfo.InvariantCulture), Host.Log.Messages());

        // The menu adds its lines one by one; the last shows the bonus paid, and the roll ends on the total.
        var menu = Assert.IsType<EndlessWaveResultMenu>(Menus.ActiveMenu);
        // Allows 0.3 s for each multiplier's line and one more, so that the last line is on screen
        // before the bonus is read.
        Host.StepSeconds(0.3f * (mode.ScoreMultipliers.Count + 1));
        Assert.True(bonus == menu.BonusScore, $"{rule}: shown {menu.BonusScore}");
        Assert.Equal(bonus.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.TextWaveScoreBonus!.Text);
        PassWaveResultMenu();
        Assert.Equal(mode.ScoreTracker.Score, menu.Score);
        Assert.Equal(mode.ScoreTracker.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.TextScore!.Text);
    }

    [Fact]
    public void RetiringDuringTheWaveEndSlowMotionPaysTheBonusOnceShowsEachMenuOnceAndSubmitsThatScore()
    {
        // A player who has agreed to the privacy policy: signing in reaches the platform.
        Prefs.SetInt("PRIVACY_CONSENT_PERSONALIZATION", 1);
        var mode = BootIntoFight();
        var service = GameServiceManager.Instance!.GameService!;
        // Null means that the sign-in has not answered yet, so the wait ends on success and on
        // failure alike.
        bool? signedIn = null;
        service.Authenticate(success => signedIn = success);
        Host.StepUntil(() => signedIn is not null, 30, "the sign-in");
        var opened = new List<string>();
        // Listening starts once the fight is running, so only menus opened from here on are
        // counted.
        Menus.OnMenuActivationPending += m => opened.Add(m.GetType().Name);

        WreckWaveByPlayer(mode);
        Host.StepFrames(40);
        // Confirms that the slow motion is still running 40 frames after the last wreck; otherwise
        // the retire would test an ordinary moment.
        Assert.InRange(Time.TimeScale, 0.25f, 0.5f);
        TapWorld(mode.HudDerby!.ButtonPause!);
        var pause = Assert.IsType<QvPauseMenu>(Menus.ActiveMenu);
        Driver.StepUntilTappable(pause.RetireButton!);
        Driver.Tap(pause.RetireButton!);
        Assert.True(mode.HasFinished);

        var result = PassWaveResultMenu();
        Host.StepUntil(() => Menus.ActiveMenu is EndlessGameOverMenu, 600, "the game-over menu");
        var gameOver = (EndlessGameOverMenu)Menus.ActiveMenu!;

        // Long after the slow motion would have ended, nothing more is paid or opened.
        Host.StepSeconds(6f);
        var total = mode.ScoreTracker.Score;
        Assert.Equal(["Highscore: 1500 > " + total.ToString(System.Globalization.CultureInfo.InvariantCulture)], LogLines("Highscore: "));
        Assert.Equal(1500 + result.BonusScore, total);
        Assert.Equal(total, result.Score);
        Assert.Single(opened, nameof(EndlessWaveResultMenu));
        Assert.Single(opened, nameof(EndlessGameOverMenu));
        Assert.Equal(total, gameOver.Highscore);
        var leaderboard = GameServiceManager.Instance!.GetLeaderboard("ENDLESS_LEVEL_1")!;
        // Comparing the whole list checks two things: the score was submitted once, and only after
        // the bonus had been added.
        Assert.Equal([(long)total], Host.Sdk.GameServices.GetLeaderboard(leaderboard.GooglePlayRemoteID).Select(e => e.Score));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The frame counts are tied to the length of the slow motion: 5, 80 and 145 frames are 0.1,
    /// 1.6 and 2.9 s after the last wreck. If its timing changes, these must be chosen anew.
    /// </summary>
    public static TheoryData<string, int> SlowMotionPhases => new()
    {
        // phase, frames from the last wreck to the pause
        { "slowing down", 5 },
        { "held slow", 80 },
        { "speeding up under the wave result", 145 },
    };

    [Theory]
    [MemberData(nameof(SlowMotionPhases))]
    public void APauseDuringTheWaveEndSlowMotionStaysPausedUntilResumed(string phase, int frames)
    {
        var mode = BootIntoFight();
        WreckWaveByPlayer(mode);
        Host.StepFrames(frames);
        // Guards the row: at normal speed the pause would not meet the slow motion at all.
        Assert.True(Time.TimeScale < 0.99f, phase);

        // The HUD's pause button while the HUD shows; over the wave result the pause menu opens as the stack's.
        var pause = Menus.ActiveMenu is null ? null : Menus.ActivatePauseMenu();
        if (pause is null)
        {
            TapWorld(mode.HudDerby!.ButtonPause!);
            pause = Menus.ActiveMenu;
        }

        // These 2.4 s give a slow motion that ignored the pause time to raise the time scale from
        // zero.
        Host.StepFrames(120);
        Assert.True(UlvaneCore.IsPaused, phase);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Same(pause, Menus.ActiveMenu);

        var resume = ((QvPauseMenu)pause!).ResumeButton!;
        Driver.StepUntilTappable(resume);
        Driver.Tap(resume);
        Host.StepSeconds(4f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Single(LogLines("Highscore: "));
    }

    [Fact]
    public void TheRespawnOfThePlayerIsAtSpawnPointZero()
    {
        var mode = BootIntoFight();
        var player = mode.PlayerCar!;
        player.Rigidbody!.Position = new Vector3(20f, 1f, 20f);

        mode.RespawnCar(player);

        // The car is put one unit off the point on every axis. No frame is stepped after the
        // respawn, so physics has not moved it and the positions can match exactly.
        Assert.Equal(mode.SpawnPoints[0].Position + Vector3.One, player.Rigidbody.Position);
    }

    [Fact]
    public void LaterWavesSpawnHarderOpponents()
    {
        var mode = BootIntoFight();
        mode.CurrentWave = 5;
        // The extra opponent gets a spot of its own, because the first wave's cars are still in
        // the arena.
        var point = new SceneObject("FreeSpot").Transform;
        point.Position = new Vector3(0f, 0.05f, 40f);

        var ai = mode.SpawnOpponent(point)!;

        Assert.Equal(0.5f, Damage(ai.Car!).AttackDamageMultiplier, 5);
        Assert.Equal(0.25f, ai.Difficulty, 5);
        // Numbering continues across spawns: the first wave used 1 to 3.
        Assert.Equal("OpponentCar4", ai.SceneObject.Name);
        Assert.EndsWith(" set to 0.25", LogLines("Difficulty of ").Last(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheTutorialFlagIsStoredDurablyAndTheWavesBeginWhenItsMenuCloses()
    {
        Boot(tutorialCompleted: false);
        Host.StepFrames(2);
        var mode = Mode;

        Assert.False(mode.TutorialCompleted);
        Assert.True(UlvaneCore.IsPaused);
        Assert.IsType<EndlessTutorialMenu>(Menus.ActiveMenu);

        // Closing the menu starts the mode and lifts the pause within the call, so both are
        // checked without stepping a frame.
        Menus.DeactivateMenu();
        Assert.True(mode.IsStarted);
        Assert.False(UlvaneCore.IsPaused);
        // Reloading drops the values held in memory, so the flag is found below only if it was
        // really written to disk.
        Host.Preferences.ReloadFromDisk();
        Assert.Equal(1, Prefs.GetInt(EndlessGameMode.PpKeyTutorialCompleted));
        Assert.True(mode.TutorialCompleted);
    }
}
