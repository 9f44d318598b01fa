using Platform.Content;
using Platform.Hosting;
using Platform.Preferences;
using Quarvel.GameServices;
using TestKit;
using UlvaneEngine.Core;

namespace Game.Tests.Services.GameServices;

/// <summary>The game services as the build ships them.</summary>
public sealed class ShippedGameServicesTests : HostTestBase
{
    protected override HostOptions CreateOptions() => new() { Scenes = SceneBuildList.Load(), PreferencesPath = TempFiles.NewPath("prefs.json") };

    [Fact]
    public void ThePlayerSignsInToTheTargetPlatformsServiceAndTheEndlessScoreReachesItsLeaderboard()
    {
        // A player who has agreed to the privacy policy: the platform's plugin is activated at start-up, once
        // the consent mode is known.
        Prefs.SetInt("PRIVACY_CONSENT_PERSONALIZATION", 1);
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        Host.StepUntil(() => UlvaneEngine.Privacy.PrivacyOptions.Personalization.HasConsent(), 900, "the consent mode to be known");
        var service = Assert.IsType<GooglePlayGameService>(GameServiceManager.Instance?.GameService);
        Assert.Equal("Google Play Games", service.ScreenName);
        Assert.NotNull(service.Icon);
        var leaderboard = GameServiceManager.Instance!.GetLeaderboard("ENDLESS_LEVEL_1");
        Assert.False(string.IsNullOrEmpty(leaderboard?.GooglePlayRemoteID));
        var shown = 0;
        Host.Sdk.GameServices.ScreenShown += (_, _) => shown++;

        // The main menu's leaderboard button: sign in, then show the endless leaderboard.
        service.Authenticate(success =>
        {
            if (success)
            {
                service.ShowLeaderboard("ENDLESS_LEVEL_1");
            }
        });
        Host.StepUntil(() => service.IsSignedIn, 10, "the sign-in");
        service.SubmitScore(4321, leaderboard!);
        Host.StepFrames(3);

        Assert.Equal(1, shown);
        Assert.Equal(4321, Assert.Single(Host.Sdk.GameServices.GetLeaderboard(leaderboard!.GooglePlayRemoteID)).Score);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }
}
