/*
 * Chains three messages through nested PointThen callbacks, each setting up the next message and
 * pointer, with GoToNextStep handed over only at the innermost.
 */
using Quarvel.Gui.Garage;

namespace Quarvel.Tutorials;

/// <summary>Browsing cars: twice the next-car button, then back.</summary>
public sealed class Step011 : TutorialStep
{
    private CarSelectionMenu? carSelectionMenu;

    public Step011()
        : base("MAIN_011", typeof(CarSelectionMenu))
    {
    }

    public override void OnEnteredContext()
    {
        carSelectionMenu = GetMenu<CarSelectionMenu>();
        // No progress is stored, so entering the context again starts from this first message.
        MainStepTools.Show(this, "MAIN_011_1");
        MainStepTools.PointThen(this, carSelectionMenu?.ButtonNextCar, () =>
        {
            MainStepTools.Show(this, "MAIN_011_2");
            // Same button as before; only the nesting tells the second press from the first.
            MainStepTools.PointThen(this, carSelectionMenu?.ButtonNextCar, () =>
            {
                MainStepTools.Show(this, "MAIN_011_3");
                MainStepTools.PointThen(this, carSelectionMenu?.ButtonBack, GoToNextStep);
            });
        });
    }
}
