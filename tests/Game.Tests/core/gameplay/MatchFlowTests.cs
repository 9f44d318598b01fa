/*
 * Runs whole matches through the managers and checks the trace they leave. Each test adds a
 * mission and its achievements, boots into the menu, makes the mission current and only then loads
 * the arena, because the mode is made from the current mission at that scene change. Stepping
 * frames lets the mode finish, which saves the mission, verifies achievements and pays the
 * rewards. The shared call log and the preferences store show the result.
 */
using Game.Tests.Core.Gameplay.Fixtures;
using Platform.Preferences;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Core.Gameplay;

/// <summary>A mission played from the menu: its level's mode is made, woken, started, stepped and finished once, and the match's results outlive a reload of the store.</summary>
public sealed class MatchFlowTests : MissionTestBase
{
    [Fact]
    public void APlayedMissionCountsItsCompletionAndUnlocksItsAchievementDurably()
    {
        var mission = AddMission("Arena Derby", "arena", MakeMode("Derby", finishAfterTicks: 3), Difficulty.Medium);
        AddAchievement("Pioneer", "pioneer", conditionsMet: true).RequiredMission = mission;
        AddAchievement("Veteran", "veteran", conditionsMet: false);
        var started = new List<GameMode>();
        GameModeManager.OnGameModeStarted += started.Add;
        Boot();
        Host.StepFrame();
        // Pioneer's own condition is met, yet no OnUnlocked follows its check, because its
        // required mission has no completion. Clearing the log afterwards leaves only the match's
        // calls for the next comparison.
        Assert.Equal(["pioneer.Check", "veteran.Check"], GameplayCalls.Log.Calls);
        GameplayCalls.Log.Clear();

        MissionManager.Mission = mission;
        Load(Arena);
        var mode = (RecordingGameMode)RunningMode!;
        // Five frames outlast the three ticks, so a second finish would show up as an extra call.
        Host.StepFrames(5);

        Assert.Equal(["Derby.Awake", "Derby.Start", "Derby.Finish", "pioneer.Check", "pioneer.OnUnlocked", "veteran.Check"], GameplayCalls.Log.Calls);
        Assert.Equal([mode], started);
        Assert.Equal(Difficulty.Medium, mode.Difficulty);
        Assert.True(mode.HasFinished);
        Assert.Equal(1, GameplayCalls.RewardsPaid);
        Assert.Same(mission, MissionManager.CompletedMission);
        Assert.Empty(Warnings());

        // Neither writer flushes: the profile's save after the rewards does. A reload then keeps both.
        Prefs.Save();
        Prefs.Store.ReloadFromDisk();

        Assert.Equal(1, Prefs.GetInt("MISSION_COMPLETIONCOUNT_arena"));
        Assert.Equal(1, Prefs.GetInt("ACHIEVEMENTS_UNLOCKED_pioneer"));
        Assert.False(Prefs.HasKey("ACHIEVEMENTS_UNLOCKED_veteran"));
    }

    [Fact]
    public void PlayingTheMissionAgainCountsTwoAndLeavesTheUnlockedAchievementAlone()
    {
        var mission = AddMission("Arena Derby", "arena", MakeMode("Derby", finishAfterTicks: 2));
        AddAchievement("Pioneer", "pioneer", conditionsMet: true).RequiredMission = mission;
        Boot();
        MissionManager.Mission = mission;

        Load(Arena);
        Host.StepFrames(3);
        // The garage starts no mode, but the mission stays current, so the next arena load makes a
        // mode from it again.
        Load(Garage);
        Load(Arena);
        Host.StepFrames(3);

        Assert.Equal(2, mission.GetMissionCompletionCount());
        Assert.Single(GameplayCalls.Log.Where("pioneer.OnUnlocked"));
        Assert.Equal(2, GameplayCalls.Log.Where("Derby.Finish").Length);
        Assert.Equal(2, GameplayCalls.RewardsPaid);
        Assert.Empty(Warnings());
    }
}
