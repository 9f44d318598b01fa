using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Core;

namespace UlvaneEngine.Gameplay.GameMode;

/// <summary>
/// The level scene's maker of its game mode: instantiates the mode from a template under its own object,
/// wakes it and starts it; the mode then steps itself. A transient manager. Main thread only.
/// </summary>
public class GameModeManager : Manager<GameModeManager>
{
    private GameMode? gameMode;

    static GameModeManager() => Host.Started += static _ => OnGameModeStarted = null;

    /// <summary>Raised once for every mode that is started, with that mode. Static: listeners unsubscribe themselves.</summary>
    public static event Action<GameMode>? OnGameModeStarted;

    /// <summary>The mode made last (null when none, or when it has been destroyed); setting it is <c>SetGameMode(value, true)</c>.</summary>
    public GameMode? GameMode
    {
        get => gameMode.OrNull();
        set => SetGameMode(value, true);
    }

    public override bool IsPersistentManager => false;

    /// <summary>
    /// Makes the scene's mode from <paramref name="gameModeTemplate"/> under this manager's object and wakes
    /// it (main timer, then its creation step); with <paramref name="autoStart"/> starts it too. A mode made
    /// earlier that still exists is ended and removed first (marked finished, switched off, destroyed at
    /// the end of the frame), without its match-end rules: one scene runs one mode. A missing template is
    /// refused with a warning.
    /// </summary>
    public virtual void SetGameMode(GameMode? gameModeTemplate, bool autoStart)
    {
        if (!gameModeTemplate.IsAlive())
        {
            LogWarning("Cannot set a game mode without a game-mode template; the current mode stays.", this);
            return;
        }

        var previous = gameMode.OrNull();
        if (previous is not null)
        {
            LogWarning("Replacing game mode \"" + previous.Name + "\" with a new one from \"" + gameModeTemplate.Name + "\"; the earlier mode is ended and removed.", this);
            RemoveGameMode(previous);
        }

        gameMode = EngineObject.Instantiate(gameModeTemplate, Transform);
        gameMode.InternalAwake();
        if (autoStart)
        {
            StartGameMode();
        }
    }

    /// <summary>Starts the current mode and raises <see cref="OnGameModeStarted"/>; nothing when there is no mode or it has started already.</summary>
    public void StartGameMode()
    {
        var mode = gameMode.OrNull();
        if (mode is null || mode.HasStarted)
        {
            return;
        }

        mode.InternalStart();
        OnGameModeStarted?.Invoke(mode);
    }

    /// <summary>The current mode as a <typeparamref name="T"/>; null when there is none or it is of another kind.</summary>
    public T? GetGameMode<T>()
        where T : GameMode
        => gameMode.OrNull() as T;

    // Ends a replaced mode without running its Finish, whose match-end rules (rankings, rewards, saving
    // the mission) belong to a match that was played, not to one that is thrown away.
    private static void RemoveGameMode(GameMode mode)
    {
        mode.HasFinished = true;
        mode.Enabled = false;
        EngineObject.Destroy(mode.SceneObject);
    }
}
