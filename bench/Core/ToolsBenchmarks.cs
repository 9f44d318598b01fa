using System.Globalization;
using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Debugging;
using UlvaneEngine.Tools;
using UlvaneEngine.Tools.StateMachine;
using UlvaneEngine.Tools.Timing;

namespace Bench.Core;

/// <summary>
/// The framework's small tools on the paths a running match calls every frame or physics step: a
/// weighted choice, a verbosity-gated log line that is not written, a state change and a time text, and
/// the cost of a match event's log line that is written (a wreck's "Remaining cars: 4", into a host log
/// that has filled its ring, as in a long run). All but the time text and the written line (which allocate
/// their text) must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ToolsBenchmarks
{
    private static readonly RandomTools.ItemWeightFetchDelegate<float> OwnWeight = w => w;
    private static readonly BvDebug.GetMessageDelegate Detail = () => "detail";

    private readonly float[] weights = [1f, 3f, 0f, 4f, 2f, 2f, 1f, 5f];
    private float[] parts = new float[8];
    private Host host = null!;
    private LogCategory category = null!;
    private StateMachine<object> machine = null!;
    private SceneObject mode = null!;
    private int remaining = 4;
    private State<object> first = null!;
    private State<object> second = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        mode = new SceneObject("DestructionDerby(Clone)");
        for (var i = 0; i < host.Options.LogCapacity; i++)
        {
            Log.Info("warm-up");
        }

        category = new LogCategory("bench", "Bench", null, Verbosity.Informational);
        first = new State<object>();
        second = new State<object>();
        machine = new StateMachine<object>(new object(), first);

        // Grows the shared weight buffer once, as the first call of a run does.
        var picked = 0f;
        RandomTools.TryGetRandomWeightedItem(weights, OwnWeight, ref picked);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float WeightedChoice()
    {
        var picked = 0f;
        RandomTools.TryGetRandomWeightedItem(weights, OwnWeight, ref picked);
        return picked;
    }

    [Benchmark]
    public void SuppressedDetailedLog() => BvDebug.Log(category, Verbosity.Detailed, Detail);

    [Benchmark]
    public void StateChangeAndBack()
    {
        machine.ChangeState(second);
        machine.ChangeToPreviousState();
    }

    /// <summary>The line the destruction derby writes when a car is wrecked, as it builds it.</summary>
    [Benchmark]
    public void LoggedMatchEvent()
    {
        remaining = remaining == 1 ? 5 : remaining - 1;
        Log.Info("Remaining cars: " + remaining.ToString(CultureInfo.InvariantCulture), mode);
    }

    [Benchmark]
    public string FormatTime() => TimeStamp.FormatTime(754.3f);

    [Benchmark]
    public float DivideUnevenly()
    {
        RandomTools.DivideUnevenly(16f, 8, 1f, new Vector2(0f, 4f), ref parts);
        return parts[0];
    }
}
