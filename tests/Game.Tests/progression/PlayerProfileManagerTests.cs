/*
 * Checks how levels gained through experience turn into diamonds. A rise in Profile.XP makes the
 * manager work out GetPlayerLevelingReward for the old and new level, add it to VCAmount and then
 * raise OnPlayerLevelingRewardReceived. A different curve or template is written before Boot, but
 * LevelRewardInterval and RewardVC are changed after it, because creation overrides what the
 * template says.
 */
using Platform.Preferences;

namespace Game.Tests.Progression;

public sealed class PlayerProfileManagerTests : ProgressionTestBase
{
    // Level L needs 100 × (L − 1) experience, from level 1 to level 120.
    private const string LongCurve = "[[1, 0, 100, 100], [120, 11900, 100, 100]]";

    [Fact]
    public void EveryLevelGainedPaysFiveDiamondsInOnePaymentPerRise()
    {
        Boot();
        // LevelXp counts from zero, so entry 3 is enough for level 4: three levels at five
        // diamonds on top of the starting 200.
        Profile.XP = LevelXp[3];
        Assert.Equal(4, Profile.Level);
        Assert.Equal(200 + 15, Profile.VCAmount);
        var rewards = new List<string>();
        ProfileManager.OnPlayerLevelingRewardReceived += (reward, level) => rewards.Add($"{reward}@{level} with {Profile.VCAmount}");

        Profile.XP = LevelXp[5] + 10;

        Assert.Equal(6, Profile.Level);
        // Two levels in one rise give one event of 10, and the listener already sees the new
        // balance.
        Assert.Equal(["10@6 with 225"], rewards);
        Assert.Equal(225, Prefs.GetInt("tk.vc.amount"));
        Assert.Contains("Leveling reward for level increase from 4 to 6: 10 VC", Current.Log.Messages());
    }

    [Fact]
    public void ARewardIsNotFlushedUntilTheProfileIsSaved()
    {
        Boot();
        Profile.Save();
        Profile.XP = LevelXp[2];
        Assert.Equal(210, Profile.VCAmount);

        // Killed before a save: the next run has neither the experience nor its reward.
        Restart();
        Assert.Equal((1, 200), (Profile.Level, Profile.VCAmount));

        Profile.XP = LevelXp[4];
        Profile.Save();
        Restart();

        Assert.Equal((5, 220), (Profile.Level, Profile.VCAmount));
    }

    [Fact]
    public void TheCreationStepPaysOneLevelAtATimeWhateverTheTemplateSays()
    {
        WriteProfileManager(extraFields: """, "LevelRewardInterval": 0, "RewardVC": 100""");
        Boot();

        Assert.Equal(1, ProfileManager.LevelRewardInterval);
        Assert.Equal(5, ProfileManager.RewardVC);
        Assert.Equal(15, ProfileManager.GetPlayerLevelingReward(3, 6));

        // An interval of zero gives no reward and no next reward level, instead of a division by
        // zero.
        ProfileManager.LevelRewardInterval = 0;
        Assert.Equal(0, ProfileManager.GetPlayerLevelingReward(3, 6));
        Assert.Equal(0, ProfileManager.GetNextLevelForReward());
    }

    /// <summary>
    /// The reward is the difference in whole multiples: 4 to 11 with interval 5 passes 5 and 10, so
    /// 2 × 20 = 40. A multiple equal to the starting level does not count, and falling from 6 to 5
    /// with interval 3 gives (1 − 2) × 7 = −7.
    /// </summary>
    [Theory]
    [InlineData(5, 20, 4, 6, 20)]
    [InlineData(5, 20, 4, 5, 20)]
    [InlineData(5, 20, 5, 9, 0)]
    [InlineData(5, 20, 4, 11, 40)]
    [InlineData(3, 7, 6, 5, -7)]
    public void TheRewardCountsTheMultiplesOfTheIntervalPassed(int interval, int reward, int from, int to, int expected)
    {
        Boot();
        ProfileManager.LevelRewardInterval = interval;
        ProfileManager.RewardVC = reward;

        Assert.Equal(expected, ProfileManager.GetPlayerLevelingReward(from, to));
    }

    [Fact]
    public void AnIntervalThatMakesTheRewardZeroPaysAndAnnouncesNothing()
    {
        Boot();
        ProfileManager.LevelRewardInterval = 5;
        var announced = 0;
        ProfileManager.OnPlayerLevelingRewardReceived += (_, _) => announced++;

        // Rising from level 1 to 4 passes no multiple of 5.
        Profile.XP = LevelXp[3];

        Assert.Equal(4, Profile.Level);
        Assert.Equal(200, Profile.VCAmount);
        Assert.Equal(0, announced);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(99, 100)]
    [InlineData(100, 0)]
    [InlineData(120, 0)]
    public void TheNextRewardLevelStopsAtLevelOneHundred(int level, int next)
    {
        // The longer curve is needed to reach levels 99 to 120.
        WriteProfileManager(curve: LongCurve);
        Boot();

        ProfileManager.DeveloperBoostToLevel(level);

        Assert.Equal(level, Profile.Level);
        Assert.Equal(next, ProfileManager.GetNextLevelForReward());
    }

    [Fact]
    public void DeveloperBoostsRaiseTheExperienceAndPayLikeAnyLevelUp()
    {
        WriteProfileManager(curve: LongCurve);
        Boot();

        ProfileManager.DeveloperGiveTestXp();
        Assert.Equal(500, Profile.XP);
        Assert.Equal(6, Profile.Level);

        // Level 5 needs only 400 on this curve, less than the 500 already held, so this boost
        // changes nothing.
        ProfileManager.DeveloperBoostToLevel5();
        Assert.Equal(500, Profile.XP);

        ProfileManager.DeveloperBoostToLevel15();
        Assert.Equal(15, Profile.Level);

        ProfileManager.DeveloperBoostToMaxLevel();
        Assert.Equal(120, Profile.Level);
        Assert.Equal(11900, Profile.XP);
        // All 119 levels gained are paid, those above 100 included.
        Assert.Equal(200 + (119 * 5), Profile.VCAmount);
    }
}
