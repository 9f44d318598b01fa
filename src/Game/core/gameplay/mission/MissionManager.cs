using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gameplay.Achievement;
using UlvaneEngine.Gameplay.GameMode;

namespace UlvaneEngine.Gameplay.Mission;

/// <summary>
/// Keeps the current mission across scenes and, whenever a gameplay scene becomes active, has the scene's
/// <see cref="GameModeManager"/> make and start that mission's mode. Saving a mission counts a completion
/// and verifies the achievements. A persistent manager; the game's mission manager takes its place.
/// Main thread only.
/// </summary>
public class MissionManager : Manager<MissionManager>
{
    // The current mission and the one saved last live with the class, across scene changes.
    private static Mission? mission;

    /// <summary>The database entry made current when a game-mode scene starts with none (template setting); a negative value turns this off.</summary>
    public int TestMissionIndex = 2;

    /// <summary>The missions (template setting).</summary>
    public MissionDatabase? MissionDatabase;

    private readonly Dictionary<string, Mission> missionsByID = new(StringComparer.Ordinal);

    static MissionManager() => Host.Started += static _ =>
    {
        mission = null;
        CompletedMission = null;
        IsProgressBeingTracked = false;
    };

    /// <summary>The current mission (a destroyed one reads as null); setting it is <c>SetMission(value, true)</c>.</summary>
    public static Mission? Mission
    {
        get => mission.OrNull();
        set => SetMission(value, true);
    }

    /// <summary>Whether saving the current mission counts a completion.</summary>
    public static bool IsProgressBeingTracked { get; set; }

    /// <summary>The mission saved last.</summary>
    public static Mission? CompletedMission { get; private set; }

    public override bool IsPersistentManager => true;

    /// <summary>Sets <see cref="IsProgressBeingTracked"/>, then the current mission; nothing else happens.</summary>
    public static void SetMission(Mission? mission, bool trackProgress)
    {
        IsProgressBeingTracked = trackProgress;
        MissionManager.mission = mission;
    }

    /// <summary>
    /// Makes the test mission current when there is none (see <see cref="TestMissionIndex"/>), then, when
    /// there is a current mission, has the game-mode manager make and start its mode.
    /// </summary>
    public void ActivateMission()
    {
        var missions = MissionDatabase?.Missions;
        if (Mission is null && missions is not null && TestMissionIndex >= 0 && TestMissionIndex < missions.Count)
        {
            SetMission(missions[TestMissionIndex], true);
        }

        var current = Mission;
        if (current is null)
        {
            return;
        }

        Log("Starting mission \"" + current.SceneObject.Name + "\" with GameMode \"" + (current.GameMode.OrNull()?.SceneObject.Name ?? string.Empty) + "\".", this);
        Manager<GameModeManager>.Instance?.SetGameMode(current.GameMode, true);
    }

    /// <summary>The mission whose <see cref="Mission.ID"/> is <paramref name="missionID"/>; null, with a warning, when the database has none.</summary>
    public Mission? GetMissionByID(string missionID)
    {
        if (missionID is not null && missionsByID.TryGetValue(missionID, out var found))
        {
            return found;
        }

        LogWarning("Mission with ID \"" + missionID + "\" could not be found.", this);
        return null;
    }

    /// <summary>
    /// When progress is tracked: one more completion of the current mission, which becomes
    /// <see cref="CompletedMission"/>, then every achievement is verified. Without an achievement manager
    /// the achievements wait (with a warning), and an achievement whose check fails is logged and
    /// skipped: nothing here may stop the caller from paying the match's rewards.
    /// </summary>
    public void SaveMission()
    {
        if (!IsProgressBeingTracked)
        {
            return;
        }

        var current = Mission;
        if (current is null)
        {
            LogWarning("Cannot save the mission: there is no current mission.", this);
            return;
        }

        current.Save();
        CompletedMission = current;
        var achievements = Manager<AchievementManager>.Instance;
        if (achievements is null)
        {
            LogWarning("Achievements not verified: AchievementManager could not be found.", this);
            return;
        }

        achievements.VerifyAll();
    }

    /// <summary>The creation step: indexes the database by id (a later duplicate wins), then activates the mission when the scene has a game-mode manager.</summary>
    protected override void AwakeManager()
    {
        missionsByID.Clear();
        var missions = MissionDatabase?.Missions;
        if (missions is null)
        {
            LogWarning("No mission database is set; no mission can be found by its ID.", this);
        }
        else
        {
            for (var i = 0; i < missions.Count; i++)
            {
                var entry = missions[i];
                if (!entry.IsAlive())
                {
                    LogWarning("The mission database holds an empty entry at index " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; it is skipped.", this);
                    continue;
                }

                missionsByID[entry.ID ?? string.Empty] = entry;
            }
        }

        if (Manager<GameModeManager>.Instance is not null)
        {
            ActivateMission();
        }
    }

    /// <summary>
    /// The scene-change step: in a gameplay scene (its world manager says so) with a current mission and a
    /// game-mode manager, that manager makes and starts the mission's mode. No test mission is chosen here.
    /// When this scene's mode already exists (a first scene that is itself a gameplay scene had it made by
    /// the creation step a moment ago), it is not made a second time.
    /// </summary>
    protected override void OnSceneChanged()
    {
        var world = Manager<WorldManager>.Instance;
        var current = Mission;
        var gameModes = Manager<GameModeManager>.Instance;
        if (world is null || !world.IsGameplayScene || current is null || gameModes is null)
        {
            return;
        }

        if (gameModes.GameMode is not null)
        {
            return;
        }

        gameModes.SetGameMode(current.GameMode, true);
    }
}
