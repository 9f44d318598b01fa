/*
 * Checks how missions are counted, found, chosen and saved, and when a scene gets a game mode.
 * Missions, achievements and the test mission index have to be set before Boot, since the managers
 * receive them while the first scene is filled. The current mission and its tracking flag are
 * static on MissionManager, so a test can set them before or after Boot. Results are read from the
 * call log, the preferences store and the logged warnings.
 */
using Game.Tests.Core.Gameplay.Fixtures;
using Platform.Preferences;
using Platform.Scenes;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Core.Gameplay;

public sealed class MissionTests : MissionTestBase
{
    /// <summary>
    /// Works without Boot: a mission counts its own completions in the preferences, so no manager
    /// is needed. Each Save adds one to the stored number, and a missing key reads as 0.
    /// </summary>
    [Fact]
    public void CompletionsAreCountedUnderTheMissionsKey()
    {
        var mission = AddMission("Arena Derby", "arena_1", MakeMode("Derby"));

        Assert.Equal("MISSION_COMPLETIONCOUNT_arena_1", mission.GetMissionCompletionCountKey());
        // Only the MISSION_ prefix is added here. The ID is not appended, so the caller puts it
        // into the name it passes.
        Assert.Equal("MISSION_RANKING_HIGHESTPLACE_arena_1", mission.GetPreferencesKey("RANKING_HIGHESTPLACE_arena_1"));
        Assert.Equal(0, mission.GetMissionCompletionCount());

        mission.Save();
        mission.Save();

        Assert.Equal(2, mission.GetMissionCompletionCount());
        Assert.Equal(2, Prefs.GetInt("MISSION_COMPLETIONCOUNT_arena_1"));
    }

    [Fact]
    public void SettingTheMissionSetsTrackingWithIt()
    {
        var mission = AddMission("Arena Derby", "arena", MakeMode("Derby"));

        MissionManager.SetMission(mission, false);
        Assert.Same(mission, MissionManager.Mission);
        Assert.False(MissionManager.IsProgressBeingTracked);

        // Assigning the property turns tracking on, even when the value is null. Only SetMission
        // can set a mission with tracking off.
        MissionManager.Mission = null;
        Assert.Null(MissionManager.Mission);
        Assert.True(MissionManager.IsProgressBeingTracked);
    }

    [Fact]
    public void MissionsAreFoundByIdAndALaterDuplicateWins()
    {
        AddMission("First", "a", MakeMode("One"));
        AddMission("Second", "b", MakeMode("Two"));
        var later = AddMission("Third", "a", MakeMode("Three"));
        Boot();

        // IDs "a", "b", "a" are added in that order, so "a" resolves to the third mission. The
        // duplicate itself is accepted without a warning; only the failed lookup below logs one.
        Assert.Same(later, MissionManagerInstance.GetMissionByID("a"));
        Assert.Empty(Warnings());
        Assert.Null(MissionManagerInstance.GetMissionByID("zzz"));
        Assert.Equal(["[MissionManager] Mission with ID \"zzz\" could not be found."], Warnings());
    }

    /// <summary>
    /// Valid indices for the three missions are 0 to 2. Both 3, one past the end, and -1 leave no
    /// mission current, written as "-" in the expected column, and tracking then stays off.
    /// </summary>
    [Theory]
    [InlineData(2, "Third")]
    [InlineData(0, "First")]
    [InlineData(3, "-")]
    [InlineData(-1, "-")]
    public void AFirstSceneWithAGameModeManagerStartsTheTestMissionWhenNoneIsCurrent(int testMissionIndex, string expected)
    {
        AddMission("First", "a", MakeMode("One"));
        AddMission("Second", "b", MakeMode("Two"));
        AddMission("Third", "c", MakeMode("Three"));
        TestMissionIndex = testMissionIndex;

        Boot(firstScene: Garage);

        Assert.Equal(expected, MissionManager.Mission?.SceneObject.Name ?? "-");
        Assert.Equal(expected != "-", MissionManager.IsProgressBeingTracked);
        // The running mode is a clone of the mission's template, so index 2 gives mission "Third"
        // and mode "Three(Clone)".
        Assert.Equal(expected == "-" ? "-" : MissionManager.Mission!.GameMode!.SceneObject.Name + "(Clone)", RunningMode?.SceneObject.Name ?? "-");
        if (expected != "-")
        {
            Assert.Contains(
                "[MissionManager] Starting mission \"" + expected + "\" with GameMode \"" + MissionManager.Mission!.GameMode!.SceneObject.Name + "\".",
                Host.Log.Messages());
            // No frame has been stepped since Boot, so the mode is started during the scene load
            // itself.
            Assert.True(RunningMode!.HasStarted);
        }
    }

    [Fact]
    public void ACurrentMissionIsNotReplacedByTheTestMission()
    {
        var chosen = AddMission("First", "a", MakeMode("One"));
        AddMission("Second", "b", MakeMode("Two"));
        TestMissionIndex = 1;
        // Set before Boot so that start-up already finds a current mission. Index 1 would
        // otherwise pick "Second" and turn tracking on.
        MissionManager.SetMission(chosen, false);

        Boot(firstScene: Garage);

        Assert.Same(chosen, MissionManager.Mission);
        Assert.False(MissionManager.IsProgressBeingTracked);
        Assert.Equal("One(Clone)", RunningMode?.SceneObject.Name);
    }

