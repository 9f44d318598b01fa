using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using UlvaneEngine.Core.Settings;

namespace Bench.Core;

/// <summary>
/// A frame of the shipped game with twenty running timers (a game mode's main timer among them), and a
/// settings read. Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class TimerBenchmarks
{
    private Host host = null!;
    private SettingsContainer settings = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenShipped();
        for (var i = 0; i < 20; i++)
        {
            // A target beyond any run, so every timer keeps counting.
            new UlvaneEngine.Tools.Timing.Timer().StartCountUp(float.MaxValue, null);
        }

        settings = SettingsManager.Settings!;
        host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameWithTwentyTimers() => host.StepFrame();

    [Benchmark]
    public string SettingsRead() => settings.GetSetting("ruv_link", string.Empty);
}
