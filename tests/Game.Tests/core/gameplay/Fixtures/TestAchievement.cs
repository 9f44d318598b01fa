using UlvaneEngine.Gameplay.Achievement;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Core.Gameplay.Fixtures;

/// <summary>
/// An achievement whose conditions are a setting and, when <see cref="RequiredMission"/> is set, that
/// mission's first completion; it records "ID.Check" and "ID.OnUnlocked", and its check can throw.
/// </summary>
public sealed class TestAchievement : Achievement
{
    public bool ConditionsMet;

    public bool Throws;

    public Mission? RequiredMission;

    public override bool AreConditionsMet()
    {
        GameplayCalls.Log.Add(ID + ".Check");
        if (Throws)
        {
            throw new InvalidOperationException("The condition's data is broken.");
        }

        return ConditionsMet && (RequiredMission is null || RequiredMission.GetMissionCompletionCount() > 0);
    }

    public override void OnUnlocked() => GameplayCalls.Log.Add(ID + ".OnUnlocked");
}
