using Game.Tests.Core;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.World.Streaming;
using Quarvel.World.Streaming.Meta;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.World;

namespace Game.Tests.World.Streaming.Fixtures;

/// <summary>
/// A small core over a city made in code: the scene "City" holds a main camera (60°, far plane 170 m unless
/// set), a world manager and a streaming manager over <see cref="Layout"/> and <see cref="Database"/> of
/// 100 m cells, and optionally the loading overlay with its bar. The chunk scenes "Chunk0" to "Chunk5" each
/// hold one baked chunk with a floor and a crate, unless a test gives a type another scene. Scene loads take
/// <see cref="LoadFrames"/> frames.
/// </summary>
public abstract class StreamingTestBase : MiniCoreTestBase
{
    protected const string CityScene = "City";

    /// <summary>An open crossing: roads leave north, east, south and west.</summary>
    protected const string Crossing = "N E S W";

    private const int ChunkSceneCount = 6;

    /// <summary>Builders of chunk scenes by type; a type without one gets <see cref="StreamingFixtures.BakedChunk"/>.</summary>
    protected readonly Dictionary<int, Action<Scene>> ChunkScenes = new();

    /// <summary>The cells of every chunk scene load, in order.</summary>
    protected readonly List<string> LoadedScenes = new();

    /// <summary>An 11 × 11 city of crossings unless set before <see cref="BootCity"/>.</summary>
    protected string Layout { get; set; } = Grid(11, 11);

    protected ChunkMetadataDB Database { get; set; } = LevelFixtures.Database(Crossing);

    protected float CameraFarClip { get; set; } = 170f;

    protected bool HasCamera { get; set; } = true;

    protected bool HasLoadingScreen { get; set; }

    /// <summary>Sets the manager's authored fields before it starts.</summary>
    protected Action<ChunkStreamingManager>? Configure { get; set; }

    protected virtual int LoadFrames => 5;

    protected static ChunkStreamingManager Manager => Manager<ChunkStreamingManager>.Instance ?? throw new InvalidOperationException("No streaming manager.");

    protected static WorldManager World => Manager<WorldManager>.Instance ?? throw new InvalidOperationException("No world manager.");

    /// <summary>The loading overlay's bar, when <see cref="HasLoadingScreen"/>.</summary>
    protected Bar? LoadingBar { get; private set; }

    protected SceneObject? LoadingOverlay { get; private set; }

    /// <summary>A layout of <paramref name="columns"/> × <paramref name="rows"/> cells of type 0 turned north.</summary>
    protected static string Grid(int columns, int rows) => string.Join("\n", Enumerable.Repeat(LevelFixtures.Row(columns), rows));

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = ContentRoot,
        AsyncLoadFrames = LoadFrames,
        Scenes =
        [
            new CodeSceneSource(CityScene, BuildCity),
            .. Enumerable.Range(0, ChunkSceneCount).Select(type => new CodeSceneSource("Chunk" + type, scene => BuildChunkScene(type, scene))),
        ],
    };

    /// <summary>Loads the city; its streaming manager makes the core and starts.</summary>
    protected ChunkStreamingManager BootCity()
    {
        Host.LoadFirstScene();
        return Manager;
    }

    /// <summary>The main player, standing on the ground at <paramref name="position"/> with <paramref name="yaw"/> degrees (0 facing north).</summary>
    protected static Player AddPlayer(Vector3 position, float yaw = 0f)
    {
        var player = World.AddPlayer<Player>();
        player.Transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));
        return player;
    }

    /// <summary>The centre of cell (<paramref name="x"/>, <paramref name="y"/>) with 100 m cells.</summary>
    protected static Vector3 CellCentre(float x, float y) => new(x * 100f, 0f, -y * 100f);

    protected static Vector2 Cell(float x, float y) => new(x, y);

    /// <summary>The cells as "(x, y)" texts, ordered, for comparing sets.</summary>
    protected static string[] Cells(IEnumerable<Vector2> cells) => cells.Select(c => c.ToString("F0")).Order(StringComparer.Ordinal).ToArray();

    /// <summary>The placeholder colliders under the manager's "Colliders", by name.</summary>
    protected static string[] Placeholders()
    {
        var root = Manager.Transform.Find("Colliders");
        if (root is null)
        {
            return [];
        }

        var names = new List<string>();
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.SceneObject.IsPendingDestroy && child.IsAlive())
            {
                names.Add(child.Name);
            }
        }

        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }

    /// <summary>Steps until the cell has an active chunk (at most 10 s).</summary>
    protected void StepUntilActive(Vector2 cell) => Host.StepUntil(() => Manager.HasChunk(cell), 600, "a chunk in " + cell);

    /// <summary>A frame, then frames until the load queue is empty and no load runs (at most 20 s).</summary>
    protected void StepUntilSettled()
    {
        Host.StepFrame();
        Host.StepUntil(() => Manager.PendingChunkSpawns.Count == 0 && !IsAnyLoading(), 1200, "the streaming to settle");
    }

    protected bool IsAnyLoading()
    {
        var size = Manager.Level!.LevelSize;
        for (var x = -1; x <= size.X; x++)
        {
            for (var y = -1; y <= size.Y; y++)
            {
                if (Manager.IsChunkLoading(new Vector2(x, y)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    protected string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);

    private void BuildCity(Scene scene)
    {
        if (HasCamera)
        {
            var cameraObject = new SceneObject("MainCamera") { Tag = Tags.MainCamera };
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.FarClipPlane = CameraFarClip;
        }

        var managers = new SceneObject("Managers");
        new SceneObject("WorldManager", managers.Transform).AddComponent<WorldManager>();
        var manager = new SceneObject("ChunkStreamingManager", managers.Transform).AddComponent<ChunkStreamingManager>();
        manager.LevelLayout = new TextAsset("Layout", Layout);
        manager.ChunkMetadataDB = Database;
        Configure?.Invoke(manager);

        if (HasLoadingScreen)
        {
            var overlay = new SceneObject("LoadingScreen");
            var barObject = new SceneObject("Bar", overlay.Transform);
            var bar = barObject.AddComponent<Bar>();
            bar.Progress = 0f;
            var screen = overlay.AddComponent<ChunkStreamingLoadingScreen>();
            screen.LoadingScreenRoot = overlay.Transform;
            screen.BarFill = bar;
            LoadingBar = bar;
            LoadingOverlay = overlay;
        }
    }

    private void BuildChunkScene(int type, Scene scene)
    {
        LoadedScenes.Add(scene.Name);
        if (ChunkScenes.TryGetValue(type, out var build))
        {
            build(scene);
            return;
        }

        StreamingFixtures.BakedChunk("Chunk" + type);
    }
}
