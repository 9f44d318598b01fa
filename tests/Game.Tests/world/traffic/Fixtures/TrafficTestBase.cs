using Game.Tests.Core;
using Game.Tests.World.Streaming.Fixtures;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using Quarvel.World.Streaming;
using Quarvel.World.Traffic;
using Quarvel.World.Traffic.Roads;
using TestKit;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.World;

namespace Game.Tests.World.Traffic.Fixtures;

/// <summary>
/// A city made in code over the shipped content (its core, pooling manager and derby car), one 0.02 s
/// physics step per frame: the scene "City" holds a world manager, a streaming manager over
/// <see cref="Layout"/> that sees every cell, and a <see cref="ChunkTrafficManager"/> with one spawn job
/// (<see cref="Job"/>, set before <see cref="BootCity"/>). Chunk type 0 is a baked floor whose roads
/// <see cref="BuildRoads"/> lays out (by default one road of one lane running north at x = 0); the shipped
/// chunk scenes are types 1 to 4 (straight, crossing, corner, block).
/// </summary>
public abstract class TrafficTestBase : MiniCoreTestBase
{
    protected const string CityScene = "City";
    protected const string DerbyCarPath = "Assets/Vehicles/DerbyCar";

    /// <summary>Every cell of 3 × 3 around the player's cell: x to the right, z forward.</summary>
    protected static readonly Vector3[] NineCells =
    [
        new(-1f, 0f, -1f), new(0f, 0f, -1f), new(1f, 0f, -1f),
        new(-1f, 0f, 0f), new(0f, 0f, 0f), new(1f, 0f, 0f),
        new(-1f, 0f, 1f), new(0f, 0f, 1f), new(1f, 0f, 1f),
    ];

    /// <summary>A 3 × 3 city of type-0 chunks unless set before <see cref="BootCity"/>.</summary>
    protected string Layout { get; set; } = "00n,00n,00n\n00n,00n,00n\n00n,00n,00n";

    /// <summary>Whether the core is the shipped one (with its pooling manager) or the bare test core (none).</summary>
    protected virtual bool UseShippedContent => true;

    /// <summary>Lays out the roads of a type-0 chunk under its "EnvironmentMisc" root (chunk-local positions).</summary>
    protected Action<Transform> BuildRoads { get; set; } = misc => StraightRoad(misc, "Road", new Vector3(0f, 0f, -40f), new Vector3(0f, 0f, 40f));

    /// <summary>Sets the manager's authored fields before it starts (after the job is listed).</summary>
    protected Action<ChunkTrafficManager>? Configure { get; set; }

    /// <summary>The spawn job template the manager copies; its cars are shipped derby cars unless replaced.</summary>
    protected TrafficSpawnJob? Job { get; private set; }

    protected static ChunkTrafficManager Traffic => (ChunkTrafficManager)(TrafficManager.Instance ?? throw new InvalidOperationException("No traffic manager."));

    protected static ChunkStreamingManager Streaming => ChunkStreamingManager.Instance ?? throw new InvalidOperationException("No streaming manager.");

