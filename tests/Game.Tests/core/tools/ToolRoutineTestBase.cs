using System.Collections;
using Platform.Hosting;
using Platform.Scenes;
using TestKit;

namespace Game.Tests.Core.Tools;

/// <summary>
/// A host with a fixed frame time (a binary fraction by default, so elapsed times add up exactly) and a
/// behaviour that runs the routines under test. One frame has been stepped, so the frame time is already
/// the fixed one when a test starts a routine between frames.
/// </summary>
public abstract class ToolRoutineTestBase : HostTestBase
{
    protected ToolRoutineTestBase()
    {
        Runner = new SceneObject("Runner").AddComponent<RecordingBehaviour>();
        Runner.Log = new CallLog();
        Host.StepFrame();
    }

    /// <summary>Seconds per frame.</summary>
    protected virtual float FrameDelta => 0.125f;

    protected RecordingBehaviour Runner { get; }

    /// <summary>The values the routines under test called back, in order.</summary>
    protected List<float> Values { get; } = [];

    protected override HostOptions CreateOptions() => new() { PreferencesPath = TempFiles.NewPath("prefs.json"), FrameDelta = FrameDelta };

    protected Routine Run(IEnumerator routine) => Runner.StartRoutine(routine);

    /// <summary>Runs <paramref name="routine"/> to its end (within <paramref name="maxFrames"/>) and gives the values it called back.</summary>
    protected float[] RunToEnd(IEnumerator routine, int maxFrames = 200)
    {
        var running = Run(routine);
        Host.StepUntil(() => running.HasEnded, maxFrames, "the routine to end");
        return [.. Values];
    }

    protected static void Near(float[] expected, float[] actual, float tolerance = 1e-4f)
    {
        Assert.True(expected.Length == actual.Length, $"Expected {expected.Length} values, got {actual.Length}: {string.Join("; ", actual)}");
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance, $"Value {i}: expected {expected[i]}, got {actual[i]} ({string.Join("; ", actual)}).");
        }
    }
}
