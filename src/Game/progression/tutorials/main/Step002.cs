using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;

namespace Quarvel.Tutorials;

/// <summary>Points at the main menu's start button; mission selection then opens without a slot chosen for the player.</summary>
public sealed class Step002 : TutorialStep
{
    private QvMainMenu? mainMenu;

    public Step002()
        : base("MAIN_002", typeof(QvMainMenu))
    {
    }

    public override void OnEnteredContext()
    {
        mainMenu = GetMenu<QvMainMenu>();
        MainStepTools.ShowOwn(this);
        MainStepTools.PointThen(this, mainMenu?.StartButton, () =>
        {
            if (MissionSelectMenu.Instance is { } missions)
            {
                missions.AutoSelectFirstSlot = false;
            }

            GoToNextStep();
        });
    }
}
