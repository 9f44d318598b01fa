using System.Collections;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.GameModes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Tutorials;

/// <summary>
/// The keyboard lesson of a derby match (not among the main tutorial's steps): a second into the match the game
/// pauses and the keyboard info menu shows; closing it resumes the game and moves on.
/// </summary>
public sealed class Step006 : TutorialStep
{
    /// <summary>Real seconds from entering to the pause.</summary>
    public const float DelaySeconds = 1f;

    public Step006()
        : base("MAIN_006", typeof(KeyboardInfoMenu))
    {
    }

    /// <summary>In context whenever a derby mode exists.</summary>
    public override bool EvaluateContext() => DerbyGameMode.Instance is not null;

    public override void OnEnteredContext() => DerbyGameMode.Instance?.StartRoutine(ShowKeyboardInfo());

    private IEnumerator ShowKeyboardInfo()
    {
        yield return new WaitForRealSeconds(DelaySeconds);
        Time.TimeScale = 0f;
        var menu = Manager<MenuManager>.Instance?.ActivateMenu<KeyboardInfoMenu>();
        if (menu is null)
        {
            // Nothing to close: the game must not stay paused.
            Time.TimeScale = 1f;
            yield break;
        }

        menu.OnClosed += () =>
        {
            GoToNextStep();
            Time.TimeScale = 1f;
        };
    }
}
