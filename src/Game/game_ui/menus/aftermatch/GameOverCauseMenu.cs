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

    // The close is due and has not come yet. It counts only while the notice shows: a menu stacked while the
    // interface is hidden (around an ad), or hidden by a menu on top, starts its time when it shows again.
    private bool isClosePending;

    /// <summary>Shows the notice of lost rear wheels.</summary>
    public void ShowRearWheelsGone() => CauseRearWheelsGone.SetShown(true);

    /// <summary>
    /// Closes the top menu after <see cref="DisplayTime"/> seconds of scaled time in which the notice shows (a
    /// running countdown starts again); while the menu is not shown the countdown waits for it.
    /// </summary>
    public void StartDelayedClose()
    {
        StopRoutine(closeRoutine);
        closeRoutine = null;
        isClosePending = true;
        if (SceneObject.ActiveInHierarchy)
        {
            closeRoutine = StartRoutine(DelayedClose());
        }
    }

    /// <summary>The menu's activation, then a close still due counts its time again from now.</summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        if (isClosePending && IsStacked)
        {
            StartDelayedClose();
        }
    }

    /// <summary>Off the stack, no close is due any more.</summary>
    protected override void OnUnstacked()
    {
        base.OnUnstacked();
        isClosePending = false;
        StopRoutine(closeRoutine);
        closeRoutine = null;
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

    private IEnumerator DelayedClose()
    {
        yield return new WaitForSeconds(DisplayTime);
        isClosePending = false;
        closeRoutine = null;
        Manager<MenuManager>.Instance?.DeactivateMenu();
    }
}
