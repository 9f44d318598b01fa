using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Preferences;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.AI;
using Quarvel.AI.Agents.Derby.Endless;
using Quarvel.AI.Profiles;
using Quarvel.Cars.DerbyCar;
using Quarvel.Cinematics;
using Quarvel.GameServices;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Gui.Hud;
using Quarvel.Gui.Hud;
using UlvaneEngine.Camera;
using Quarvel.Gui.Menus;

namespace Quarvel.GameModes;

/// <summary>
/// The endless derby: the player's car meets waves of three computer-driven cars. A wave is brought in by
/// the level's "SpawnOpponentCutscene", fought until the player has wrecked all three, rewarded with the
/// wave's score bonuses, and cleared by the "OpponentDestroyedCutscene", after which the player is partly
/// healed and a stronger wave comes. The match ends when the player's car is wrecked; its score then goes
/// to the mission's leaderboard. Main thread only; the slow motion and the cutscenes run as routines.
/// </summary>
public class EndlessGameMode : DestructionDerbyGameMode
{
    /// <summary>Preference key of the first-time tutorial's flag (1 once seen).</summary>
    public const string PpKeyTutorialCompleted = "ENDLESS_TUTORIAL_COMPLETED";

    /// <summary>Points per point of damage the player deals.</summary>
    public const int ScorePerDamage = 10;

    /// <summary>Points for an opponent the player wrecks.</summary>
    public const int ScorePerCarWrecked = 500;

    /// <summary>Completion dollars per wave reached.</summary>
    public const int RewardCoinsPerWave = 200;

    /// <summary>Experience per wave reached.</summary>
    public const int RewardXpPerWave = 150;

    // A hit worth this much or less scores nothing.
    private const float MinimumScoredDamage = 1f;

    // Seconds of the slow motion on the last wreck of a wave, and how fast the time scale gets there.
    private const float WaveEndSlowMotionDuration = 2f;
    private const float WaveEndSlowMotionChangeSpeed = 5f;

    // The opponents' attack: 0.3 in wave 1, 0.05 more every wave (a constant of its own, not the difficulty step).
    private const float AttackDamageMultiplierBase = 0.3f;
    private const float AttackDamageMultiplierPerWave = 0.05f;

    private readonly Action<Cutscene> onSpawnOpponentCutsceneCompleted;
    private readonly Action<Cutscene> onOpponentDestroyedCutsceneCompleted;
    private readonly Menu.CloseEventHandler onWaveResultMenuClosed;
    private readonly Menu.CloseEventHandler onTutorialMenuClosed;
    private readonly OnClickedHandler onSkipButtonClicked;
    private readonly Action onWaveEndSlowMotionFinished;

    private Cutscene? spawnOpponentCutscene;
    private Cutscene? opponentDestroyedCutscene;
    private Cutscene? activeCutscene;
    private List<DerbyEndlessCarAI> spawnedAi = [];
    private DerbyCar? brokenCar;
    private FovTuner? camFovTuner;
    private ScoreTracker scoreTracker = new();
    private bool started;
    private List<ScoreMultiplier> scoreMultipliers = [];
    private int currentWave;
    private TextMesh? textWave;
    private Menu? waveResultMenu;
    private Menu? tutorialMenu;

    // The current wave's bonus has been paid and its result shown; cleared when the next wave's fight begins.
    private bool isWaveResultPaid;
    private bool isGameOverMenuOpened;

    /// <summary>The current wave's result, counted from the end of its spawn cutscene.</summary>
    [NotAuthored]
    public EndlessWaveResult WaveResult;

    /// <summary>The level's wave text: "ROUND: " and the wave.</summary>
    public string TextWaveFormat = "ROUND: {0}";

    /// <summary>The opponents' difficulty added per wave after the first (0.05 in wave 1).</summary>
    public float DifficultyIncreasePerWave = 0.05f;

    /// <summary>Share of the maximum health given back to the player's car after each wave.</summary>
    public float PlayerHealthRestore = 0.25f;

    public EndlessGameMode()
    {
        onSpawnOpponentCutsceneCompleted = OnSpawnOpponentCutsceneCompleted;
        onOpponentDestroyedCutsceneCompleted = OnOpponentDestroyedCutsceneCompleted;
        onWaveResultMenuClosed = OnWaveResultMenuClosedInternal;
        onTutorialMenuClosed = OnTutorialMenuClosedInternal;
        onSkipButtonClicked = OnButtonSkipCutsceneClicked;
        onWaveEndSlowMotionFinished = OnWaveEndSlowMotionFinished;
    }

