using BenchmarkDotNet.Attributes;
using Platform.Sdk;

namespace Bench.Sdk;

/// <summary>
/// The SDK runtime's per-frame pump: with nothing due it must allocate nothing, however many callbacks
/// wait for later frames.
/// </summary>
[MemoryDiagnoser]
public class SdkRuntimePumpBenchmarks
{
    private SdkRuntime runtime = null!;
    private long frame;

    [Params(0, 100)]
    public int Waiting { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new SdkRuntime();
        for (var i = 0; i < Waiting; i++)
        {
            // Far beyond any frame the benchmark reaches.
            runtime.Schedule("waiting", SdkLatency.Frames(long.MaxValue / 2), SdkCallbackThread.Sdk, () => { });
            runtime.Schedule("waiting", SdkLatency.Seconds(1e12), SdkCallbackThread.Main, () => { });
        }
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void PumpWithNothingDue()
    {
        frame++;
        runtime.Pump(frame / 60.0, frame);
    }
}
