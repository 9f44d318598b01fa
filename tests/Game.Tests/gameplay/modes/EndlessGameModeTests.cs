using Platform.Mathematics;
using Platform.Preferences;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.GameModes;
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
    public void TheFirstWaveSpawnsThreeDifferentHeldOpponentsThroughItsCutsceneThenTheyDrive()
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
        Assert.All(opponents, ai => Assert.Equal(0.3f, Damage(ai.Car!).AttackDamageMultiplier, 5));
        Assert.Equal(3, LogLines("Difficulty of ").Length);
        Assert.All(LogLines("Difficulty of "), line => Assert.EndsWith(" set to 0.05", line, StringComparison.Ordinal));
        Assert.Equal("ROUND: 1", SceneObject.Find("TextWave")!.GetComponent<TextMesh>()!.Text);
        Assert.Equal(4, mode.SpawnedCars.Count);
        Assert.Empty(mode.AiCars);

        Host.StepUntil(() => !mode.IsCutsceneModeEnabled, 400, "the end of the spawn cutscene");
        Assert.All(opponents, ai => Assert.True(ai.Enabled));
        Assert.False(Damage(mode.PlayerCar!).IsInvincible);
        Assert.True(mode.IsRespawningAllowed);
        Assert.Equal(default, mode.WaveResult);

        Host.StepFrames(50);
        Assert.Equal(1f, mode.WaveResult.ElapsedTime, 2);
    }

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
        Assert.Equal(points > 0 ? damage : 0f, mode.WaveResult.HighestSmashDamage);
    }

    [Fact]
    public void AWonWaveCommitsItsBonusHealsThePlayerAndBringsAStrongerWave()
    {
        var mode = BootIntoFight();
        var player = mode.PlayerCar!;
        var damage = Damage(player);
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
        Assert.InRange(total, 3300, 3375);
        Assert.Equal(0, mode.ScoreTracker.ScoreBuffer);
        Assert.Equal(["Highscore: 1500 > " + total.ToString(System.Globalization.CultureInfo.InvariantCulture)], LogLines("Highscore: "));
        Assert.Single(LogLines("Wave score without multipliers: 1500"));
        Assert.Equal(1, mode.CurrentWave);

        PassWaveResultMenu();
        Assert.Equal(2, mode.CurrentWave);
        Assert.Same(mode.OpponentDestroyedCutscene, mode.ActiveCutscene);
        Assert.True(mode.IsCutsceneModeEnabled);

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
        var (dollars, xp) = (profile.Dollars, profile.XP);
        mode.CurrentWave = 4;
        mode.AddScore(100);

        Damage(mode.PlayerCar!).Break();

        Assert.True(mode.HasFinished);
        Assert.Equal((800, 600), (mode.Rewards.CompletionMoney, mode.Rewards.XpGained));
        Assert.Equal(dollars + 800 + mode.Rewards.CrashMoney, profile.Dollars);
        Assert.True(profile.XP >= xp + 600 || profile.Level > 1);
        Assert.Single(LogLines("Highscore: "));
        Assert.Empty(mode.Rankings);
        Assert.True(mode.ScoreTracker.ScoreWithoutBuffer > 100);
        Assert.Empty(LogLines("Submitting "));

        // The run is over: wrecks and waves no longer count.
        mode.OnCarBroke(new DamageInformation { Receiver = mode.SpawnedAi[0].Car, Inflicter = mode.PlayerCar });
        Assert.Equal(0, mode.Rewards.CrashMoney);
        Assert.Equal(4, mode.CurrentWave);
    }

    [Fact]
    public void ShowWaveResultCommitsTheWaveScoreTimesTheCombinedBonusRoundedUp()
    {
        var mode = BootIntoFight();
        mode.ScoreTracker.SetScore(2000, false);
        mode.CurrentWave = 3;
        mode.WaveResult = new EndlessWaveResult { Score = 1000, ElapsedTime = 60f, HighestSmashDamage = 30f };

        mode.ShowWaveResult();

        Assert.Equal(3800, mode.ScoreTracker.Score);
        Assert.Equal(1f, mode.WaveResult.HealthLeftNormalized);
        Assert.Equal(3, mode.WaveResult.WaveReached);
        Assert.Contains("Highscore: 2000 > 3800", Host.Log.Messages());
        Assert.Contains("Wave score without multipliers: 1000", Host.Log.Messages());
        Assert.All(mode.ScoreMultipliers, m => Assert.Equal(mode.WaveResult, m.Result));
    }

    [Fact]
    public void TheRespawnOfThePlayerIsAtSpawnPointZero()
    {
        var mode = BootIntoFight();
        var player = mode.PlayerCar!;
        player.Rigidbody!.Position = new Vector3(20f, 1f, 20f);

        mode.RespawnCar(player);

        Assert.Equal(mode.SpawnPoints[0].Position + Vector3.One, player.Rigidbody.Position);
    }

    [Fact]
    public void LaterWavesSpawnHarderOpponents()
    {
        var mode = BootIntoFight();
        mode.CurrentWave = 5;
        var point = new SceneObject("FreeSpot").Transform;
        point.Position = new Vector3(0f, 0.05f, 40f);

        var ai = mode.SpawnOpponent(point)!;

        Assert.Equal(0.5f, Damage(ai.Car!).AttackDamageMultiplier, 5);
        Assert.Equal(0.25f, ai.Difficulty, 5);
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

        Menus.DeactivateMenu();
        Assert.True(mode.IsStarted);
        Assert.False(UlvaneCore.IsPaused);
        Host.Preferences.ReloadFromDisk();
        Assert.Equal(1, Prefs.GetInt(EndlessGameMode.PpKeyTutorialCompleted));
        Assert.True(mode.TutorialCompleted);
    }
}
