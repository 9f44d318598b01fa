using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Camera;
using UlvaneEngine.Core;

namespace Game.Tests.Core.Cameras.Fixtures;

/// <summary>
/// A quiet core with the shipped graphics and camera managers on a 2400 x 1080 phone in landscape left whose
/// safe area leaves 80 pixels on either side (the shipped render area keeps clear of the left edge only), one
/// frame of 0.02 s. The scenes:
/// - "Level", the first: a main camera at (0, 5, -10) whose children are, in order, "Hood" (first person),
///   "ChaseA" and "ChaseB" (both third person; recording controllers) and "Lamp" (no controller);
/// - "Open": a main camera and nothing else;
/// - "Dark": no camera.
/// </summary>
public abstract class CameraTestBase : HostTestBase
{
    protected const string Level = "Level";
    protected const string Open = "Open";
    protected const string Dark = "Dark";

    /// <summary>The shipped render area on the test's phone: all but the 80 pixels at the left edge.</summary>
    protected static readonly Rect RenderArea = new(80f / 2400f, 0f, 2320f / 2400f, 1f);

    private static readonly string[] ShippedFiles =
    [
        "EngineAssets/Managers/GraphicsManager.json",
        "EngineAssets/Managers/CameraManager.json",
    ];

    private readonly string contentRoot = CreateContent();

    protected CameraTestBase() => RecordingController.Log = Calls;

    protected CallLog Calls { get; } = new();

    protected static CameraManager Cameras => Manager<CameraManager>.Instance ?? throw new InvalidOperationException("No camera manager.");

    protected static CameraInterface Interface => Cameras.CameraInterface ?? throw new InvalidOperationException("No camera interface.");

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = contentRoot,
        ScreenWidth = 2400,
        ScreenHeight = 1080,
        SafeArea = new Rect(80f, 0f, 2240f, 1080f),
        FrameDelta = 0.02f,
        Scenes =
        [
            new CodeSceneSource(Level, _ => BuildLevel()),
            new CodeSceneSource(Open, _ => MainCamera()),
            new CodeSceneSource(Dark, _ => new SceneObject("Scenery")),
        ],
    };

    /// <summary>Loads "Level" and starts the core, which makes the managers.</summary>
    protected void Boot()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
    }

    /// <summary>Loads a scene of the build list at the end of a frame.</summary>
    protected void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.StepFrame();
    }

    /// <summary>The messages of the log's warnings and errors, oldest first.</summary>
    protected string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);

    /// <summary>A controller template of <typeparamref name="T"/> filling <paramref name="cameraType"/>.</summary>
    protected static T ControllerTemplate<T>(string name, CameraType cameraType)
        where T : CameraController, new()
    {
        var controller = SceneObject.CreateTemplate(name).AddComponent<T>();
        controller.CameraType = cameraType;
        return controller;
    }

    /// <summary>The camera's controller children by name, each with whether its object is active: "Name:on" or "Name:off".</summary>
    protected static string[] ChildStates()
    {
        var camera = Interface.Transform;
        var states = new List<string>();
        for (var i = 0; i < camera.ChildCount; i++)
        {
            var child = camera.GetChild(i);
            if (child.IsAlive() && child.SceneObject.GetComponent<CameraController>() is not null)
            {
                states.Add(child.Name + (child.SceneObject.ActiveSelf ? ":on" : ":off"));
            }
        }

        return [.. states];
    }

    private static SceneObject MainCamera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Platform.Rendering.Camera>();
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        return camera;
    }

    private static void BuildLevel()
    {
        var camera = MainCamera();
        Controller(camera, "Hood", CameraType.FirstPerson);
        Controller(camera, "ChaseA", CameraType.ThirdPerson);
        Controller(camera, "ChaseB", CameraType.ThirdPerson);
        new SceneObject("Lamp", camera.Transform).AddComponent<Platform.Rendering.Light>();
    }

    private static void Controller(SceneObject camera, string name, CameraType cameraType)
        => new SceneObject(name, camera.Transform).AddComponent<RecordingController>().CameraType = cameraType;

    private static string CreateContent()
    {
        var root = MiniCoreContent.CreateFolder();
        foreach (var file in ShippedFiles)
        {
            var target = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(ContentLoader.DefaultRoot, file), target);
        }

        return root;
    }
}
