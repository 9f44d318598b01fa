/*
 * Shows the step's own message on entering the car selection, then passes GoToNextStep to
 * PointThen as the upgrade button's follow-up.
 */
using Quarvel.Gui.Garage;

namespace Quarvel.Tutorials;

/// <summary>Points at the car selection's upgrade button.</summary>
public sealed class Step009 : TutorialStep
{
    public Step009()
        : base("MAIN_009", typeof(CarSelectionMenu))
    {
    }

    public override void OnEnteredContext()
    {
        MainStepTools.ShowOwn(this);
        MainStepTools.PointThen(this, GetMenu<CarSelectionMenu>()?.ButtonUpgrade, GoToNextStep);
    }
}
