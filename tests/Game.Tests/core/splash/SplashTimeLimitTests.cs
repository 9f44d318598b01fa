using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Sdk.Consent;
using Platform.Sdk.RemoteConfig;
using Platform.Timing;
using TestKit;
using UlvaneEngine;
using UlvaneEngine.Core;

namespace Game.Tests.Core.Splash;

/// <summary>
/// The shipped game when a service it waits for at start-up never answers: the splash gives up on it after
/// its own limit, with a warning, and goes on to the main menu. The remote configuration's provider has its
/// own fetch limit switched off here, so only the splash's limit stands between the player and a splash
/// that never ends.
/// </summary>
public sealed class SplashTimeLimitTests : HostTestBase
{
    // Set before the base constructor asks for the options: field initialisers run first.
    private readonly string contentRoot = ContentWithoutTheFetchLimit();

    public enum Silence
    {
        ConsentPlatform,
        RemoteConfiguration,
    }

    public static TheoryData<Silence, string> Silences => new()
    {
        { Silence.ConsentPlatform, "The consent platform has not answered within 10 seconds; going on without its ready status." },
        { Silence.RemoteConfiguration, "Forcing transition from splash scene because the max wait time was exceeded (10 seconds)." },
    };

    [Theory]
    [MemberData(nameof(Silences))]
    public void AServiceThatNeverAnswersHoldsTheSplashOnlyForItsLimit(Silence silence, string warning)
    {
        Host.Sdk.RemoteConfig.Script.RemoteValues[SplashManager.ConsentModeParameter] = "tcf2";
        if (silence == Silence.ConsentPlatform)
        {
            Host.Sdk.Consent.Script.Initialization = ConsentInitOutcome.NeverAnswers;
        }
        else
        {
            Host.Sdk.RemoteConfig.Script.DefaultFetch = FetchScript.NeverCompletes();
        }

        Host.LoadFirstScene();
        var limit = SceneObject.Find("/SplashManager")!.GetComponent<SplashManager>()!.MaxWaitTime;
        Assert.Equal(10f, limit);

        // The wait begins at most a second in (a tenth of a second, then the fetch's half a second), and ends at its limit.
        Host.StepUntil(() => SceneManager.ActiveScene.Name != "Splash", 1200, "the splash to end");
        Assert.InRange(Time.RealtimeSinceStartup, limit, limit + 1f);
        Host.StepUntil(() => SceneManager.ActiveScene.Name == UlvaneCore.MainMenuScene, 300, "the main menu");

        Assert.Equal([warning], Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message));
        Assert.Null(SplashManager.consentReadyStatus);

        // Without a fetch the served "tcf2" never arrives: the default mode holds, and the platform is not started.
        Assert.Equal(silence == Silence.ConsentPlatform ? "tcf2" : "none", SplashManager.consentMode);
    }

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = contentRoot,
        Scenes = SceneBuildList.Load(contentRoot),
    };

    private static string ContentWithoutTheFetchLimit()
    {
        var root = TempFiles.CopyOf(ContentLoader.DefaultRoot);
        var template = Path.Combine(root, "Assets", "Managers", "RemoteConfigManager.json");
        const string provider = "\"$id\": \"provider\",";
        var text = File.ReadAllText(template);
        Assert.Contains(provider, text);
        File.WriteAllText(template, text.Replace(provider, provider + " \"FetchTimeout\": 0,", StringComparison.Ordinal));
        return root;
    }
}
