using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using Quarvel.GameModes;
using Quarvel.Gui.Hud;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Hud;
using UlvaneEngine.Gui.Menus;

namespace Play;

/// <summary>
/// One host playing a mission's matches one after another as a player does (see <see cref="DerbyMatch"/> for
/// the set-up): each match is fought for a while after GO, or to its end, then restarted from the pause menu
/// (the HUD's pause button, then restart, both tapped; an ended match's pause menu is opened directly), which
/// sets the mission again and loads its level through the loading scene. What drives the player's car is the
/// caller's (a <see cref="Driving.PlayerDriver"/> finds each new match by itself). Main thread.
/// </summary>
internal sealed class MatchSeries
{
    // Frames within which a menu, a button or the next level must come.
    private const int MenuFrames = 300;
    private const int LoadFrames = 600;

    private readonly UiDriver ui;
    private readonly string levelName;

    private MatchSeries(DerbyMatch first)
    {
        Host = first.Host;
        levelName = first.Mission.LevelName;
        Mode = first.Mode;
        ui = new UiDriver(Host);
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
        Host.StepUntil(() => Mode.IsCountdownFinished, LoadFrames, "GO");
        var end = Time.GameTime + seconds;
        while (!Mode.HasFinished && Time.GameTime < end && !Host.IsQuitRequested)
        {
            Host.StepFrame();
        }

        return Mode.HasFinished;
    }

    /// <summary>Restarts from the pause menu and waits for the next match's mode in the freshly loaded level.</summary>
    public void Restart()
    {
        var menus = Manager<MenuManager>.Instance ?? throw new InvalidOperationException("No menu manager.");
        if (Mode.HasFinished)
        {
            menus.ActivatePauseMenu();
        }
        else
        {
            var pause = Manager<HudManager>.Instance?.HudParts.OfType<DerbyHudPart>().FirstOrDefault()?.ButtonPause
                ?? throw new InvalidOperationException("The derby HUD has no pause button.");
            Host.StepUntil(() => pause.SceneObject.ActiveInHierarchy, MenuFrames, "the pause button");
            ui.TapWorldPoint(Manager<GuiManager>.Instance!.GuiCamera!, pause.Transform.Position);
            Host.StepUntil(() => menus.ActiveMenu is QvPauseMenu, MenuFrames, "the pause menu");
        }

        var restart = (menus.ActiveMenu as QvPauseMenu)?.RestartButton ?? throw new InvalidOperationException("The pause menu has no restart button.");
        ui.StepUntilTappable(restart);
        ui.Tap(restart);
        var previous = Mode;
        Host.StepUntil(() => SceneManager.ActiveScene.Name != levelName, LoadFrames, "the loading scene");
        Host.StepUntil(
            () => SceneManager.ActiveScene.Name == levelName && DerbyGameMode.Instance is { } next && !ReferenceEquals(next, previous) && next.PlayerCar.IsAlive(),
            LoadFrames,
            "the level again");
        Mode = DerbyGameMode.Instance!;
        Matches++;
    }
}
