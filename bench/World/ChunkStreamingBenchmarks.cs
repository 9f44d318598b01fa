using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.World.Streaming;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.World;

namespace Bench.World;

/// <summary>
/// A frame of the shipped city with its chunks streamed around the main player, who drives to and fro
/// inside the crossing of (2, 0): the streaming manager's deletion pass over sleeping chunks, its target
/// and heading check and its load timer run every frame. A second frame has the city's loading overlay
/// filling its bar while cells wait in the queue (loads held back). Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class ChunkStreamingBenchmarks
{
    private static readonly Vector3 Crossing = new(200f, 0.5f, 0f);

    private Host host = null!;
    private Player player = null!;
    private int step;

    [GlobalSetup(Target = nameof(StreamedCityFrame))]
    public void SetupStreamed()
    {
        var manager = LoadCity();
        player.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        host.StepUntil(() => manager.InitialChunksLoaded, 600, "the first chunks");

        // Out to the east end and back: chunks behind go to sleep, near enough to stay.
        player.Transform.Position = new Vector3(400f, 0.5f, 0f);
        host.StepSeconds(4);
        player.Transform.Position = Crossing;
        player.Transform.Rotation = Quaternion.Euler(0f, 270f, 0f);
        host.StepSeconds(4);
        if (manager.PendingChunkSpawns.Count != 0 || !manager.HasChunk(new Vector2(2f, 0f)) || !manager.HasChunk(new Vector2(0f, 0f)) || manager.HasChunk(new Vector2(4f, 0f)))
        {
            throw new InvalidOperationException("The city did not settle around the crossing with sleeping chunks to the east.");
        }
    }

    [GlobalSetup(Target = nameof(LoadingOverlayFrame))]
    public void SetupLoading()
    {
        var manager = LoadCity();
        manager.ChunkLoadInterval = float.MaxValue;
        host.StepFrames(2);
        if (manager.PendingChunkSpawns.Count == 0 || SceneObject.Find("/Gui/LoadingScreen") is null)
        {
            throw new InvalidOperationException("No cells wait under the loading overlay.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of the streamed city, the player moving inside its cell.</summary>
    [Benchmark]
    public void StreamedCityFrame()
    {
        step++;
        player.Transform.Position = Crossing + new Vector3(MathF.Sin(step * 0.05f) * 30f, 0f, 0f);
        host.StepFrame();
    }

    /// <summary>One frame of the loading overlay following the queue.</summary>
    [Benchmark]
    public void LoadingOverlayFrame() => host.StepFrame();

    private ChunkStreamingManager LoadCity()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json"), Scenes = SceneBuildList.Load() });
        host.LoadFirstScene();
        SceneManager.LoadScene("ZazEdur");
        host.StepFrame();
        var manager = Manager<ChunkStreamingManager>.Instance ?? throw new InvalidOperationException("The shipped city has no streaming manager.");
        var spawn = SceneObject.Find("/PlayerSpawn")?.Transform ?? throw new InvalidOperationException("The shipped city has no spawn point.");
        player = (Manager<WorldManager>.Instance ?? throw new InvalidOperationException("The shipped city has no world manager.")).AddPlayer<Player>(spawn);
        return manager;
    }
}
