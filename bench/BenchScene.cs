using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.GameModes;
using Quarvel.Missions;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;

namespace Bench;

/// <summary>The set-up the benchmarks share: a host on a shipped scene, shipped assets, cars spread out, a derby match.</summary>
internal static class BenchScene
{
    /// <summary>The frame of every benchmark host: one physics step a frame.</summary>
    public const float FrameDelta = 0.02f;

    /// <summary>The derby mission the match benchmarks play.</summary>
    public const string DerbyMissionId = "DERBY_001";

    /// <summary>
    /// A host of 0.02 s frames on the repository's content, a fresh preference file and the seed given, with
    /// <paramref name="scene"/> (a scene of the content's "Scenes") loaded as its first scene; the core started
    /// when <paramref name="kickstart"/> is set.
    /// </summary>
    public static Host Open(string scene, bool kickstart = false, int seed = 0)
    {
        var host = new Host(Options([Scene(scene)], seed));
        host.LoadFirstScene();
        if (kickstart)
        {
            UlvaneCore.Kickstart();
        }

        return host;
    }

    /// <summary>
    /// A host of the shipped build list behind an empty first scene (<see cref="ShippedScenes.BehindAnEmptyScene"/>),
    /// with the host's default frame and content and a fresh preference file, the first scene loaded and the core
    /// started; <paramref name="beforeLoad"/> runs first (preferences the boot reads).
    /// </summary>
    public static Host OpenShipped(Action? beforeLoad = null)
    {
        var host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json"), Scenes = ShippedScenes.BehindAnEmptyScene() });
        beforeLoad?.Invoke();
        host.LoadFirstScene();
        UlvaneCore.Kickstart();
        return host;
    }

    /// <summary>
    /// A host of <see cref="Options"/> on <paramref name="scenes"/> with the mission <paramref name="mission"/> gives
    /// (asked once the host is up, as assets load on it) made current before the first scene loads, so its level
    /// starts its mode; the core started.
    /// </summary>
    public static Host OpenMission(IReadOnlyList<SceneSource> scenes, Func<Mission> mission, int seed = 0)
    {
        var host = new Host(Options(scenes, seed));
        MissionManager.SetMission(mission(), true);
        host.LoadFirstScene();
        UlvaneCore.Kickstart();
        return host;
    }

    /// <summary>The scene <paramref name="name"/> of the content's "Scenes".</summary>
    public static SceneSource Scene(string name) => new DocumentSceneSource(name, "Scenes/" + name);

    /// <summary>The options of <see cref="Open"/> for another build list.</summary>
    public static HostOptions Options(IReadOnlyList<SceneSource> scenes, int seed = 0, bool collectOnSceneChange = false)
    {
        var options = new HostOptions
        {
            CollectOnSceneChange = collectOnSceneChange,
            FrameDelta = FrameDelta,
            Seed = seed,
            ContentRoot = ShippedScenes.SourceContentRoot(),
            PreferencesPath = TempFiles.NewPath("bench.json"),
            Scenes = scenes,
        };

        // The game's content types, for the shipped templates that name them.
        ContentTypes.RegisterAssembly(typeof(DerbyGameMode).Assembly);
        return options;
    }

    /// <summary>The shipped asset at <paramref name="path"/>; a missing one stops the benchmark.</summary>
    public static T Load<T>(string path)
        where T : EngineObject => Resources.Load<T>(path) ?? throw new InvalidOperationException($"\"{path}\" did not load.");

    /// <summary>
    /// <paramref name="count"/> copies of <paramref name="template"/> in rows of four, 200 m apart from (-300, y, -300),
    /// the i-th turned 45° × i: cars driving circles there never meet.
    /// </summary>
    public static T[] SpreadOut<T>(T template, int count, float y = 0.05f)
        where T : Component
    {
        var copies = new T[count];
        for (var i = 0; i < count; i++)
        {
            copies[i] = EngineObject.Instantiate(template, Cell(i) + new Vector3(0f, y, 0f), Quaternion.Euler(0f, 45f * i, 0f));
        }

        return copies;
    }

    /// <summary>The centre of the i-th 200 m cell of <see cref="SpreadOut"/>, at ground height.</summary>
    public static Vector3 Cell(int i) => new(-300f + (200f * (i % 4)), 0f, -300f + (200f * (i / 4)));

    /// <summary>
    /// Makes the shipped <see cref="DerbyMissionId"/> the current mission with <paramref name="opponents"/>
    /// computer drivers; the arena's scene then starts its match when it loads.
    /// </summary>
    public static DerbyMission SelectDerby(int opponents)
    {
        var mission = ShippedDerby(opponents);
        MissionManager.SetMission(mission, true);
        return mission;
    }

    /// <summary>The shipped <see cref="DerbyMissionId"/> of the current host's mission database, set to <paramref name="opponents"/> computer drivers.</summary>
    public static DerbyMission ShippedDerby(int opponents)
    {
        var database = Load<MissionDatabase>("Assets/Gameplay/MissionDatabase");
        var mission = database.Missions.OfType<DerbyMission>().FirstOrDefault(m => m.ID == DerbyMissionId) ?? throw new InvalidOperationException($"No mission \"{DerbyMissionId}\".");
        mission.Opponents = opponents;
        return mission;
    }

    /// <summary>A host playing <see cref="DerbyMissionId"/> in the shipped derby arena with <paramref name="opponents"/> drivers, and its mode (before GO).</summary>
    public static (Host Host, DestructionDerbyGameMode Mode) OpenDerby(int opponents, int seed = 0)
    {
        var host = OpenMission([Scene("DerbyArena")], () => ShippedDerby(opponents), seed);
        return (host, RunningDerby() ?? throw new InvalidOperationException("No derby runs."));
    }

    /// <summary>The destruction derby the scene runs, or null.</summary>
    public static DestructionDerbyGameMode? RunningDerby() => Manager<GameModeManager>.Instance?.GetGameMode<DestructionDerbyGameMode>();
}
