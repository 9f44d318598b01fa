using Platform.Scenes;
using Platform.UI;
using UlvaneEngine;
using UlvaneEngine.Core;
using WorldButton = UlvaneEngine.Gui.Components.Button;

namespace Quarvel.Tutorials;

/// <summary>
/// What the main tutorial's steps share: showing a message without buttons, pointing (with or without a
/// continuation), and skipping a step whose button or menu cannot be found.
/// </summary>
internal static class MainStepTools
{
    /// <summary>
    /// The step's own message in the shared box, with no option buttons (a new box comes with one). What was
    /// pointed at before goes: a step back in its context starts its script again.
    /// </summary>
    public static TutorialMessageBox? ShowOwn(TutorialStep step, TutorialMessageBoxOptions options = TutorialMessageBoxOptions.None)
    {
        RemovePointers();
        var box = step.ShowMessage();
        box?.SetOptions(options);
        return box;
    }

    /// <summary>
    /// The running tutorial's message <paramref name="id"/> with no option buttons, and no pointer left from
    /// before; a warning and null when there is no such message.
    /// </summary>
    public static TutorialMessageBox? Show(TutorialStep step, string id)
    {
        RemovePointers();
        var message = TutorialManager.GetTutorialMessage(id);
        if (message is null)
        {
            UeDebug.LogWarningFormat("Could not find a message for tutorial step \"{0}\".", id);
            return null;
        }

        var box = step.ShowMessage(message);
        box?.SetOptions(TutorialMessageBoxOptions.None);
        return box;
    }

    /// <summary>Points at the world-space <paramref name="button"/>, whose overlay clicks it; a missing button skips the step.</summary>
    public static void Point(TutorialStep step, WorldButton? button)
    {
        if (EnsureTarget(step, button))
        {
            TutorialManager.PointToButton(button, true, null);
        }
    }

    /// <summary>Points at the screen-space <paramref name="button"/>, whose overlay submits it; a missing button skips the step.</summary>
    public static void Point(TutorialStep step, Button? button)
    {
        if (EnsureTarget(step, button))
        {
            TutorialManager.PointToButton(button, true, null);
        }
    }

    /// <summary>
    /// Points at <paramref name="button"/>; its overlay presses the button and then runs <paramref name="then"/>.
    /// A missing button skips the step.
    /// </summary>
    public static void PointThen(TutorialStep step, Button? button, Action then)
    {
        if (EnsureTarget(step, button))
        {
            TutorialManager.PointToButton(button, true, () =>
            {
                if (button.IsAlive())
                {
                    button.Submit();
                }

                then();
            });
        }
    }

    /// <summary>
    /// Points at the world-space <paramref name="button"/>; its overlay clicks the button and then runs
    /// <paramref name="then"/>. A missing button skips the step.
    /// </summary>
    public static void PointThen(TutorialStep step, WorldButton? button, Action then)
    {
        if (EnsureTarget(step, button))
        {
            TutorialManager.PointToButton(button, true, () =>
            {
                if (button.IsAlive())
                {
                    button.Click();
                }

                then();
            });
        }
    }

    /// <summary>Removes every pointer of the tutorial manager.</summary>
    public static void RemovePointers() => Manager<TutorialManager>.Instance?.DestroyPointers();

    /// <summary>
    /// The step cannot go on because <paramref name="missing"/> is not there: a warning, the pointers and the box
    /// with its blocking panel go (the back key stays off, so nothing else may lock the player in), and the
    /// tutorial moves on to the next step, or ends after its last. Nothing unless the step is current.
    /// </summary>
    public static void Skip(TutorialStep step, string missing)
    {
        if (!ReferenceEquals(TutorialManager.Step, step) || !TutorialManager.IsTutorialInProgress)
        {
            return;
        }

        UeDebug.LogWarningFormat("Tutorial step \"{0}\" cannot find {1}; the step is skipped.", step.Id, missing);
        RemovePointers();
        TutorialStep.CloseMessageBox();
        var steps = TutorialManager.Steps;
        if (steps is null || TutorialManager.StepIndex >= steps.Count - 1)
        {
            TutorialManager.StopTutorial();
            return;
        }

        step.GoToNextStep();
    }

    // A pointer at nothing would leave the box's panel over every touch with nothing to press.
    private static bool EnsureTarget(TutorialStep step, Component? button)
    {
        if (button.IsAlive())
        {
            return true;
        }

        Skip(step, "the button it points at");
        return false;
    }
}
