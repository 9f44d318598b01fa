using Quarvel.Gui.Garage;

namespace Quarvel.Tutorials;

/// <summary>The closing message on mission selection; its one button, "Close", ends the tutorial.</summary>
public sealed class Step012 : TutorialStep
{
    /// <summary>The label of the closing button.</summary>
    public const string CloseLabel = "Close";

    public Step012()
        : base("MAIN_012", typeof(MissionSelectMenu))
    {
    }

    public override void OnEnteredContext()
    {
        var box = MainStepTools.ShowOwn(this, TutorialMessageBoxOptions.Ok);
        if (box is null)
        {
            return;
        }

        box.OnOkClicked += TutorialManager.StopTutorial;
        if (box.Buttons.Count > 0 && box.Buttons[0].Text is { } label)
        {
            label.Text = CloseLabel;
        }
    }
}
