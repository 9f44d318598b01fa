using Quarvel.Gui.Garage;

namespace Quarvel.Tutorials;

/// <summary>Points at the car selection's next button (on to the boost shop).</summary>
public sealed class Step004 : TutorialStep
{
    public Step004()
        : base("MAIN_004", typeof(CarSelectionMenu))
    {
    }

    public override void OnEnteredContext()
    {
        MainStepTools.ShowOwn(this);
        MainStepTools.PointThen(this, GetMenu<CarSelectionMenu>()?.ButtonNext, GoToNextStep);
    }
}
