using Platform.Scenes;
using Quarvel.Gui.Garage;
using UlvaneEngine;

namespace Quarvel.Tutorials;

/// <summary>On mission selection: points at the third mission slot (the oval), then at the details box's start button.</summary>
public sealed class Step008 : TutorialStep
{
    private const int SlotIndex = 2;

    private MissionSlot? ovalMissionSlot;
    private MissionSelectMenu? menu;

    public Step008()
        : base("MAIN_008", typeof(MissionSelectMenu))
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

        ovalMissionSlot = menu.MissionSlots[SlotIndex];
        ovalMissionSlot.OnClicked += OnSlotClicked;
        MainStepTools.ShowOwn(this);
        TutorialManager.PointToButton(ovalMissionSlot.Button, true, null);
    }

    public override void OnDeactivated() => StopFollowingSlot();

    private void OnSlotClicked(MissionSlot slot)
    {
        StopFollowingSlot();
        MainStepTools.RemovePointers();
        MainStepTools.Show(this, "MAIN_008_CONT");
        MainStepTools.PointThen(menu.OrNull()?.MissionDetailsPopupBox.OrNull()?.StartButton, GoToNextStep);
    }

    private void StopFollowingSlot()
    {
        if (ovalMissionSlot is not null)
        {
            ovalMissionSlot.OnClicked -= OnSlotClicked;
        }
    }
}
