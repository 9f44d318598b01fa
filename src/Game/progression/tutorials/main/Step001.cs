using Platform.Mathematics;
using Quarvel.Gui.Menus;
using UlvaneEngine.Gui;

namespace Quarvel.Tutorials;

/// <summary>The opening question on the main menu: "No" ends the tutorial, "Yes" (pulsing) goes on.</summary>
public sealed class Step001 : TutorialStep
{
    public Step001()
        : base("MAIN_001", typeof(QvMainMenu))
    {
    }

    public override void OnEnteredContext()
    {
        var box = MainStepTools.ShowOwn(this, TutorialMessageBoxOptions.YesNo);
        if (box is null)
        {
            return;
        }

        box.OnYesClicked += GoToNextStep;
        box.OnNoClicked += TutorialManager.StopTutorial;
        if (box.Buttons.Count > 0 && box.Buttons[0].TargetGraphic is { } graphic)
        {
            // One wave a second for as long as the question stands.
            UiEffects.Pulsate(graphic, 1f, float.PositiveInfinity, new Vector3(1.1f, 1.1f, 1.1f), null);
        }
    }
}
