using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Sdk;
using Platform.Sdk.Consent;
using TestKit;
using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Core.Splash;

/// <summary>The game as it ships, from its first scene: the splash makes the core, hands the consent over and goes on to the main menu through the loading scene.</summary>
public sealed class ShippedSplashTests : HostTestBase
{
    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        Scenes = SceneBuildList.Load(),
    };

    [Theory]
    [InlineData("none")]
    [InlineData("tcf2")]
    public void TheSplashShowsStartsTheCoreKeepsTheConsentModeAndReachesTheMainMenuThroughTheLoadingBar(string remoteMode)
    {
        Host.Sdk.RemoteConfig.Script.RemoteValues[SplashManager.ConsentModeParameter] = remoteMode;
        Host.LoadFirstScene();

        Assert.Equal("Splash", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("/SplashScreen/Title"));
        Host.StepUntil(() => SceneManager.ActiveScene.Name == UlvaneCore.DefaultLoadingScene, 300, "the loading scene");

        // Nothing made the core before the splash's first look-up, a tenth of a second in.
        var started = Array.Find(Host.Log.Snapshot(), e => e.Message == "--- Ulvane Engine initialization started ---");
        Assert.InRange(started.Frame, 6, 7);
        // The start-up message's scene lies between the splash and the main menu.
        Assert.Equal("StartupMessage", UlvaneCore.PendingScene);
        Assert.Equal(remoteMode, SplashManager.consentMode);
        Assert.Equal(remoteMode == "tcf2", SplashManager.consentReadyStatus is not null);
        var initialisations = Host.Sdk.Runtime.Calls.Find(StandInConsentPlatformSdk.SdkName, nameof(IConsentPlatformSdk.Initialize), SdkEntryKind.Call);
        Assert.Equal(remoteMode == "tcf2" ? 1 : 0, initialisations.Count);
        Assert.Equal("qV3nT8rW1xK5mZ", Host.Sdk.Consent.SettingsId);

        var bar = SceneObject.Find("/Gui/LoadingBar")!.GetComponent<Bar>()!;
        var highest = 0f;
        Host.StepUntil(
            () =>
            {
                if (bar.IsAlive())
                {
                    highest = MathF.Max(highest, bar.TargetProgress);
                }

                return SceneManager.ActiveScene.Name == UlvaneCore.MainMenuScene;
            },
            120,
            "the main menu");

        Assert.True(highest > 0.5f, "the loading bar did not fill");
        Assert.NotNull(SceneObject.Find("/" + SplashManager.ConsentPlatformObjectName));
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }
}
