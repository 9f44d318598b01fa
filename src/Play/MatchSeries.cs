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
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;
using GuiButton = UlvaneEngine.Gui.Components.Button;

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
    // Frames within which a menu, a button or the next level must come.
    private const int MenuFrames = 300;
    private const int LoadFrames = 600;

    // The cause notice of a match lost by the rear wheels stays 3 s before the end position follows.
    private const int CauseFrames = MenuFrames + 150;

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

    /// <summary>
    /// Restarts as a player does and waits for the next match's mode in the freshly loaded level: a match still
    /// going from the pause menu (the HUD's pause button, then restart); one that has ended, also one that
    /// ends while the pause button is being reached for (its results take the pause menu's place), from the
    /// after-match menus (the end position's next, then the results' restart, past a level-up notice).
    /// </summary>
    public void Restart()
    {
        var menus = Manager<MenuManager>.Instance ?? throw new InvalidOperationException("No menu manager.");
        if (TryOpenPauseMenu(menus) is { } pauseMenu)
        {
            var restart = pauseMenu.RestartButton ?? throw new InvalidOperationException("The pause menu has no restart button.");
            ui.StepUntilTappable(restart);
            ui.Tap(restart);
        }
        else
        {
            RestartFromResults(menus);
        }

        var previous = Mode;
        Host.StepUntil(() => SceneManager.ActiveScene.Name != levelName, LoadFrames, "the loading scene");
        Host.StepUntil(
            () => SceneManager.ActiveScene.Name == levelName && DerbyGameMode.Instance is { } next && !ReferenceEquals(next, previous) && next.PlayerCar.IsAlive(),
            LoadFrames,
            "the level again");
        Mode = DerbyGameMode.Instance!;
        Matches++;
    }

    // The pause menu through the HUD's pause button while the match runs; null once the match has ended.
    private QvPauseMenu? TryOpenPauseMenu(MenuManager menus)
    {
        if (Mode.HasFinished)
        {
            return null;
        }

        var pause = Manager<HudManager>.Instance?.HudParts.OfType<DerbyHudPart>().FirstOrDefault()?.ButtonPause
            ?? throw new InvalidOperationException("The derby HUD has no pause button.");
        Host.StepUntil(() => pause.SceneObject.ActiveInHierarchy || Mode.HasFinished, MenuFrames, "the pause button");
        if (!Mode.HasFinished)
        {
            ui.TapWorldPoint(Manager<GuiManager>.Instance!.GuiCamera!, pause.Transform.Position);
        }

        // The match may end in the frames the tap takes; then no pause menu comes, the results do.
        Host.StepUntil(() => menus.ActiveMenu is QvPauseMenu || Mode.HasFinished, MenuFrames, "the pause menu");
        return menus.ActiveMenu as QvPauseMenu;
    }

    // An ended match's menus in their order: the cause notice closes itself, the end position's next opens the
    // results (a place without a picture opens them at once), a level-up notice over them is closed by its
    // button, and the results' restart plays the mission again.
    private void RestartFromResults(MenuManager menus)
    {
        Host.StepUntil(() => menus.ActiveMenu is EndPositionMenu || menus.GetMenu<GeneralGameOverMenu>() is { IsStacked: true }, CauseFrames, "the end position or the results");
        if (menus.ActiveMenu is EndPositionMenu end)
        {
            TapWorld(end.ButtonNext ?? throw new InvalidOperationException("The end-position menu has no next button."));
            Host.StepUntil(() => menus.GetMenu<GeneralGameOverMenu>() is { IsStacked: true }, MenuFrames, "the results");
        }

        var results = menus.GetMenu<GeneralGameOverMenu>()!;
        Host.StepUntil(() => menus.ActiveMenu is FrameworkMessageBox || ReferenceEquals(menus.ActiveMenu, results), MenuFrames, "the results on top");
        while (menus.ActiveMenu is FrameworkMessageBox box)
        {
            CloseByItsButton(menus, box);
        }

        TapWorld(results.ButtonRestart ?? throw new InvalidOperationException("The results have no restart button."));
    }

    // A message box over the results is closed with its first button a player could tap (the reward's "next", or OK).
    private void CloseByItsButton(MenuManager menus, FrameworkMessageBox box)
    {
        Host.StepFrames(2);
        var button = box.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => ui.FindTapProblem(b, out _) is null)
            ?? throw new InvalidOperationException($"The message box \"{box.Text}\" has no button a player could tap.");
        ui.Tap(button);
        Host.StepUntil(() => !ReferenceEquals(menus.ActiveMenu, box), MenuFrames, "the message box to close");
    }

    private void TapWorld(GuiButton button) => WorldButtonTap.WhenShown(Host, ui, button, MenuFrames);
}
