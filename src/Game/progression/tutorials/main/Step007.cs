using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;

namespace Quarvel.Tutorials;

/// <summary>After the first match: points at the after-match menu's next button; mission selection then opens without a slot chosen.</summary>
public sealed class Step007 : TutorialStep
{
    public Step007()
        : base("MAIN_007", typeof(GeneralGameOverMenu))
    {
    }

    public override void OnEnteredContext()
    {
        MainStepTools.ShowOwn(this);
        MainStepTools.PointThen(this, GetMenu<GeneralGameOverMenu>()?.ButtonNext, () =>
        {
            if (MissionSelectMenu.Instance is { } missions)
            {
                missions.AutoSelectFirstSlot = false;
            }

            GoToNextStep();
        });
    }
}