    /// <summary>Whether the first-time tutorial has been seen: the stored flag is 1. Setting it stores 1 or 0 and flushes the store.</summary>
    public bool TutorialCompleted
    {
        get => Prefs.GetInt(PpKeyTutorialCompleted, 0) == 1;
        set
        {
            Prefs.SetInt(PpKeyTutorialCompleted, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>The wave number; setting it is <see cref="SetCurrentWave"/>.</summary>
    public int CurrentWave
    {
        get => currentWave;
        set => SetCurrentWave(value);
    }

    /// <summary>The match's score.</summary>
    public ScoreTracker ScoreTracker => scoreTracker;

    /// <summary>The four bonuses of a wave: health, time, best smash, wave.</summary>
    public IReadOnlyList<ScoreMultiplier> ScoreMultipliers => scoreMultipliers;

    /// <summary>The opponents of the current wave, in spawn order.</summary>
    public IReadOnlyList<DerbyEndlessCarAI> SpawnedAi => spawnedAi;

    /// <summary>The level's spawn cutscene, or null.</summary>
    public Cutscene? SpawnOpponentCutscene => spawnOpponentCutscene;

    /// <summary>The level's wave-end cutscene, or null.</summary>
    public Cutscene? OpponentDestroyedCutscene => opponentDestroyedCutscene;

    /// <summary>The cutscene played last.</summary>
    public Cutscene? ActiveCutscene => activeCutscene;

    /// <summary>The car wrecked last.</summary>
    public DerbyCar? BrokenCar => brokenCar;

    /// <summary>True once the waves have begun.</summary>
    public bool IsStarted => started;

    /// <summary>Whether the cutscene mode is on (HUD, player camera and opponents off, player invincible).</summary>
    public bool IsCutsceneModeEnabled { get; private set; }

    /// <summary>
    /// The destruction set-up without its cars, 15 dollars a wreck, the score and its HUD, the level's
    /// cutscenes and wave text, the four bonuses, then the player's car on spawn point 0.
    /// </summary>
    public override void AwakeGameMode()
    {
        AutoSpawnCars = false;
        base.AwakeGameMode();
        RewardCoinsWreckCar = 15;

        scoreTracker = new ScoreTracker { ScoreMultiplier = 1, ResetMultiplierAfterBufferFlush = false, ScoreBufferFlushDelay = 3f };
        if (HudDerby.OrNull() is { } hud)
        {
            hud.SetDisplayMode(DerbyHudPart.DisplayMode.Endless);
            hud.SetScoreTracker(scoreTracker);
            hud.SetDestructionPositionEnabled(false);
        }

        if (SceneObject.Find("OpponentDestroyedCutscene")?.GetComponent<Cutscene>().OrNull() is { } destroyed)
        {
            opponentDestroyedCutscene = destroyed;
            destroyed.OnCompleted += onOpponentDestroyedCutsceneCompleted;
        }

        if (SceneObject.Find("SpawnOpponentCutscene")?.GetComponent<Cutscene>().OrNull() is { } spawn)
        {
            spawnOpponentCutscene = spawn;
            spawn.OnCompleted += onSpawnOpponentCutsceneCompleted;
        }

        if (opponentDestroyedCutscene is null)
        {
            Log.Warning("The level has no \"OpponentDestroyedCutscene\": the next wave follows each wave result at once.", this);
        }

        if (spawnOpponentCutscene is null)
        {
            Log.Warning("The level has no \"SpawnOpponentCutscene\": each wave's opponents drive from the wave's start.", this);
        }

        if (SceneObject.Find("TextWave")?.GetComponent<TextMesh>().OrNull() is { } text)
        {
            textWave = text;
            text.Text = FormatWave(1);
        }

        scoreMultipliers = [new HealthScoreMultiplier(), new TimeScoreMultiplier(), new BestSmashScoreMultiplier(), new WaveScoreMultiplier()];
        if ((SpawnPoints?.Length ?? 0) < 4)
        {
            Log.Warning("The endless mode needs 4 spawn points (the player's and three opponents'), found " + Text(SpawnPoints?.Length ?? 0) + ". Waves will have fewer opponents.", this);
        }

        SpawnPlayer(true);
    }

    /// <summary>The destruction start (with the countdown), then the waves, after the first-time tutorial when it has not been seen.</summary>
    public override void StartGameMode()
    {
        base.StartGameMode();
        if (Camera.Main.OrNull() is { } mainCamera)
        {
            camFovTuner = mainCamera.SceneObject.GetComponent<FovTuner>().OrNull();
        }
        if (TutorialCompleted)
        {
            StartEndless();
            return;
        }

        if (!OpenTutorialMenu())
        {
            // Without the tutorial the waves begin at once; the flag stays unset, so a later run still shows it.
            Log.Info("The endless tutorial menu is not available; starting the waves without it.", this);
            StartEndless();
        }
    }

    /// <summary>Once the waves have begun: the destruction rules, then the wave's time (scaled).</summary>
    public override void UpdateGameMode()
    {
        if (!started)
        {
            return;
        }

        base.UpdateGameMode();
        WaveResult.ElapsedTime += Time.DeltaTime;
    }

    /// <summary>GO releases the cars; the wave's opponents only once no cutscene holds them.</summary>
    public override void OnCountdownFinished()
    {
        base.OnCountdownFinished();
        SetAiEnabled(AreOpponentsReleased);
    }

    /// <summary>The derby finish (rewards by wave, paid and saved), then no remaining car is followed any longer.</summary>
    public override void Finish()
    {
        if (HasFinished)
        {
            return;
        }

        base.Finish();
        foreach (var car in RemainingCars)
        {
            UnbindCarEvents(car);
        }
    }

    /// <summary>"DERBY_ENDLESS".</summary>
    public override string GetKeyPrefix() => "DERBY_ENDLESS";

    /// <summary>The player's car goes back to spawn point 0; the others to a random spawn point.</summary>
    public override void RespawnCar(AdvancedCar car)
    {
        var points = SpawnPoints ?? [];
        if (ReferenceEquals(car, PlayerCar) && points.Length > 0 && points[0].IsAlive())
        {
            RespawnCar(car, points[0]);
            return;
        }

        base.RespawnCar(car);
    }

    /// <summary>The last wave's result once more (its bonus committed), the score submitted to the mission's leaderboard when signed in, then the game-over menu.</summary>
    public override void OpenGameOverMenu()
    {
        ShowWaveResult();
        var leaderboard = Mission?.Leaderboard.OrNull();
        var service = Manager<GameServiceManager>.Instance?.GameService.OrNull();
        if (leaderboard is null || service is null || !service.IsSignedIn)
        {
            return;
        }

        var score = scoreTracker.Score;
        Log.Info("Submitting " + Text(score) + " score to leaderboard " + leaderboard, this);
        service.SubmitScore(score, leaderboard);
    }

    /// <summary>Nothing: the endless mode has no rankings.</summary>
    public override void UpdateRankings()
    {
    }

    /// <summary>200 dollars and 150 experience for every wave reached (the wave lost counts).</summary>
    public override void UpdatePlayerRewards()
    {
        Rewards.CompletionMoney = currentWave * RewardCoinsPerWave;
        Rewards.XpGained = currentWave * RewardXpPerWave;
    }

    /// <summary>An endless driver on the opponent's car; it does not join <see cref="DestructionDerbyGameMode.AiCars"/>.</summary>
    public override void AttachAi(DerbyCar car) => car.SceneObject.AddComponent<DerbyEndlessCarAI>();

    /// <summary>The derby's crash money, then a hit by the player above 1 scores ten points per point of damage and may be the wave's best.</summary>
    public override void OnCarCollision(DamageInformation dmgInfo)
    {
        base.OnCarCollision(dmgInfo);
        var player = PlayerCar.OrNull();
        if (player is null || !ReferenceEquals(dmgInfo.Inflicter, player) || dmgInfo.Damage <= MinimumScoredDamage)
        {
            return;
        }

        AddScore(RoundHalfEven(dmgInfo.Damage * ScorePerDamage));
        WaveResult.HighestSmashDamage = Math.Max(WaveResult.HighestSmashDamage, dmgInfo.Damage);
    }

    /// <summary>
    /// A wreck, once the match runs: the car leaves the match; the player's ends it; an opponent's pays the
    /// wreck reward (and 500 points when the player did it), and the last one ends the wave.
    /// </summary>
    public override void OnCarBroke(DamageInformation dmgInfo)
    {
        if (HasFinished || dmgInfo.Receiver is not AdvancedCar car || !SpawnedCars.Contains(car))
        {
            return;
        }

        brokenCar = car as DerbyCar;
        RemoveCar(car);
        var player = PlayerCar.OrNull();
        if (ReferenceEquals(car, player))
        {
            Finish();
            return;
        }

        AddCarWreckedReward(dmgInfo);
        if (player is not null && ReferenceEquals(dmgInfo.Inflicter, player))
        {
            AddScore(ScorePerCarWrecked);
        }

        if (RemainingCars.Count == 1 && ReferenceEquals(RemainingCars[0], player))
        {
            OnWaveCompleted();
        }
    }

    /// <summary>Sets the wave and writes it into the level's wave text and the HUD.</summary>
    public void SetCurrentWave(int value)
    {
        currentWave = value;
        if (textWave.IsAlive())
        {
            textWave!.Text = FormatWave(value);
        }

        if (HudDerby.OrNull()?.TextWave.OrNull() is { } hudText)
        {
            hudText.Text = Text(value);
        }
    }

    /// <summary>The waves begin: wave 1 is spawned.</summary>
    public void StartEndless()
    {
        started = true;
        SetCurrentWave(1);
        SpawnWave();
    }

    /// <summary>Three opponents on spawn points 1 to 3 (their AI off), each knowing the others, then the spawn cutscene.</summary>
    public void SpawnWave()
    {
        spawnedAi = [];
        var points = SpawnPoints ?? [];
        for (var i = 1; i <= 3 && i < points.Length; i++)
        {
            SpawnOpponent(points[i]);
        }

        foreach (var ai in spawnedAi)
        {
            if (ai.IsAlive())
            {
                ai.SetupRelationships();
            }
        }

        if (spawnOpponentCutscene.IsAlive())
        {
            PlayCutscene(spawnOpponentCutscene);
        }
        else
        {
            // The creation step warned: without the cutscene the fight begins with the wave.
            BeginWaveFight();
        }
    }

    /// <summary>
    /// One opponent on <paramref name="spawnPoint"/>: a driver profile not yet in the wave, picked at random,
    /// the wave's difficulty and attack strength, named "OpponentCar" and its place in the wave, the wave
    /// number on its roof. Null when no opponent could be spawned.
    /// </summary>
    public DerbyEndlessCarAI? SpawnOpponent(Transform? spawnPoint)
    {
        var profile = PickOpponentProfile();
        if (profile is null)
        {
            return null;
        }

        if (SpawnAi(profile, spawnPoint) is not DerbyEndlessCarAI ai)
        {
            return null;
        }

        var difficulty = (DifficultyIncreasePerWave * (currentWave - 1)) + 0.05f;
        ai.SetDifficulty(difficulty);
        ai.SetupRelationships();
        ai.Enabled = false;
        Log.Info("Difficulty of " + ai.SceneObject.Name + " set to " + difficulty.ToString(CultureInfo.InvariantCulture), this);

        ai.SceneObject.Name = "OpponentCar" + Text(spawnedAi.Count + 1);
        if (ai.Car.OrNull() is { } car)
        {
            if (car.VehicleVisuals.OrNull() is { } visuals)
            {
                visuals.SetRoofNumberPlateEnabled(true);
                visuals.SetRoofNumberPlateText(Text(currentWave));
            }

            if (((Vehicle)car).VehicleDamage.OrNull() is { } damage)
            {
                damage.AttackDamageMultiplier = ((currentWave - 1) * AttackDamageMultiplierPerWave) + AttackDamageMultiplierBase;
            }
        }

        spawnedAi.Add(ai);
        return ai;
    }

    /// <summary>The score tracker's <see cref="ScoreTracker.AddScore"/>, counted in the wave's score too.</summary>
    public void AddScore(int score)
    {
        scoreTracker.AddScore(score);
        WaveResult.Score += score;
    }

    /// <summary>The last opponent is down: the player cannot be hurt, the camera looks at the wreck, and slow motion leads to the wave result.</summary>
    public void OnWaveCompleted()
    {
        if (HasFinished)
        {
            return;
        }

        if (PlayerCar.OrNull() is { } player && ((Vehicle)player).VehicleDamage.OrNull() is { } damage)
        {
            damage.IsInvincible = true;
        }

        if (Manager<CameraManager>.Instance?.CameraInterface.OrNull() is { } cameraInterface && brokenCar.OrNull()?.COM is { } anchor)
        {
            cameraInterface.Target = anchor;
        }
        SlowDownTime(WaveEndSlowMotionDuration, WaveEndSlowMotionChangeSpeed, onWaveEndSlowMotionFinished);
    }

    /// <summary>
    /// Closes the wave's result, once per wave: the bonuses judge it, the wave's score times their sum
    /// (<see cref="ScoreMultiplier.GetBonusScore(IReadOnlyList{ScoreMultiplier}, int)"/>, rounded up once) is
    /// committed to the score, and the wave result menu shows it, counting up from the total before the bonus.
    /// A second call for the same wave pays nothing and opens nothing; after the finish it leads on to the
    /// game-over menu when the result is no longer showing.
    /// </summary>
    public void ShowWaveResult()
    {
        if (isWaveResultPaid)
        {
            if (HasFinished && waveResultMenu is null)
            {
                OpenEndlessGameOverMenu();
            }

            return;
        }

        isWaveResultPaid = true;
        WaveResult.WaveReached = currentWave;
        var damage = PlayerCar.OrNull() is { } player ? ((Vehicle)player).VehicleDamage.OrNull() : null;
        WaveResult.HealthLeftNormalized = damage is not null && damage.MaxHealth > 0f ? Mathf.Clamp01(damage.Health / damage.MaxHealth) : 0f;
        foreach (var multiplier in scoreMultipliers)
        {
            multiplier.Result = WaveResult;
        }

        var waveScore = WaveResult.Score;
        var bonus = ScoreMultiplier.GetBonusScore(scoreMultipliers, waveScore);
        var previousTotal = scoreTracker.Score;
        var newTotal = SaturatingAdd(previousTotal, bonus);
        scoreTracker.SetScore(newTotal, false);

        Log.Info("Wave score without multipliers: " + Text(waveScore), this);
        Log.Info("Wave score with multipliers: " + Text(waveScore + bonus), this);
        Log.Info("Difference (bonus score): " + Text(bonus), this);
        Log.Info("Highscore: " + Text(previousTotal) + " > " + Text(newTotal), this);

        if (!OpenWaveResultMenu(previousTotal))
        {
            // Without the menu nobody presses next: the match goes on as if it had closed.
            OnWaveResultMenuClosed();
        }
    }

    /// <summary>The wave result is done: the next wave's number and the wave-end cutscene; after the finish, the game-over menu.</summary>
    public void OnWaveResultMenuClosed()
    {
        if (HasFinished)
        {
            OpenEndlessGameOverMenu();
            return;
        }

        SetCurrentWave(currentWave + 1);
        if (opponentDestroyedCutscene.IsAlive())
        {
            PlayCutscene(opponentDestroyedCutscene);
        }
        else
        {
            // The creation step warned: without the cutscene the wrecks are cleared at once.
            ClearWaveAndSpawnNext();
        }
    }

    /// <summary>The first-time tutorial closed: the game runs again, the flag is stored and the waves begin.</summary>
    public void OnTutorialMenuClosed()
    {
        UlvaneCore.IsPaused = false;
        TutorialCompleted = true;
        StartEndless();
    }

    /// <summary>The cutscene menu's skip button: skips the cutscene playing.</summary>
    public void OnButtonSkipCutsceneClicked(object? sender)
    {
        _ = sender;
        activeCutscene.OrNull()?.Skip();
    }

    /// <summary>The spawn cutscene ended: the fight begins (the opponents drive once GO has come) and the wave's result starts from zero.</summary>
    public void OnSpawnOpponentCutsceneCompleted(Cutscene cutscene)
    {
        _ = cutscene;
        BeginWaveFight();
    }

    /// <summary>The wave-end cutscene ended: the old cars go, the player's car is partly healed and gets its wheels back, and the next wave comes.</summary>
    public void OnOpponentDestroyedCutsceneCompleted(Cutscene cutscene)
    {
        _ = cutscene;
        ClearWaveAndSpawnNext();
    }

    /// <summary>Plays a cutscene in the cutscene mode; a missing cutscene is reported and nothing changes.</summary>
    public void PlayCutscene(Cutscene? cutscene)
    {
        if (!cutscene.IsAlive())
        {
            Log.Warning("Can't play a cutscene of the endless mode: the level has no such cutscene.", this);
            return;
        }

        SetCutsceneModeEnabled(true);
        activeCutscene = cutscene;
        cutscene!.Play();
    }

    /// <summary>
    /// The cutscene mode: on, the HUD, player camera, field-of-view tuner and opponents are off, the player's
    /// car cannot be hurt, flipped back or respawned, and the skip menu shows; off, all of that reversed, but
    /// the opponents drive only once the countdown's GO has come.
    /// </summary>
    public void SetCutsceneModeEnabled(bool enableCutsceneMode)
    {
        IsCutsceneModeEnabled = enableCutsceneMode;
        var on = !enableCutsceneMode;
        if (Manager<HudManager>.Instance is { } hud)
        {
            hud.IsHudEnabled = on;
        }
        SetPlayerCameraEnabled(on);
        if (camFovTuner.IsAlive())
        {
            camFovTuner!.Enabled = on;
        }
        SetAiEnabled(AreOpponentsReleased);
        AutoFlipPlayerCar = on;
        if (PlayerCar.OrNull() is { } player && ((Vehicle)player).VehicleDamage.OrNull() is { } damage)
        {
            damage.IsInvincible = enableCutsceneMode;
        }

        IsRespawningAllowed = on;
        var menus = Manager<MenuManager>.Instance;
        if (enableCutsceneMode)
        {
            OpenCutsceneControlMenu(menus);
        }
        else
        {
            CloseCutsceneControlMenu(menus);
        }

        if (menus is not null)
        {
            menus.UseHardwareButtons = on;
        }
    }

    /// <summary>Switches every opponent of the wave on or off.</summary>
    public void SetAiEnabled(bool enableAi)
    {
        foreach (var ai in spawnedAi)
        {
            if (ai.IsAlive())
            {
                ai.Enabled = enableAi;
            }
        }
    }

    /// <summary>Switches the player's camera; switched on, it follows the player's car again.</summary>
    public void SetPlayerCameraEnabled(bool enableCamera)
    {
        if (Manager<CameraManager>.Instance?.CameraInterface.OrNull() is not { } cameraInterface)
        {
            return;
        }

        if (enableCamera && PlayerCar.OrNull()?.COM is { } anchor)
        {
            cameraInterface.Target = anchor;
        }

        cameraInterface.IsEnabled = enableCamera;
    }

    /// <summary>The cutscenes' subscriptions go with the mode.</summary>
    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (IsShuttingDown)
        {
            return;
        }

        if (spawnOpponentCutscene is not null)
        {
            spawnOpponentCutscene.OnCompleted -= onSpawnOpponentCutsceneCompleted;
        }

        if (opponentDestroyedCutscene is not null)
        {
            opponentDestroyedCutscene.OnCompleted -= onOpponentDestroyedCutsceneCompleted;
        }

        if (waveResultMenu is not null)
        {
            waveResultMenu.OnClosed -= onWaveResultMenuClosed;
        }

        if (tutorialMenu is not null)
        {
            tutorialMenu.OnClosed -= onTutorialMenuClosed;
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static int RoundHalfEven(float value) => (int)Math.Clamp(Math.Round((double)value, MidpointRounding.ToEven), int.MinValue, int.MaxValue);

    private string FormatWave(int wave) => string.Format(CultureInfo.InvariantCulture, TextWaveFormat ?? "{0}", wave);

    // Profiles in database order without those of the wave's opponents; with too few, any profile may come twice.
    private DriverProfile? PickOpponentProfile()
    {
        var profiles = Manager<AIManager>.Instance?.DriverDatabase.OrNull()?.DriverProfiles;
        if (profiles is null || profiles.Count == 0)
        {
            Log.Warning("No AI driver profiles found. Unable to spawn an opponent.", this);
            return null;
        }

        var candidates = new List<DriverProfile>(profiles.Count);
        foreach (var profile in profiles)
        {
            if (profile.IsAlive() && !spawnedAi.Exists(ai => ai.IsAlive() && ReferenceEquals(ai.DriverProfile, profile)))
            {
                candidates.Add(profile);
            }
        }

        if (candidates.Count == 0)
        {
            Log.Warning("Every AI driver profile is already in the wave; an opponent repeats a driver.", this);
            candidates.AddRange(profiles.Where(p => p.IsAlive()));
            if (candidates.Count == 0)
            {
                return null;
            }
        }

        return candidates[RandomSource.Range(0, candidates.Count)];
    }

    // The opponents drive only when the player may: after the countdown's GO and outside a cutscene.
    private bool AreOpponentsReleased => !IsCutsceneModeEnabled && (!UseCountdown || IsCountdownFinished);

    // The wave's fight begins: the cutscene mode ends and the wave's result (its time too) counts from here.
    private void BeginWaveFight()
    {
        SetCutsceneModeEnabled(false);
        WaveResult = default;
        isWaveResultPaid = false;
        CurrentRespawnStationaryTime = 0f;
    }

    // The wave-end cutscene's work: the old cars go, the player's car is partly healed and gets its wheels back, and the next wave comes.
    private void ClearWaveAndSpawnNext()
    {
        SetCutsceneModeEnabled(false);
        foreach (var ai in spawnedAi)
        {
            if (ai.IsAlive() && ai.Car.OrNull() is { } car)
            {
                DestroyCar(car);
            }
        }

        spawnedAi.Clear();
        if (PlayerCar.OrNull() is { } player && player.VehicleDamage.OrNull() is { } damage)
        {
            damage.Health += damage.MaxHealth * PlayerHealthRestore;
            damage.RepairWheels();
        }

        SpawnWave();
    }

    // A finish during the slow motion has shown the wave's result already (or will, after its notice).
    private void OnWaveEndSlowMotionFinished()
    {
        if (!HasFinished)
        {
            ShowWaveResult();
        }
    }

    private void OpenEndlessGameOverMenu()
    {
        if (isGameOverMenuOpened)
        {
            return;
        }

        isGameOverMenuOpened = true;
        Manager<MenuManager>.Instance?.ActivateMenu<EndlessGameOverMenu>()?.Fill(Rewards, currentWave, scoreTracker.Score);
    }

    private void OnWaveResultMenuClosedInternal()
    {
        if (waveResultMenu is not null)
        {
            waveResultMenu.OnClosed -= onWaveResultMenuClosed;
            waveResultMenu = null;
        }

        OnWaveResultMenuClosed();
    }

    private void OnTutorialMenuClosedInternal()
    {
        if (tutorialMenu is not null)
        {
            tutorialMenu.OnClosed -= onTutorialMenuClosed;
            tutorialMenu = null;
        }

        OnTutorialMenuClosed();
    }

    // The game is paused while the tutorial shows; false when it cannot be shown.
    private bool OpenTutorialMenu()
    {
        var menus = Manager<MenuManager>.Instance;
        if (menus is not null && menus.TryGetMenuTemplate(typeof(EndlessTutorialMenu), out _))
        {
            UlvaneCore.IsPaused = true;
            if (menus.ActivateMenu<EndlessTutorialMenu>() is { } menu)
            {
                tutorialMenu = menu;
                menu.OnClosed += onTutorialMenuClosed;
                return true;
            }

            UlvaneCore.IsPaused = false;
        }

        return false;
    }

    private bool OpenWaveResultMenu(int previousTotal)
    {
        if (Manager<MenuManager>.Instance?.ActivateMenu<EndlessWaveResultMenu>() is { } menu)
        {
            waveResultMenu = menu;
            menu.OnClosed += onWaveResultMenuClosed;
            menu.Show(previousTotal, WaveResult, scoreMultipliers);
            return true;
        }

        return false;
    }

    private void OpenCutsceneControlMenu(MenuManager? menus)
    {
        if (menus?.ActivateMenu<CutsceneControlMenu>() is { } menu && menu.ButtonSkip.OrNull() is { } skip)
        {
            skip.OnClicked -= onSkipButtonClicked;
            skip.OnClicked += onSkipButtonClicked;
        }
    }

    private void CloseCutsceneControlMenu(MenuManager? menus)
    {
        if (menus is not null && menus.ActiveMenu.OrNull() is CutsceneControlMenu)
        {
            menus.DeactivateMenu();
        }
    }
}
