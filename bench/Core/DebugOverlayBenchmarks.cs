using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using TestKit;
using UlvaneEngine.Core;

namespace Bench.Core;

/// <summary>A frame of the shipped game with the debug overlay drawing a full screen of two-line messages: nothing may allocate.</summary>
[MemoryDiagnoser]
public class DebugOverlayBenchmarks
{
    private Host host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions
        {
            PreferencesPath = TempFiles.NewPath("bench.json"),
            Scenes = ShippedScenes.BehindAnEmptyScene(),
            DrawDebugOverlay = true,
        });
        host.LoadFirstScene();
        UlvaneCore.Kickstart();
        for (var i = 0; i < 20; i++)
        {
            DebugGui.ShowMessage("line one\nline two", Color.Yellow);
        }

        host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameDrawingTheOverlay() => host.StepFrame();
}