    /// <summary>The live job (the manager's copy).</summary>
    protected static TrafficSpawnJob LiveJob => Traffic.SpawnJobs[0];

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = UseShippedContent ? null : ContentRoot,
        FrameDelta = 0.02f,
        AsyncLoadFrames = 2,
        Scenes =
        [
            new CodeSceneSource(CityScene, BuildCity),
            new CodeSceneSource("Chunk0", BuildRoadChunk),
            new DocumentSceneSource("Chunk1", "Scenes/Chunk0"),
            new DocumentSceneSource("Chunk2", "Scenes/Chunk1"),
            new DocumentSceneSource("Chunk3", "Scenes/Chunk2"),
            new DocumentSceneSource("Chunk4", "Scenes/Chunk3"),
        ],
    };

    /// <summary>A road of one lane from <paramref name="from"/> to <paramref name="to"/> (chunk-local), its nodes facing along it.</summary>
    protected static DoubleRoad StraightRoad(Transform parent, string name, Vector3 from, Vector3 to)
    {
        var road = new SceneObject(name, parent).AddComponent<DoubleRoad>();
        AddLane(road, name + "Lane", from, to);
        return road;
    }

    /// <summary>Adds a lane through <paramref name="nodes"/> (chunk-local) to <paramref name="road"/>, each node facing the next (the last as the one before).</summary>
    protected static Lane AddLane(Road road, string name, params Vector3[] nodes)
    {
        var lane = road.CreateLane(name);
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = new SceneObject("Node" + i, lane.Transform);
            node.Transform.LocalPosition = nodes[i];
            var along = i + 1 < nodes.Length ? nodes[i + 1] - nodes[i] : nodes[i] - nodes[Math.Max(0, i - 1)];
            if (along != Vector3.Zero)
            {
                node.Transform.LocalRotation = Quaternion.LookRotation(along);
            }
        }

        road.Lanes.Add(lane);
        return lane;
    }

    /// <summary>Loads the city, adds the main player with a stand-in car at <paramref name="playerAt"/> facing <paramref name="yaw"/>, and steps until the first chunks are in.</summary>
    protected StandInCar BootCity(Vector3 playerAt, float yaw = 0f)
    {
        Host.LoadFirstScene();
        var world = WorldManager.Instance ?? throw new InvalidOperationException("No world manager.");
        var player = world.AddPlayer<Player>();
        var car = new SceneObject("PlayerCar").AddComponent<StandInCar>();
        car.Transform.SetPositionAndRotation(playerAt, Quaternion.Euler(0f, yaw, 0f));
        player.Controllable = car;
        Host.StepUntil(() => Streaming.InitialChunksLoaded, 1500, "the first chunks");
        return car;
    }

    /// <summary>The centre of cell (<paramref name="x"/>, <paramref name="y"/>) of 100 m cells.</summary>
    protected static Vector3 CellCentre(float x, float y) => new(x * 100f, 0f, -y * 100f);

    protected static DerbyCar DerbyCarTemplate() => Resources.Load<DerbyCar>(DerbyCarPath) ?? throw new InvalidOperationException(DerbyCarPath + " did not load.");

    protected string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);

    /// <summary>Sets the job's fields before the city boots; the template is made inert and carries derby cars.</summary>
    protected TrafficSpawnJob SetJob(int maxCars, Vector3[] mask, bool driveAlongRoads = false)
    {
        var root = SceneObject.CreateTemplate("TestJob");
        var job = root.AddComponent<TrafficSpawnJob>();
        job.Name = "TestJob";
        job.MaxCars = maxCars;
        job.SpawnMask = mask;
        job.DriveAlongRoads = driveAlongRoads;
        if (UseShippedContent)
        {
            job.CarTemplates.Add(DerbyCarTemplate());
        }

        Job = job;
        return job;
    }

    private void BuildCity(Scene scene)
    {
        var cameraObject = new SceneObject("MainCamera") { Tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 170f;

        var managers = new SceneObject("Managers");
        new SceneObject("WorldManager", managers.Transform).AddComponent<WorldManager>();
        var streaming = new SceneObject("ChunkStreamingManager", managers.Transform).AddComponent<ChunkStreamingManager>();
        streaming.LevelLayout = new TextAsset("Layout", Layout);
        streaming.ChunkMetadataDB = LevelFixtures.Database("N E S W", "N S", "N E S W", "N E", "");
        streaming.TestLoadAllChunks = true;

        // Inactive until set up: the manager's creation step must see its job and settings.
        var trafficObject = new SceneObject("ChunkTrafficManager", managers.Transform);
        trafficObject.SetActive(false);
        var traffic = trafficObject.AddComponent<ChunkTrafficManager>();
        if (Job is not null)
        {
            traffic.SpawnJobTemplates.Add(Job);
        }

        Configure?.Invoke(traffic);
        trafficObject.SetActive(true);
    }

    private void BuildRoadChunk(Scene scene)
    {
        var chunk = StreamingFixtures.BakedChunk("Chunk0");
        chunk.Props.Clear();
        chunk.PropsRoot!.GetChild(0).SceneObject.SetActive(false);
        BuildRoads(chunk.EnvironmentMiscRoot!);
        chunk.BakeRoads();
    }
}
