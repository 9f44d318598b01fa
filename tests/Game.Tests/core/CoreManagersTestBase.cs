using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Core;

namespace Game.Tests.Core;

/// <summary>
/// A host over the fixture content of the core's small managers (pooling, device, graphics and audio
/// managers, the core without progress lines) and two empty code scenes, "Level" (the first) and "Other".
/// A phone in landscape left by default.
/// </summary>
public abstract class CoreManagersTestBase : HostTestBase
{
    protected const string Level = "Level";
    protected const string Other = "Other";

    /// <summary>The fixture content folder ("Devices" unless overridden).</summary>
    protected virtual string ContentName => "Devices";

    protected virtual int ScreenWidth => 2400;

    protected virtual int ScreenHeight => 1080;

    protected virtual Rect? SafeArea => null;

    protected virtual float FrameDelta => 1f / 60f;

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = Path.Combine(AppContext.BaseDirectory, "CoreFixtures", ContentName),
        ScreenWidth = ScreenWidth,
        ScreenHeight = ScreenHeight,
        SafeArea = SafeArea,
        FrameDelta = FrameDelta,
        Scenes = [new CodeSceneSource(Level, _ => { }), new CodeSceneSource(Other, _ => { })],
    };

    /// <summary>Loads the first scene and starts the core, which makes the managers of the fixture content.</summary>
    protected void Boot()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
    }

    /// <summary>The manager of type <typeparamref name="T"/>; fails when there is none.</summary>
    protected static T Get<T>()
        where T : ManagerHandle
        => Manager<T>.Instance ?? throw new InvalidOperationException($"No {typeof(T).Name}.");

    /// <summary>Loads a scene of the build list at the end of a frame.</summary>
    protected void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.StepFrame();
    }

    /// <summary>The messages of the log's warnings and errors, oldest first.</summary>
    protected string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);

    /// <summary>The log's messages from the line at <paramref name="start"/> on.</summary>
    protected string[] LinesSince(int start) => Host.Log.Messages()[start..];
}
