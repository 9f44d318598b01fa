using System.Globalization;
using Platform.Hosting;
using Platform.Preferences;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.AI.Agents.Derby.Endless;
using Quarvel.Cars.DerbyCar;
using Quarvel.Cinematics;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using Quarvel.Gui.Hud;
using Quarvel.Gui.Menus;

namespace Quarvel.GameModes;

/// <summary>
/// The endless derby: the player's car meets waves of three computer-driven cars. A wave is brought in by
/// the level's "SpawnOpponentCutscene", fought until the player has wrecked all three, rewarded with the
/// wave's score bonuses, and cleared by the "OpponentDestroyedCutscene", after which the player is partly
/// healed and a stronger wave comes. The match ends when the player's car is wrecked; its score then goes
/// to the mission's leaderboard. Main thread only; the slow motion and the cutscenes run as routines.
/// </summary>
public partial class EndlessGameMode : DestructionDerbyGameMode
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

    // The end of a wave is claimed once. The wave's last wreck claims it for the player: the wave is won and
    // stands until the next wave is spawned (the car cannot be hurt meanwhile and gets its wheels back with
    // the next wave), so a disqualification in that time yields. The player's wreck or disqualification
    // before it claims it for the end of the run (the mode finishes), and a last wreck after that counts
    // no more. Only the player ends a won wave's run: by retiring, after which its result still shows.
    private bool isWaveWon;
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

        // The end of the run takes the screen from a cutscene: the cutscene mode ends before the end menus
        // open (so its skip menu is not left under them), and the cutscene then ends at once, followed by no
        // fight or next wave.
        var cutscene = IsCutsceneModeEnabled ? activeCutscene.OrNull() : null;
        if (cutscene is not null)
        {
            SetCutsceneModeEnabled(false);
        }

        base.Finish();
        foreach (var car in RemainingCars)
        {
            UnbindCarEvents(car);
        }

        cutscene?.Skip();
    }

    /// <summary>The disqualification, unless the wave's last wreck has claimed the wave's end: the won wave then stands.</summary>
    public override void OnPlayerCarImmobilized()
    {
        if (isWaveWon)
        {
            Log.Info("Player car immobilized after the wave was won; the wave stands and the wheels come back with the next wave.", this);
            return;
        }

        base.OnPlayerCarImmobilized();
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

    /// <summary>The first-time tutorial closed: the game runs again, the flag is stored and the waves begin.</summary>
    public void OnTutorialMenuClosed()
    {
        UlvaneCore.IsPaused = false;
        TutorialCompleted = true;
        StartEndless();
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
}
