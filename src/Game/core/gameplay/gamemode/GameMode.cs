using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gameplay.Mission;
using Timer = UlvaneEngine.Tools.Timing.Timer;

namespace UlvaneEngine.Gameplay.GameMode;

/// <summary>
/// Runs one match: <see cref="GameModeManager"/> makes it from a template and wakes it
/// (<see cref="AwakeGameMode"/>), starts it once (<see cref="StartGameMode"/>, which also enables the
/// component), and from then on the engine's frame step runs <see cref="UpdateGameMode"/> until the scene
/// goes. <see cref="Finish"/> marks the end once; derived modes check <see cref="HasFinished"/> themselves.
/// Main thread only.
/// </summary>
public abstract class GameMode : Behaviour
{
    // Index of the last spawn point given out; -1 before the first claim.
    private int spawnPointEnumerator = -1;
    private bool hasWarnedOfMissingMission;

    /// <summary>The mode's timer, made when the mode is woken (a core component, so it lives until the next scene change); nothing starts it.</summary>
    [NotAuthored]
    public Timer? MainTimer { get; set; }

    /// <summary>True once the mode has been started; never false again.</summary>
    [NotAuthored]
    public bool HasStarted { get; set; }

    /// <summary>Places for cars (template setting), claimed in array order by <see cref="GetAndClaimFreeSpawnPoint"/>.</summary>
    public Transform[] SpawnPoints = [];

    /// <summary>Set by derived modes when the player has won.</summary>
    [NotAuthored]
    public bool PlayerWon { get; set; }

    /// <summary>True once <see cref="Finish"/> has run (or the mode was replaced by another); never false again.</summary>
    [NotAuthored]
    public bool HasFinished { get; set; }

    /// <summary>Raised when the mode's object is torn down, unless the application is shutting down.</summary>
    public event Action? OnDestroyed;

    /// <summary>
    /// The current mission's difficulty. Without a current mission it reads <see cref="Mission.Difficulty.Low"/>,
    /// with one warning per mode, so a mode started by hand (or in a scene without a mission) still runs.
    /// </summary>
    public Difficulty Difficulty
    {
        get
        {
            var mission = MissionManager.Mission;
            if (mission.IsAlive())
            {
                return mission.Difficulty;
            }

            if (!hasWarnedOfMissingMission)
            {
                hasWarnedOfMissingMission = true;
                Log.Warning("Game mode \"" + Name + "\" has no current mission; its difficulty reads Low.", this);
            }

            return Difficulty.Low;
        }
    }

    /// <summary>Makes <see cref="MainTimer"/> (registered with the core, disabled), then <see cref="AwakeGameMode"/>. Run by <see cref="GameModeManager.SetGameMode"/>.</summary>
    public void InternalAwake()
    {
        MainTimer = new Timer();
        AwakeGameMode();
    }

    /// <summary>Marks the mode started, enables its component so the engine steps it, then <see cref="StartGameMode"/>. Run by <see cref="GameModeManager.StartGameMode"/>.</summary>
    public void InternalStart()
    {
        HasStarted = true;
        Enabled = true;
        StartGameMode();
    }

    /// <summary>The next spawn point of <see cref="SpawnPoints"/> in array order, or null once every one has been given. Claims are never given back.</summary>
    public Transform? GetAndClaimFreeSpawnPoint()
    {
        var points = SpawnPoints ?? [];
        if (spawnPointEnumerator >= points.Length)
        {
            return null;
        }

        spawnPointEnumerator++;
        return spawnPointEnumerator < points.Length ? points[spawnPointEnumerator] : null;
    }

    /// <summary>
    /// Ends the match once: marks the mode finished and, when the scene's world manager has a main
    /// player, turns that player's input off and resets it. The mode's frame step goes on.
    /// </summary>
    public virtual void Finish()
    {
        if (HasFinished)
        {
            return;
        }

        HasFinished = true;
        var player = Manager<WorldManager>.Instance?.MainPlayer;
        if (player.IsAlive())
        {
            player.ProcessInput = false;
            player.ResetInput();
        }
    }

    /// <summary>The creation step of a mode, run once when it is woken. Empty in the base.</summary>
    public virtual void AwakeGameMode()
    {
    }

    /// <summary>The start step of a mode, run once when it is started. Empty in the base.</summary>
    public virtual void StartGameMode()
    {
    }

    /// <summary>The mode's rules, run every frame while its component is enabled.</summary>
    public abstract void UpdateGameMode();

    /// <summary>The engine's creation callback; does nothing (the manager wakes the mode).</summary>
    protected override void OnCreated()
    {
    }

    /// <summary>The engine's first-frame callback; does nothing.</summary>
    protected override void OnFirstFrame()
    {
    }

    /// <summary>Every frame while enabled: <see cref="UpdateGameMode"/>.</summary>
    protected override void Tick() => UpdateGameMode();

    /// <summary>Raises <see cref="OnDestroyed"/> unless the application is shutting down. Derived modes call the base.</summary>
    protected override void OnTeardown()
    {
        if (!UlvaneCore.IsShuttingDown)
        {
            OnDestroyed?.Invoke();
        }
    }
}
