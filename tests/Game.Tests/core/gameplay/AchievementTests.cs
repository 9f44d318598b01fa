/*
 * Checks how achievements are unlocked through an integer flag in the preferences, and how the
 * manager verifies them all at its first frame. Verify skips an unlocked achievement; otherwise it
 * runs the condition check and, when that holds, stores the flag and calls OnUnlocked. The test
 * achievements record these calls in a shared log, which the tests compare in order.
 */
using Game.Tests.Core.Gameplay.Fixtures;
using Platform.Preferences;
using UlvaneEngine.Gameplay.Achievement;

namespace Game.Tests.Core.Gameplay;

public sealed class AchievementTests : MissionTestBase
{
    /// <summary>
    /// A null row stores nothing, standing for an achievement never touched. Values such as 2 or -1
    /// count as locked too.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void AnAchievementIsUnlockedExactlyWhenItsStoredFlagIsOne(int? stored, bool expected)
    {
        // The conditions are not met here, so the stored flag alone must decide the answer.
        var achievement = AddAchievement("Pioneer", "pioneer", conditionsMet: false);
        if (stored is { } value)
        {
            Prefs.SetInt("ACHIEVEMENTS_UNLOCKED_pioneer", value);
        }

        Assert.Equal("ACHIEVEMENTS_UNLOCKED_pioneer", AchievementManager.GetAchievementUnlockedKey("pioneer"));
        Assert.Equal(expected, AchievementManager.IsAchievementUnlocked(achievement));
        Assert.Equal(expected, AchievementManager.IsAchievementUnlocked("pioneer"));
    }

    /// <summary>
    /// A stored 2 counts as locked, so it is checked and replaced by 1, while a failed check writes
    /// nothing: the 0 stays 0 and a missing key stays missing.
    /// </summary>
    public static TheoryData<int?, bool, string, int?> Verifications => new()
    {
        // stored flag before, conditions met, calls, stored flag after
        { null, true, "pioneer.Check pioneer.OnUnlocked", 1 },
        { null, false, "pioneer.Check", null },
        { 2, true, "pioneer.Check pioneer.OnUnlocked", 1 },
        { 0, false, "pioneer.Check", 0 },
        { 1, true, "", 1 },
        { 1, false, "", 1 },
    };

    [Theory]
    [MemberData(nameof(Verifications))]
    public void VerifyingUnlocksALockedAchievementWhoseConditionsHoldAndNeverChecksAnUnlockedOne(int? before, bool conditionsMet, string calls, int? after)
    {
        var achievement = AddAchievement("Pioneer", "pioneer", conditionsMet);
        if (before is { } value)
        {
            Prefs.SetInt("ACHIEVEMENTS_UNLOCKED_pioneer", value);
        }

        achievement.Verify();

        Assert.Equal(calls, string.Join(" ", GameplayCalls.Log.Calls));
        // HasKey keeps a missing flag apart from a stored 0.
        Assert.Equal(after, Prefs.HasKey("ACHIEVEMENTS_UNLOCKED_pioneer") ? Prefs.GetInt("ACHIEVEMENTS_UNLOCKED_pioneer") : (int?)null);
        // The unlock message must appear in exactly those rows where OnUnlocked was called.
        Assert.Equal(calls.Contains("OnUnlocked", StringComparison.Ordinal), Host.Log.Messages().Contains("Achievement unlocked: Pioneer"));
    }

    [Fact]
    public void TheManagerVerifiesEveryAchievementInOrderAtItsFirstFrame()
    {
        AddAchievement("Pioneer", "pioneer", conditionsMet: true);
        AddAchievement("Veteran", "veteran", conditionsMet: false);
        AddAchievement("Racer", "racer", conditionsMet: true);
        Boot();
        // Booting alone verifies nothing; the work waits for the first frame.
        Assert.Empty(GameplayCalls.Log.Calls);

        Host.StepFrame();

        Assert.Equal(
            ["pioneer.Check", "pioneer.OnUnlocked", "veteran.Check", "racer.Check", "racer.OnUnlocked"],
            GameplayCalls.Log.Calls);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void AFailingCheckIsLoggedAndTheOtherAchievementsAreStillVerified()
    {
        // The failing achievement goes first, so an exception that escaped would keep the second
        // from being verified. Its check is recorded before it throws, which is why it still
        // appears in the log.
        AddAchievement("Broken", "broken", conditionsMet: true, throws: true);
        AddAchievement("Pioneer", "pioneer", conditionsMet: true);
        Boot();
        Host.StepFrame();

        Assert.Equal(["broken.Check", "pioneer.Check", "pioneer.OnUnlocked"], GameplayCalls.Log.Calls);
        Assert.True(AchievementManager.IsAchievementUnlocked("pioneer"));
        Assert.False(AchievementManager.IsAchievementUnlocked("broken"));
        Assert.Contains("[AchievementManager] Verifying achievement \"Broken\" failed: The condition's data is broken.", Warnings());
    }
}