    /// <summary>
    /// Two routes could create a mode here: the test mission at start-up and the normal start of a
    /// gameplay scene. The log shows one Awake and one Start, and the search below the mode's
    /// parent would also find a second clone placed beside it.
    /// </summary>
    [Fact]
    public void AFirstSceneThatIsAGameplaySceneGetsOneModeNotTwo()
    {
        AddMission("First", "a", MakeMode("One"));
        TestMissionIndex = 0;

        Boot(firstScene: Arena);
        Host.StepFrames(2);

        Assert.Equal(["One.Awake", "One.Start"], GameplayCalls.Log.Calls);
        var modes = new List<UlvaneEngine.Gameplay.GameMode.GameMode>();
        RunningMode!.SceneObject.Transform.Parent!.SceneObject.GetComponentsInChildren(modes);
        Assert.Single(modes);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// A mode needs three things at once: a gameplay scene, a game-mode manager in it and a current
    /// mission. Each "-" row lacks exactly one: the mission, the gameplay flag (Garage) or the
    /// manager (Pitlane). Lacking one is a normal case and logs no warning.
    /// </summary>
    [Theory]
    [InlineData(Arena, true, "Derby(Clone)")]
    [InlineData(Arena, false, "-")]
    [InlineData(Garage, true, "-")]
    [InlineData(Pitlane, true, "-")]
    public void AGameplaySceneWithAGameModeManagerStartsTheCurrentMissionsMode(string scene, bool hasMission, string expectedMode)
    {
        var mission = AddMission("Arena Derby", "arena", MakeMode("Derby"));

        // A test mission is chosen only at start-up, never at a scene change.
        TestMissionIndex = 0;
        Boot();
        if (hasMission)
        {
            MissionManager.Mission = mission;
        }

        Load(scene);

        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        Assert.Equal(expectedMode, RunningMode?.SceneObject.Name ?? "-");
        Assert.Equal(hasMission ? mission : null, MissionManager.Mission);
        string[] expectedCalls = expectedMode == "-" ? [] : ["Derby.Awake", "Derby.Start"];
        Assert.Equal(expectedCalls, GameplayCalls.Log.Calls);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void SavingWithoutTrackingStoresAndVerifiesNothing()
    {
        var mission = AddMission("Arena Derby", "arena", MakeMode("Derby"));
        AddAchievement("Pioneer", "pioneer", conditionsMet: false);
        Boot();
        // The start-up check of the achievements runs in this frame. It has to be over and cleared
        // from the log before SaveMission, or it would look like a check caused by the save.
        Host.StepFrame();
        Assert.Equal(["pioneer.Check"], GameplayCalls.Log.Calls);
        GameplayCalls.Log.Clear();
        MissionManager.SetMission(mission, false);

        MissionManagerInstance.SaveMission();

        Assert.False(Prefs.HasKey(mission.GetMissionCompletionCountKey()));
        Assert.Null(MissionManager.CompletedMission);
        Assert.Empty(GameplayCalls.Log.Calls);
    }

    [Fact]
    public void SavingWithTrackingButNoCurrentMissionWarnsAndStoresNothing()
    {
        Boot();
        // Tracking is switched on explicitly, because with tracking off SaveMission stores nothing
        // and this case would not be reached.
        MissionManager.SetMission(null, true);

        MissionManagerInstance.SaveMission();

        Assert.Null(MissionManager.CompletedMission);
        Assert.Equal(["[MissionManager] Cannot save the mission: there is no current mission."], Warnings());
    }

    [Fact]
    public void WithoutAnAchievementManagerTheMatchStillSavesItsMissionAndPaysItsRewards()
    {
        var mission = AddMission("Arena Derby", "arena", MakeMode("Derby", finishAfterTicks: 2));
        // Has to precede Boot, which reads the flag when it fills the first scene.
        HasAchievementManager = false;
        Boot();
        MissionManager.Mission = mission;

        Load(Arena);
        Host.StepFrames(3);

        Assert.Equal(1, mission.GetMissionCompletionCount());
        Assert.Same(mission, MissionManager.CompletedMission);
        Assert.Equal(1, GameplayCalls.RewardsPaid);
        Assert.Equal(["[MissionManager] Achievements not verified: AchievementManager could not be found."], Warnings());
    }

    [Fact]
    public void AnAchievementWhoseCheckThrowsIsSkippedAndTheOthersAndTheRewardsFollow()
    {
        var mission = AddMission("Arena Derby", "arena", MakeMode("Derby", finishAfterTicks: 2));
        // Added ahead of Pioneer, so that Pioneer's unlock proves the loop went on after the
        // exception. The warning names the scene object, "Broken", and not the ID "broken".
        AddAchievement("Broken", "broken", conditionsMet: true, throws: true);
        AddAchievement("Pioneer", "pioneer", conditionsMet: true);
        Boot();
        MissionManager.Mission = mission;

        Load(Arena);
        Host.StepFrames(3);

        Assert.Equal(1, mission.GetMissionCompletionCount());
        Assert.Equal(1, GameplayCalls.RewardsPaid);
        Assert.Equal(1, Prefs.GetInt("ACHIEVEMENTS_UNLOCKED_pioneer"));
        Assert.False(Prefs.HasKey("ACHIEVEMENTS_UNLOCKED_broken"));
        Assert.Contains(
            "[AchievementManager] Verifying achievement \"Broken\" failed: The condition's data is broken.",
            Warnings());
    }
}
