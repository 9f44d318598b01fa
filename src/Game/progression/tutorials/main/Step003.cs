using Platform.Scenes;
using Quarvel.Gui.Garage;
using UlvaneEngine;

namespace Quarvel.Tutorials;

/// <summary>On mission selection: points at the first mission slot, then at the details box's start button.</summary>
public sealed class Step003 : TutorialStep
{
    private const int SlotIndex = 0;

    private MissionSlot? firstMissionSlot;
    private MissionSelectMenu? menu;

    public Step003()
        : base("MAIN_003", typeof(MissionSelectMenu))
    {
    }

    public override void OnEnteredContext()
    {
        StopFollowingSlot();
        menu = GetMenu<MissionSelectMenu>();
        if (menu is null)
        {
            return;
        }

        menu.UnsetSelectedMissionSlot(true);
        menu.AllowDeselecting = false;
        if (menu.MissionSlots.Length <= SlotIndex || !menu.MissionSlots[SlotIndex].IsAlive())
        {
            UeDebug.LogWarningFormat("Tutorial step \"{0}\" has no mission slot {1} to point at.", Id, SlotIndex);
            return;
        }

        firstMissionSlot = menu.MissionSlots[SlotIndex];
        firstMissionSlot.OnClicked += OnSlotClicked;
        MainStepTools.ShowOwn(this);
        TutorialManager.PointToButton(firstMissionSlot.Button, true, null);
    }

    public override void OnDeactivated() => StopFollowingSlot();

    private void OnSlotClicked(MissionSlot slot)
    {
        StopFollowingSlot();
        MainStepTools.RemovePointers();
        MainStepTools.Show(this, "MAIN_003_CONT");
        MainStepTools.PointThen(menu.OrNull()?.MissionDetailsPopupBox.OrNull()?.StartButton, GoToNextStep);
    }

    private void StopFollowingSlot()
    {
        if (firstMissionSlot is not null)
        {
            firstMissionSlot.OnClicked -= OnSlotClicked;
        }
    }
}
