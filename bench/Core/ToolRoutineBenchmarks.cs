using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Tools;

namespace Bench.Core;

/// <summary>
/// Frames of the curve, motion and text-mesh routines on a plain behaviour, as a HUD or a game mode runs
/// them: 20 endless curve pulses, 20 endless motion pulses and 20 day-long wobbles reporting to cached
/// callbacks, with 20 text pulses; and 20 counters rolling from 0 to the largest whole number over a day,
/// whose shown number changes every frame, so each frame makes their 20 new texts and nothing else.
/// </summary>
[MemoryDiagnoser]
public class ToolRoutineBenchmarks
{
    private const int PerKind = 20;

    private Host host = null!;
    private float sink;

    [GlobalSetup(Target = nameof(CurveAndMotionFrame))]
    public void SetupCurves()
    {
        var runner = CreateHost();
        Action<float> report = v => sink += v;
        for (var i = 0; i < PerKind; i++)
        {
            runner.StartRoutine(CurveTools.Pulsate(1f, float.PositiveInfinity, report));
            runner.StartRoutine(MotionTools.Pulsate(1f, float.PositiveInfinity, report));
            runner.StartRoutine(MotionTools.Wobble(1f, 86400f, report));
            var text = new SceneObject("Pulse" + i).AddComponent<TextMesh>();
            runner.StartRoutine(TextMeshTools.Pulsate(text, Vector3.One, new Vector3(0.75f, 0.75f, 0.75f), 86400f));
        }

        host.StepFrames(10);

        // The frame's cost includes the reports: routines that report nothing measure less.
        if (sink == 0f)
        {
            throw new InvalidOperationException("The curve and motion routines reported nothing in their first frames.");
        }
    }

    [GlobalSetup(Target = nameof(RollingCountersFrame))]
    public void SetupCounters()
    {
        var runner = CreateHost();
        for (var i = 0; i < PerKind; i++)
        {
            var text = new SceneObject("Counter" + i).AddComponent<TextMesh>();
            text.Text = "0";
            runner.StartRoutine(TextMeshTools.RollCounter(text, int.MaxValue, 86400f, i % 2 == 0));
        }

        host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void CurveAndMotionFrame() => host.StepFrame();

    [Benchmark]
    public void RollingCountersFrame() => host.StepFrame();

    private Behaviour CreateHost()
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json") });
        host.StepFrame();
        return new SceneObject("Runner").AddComponent<Runner>();
    }

    private sealed class Runner : Behaviour
    {
    }
}
