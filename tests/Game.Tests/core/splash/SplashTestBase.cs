using Platform.Hosting;
using Platform.Scenes;
using Platform.Sdk;
using Platform.Sdk.Consent;
using TestKit;
using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Core.Splash;

/// <summary>
/// A small core whose first scene "Splash" holds a splash going on to "Next" (set up by
/// <see cref="ConfigureSplash"/>), beside a loading scene "LoadingScreen" with its manager and bar, and the
/// scenes "MainMenu", "Other" and "ZazEdur". The remote configuration is a fixture whose fetch outcome the
/// test reports; the consent platform's start answers after 0.5 s unless scripted otherwise.
/// </summary>
public abstract class SplashTestBase : MiniCoreTestBase
{
    protected const string SettingsId = "Ab12Cd34Ef56Gh";

    /// <summary>Sets the splash's authored fields before it is created.</summary>
    protected Action<SplashManager>? ConfigureSplash { get; set; }

    /// <summary>The loading scene's bar, once that scene is loaded.</summary>
    protected Bar? LoadingBar { get; private set; }

    protected static FixtureRemoteConfigProvider Remote =>
        (FixtureRemoteConfigProvider)(Manager<RemoteConfigManager>.Instance?.remoteConfigProvider ?? throw new InvalidOperationException("No remote configuration."));

    protected StandInConsentPlatformSdk Consent => Host.Sdk.Consent;

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = ContentRoot,
        Scenes =
        [
            new CodeSceneSource("Splash", _ =>
            {
                var splash = new SceneObject("SplashManager").AddComponent<SplashManager>();
                splash.SettingsID = SettingsId;
                splash.ContinueScene = "Next";
                ConfigureSplash?.Invoke(splash);
            }),
            new CodeSceneSource("Next", _ => { }),
            new CodeSceneSource("LoadingScreen", _ =>
            {
                var loader = new SceneObject("SceneLoadingManager").AddComponent<SceneLoadingManager>();
                LoadingBar = new SceneObject("Bar").AddComponent<Bar>();
                loader.ProgressBar = LoadingBar;
            }),
            new CodeSceneSource("MainMenu", _ => { }),
            new CodeSceneSource("Other", _ => { }),
            new CodeSceneSource("ZazEdur", _ => { }),
        ],
    };

    /// <summary>The remote configuration's template: the fixture provider without a fetch time limit, serving the consent mode the test sets.</summary>
    protected void AddRemoteConfig() => WriteContent("Assets/Managers/RemoteConfigManager.json", """
        { "kind": "template", "objects": [{ "components": [
          { "type": "UlvaneEngine.RemoteConfig.RemoteConfigManager", "remoteConfigProvider": { "$ref": "provider" } },
          { "type": "Game.Tests.Core.Splash.FixtureRemoteConfigProvider", "$id": "provider", "FetchTimeout": 0 }
        ] }] }
        """);

    /// <summary>Loads the splash scene and starts the core, so that the test can reach the managers before the splash does.</summary>
    protected void BootSplash()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
    }

    /// <summary>The consent mode the remote configuration serves.</summary>
    protected static void ServeConsentMode(string mode) => Remote.Values[SplashManager.ConsentModeParameter] = mode;

    /// <summary>Frames until the active scene is <paramref name="scene"/> (at most 5 s).</summary>
    protected int StepUntilScene(string scene) => Host.StepUntil(() => SceneManager.ActiveScene.Name == scene, 300, "the scene \"" + scene + "\"");

    protected int ConsentCalls(string name) => Host.Sdk.Runtime.Calls.Find(StandInConsentPlatformSdk.SdkName, name, SdkEntryKind.Call).Count;

    protected string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);

    protected int WaitingLines() => Array.FindAll(Host.Log.Messages(), m => m == "waiting for ads").Length;
}
