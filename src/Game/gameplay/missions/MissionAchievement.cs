using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Achievement;
using UlvaneEngine.Gameplay.Mission;
using EngineLog = Platform.Hosting.Log;

namespace Quarvel.Missions;

/// <summary>
/// An achievement earned once every listed mission has been completed at least once (its stored completion
/// count). It stands for a car, <see cref="UnlockCarTemplate"/>, which the garage's displays show as locked
/// until then; unlocking grants nothing more than the framework's stored flag. Main thread only.
/// </summary>
public class MissionAchievement : Achievement
{
    /// <summary>The car the achievement stands for.</summary>
    public DerbyCar? UnlockCarTemplate;

    /// <summary>The missions to complete; an empty list is met at once.</summary>
    public List<Mission> Missions = [];

    /// <summary>
    /// False without a mission manager or while a listed mission has never been completed; an empty entry
    /// is skipped with a warning.
    /// </summary>
    public override bool AreConditionsMet()
    {
        if (Manager<MissionManager>.Instance is null)
        {
            return false;
        }

        foreach (var mission in Missions ?? [])
        {
            if (!mission.IsAlive())
            {
                EngineLog.Warning("Found an null mission reference for achievement \"" + Name + "\". Ignoring.", this);
                continue;
            }

            // A count below 1 (a damaged store included) is no completion.
            if (mission.GetMissionCompletionCount() < 1)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Nothing beyond the framework's stored flag.</summary>
    public override void OnUnlocked()
    {
    }
}
