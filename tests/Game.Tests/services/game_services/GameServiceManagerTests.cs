using Game.Tests.Services.GameServices.Fixtures;
using Platform.Sdk.GameServices;
using Quarvel.GameServices;

namespace Game.Tests.Services.GameServices;

public sealed class GameServiceManagerTests : GameServicesTestBase
{
    /// <summary>
    /// Game Center does not apply to the target platform, so it is skipped wherever it stands in
    /// the list. Alone it gives the same warning as an empty list. Two Google Play entries both
    /// apply: the first listed wins and the warning names both.
    /// </summary>
    [Theory]
    [InlineData(new[] { "GooglePlay", "GameCenter" }, "Google Play Games", null)]
    [InlineData(new[] { "GameCenter", "GooglePlay" }, "Google Play Games", null)]
    [InlineData(new string[0], null, "Unable to find a GameService for current platform.")]
    [InlineData(new[] { "GameCenter" }, null, "Unable to find a GameService for current platform.")]
    [InlineData(new[] { "GooglePlay", "GameCenter", "PlayBeta" }, "Google Play Games", "Found more than one GameService for current platform:\n- Google Play Games\n- Play Beta\nUsing the first: Google Play Games.")]
    public void TheFirstServiceThatAppliesToThePlatformIsCopiedUnderTheManager(string[] services, string? chosen, string? warning)
    {
        // Three templates exist in each case; the manager considers just those named in services.
        AddService("GooglePlay", GooglePlay, "Google Play Games");
        AddService("GameCenter", GameCenter, "Game Center");
        AddService("PlayBeta", GooglePlay, "Play Beta");
        AddManager(services, []);

        Boot();

        Assert.Equal(warning is null ? [] : [warning], Warnings());
        Assert.Equal(chosen, Manager.GameService?.ScreenName);
        if (chosen is not null)
        {
            // The service in use is a live copy parented to the manager, not the template asset
            // itself.
            Assert.Same(Manager.Transform, Service.Transform.Parent);
            Assert.False(Service.SceneObject.IsTemplate);
        }

        // Making the target platform's service activates the platform's game services, once.
        Assert.Equal(chosen is null ? 0 : 1, Calls(nameof(IGameServicesSdk.Activate)).Count);
    }

    [Fact]
    public void WithGameServicesOffThereIsNoServiceYetTheLeaderboardsAreKept()
    {
        AddService("GooglePlay", GooglePlay, "Google Play Games");
        AddLeaderboard("Endless", "ENDLESS_LEVEL_1", EndlessRemoteId);
        AddManager(["GooglePlay"], ["Endless"], typeof(SwitchedOffGameServiceManager).FullName!);

        Boot();

        Assert.Null(Manager.GameService);
        Assert.Contains("Skipping GameService loading because game services are not enabled for this platform.", Host.Log.Messages());
        Assert.Empty(Calls(nameof(IGameServicesSdk.Activate)));
        // Switching game services off skips the service alone; leaderboard lookup still has to
        // work.
        Assert.Equal(EndlessRemoteId, Manager.GetLeaderboard("ENDLESS_LEVEL_1")?.GooglePlayRemoteID);
    }

    [Fact]
    public void LeaderboardsAreFoundByLocalIdAndALaterDuplicateReplacesAnEarlierOne()
    {
        AddService("GooglePlay", GooglePlay, "Google Play Games");
        AddLeaderboard("Endless", "ENDLESS_LEVEL_1", "old");
        AddLeaderboard("EndlessNew", "ENDLESS_LEVEL_1", "new");
        AddLeaderboard("Race", "RACE", "race");
        // The manager's list order decides, not the order in which the templates were written:
        // EndlessNew comes after Endless here, so its remote ID "new" wins.
        AddManager(["GooglePlay"], ["Endless", "Race", "EndlessNew"]);

        Boot();

        Assert.Equal("new", Manager.GetLeaderboard("ENDLESS_LEVEL_1")?.GetRemoteID());
        Assert.Equal("{LocalID: RACE, RemoteID: race}", Manager.GetLeaderboard("RACE")?.ToString());
        // Lookup is case-sensitive, and an unknown ID gives null instead of throwing.
        Assert.Null(Manager.GetLeaderboard("endless_level_1"));
        Assert.Null(Manager.GetLeaderboard("MISSING"));
        Assert.Equal("UNKNOWN_LEADERBOARD", Leaderboard.UnknownRemoteId);
    }
}
