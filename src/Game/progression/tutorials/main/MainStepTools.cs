using Platform.Scenes;
using Platform.UI;
using UlvaneEngine;
using UlvaneEngine.Core;
using WorldButton = UlvaneEngine.Gui.Components.Button;

namespace Quarvel.Tutorials;

/// <summary>What the main tutorial's steps share: showing a message without buttons, pointing with a continuation.</summary>
internal static class MainStepTools
{
    /// <summary>The step's own message in the shared box, with no option buttons (a new box comes with one).</summary>
    public static TutorialMessageBox? ShowOwn(TutorialStep step, TutorialMessageBoxOptions options = TutorialMessageBoxOptions.None)
    {
        var box = step.ShowMessage();
        box?.SetOptions(options);
        return box;
    }

    /// <summary>The running tutorial's message <paramref name="id"/> with no option buttons; a warning and null when there is none.</summary>
    public static TutorialMessageBox? Show(TutorialStep step, string id)
    {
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

    /// <summary>Points at <paramref name="button"/>; its overlay presses the button and then runs <paramref name="then"/>.</summary>
    public static void PointThen(Button? button, Action then)
        => TutorialManager.PointToButton(button, true, () =>
        {
            if (button.IsAlive())
            {
                button.Submit();
            }

            then();
        });

    /// <summary>Points at the world-space <paramref name="button"/>; its overlay clicks the button and then runs <paramref name="then"/>.</summary>
    public static void PointThen(WorldButton? button, Action then)
        => TutorialManager.PointToButton(button, true, () =>
        {
            if (button.IsAlive())
            {
                button.Click();
            }

            then();
        });

    /// <summary>Removes every pointer of the tutorial manager.</summary>
    public static void RemovePointers() => Manager<TutorialManager>.Instance?.DestroyPointers();
}
