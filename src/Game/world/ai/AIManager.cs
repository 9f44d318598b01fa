using Quarvel.AI.Agents.Derby.Racing;
using Quarvel.AI.Profiles;
using UlvaneEngine.Core;

namespace Quarvel.AI;

/// <summary>
/// The level's computer drivers as data: the driver profiles the game modes spawn opponents from and the
/// race driver's tuning range. A transient manager, placed in the level or made from its template.
/// </summary>
public class AIManager : Manager<AIManager>
{
    /// <summary>The level's driver profiles (authored).</summary>
    public DriverDatabase? DriverDatabase;

    /// <summary>The race driver's easiest and hardest tuning (authored).</summary>
    public RaceCarAISettingsDatabase? RaceCarAISettingsDatabase;

    public override bool IsPersistentManager => false;

    /// <summary>
    /// A new record interpolated between the database's minimum and maximum settings by
    /// <paramref name="difficulty"/> (clamped to 0..1); the caller owns it. Without a database the
    /// defaults, with a warning.
    /// </summary>
    public RaceCarAISettings GetRaceCarAISettings(float difficulty)
    {
        var database = RaceCarAISettingsDatabase;
        if (database is null)
        {
            LogWarning("No RaceCarAISettingsDatabase has been configured; the race drivers keep the default settings.", this);
            return new RaceCarAISettings();
        }

        return RaceCarAISettings.Lerp(database.MinimumSettings, database.MaximumSettings, difficulty);
    }
}
