/*
 * Writes the JSON content that the mission tests run on: mission and achievement templates, the
 * two databases that list them, and the managers that point to those databases. Derived classes
 * call the Add methods before Boot, usually in their constructor. Each call writes its own
 * template, records the ID, and rewrites the databases from the recorded IDs, so the content is
 * complete after every call. After Boot, Missions and Mission give typed access to what was
 * loaded.
 */
using System.Globalization;
using Game.Tests.Progression.Garage;
using Quarvel.Missions;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Gameplay.Missions;

/// <summary>
/// The garage's host with the game's mission manager over derby missions written by the test (each played
/// in "Level1" unless told otherwise), the framework's achievement manager over the test's mission
/// achievements, and, when asked for, a game-mode manager in every scene.
/// </summary>
public abstract class MissionTestBase : GarageTestBase
{
    /// <summary>
    /// Holds the IDs in the order they were added, which is also their order in the database. An ID
    /// left out here has a template that no database refers to.
    /// </summary>
    private readonly List<string> missionIds = [];
    private readonly List<string> achievementIds = [];

    /// <summary>
    /// The car comes first because every achievement template names it as its unlock. The databases
    /// are written even while empty, so a test without missions or achievements still gets both
    /// managers.
    /// </summary>
    protected MissionTestBase()
    {
        AddCar("car1");
        WriteMissions();
    }

    /// <summary>
    /// Throws when there is no manager, as before Boot, or when it is not the game's own type, so a
    /// test stops here instead of at a later null.
    /// </summary>
    protected static QvMissionManager Missions => Manager<MissionManager>.Instance as QvMissionManager ?? throw new InvalidOperationException("No game mission manager.");

    /// <summary>The mission with that ID.</summary>
    protected static DerbyMission Mission(string id) => Missions.GetMissionByID(id) as DerbyMission ?? throw new InvalidOperationException(id);

    /// <summary>
    /// In these raw strings a value needs double braces and single ones are plain JSON. The fee is
    /// formatted with the invariant culture so that the machine's settings cannot alter the number
    /// in the JSON.
    /// </summary>
    protected void AddMission(string id, int entryFee = 0, string level = "Level1")
        => AddMissionTemplate(id, string.Create(CultureInfo.InvariantCulture, $$"""
            { "type": "Quarvel.Missions.DerbyMission", "ID": "{{id}}", "Name": "Mission {{id}}", "LevelName": "{{level}}", "EntryFee": {{entryFee}} }
            """));

    /// <summary>A framework mission without an entry fee.</summary>
    protected void AddPlainMission(string id)
        => AddMissionTemplate(id, $$"""{ "type": "UlvaneEngine.Gameplay.Mission.Mission", "ID": "{{id}}", "Name": "Mission {{id}}", "LevelName": "Level1" }""");

    /// <summary>A mission achievement over the listed missions (an empty text makes an empty entry).</summary>
    protected void AddAchievement(string id, params string[] missions)
    {
        // For "DERBY_001" and "" this gives one asset reference followed by a bare null, which is
        // how a test puts a gap in the list.
        var refs = string.Join(", ", missions.Select(m => m.Length == 0 ? "null" : $$"""{ "$asset": "Assets/Missions/{{m}}" }"""));
        WriteContent(
            $"Assets/Achievements/{id}.json",
            $$"""
            { "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Missions.MissionAchievement", "ID": "{{id}}",
              "UnlockCarTemplate": { "$asset": "Assets/Cars/car1" }, "Missions": [{{refs}}] }] }] }
            """);
        achievementIds.Add(id);
        WriteMissions();
    }

    /// <summary>A game-mode manager template, so every scene has one.</summary>
    protected void AddGameModeManager()
        => WriteContent("Assets/Managers/GameModeManager.json", """{ "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Gameplay.GameMode.GameModeManager" }] }] }""");

    /// <summary>
    /// The order matters: the ID must be in the list before WriteMissions runs, or the new mission
    /// would be missing from the database until the next call.
    /// </summary>
    private void AddMissionTemplate(string id, string component)
    {
        WriteContent($"Assets/Missions/{id}.json", $$"""{ "kind": "template", "objects": [{ "components": [{{component}}] }] }""");
        missionIds.Add(id);
        WriteMissions();
    }

    /// <summary>
    /// Writes both databases and both managers anew on every call, whichever list has changed;
    /// repeated calls only replace the same four assets.
    /// </summary>
    private void WriteMissions()
    {
        var missions = string.Join(", ", missionIds.Select(id => $$"""{ "$asset": "Assets/Missions/{{id}}" }"""));
        WriteContent("Assets/Missions/MissionDatabase.json", $$"""{ "kind": "asset", "type": "UlvaneEngine.Gameplay.Mission.MissionDatabase", "Missions": [{{missions}}] }""");
        WriteContent(
            "Assets/Managers/QvMissionManager.json",
            """
            { "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Missions.QvMissionManager", "TestMissionIndex": -1,
              "MissionDatabase": { "$asset": "Assets/Missions/MissionDatabase" } }] }] }
            """);
        // With no IDs the join is empty and the database gets an empty list, which is still valid
        // JSON.
        var achievements = string.Join(", ", achievementIds.Select(id => $$"""{ "$asset": "Assets/Achievements/{{id}}" }"""));
        WriteContent("Assets/Achievements/AchievementDatabase.json", $$"""{ "kind": "asset", "type": "UlvaneEngine.Gameplay.Achievement.AchievementDatabase", "Achievements": [{{achievements}}] }""");
        WriteContent(
            "Assets/Managers/AchievementManager.json",
            """
            { "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Gameplay.Achievement.AchievementManager",
              "AchievementDatabase": { "$asset": "Assets/Achievements/AchievementDatabase" } }] }] }
            """);
    }
}
