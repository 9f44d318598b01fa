using Game.Tests.Core.Gameplay.Fixtures;
using Game.Tests.Core.World;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gameplay.Achievement;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Core.Gameplay;

/// <summary>
/// Missions, modes and achievements built in code, and four scenes: "Menu" (first; the persistent mission
/// and achievement managers, no game-mode manager), "Arena" (a gameplay scene with a game-mode manager),
/// "Garage" (a game-mode manager, not a gameplay scene) and "Pitlane" (a gameplay scene without one).
/// </summary>
public abstract class MissionTestBase : WorldTestBase
{
    protected const string Menu = "Menu";
    protected const string Arena = "Arena";
    protected const string Garage = "Garage";
    protected const string Pitlane = "Pitlane";

    protected MissionDatabase Missions { get; } = new();

    /// <summary>The achievement manager's database; with <see cref="HasAchievementManager"/> false there is no achievement manager at all.</summary>
    protected AchievementDatabase Achievements { get; } = new();

    protected bool HasAchievementManager { get; set; } = true;

    protected int TestMissionIndex { get; set; } = -1;

    protected static MissionManager MissionManagerInstance => Manager<MissionManager>.Instance ?? throw new InvalidOperationException("No mission manager.");

    protected static GameMode? RunningMode => Manager<GameModeManager>.Instance?.GameMode;

    protected static RecordingGameMode MakeMode(string label, int finishAfterTicks = 0)
    {
        var mode = SceneObject.CreateTemplate(label).AddComponent<RecordingGameMode>();
        mode.Label = label;
        mode.FinishAfterTicks = finishAfterTicks;
        return mode;
    }

    protected Mission AddMission(string name, string id, GameMode? mode, Difficulty difficulty = Difficulty.Low)
    {
        var mission = SceneObject.CreateTemplate(name).AddComponent<Mission>();
        mission.Name = name;
        mission.ID = id;
        mission.GameMode = mode;
        mission.Difficulty = difficulty;
        mission.LevelName = Arena;
        Missions.Missions.Add(mission);
        return mission;
    }

    protected TestAchievement AddAchievement(string name, string id, bool conditionsMet, bool throws = false)
    {
        var achievement = SceneObject.CreateTemplate(name).AddComponent<TestAchievement>();
        achievement.ID = id;
        achievement.ConditionsMet = conditionsMet;
        achievement.Throws = throws;
        Achievements.Achievements.Add(achievement);
        return achievement;
    }

    /// <summary>
    /// Starts the core in an empty scene, then loads <paramref name="firstScene"/>, which also holds the
    /// persistent managers: they are registered, moved to the kept root and initialised at that scene
    /// change, so their first initialisation happens in that scene, as a template's would at start-up.
    /// </summary>
    protected void Boot(string firstScene = Menu)
    {
        Host.AddScene("Start", _ => { });
        foreach (var name in new[] { Menu, Arena, Garage, Pitlane })
        {
            Host.AddScene(name, _ => Populate(name, name == firstScene));
        }

        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        Load(firstScene);
    }

    private void Populate(string scene, bool isFirst)
    {
        var managers = new SceneObject("Managers");
        if (isFirst)
        {
            var missionManager = Place<MissionManager>(managers);
            missionManager.MissionDatabase = Missions;
            missionManager.TestMissionIndex = TestMissionIndex;
            if (HasAchievementManager)
            {
                Place<AchievementManager>(managers).AchievementDatabase = Achievements;
            }
        }

        if (scene != Menu)
        {
            Place<WorldManager>(managers).IsGameplayScene = scene != Garage;
        }

        if (scene is Arena or Garage)
        {
            Place<GameModeManager>(managers);
        }
    }
}
