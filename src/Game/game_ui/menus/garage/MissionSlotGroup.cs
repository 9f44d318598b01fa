using Platform.Scenes;
using Quarvel.Missions;

namespace Quarvel.Gui.Garage;

/// <summary>
/// A group of mission slots on the career map: it is finished when each of its missions has a best
/// position of 3 or better, and its slots open only when the group before it is finished. The finished
/// state is computed once per group object. Main thread only.
/// </summary>
public class MissionSlotGroup : Behaviour
{
    /// <summary>The best position that counts a mission as done.</summary>
    public const int FinishedPosition = 3;

    /// <summary>The group that must be finished before this one opens; null for the first.</summary>
    public MissionSlotGroup? PrecedingGroup;

    private MissionSlot[]? missionSlots;
    private bool initialized;
    private bool hasFinishedBeenCached;
    private bool isFinished;

    /// <summary>The group's slots, found among its children once.</summary>
    public MissionSlot[] MissionSlots
    {
        get
        {
            EnsureSlots();
            return missionSlots!;
        }
    }

    /// <summary>
    /// The cached result, else: true when the menu unlocks every group for developers, otherwise true when
    /// every slot's mission has a stored best position from 1 to 3. Cached for the life of the group.
    /// </summary>
    public bool IsFinished()
    {
        if (hasFinishedBeenCached)
        {
            return isFinished;
        }

        EnsureSlots();
        var menu = MissionSelectMenu.Instance;
        var finished = true;
        if (menu is null || !menu.DeveloperUnlockAll)
        {
            foreach (var slot in missionSlots!)
            {
                if (!IsMissionDone(slot.Mission.OrNull()))
                {
                    finished = false;
                    break;
                }
            }
        }

        SetFinished(finished);
        return finished;
    }

    /// <summary>True without a preceding group, else its <see cref="IsFinished"/>.</summary>
    public bool IsPrecedingGroupFinished()
    {
        var preceding = PrecedingGroup.OrNull();
        return preceding is null || preceding.IsFinished();
    }

    /// <summary>Every slot is unlocked exactly when the preceding group is finished, and refreshed.</summary>
    public void UpdateMissionSlots()
    {
        EnsureSlots();
        var unlocked = IsPrecedingGroupFinished();
        foreach (var slot in missionSlots!)
        {
            if (slot.IsAlive())
            {
                slot.SetUnlocked(unlocked);
                slot.RefreshSlot();
            }
        }
    }

    /// <summary>Replaces the cached finished state.</summary>
    public void SetFinished(bool finished)
    {
        isFinished = finished;
        hasFinishedBeenCached = true;
    }

    /// <summary>Whether a mission has a stored best position from 1 to <see cref="FinishedPosition"/>.</summary>
    internal static bool IsMissionDone(DerbyMission? mission)
        => mission is not null && mission.HasFinishedInRankings() && mission.GetHighestPositionInRankings() <= FinishedPosition;

    /// <summary>Each time the group becomes active its slots are opened or closed.</summary>
    protected override void OnActivated() => UpdateMissionSlots();

    private void EnsureSlots()
    {
        if (initialized)
        {
            return;
        }

        missionSlots = SceneObject.GetComponentsInChildren<MissionSlot>(true);
        initialized = true;
    }
}
