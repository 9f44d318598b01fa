using Platform.Scenes;
using Quarvel.Gui.Garage;

namespace Quarvel.Tutorials;

/// <summary>
/// A mission lesson on mission selection: no slot chosen and none to be unchosen, a pointer at one mission slot,
/// and once it is clicked a second message and a pointer at the details box's start button.
/// </summary>
public abstract class MissionSlotStep : TutorialStep
{
    private readonly int slotIndex;
    private readonly string continuationMessageId;
    private MissionSlot? missionSlot;
    private MissionSelectMenu? menu;

    /// <summary>A lesson on the slot at <paramref name="slotIndex"/> of the menu's slots, continued with message <paramref name="continuationMessageId"/>.</summary>
    protected MissionSlotStep(string id, int slotIndex, string continuationMessageId)
        : base(id, typeof(MissionSelectMenu))
    {
        ArgumentNullException.ThrowIfNull(continuationMessageId);
        this.slotIndex = slotIndex;
        this.continuationMessageId = continuationMessageId;
    }

    /// <summary>The slot pointed at while the lesson runs, or null.</summary>
    protected MissionSlot? MissionSlot => missionSlot.OrNull();

    public override void OnEnteredContext()
    {
        StopFollowingSlot();
        menu = GetMenu<MissionSelectMenu>();
        if (menu is null)
        {
            MainStepTools.Skip(this, "its mission selection menu");
            return;
        }

        menu.UnsetSelectedMissionSlot(true);
        menu.AllowDeselecting = false;
        var slot = slotIndex < menu.MissionSlots.Length ? menu.MissionSlots[slotIndex].OrNull() : null;
        var button = slot?.Button.OrNull();
        if (slot is null || button is null)
        {
            MainStepTools.Skip(this, "mission slot " + slotIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        missionSlot = slot;
        slot.OnClicked += OnSlotClicked;
        MainStepTools.ShowOwn(this);
        MainStepTools.Point(this, button);
    }

    public override void OnDeactivated() => StopFollowingSlot();

    private void OnSlotClicked(MissionSlot slot)
    {
        StopFollowingSlot();
        MainStepTools.Show(this, continuationMessageId);
        MainStepTools.PointThen(this, menu.OrNull()?.MissionDetailsPopupBox.OrNull()?.StartButton, GoToNextStep);
    }

    private void StopFollowingSlot()
    {
        if (missionSlot is not null)
        {
            missionSlot.OnClicked -= OnSlotClicked;
            missionSlot = null;
        }
    }
}
