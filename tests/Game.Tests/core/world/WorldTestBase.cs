using Game.Tests.Core.Gameplay.Fixtures;
using Platform.Hosting;
using Platform.Scenes;
using TestKit;

namespace Game.Tests.Core.World;

/// <summary>
/// A host over a content folder with only a quiet core and its version: every manager a test needs is
/// placed under the "Managers" root of the test's own code scenes (a placed persistent manager moves to
/// the kept root, as one from a template would be).
/// </summary>
public abstract class WorldTestBase : HostTestBase
{
    protected WorldTestBase() => GameplayCalls.Reset();

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = Path.Combine(AppContext.BaseDirectory, "CoreFixtures", "Gameplay"),
    };

    /// <summary>Places a manager of type <typeparamref name="T"/> under a scene's "Managers" root.</summary>
    protected static T Place<T>(SceneObject managers)
        where T : Component, new()
        => new SceneObject(typeof(T).Name, managers.Transform).AddComponent<T>();

    /// <summary>Loads a scene of the build list as the single scene, at the end of a frame.</summary>
    protected void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.StepFrame();
    }

    /// <summary>The log's warnings and errors.</summary>
    protected string[] Warnings() => Host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message).ToArray();
}
