/*
 * Covers what a DerbyMission stores about finishes, its completion count, and the developer
 * shortcut that takes the entry fee out of the rewards. One mission is written in the constructor,
 * then each test boots the host and works on the loaded mission. Rankings are tested directly
 * through SaveBestPosition and also through the mission manager's SaveMission, which takes the
 * position from a game-mode manager. Results are read back from the preferences and the log.
 */
using Platform.Preferences;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Gameplay.Missions;

public sealed class DerbyMissionTests : MissionTestBase
{
    /// <summary>
    /// The mission's ID ends the key. It is spelled out here instead of being asked from the
    /// mission, so a change of format, which would orphan stored rankings, fails the first test.
    /// </summary>
    private const string Key = "MISSION_RANKING_HIGHESTPLACE_DERBY_001";

    public DerbyMissionTests() => AddMission("DERBY_001");

    [Fact]
    public void TheBestPositionIsStoredAtTheFirstRankedFinishAndOnlyEverImproves()
    {
        Boot();
        var mission = Mission("DERBY_001");
        Assert.Equal(Key, mission.GetBestPositionPPKey());
        Assert.Equal((-1, false), (mission.GetHighestPositionInRankings(), mission.HasFinishedInRankings()));

        // A lower number is the better place: 2 is stored because nothing was there, 4 is worse
        // and leaves it, and 1 replaces it.
        mission.SaveBestPosition(2);
        Assert.Equal(2, Prefs.GetInt(Key));
        mission.SaveBestPosition(4);
        Assert.Equal(2, Prefs.GetInt(Key));
        mission.SaveBestPosition(1);
        Assert.Equal(1, Prefs.GetInt(Key));

        Assert.Equal((1, true), (mission.GetHighestPositionInRankings(), mission.HasFinishedInRankings()));
        // Three saves give only two lines, as the finish in place 4 changes nothing; the wording
        // also differs between a first ranking and an improvement.
        var lines = Current.Log.Messages().Where(m => m.StartsWith("Saved new best position", StringComparison.Ordinal)).ToArray();
        Assert.Equal(
            ["Saved new best position in rankings (position: 2)", "Saved new best position in rankings. Previous best: 2, current: 1."],
            lines);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void AnUnrankedFinishStoresNothing(int position)
    {
        Boot();
        var mission = Mission("DERBY_001");

        mission.SaveBestPosition(position);

        Assert.False(Prefs.HasKey(Key));
        Assert.Contains($"Can't save player ranking because player position is {position}.", Warnings());
    }

    /// <summary>
    /// One row stores the wrong type and the other an integer below the first place. Both must read
    /// as -1, the same as no entry at all.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("zero")]
    public void AStoredValueThatIsNoPositionReadsAsUnrankedAndIsReplacedAtTheNextFinish(string damage)
    {
        Boot();
        var mission = Mission("DERBY_001");
        switch (damage)
        {
            case "text":
                Prefs.SetString(Key, "first");
                break;
            case "zero":
                Prefs.SetInt(Key, 0);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "no such row");
        }

        Assert.Equal((-1, false), (mission.GetHighestPositionInRankings(), mission.HasFinishedInRankings()));

        // Place 3 would not beat a stored 0 if the two were simply compared, so the damaged value
        // has to be discarded before the comparison.
        mission.SaveBestPosition(3);

        Assert.Equal(3, Prefs.GetInt(Key));
        Assert.Contains("The best position stored under \"MISSION_RANKING_HIGHESTPLACE_DERBY_001\" is not a finishing position; it is replaced.", Warnings());
        Assert.Contains("Saved new best position in rankings (position: 3)", Current.Log.Messages());
    }

    [Fact]
    public void SavingCountsACompletionAndWithoutAGameModeManagerStoresNoRanking()
    {
        Boot();
        MissionManager.Mission = Mission("DERBY_001");

        Missions.SaveMission();
        Missions.SaveMission();

        // The count rises even though the ranking cannot be saved, so the two are independent;
        // each of the two saves also gives its own warning.
        Assert.Equal(2, Mission("DERBY_001").GetMissionCompletionCount());
        Assert.Equal(2, Warnings().Count(w => w == "Unable to save mission rankings: GameModeManager could not be found."));
        Assert.False(Prefs.HasKey(Key));
    }

    [Fact]
    public void SavingWithAGameModeManagerButNoRankedCarIsAnUnrankedFinish()
    {
        // The template is written before Boot so that the manager is there when the mission is
        // saved.
        AddGameModeManager();
        Boot();
        MissionManager.Mission = Mission("DERBY_001");

        Missions.SaveMission();

        Assert.Equal(1, Mission("DERBY_001").GetMissionCompletionCount());
        // With no ranked car the position arrives as -1 and takes the same refusal as an unranked
        // finish, while the completion still counts.
        Assert.Contains("Can't save player ranking because player position is -1.", Warnings());
        Assert.False(Prefs.HasKey(Key));
    }

    [Fact]
    public void TheDeveloperShortcutFoldsTheFeeIntoTheRewardsOnce()
    {
        Boot();
        var mission = Mission("DERBY_001");
        mission.EntryFee = 400;
        Assert.Equal([800, 500, 300], mission.RewardMoneyPerRank);
        Assert.Equal([500, 300, 150], mission.XPRewardPerRank);

        // Each money reward loses the fee and stops at zero: 800, 500 and 300 less 400 give 400,
        // 100 and 0. The fee is then set to 100 to show that a second call subtracts nothing,
        // since EntryFeeRemoved is already set.
        mission.DeveloperRemoveEntryFee();
        mission.EntryFee = 100;
        mission.DeveloperRemoveEntryFee();

        Assert.Equal([400, 100, 0], mission.RewardMoneyPerRank);
        Assert.Equal(100, mission.EntryFee);
        Assert.True(mission.EntryFeeRemoved);
    }
}
