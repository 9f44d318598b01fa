using System.Collections;
using Platform.Hosting;
using Platform.Scenes;
using Quarvel.GameModes;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.Menus;

/// <summary>
/// Why the match was lost, shown before the result: for a match lost by the rear wheels the notice shows and
/// the menu closes itself after <see cref="DisplayTime"/> seconds of scaled time; the derby mode follows its
/// closed event to open the end-position menu. Main thread only.
/// </summary>
public class GameOverCauseMenu : Menu
{
    /// <summary>Seconds of scaled time the notice stays.</summary>
    public const float DisplayTime = 3f;

    /// <summary>The notice of lost rear wheels.</summary>
    public Transform? CauseRearWheelsGone;

    private Routine? closeRoutine;

    /// <summary>Shows the notice of lost rear wheels.</summary>
    public void ShowRearWheelsGone() => CauseRearWheelsGone.SetShown(true);

    /// <summary>Closes the top menu after <see cref="DisplayTime"/> seconds of scaled time (a running countdown starts again).</summary>
    public void StartDelayedClose()
    {
        StopRoutine(closeRoutine);
        closeRoutine = StartRoutine(DelayedClose());
    }

    /// <summary>Logs the mode's cause and, for lost rear wheels, shows its notice and starts the delayed close.</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        var cause = (Manager<GameModeManager>.Instance?.GameMode as DerbyGameMode)?.GameOverCause ?? GameOverCause.None;
        Log.Info("Game over cause: " + cause, this);
        if (cause == GameOverCause.PlayerRearWheelsGone)
        {
            ShowRearWheelsGone();
            StartDelayedClose();
        }
    }

    private static IEnumerator DelayedClose()
    {
        yield return new WaitForSeconds(DisplayTime);
        Manager<MenuManager>.Instance?.DeactivateMenu();
    }
}
