using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Asset;

namespace Bench.Core;

/// <summary>The core's per-frame step with a full list of core components, and a cached manager lookup.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private Host host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenShipped();

        // The core's list starts with room for 20.
        var counters = new Counter[20];
        for (var i = 0; i < counters.Length; i++)
        {
            counters[i] = new Counter { Enabled = true };
        }

        _ = Manager<AssetManager>.Instance;
        host.StepFrames(10);

        // The frame's cost is the core updating each of them: a counter left standing measures less.
        if (Array.Exists(counters, c => c.Count == 0))
        {
            throw new InvalidOperationException("The core did not update every counter in its first frames.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void StepOneFrameWithTheCore() => host.StepFrame();

    [Benchmark]
    public AssetManager? CachedManagerLookup() => Manager<AssetManager>.Instance;

    private sealed class Counter : CoreComponent
    {
        private long count;

        public long Count => count;

        public override void Update() => count++;
    }
}
