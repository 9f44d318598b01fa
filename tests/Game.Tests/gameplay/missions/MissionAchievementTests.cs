/*
 * Checks when a MissionAchievement counts as met and when the achievement manager unlocks it. The
 * constructor writes two missions and three achievements, and each test boots the host and then
 * completes missions through SaveMission or by writing completion counts straight into the
 * preferences.
 */
using Platform.Preferences;
using Quarvel.Missions;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Achievement;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Gameplay.Missions;

public sealed class MissionAchievementTests : MissionTestBase
{
    public MissionAchievementTests()
    {
        AddMission("DERBY_001");
        AddMission("DERBY_002");
        AddAchievement("BOTH", "DERBY_001", "DERBY_002");
        AddAchievement("NONE");
        // The empty text becomes a null entry in the achievement's mission list.
        AddAchievement("WITH_GAP", "DERBY_001", "");
    }

    [Fact]
    public void TheAchievementIsMetOnceEveryListedMissionWasCompletedAndUnlocksWhenTheLastOneIsSaved()
    {
        Boot();
        var both = Achievement("BOTH");
        Assert.Equal("car1", both.UnlockCarTemplate?.ID);

        MissionManager.Mission = Mission("DERBY_001");
        Missions.SaveMission();
        // One of two missions is done, so saving it must neither meet the conditions nor unlock
        // anything.
        Assert.False(both.AreConditionsMet());
        Assert.False(AchievementManager.IsAchievementUnlocked(both));

        MissionManager.Mission = Mission("DERBY_002");
        Missions.SaveMission();
        Assert.True(both.AreConditionsMet());
        Assert.True(AchievementManager.IsAchievementUnlocked(both));
        // The unlock is also written to the preferences, under a key that ends in the
        // achievement's ID.
        Assert.Equal(1, Prefs.GetInt("ACHIEVEMENTS_UNLOCKED_BOTH"));
    }

    [Fact]
    public void AnEmptyListIsMetAndAnEmptyEntryIsSkippedWithAWarning()
    {
        Boot();

        // With no missions listed there is nothing left to fail, so the conditions hold from the
        // start.
        Assert.True(Achievement("NONE").AreConditionsMet());

        var gap = Achievement("WITH_GAP");
        // The gap alone does not decide the result: it stays false until DERBY_001 has a count of
        // 1.
        Assert.False(gap.AreConditionsMet());
        Prefs.SetInt(Mission("DERBY_001").GetMissionCompletionCountKey(), 1);
        Assert.True(gap.AreConditionsMet());
        Assert.Contains("Found an null mission reference for achievement \"WITH_GAP\". Ignoring.", Warnings());
    }

    [Fact]
    public void ADamagedCompletionCountIsNoCompletion()
    {
        Boot();
        Prefs.SetInt(Mission("DERBY_001").GetMissionCompletionCountKey(), -3);
        // DERBY_002 is validly completed, so only the count of -3 can make the result false.
        Prefs.SetInt(Mission("DERBY_002").GetMissionCompletionCountKey(), 2);

        Assert.False(Achievement("BOTH").AreConditionsMet());
    }

    /// <summary>
    /// Needs a booted host. Single throws when the ID is missing or used twice, so a mistake in the
    /// setup cannot pass unnoticed.
    /// </summary>
    private static MissionAchievement Achievement(string id)
        => Manager<AchievementManager>.Instance!.AchievementDatabase!.Achievements.OfType<MissionAchievement>().Single(a => a.ID == id);
}
