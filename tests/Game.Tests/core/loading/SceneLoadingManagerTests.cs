/*
 * Drives the detour a level change takes through the loading scene, using scenes built in code and
 * asynchronous loads stretched over ten frames. The loading scene's factory makes a loader and a
 * bar, gives the loader the fallback name held in one field and leaves the bar in another for the
 * test to sample. A test therefore sets the fallback before that scene loads, then steps frames
 * until the expected scene is active. The cases cover a loadable pending scene, none at all, and
 * one that does not exist.
 */
using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Core.Loading;

/// <summary>The loading scene: half a second, then the pending scene loads as the single scene while its bar shows the progress.</summary>
public sealed class SceneLoadingManagerTests : MiniCoreTestBase
{
    /// <summary>
    /// Read when the loading scene is built, so a later change does not reach that loader.
    /// </summary>
    private string fallback = UlvaneCore.MainMenuScene;
    /// <summary>
    /// Null until the loading scene is built, and its object dies with that scene once the next one
    /// takes over.
    /// </summary>
    private Bar? bar;

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = ContentRoot,
        AsyncLoadFrames = 10,
        Scenes =
        [
            new CodeSceneSource("Level", _ => { }),
            new CodeSceneSource(UlvaneCore.DefaultLoadingScene, _ =>
            {
                var loader = new SceneObject("SceneLoadingManager").AddComponent<SceneLoadingManager>();
                loader.FallbackScene = fallback;
                bar = new SceneObject("Bar").AddComponent<Bar>();
                loader.ProgressBar = bar;
            }),
            new CodeSceneSource("Next", _ => { }),
            new CodeSceneSource("MainMenu", _ => { }),
            new CodeSceneSource("Other", _ => { }),
            new CodeSceneSource("ZazEdur", _ => { }),
        ],
    };

    /// <summary>
    /// In the first row the last sample is 0.72, in the second 0.72 x 0.25 = 0.18.
    /// </summary>
    [Theory]
    [InlineData("Next", 1f)]
    [InlineData("ZazEdur", 0.25f)]
    public void AfterHalfASecondThePendingSceneLoadsAndTheBarFollowsItsProgress(string level, float factor)
    {
        var core = Boot();
        core.LoadLevel(level);
        Host.StepFrame();
        Assert.Equal(UlvaneCore.DefaultLoadingScene, SceneManager.ActiveScene.Name);
        Assert.Equal(0f, bar!.Progress);
        Assert.Equal(0f, bar.TargetProgress);

        var shown = new List<float>();
        var frames = Host.StepUntil(
            () =>
            {
                // The bar may be gone by the time the level is active, so the last sample comes
                // from before the switch.
                if (bar.IsAlive())
                {
                    shown.Add(bar.TargetProgress);
                }

                return SceneManager.ActiveScene.Name == level;
            },
            120,
            "the level to load");

        // 30 frames of waiting from the loading scene's first (stepped above), then ten of loading.
        Assert.InRange(frames, 39, 41);
        Assert.All(shown.Take(28), p => Assert.Equal(0f, p));
        // The list equals its own sorted copy, so the target never goes backwards.
        Assert.Equal(shown.Order(), shown);

        // The last progress seen before activation is 0.72 of the ten frames' 0.9, times the scene's factor.
        Assert.Equal(0.72f * factor, shown[^1], 0.0001f);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Other")]
    public void WithoutAPendingSceneTheLoadingSceneSaysSoAndLoadsItsFallback(string fallbackScene)
    {
        fallback = fallbackScene;
        Boot();
        // Loading this scene without going through the core's LoadLevel leaves no pending scene.
        SceneManager.LoadScene(UlvaneCore.DefaultLoadingScene);
        Host.StepFrame();
        Host.StepUntil(() => SceneManager.ActiveScene.Name == fallbackScene, 120, "the fallback scene");

        Assert.Equal(
            ["Pending scene not set! Loading fallback scene \"" + fallbackScene + "\"..."],
            Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message));
    }
    /// <summary>
    /// The second row falls through twice: the level is missing, then the named fallback too, so
    /// the main menu is the last resort and two errors are expected in that order.
    /// </summary>
    public static TheoryData<string, string, string[]> MissingLevels => new()
    {
        // fallback scene, scene landed on, the loading scene's errors
        { "Other", "Other", ["The scene \"NoSuchLevel\" could not be loaded! Loading fallback scene \"Other\"..."] },
        {
            "NoSuchFallback",
            "MainMenu",
            [
                "The scene \"NoSuchLevel\" could not be loaded! Loading fallback scene \"NoSuchFallback\"...",
                "The scene \"NoSuchFallback\" could not be loaded! Loading fallback scene \"MainMenu\"...",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(MissingLevels))]
    public void APendingLevelThatCannotBeLoadedGivesAnErrorAndTheFallbackScene(string fallbackScene, string landedOn, string[] errors)
    {
        fallback = fallbackScene;
        Boot().LoadLevel("NoSuchLevel");
        Host.StepFrame();
        Host.StepUntil(() => SceneManager.ActiveScene.Name == landedOn, 120, "the fallback scene");

        var logged = Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);
        // The prefix keeps the loader's own errors; the refusal that starts with "Scene" is left
        // out here and looked up separately below.
        Assert.Equal(errors, logged.Where(m => m.StartsWith("The scene ", StringComparison.Ordinal)));
        Assert.Contains("Scene \"NoSuchLevel\" cannot be loaded: it is not in the build list.", logged);
    }
}
