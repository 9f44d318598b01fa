using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using TestKit;
using UlvaneEngine.Debugging;
using UlvaneEngine.Tools;
using UlvaneEngine.Tools.StateMachine;
using UlvaneEngine.Tools.Timing;

namespace Bench.Core;

/// <summary>
/// The framework's small tools on the paths a running match calls every frame or physics step: a
/// weighted choice, a verbosity-gated log line that is not written, a state change and a time text.
/// All but the time text (which allocates its result) must allocate nothing.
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
    private State<object> first = null!;
    private State<object> second = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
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

    [Benchmark]
    public string FormatTime() => TimeStamp.FormatTime(754.3f);

    [Benchmark]
    public float DivideUnevenly()
    {
        RandomTools.DivideUnevenly(16f, 8, 1f, new Vector2(0f, 4f), ref parts);
        return parts[0];
    }
}
