using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using Quarvel.GameModes;

namespace Play;

/// <summary>
/// One host playing a mission's matches one after another as a player does (see <see cref="DerbyMatch"/> for
/// the set-up): each match is fought for a while after GO, or to its end, then restarted with taps from the
/// pause menu, or from the after-match menus once it has ended (see <see cref="Restart"/>), which sets the
/// mission again and loads its level through the loading scene. What drives the player's car is the
/// caller's (a <see cref="Driving.PlayerDriver"/> finds each new match by itself). Main thread.
/// </summary>
internal sealed class MatchSeries
{
    private readonly MenuTaps taps;
    private readonly string levelName;

    private MatchSeries(DerbyMatch first)
    {
        Host = first.Host;
        levelName = first.Mission.LevelName;
        Mode = first.Mode;
        taps = new MenuTaps(Host);
        Matches = 1;
    }

    public Host Host { get; }

    /// <summary>The mode of the current match.</summary>
    public DerbyGameMode Mode { get; private set; }

    /// <summary>The matches begun so far, the current one included.</summary>
    public int Matches { get; private set; }

    /// <summary>The first match of <paramref name="missionId"/> on a fresh host (see <see cref="DerbyMatch.Start"/>); null with the reason when it cannot be set up.</summary>
    public static MatchSeries? Start(Host host, string missionId, out string? error, int? opponents = null)
    {
        var first = DerbyMatch.Start(host, missionId, out error, opponents);
        return first is null ? null : new MatchSeries(first);
    }

    /// <summary>Steps the current match to GO, then for <paramref name="seconds"/> of game time or until it ends; true when it ended.</summary>
    public bool Play(double seconds)
    {
        Host.StepUntil(() => Mode.IsCountdownFinished, MenuTaps.MenuFrames, "GO");
        var end = Time.GameTime + seconds;
        while (!Mode.HasFinished && Time.GameTime < end && !Host.IsQuitRequested)
        {
            Host.StepFrame();
        }

        return Mode.HasFinished;
    }

    /// <summary>
    /// Restarts as a player does and waits for the next match's mode in the freshly loaded level: a match still
    /// going from the pause menu (the HUD's pause button, then restart); one that has ended, also one that
    /// ends while the pause button is being reached for (its results take the pause menu's place), from the
    /// after-match menus (the end position's next, then the results' restart, past a level-up notice).
    /// </summary>
    public void Restart()
    {
        if (taps.TryOpenPauseMenu(Mode) is { } pauseMenu)
        {
            taps.Tap(pauseMenu.RestartButton ?? throw new UiDriverException("The pause menu has no restart button."));
        }
        else
        {
            taps.TapWorld(taps.ToResults().ButtonRestart ?? throw new UiDriverException("The results have no restart button."));
        }

        var previous = Mode;
        Host.StepUntil(() => SceneManager.ActiveScene.Name != levelName, MenuTaps.SceneFrames, "the loading scene");
        Host.StepUntil(
            () => SceneManager.ActiveScene.Name == levelName && DerbyGameMode.Instance is { } next && !ReferenceEquals(next, previous) && next.PlayerCar.IsAlive(),
            MenuTaps.SceneFrames,
            "the level again");
        Mode = DerbyGameMode.Instance!;
        Matches++;
    }
}
