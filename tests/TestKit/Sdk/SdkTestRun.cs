using Platform.Sdk;

namespace TestKit.Sdk;

/// <summary>
/// An <see cref="SdkRuntime"/> driven frame by frame at a fixed 60 frames per second, with its log
/// lines collected. Real time is the frame number divided by 60 (computed, not summed, so it never
/// drifts). Dispose it at the end of the test.
/// </summary>
public sealed class SdkTestRun : IDisposable
{
    /// <summary>Frames per second of real time.</summary>
    public const int FramesPerSecond = 60;

    private readonly List<(SdkLogLevel Level, string Line)> logLines = [];
    private readonly Lock logGate = new();

    /// <summary>Makes a deterministic runtime (not free-running) that starts at frame 0, time 0.</summary>
    public SdkTestRun(bool isFreeRunning = false)
    {
        Runtime = new SdkRuntime(new SdkRuntimeOptions
        {
            IsFreeRunning = isFreeRunning,
            Log = (level, line) =>
            {
                lock (logGate)
                {
                    logLines.Add((level, line));
                }
            },
        });
    }

    /// <summary>The runtime under test.</summary>
    public SdkRuntime Runtime { get; }

    /// <summary>The frame last pumped (0 before the first step).</summary>
    public long Frame { get; private set; }

    /// <summary>Every log line so far, oldest first.</summary>
    public IReadOnlyList<(SdkLogLevel Level, string Line)> Log
    {
        get
        {
            lock (logGate)
            {
                return [.. logLines];
            }
        }
    }

    /// <summary>Frames in <paramref name="seconds"/> of real time (rounded up).</summary>
    public static long FramesIn(double seconds) => (long)Math.Ceiling((seconds * FramesPerSecond) - 1e-9);

    /// <summary>Pumps the next <paramref name="frames"/> frames, one by one.</summary>
    public void Step(long frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame++;
            Runtime.Pump((double)Frame / FramesPerSecond, Frame);
        }
    }

    /// <summary>
    /// Pumps frame by frame until <paramref name="condition"/> holds, at most <paramref name="frameLimit"/>
    /// frames, and returns the number of frames stepped; fails naming <paramref name="what"/> otherwise.
    /// </summary>
    public long StepUntil(Func<bool> condition, string what, long frameLimit = 1000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (long stepped = 0; stepped <= frameLimit; stepped++)
        {
            if (condition())
            {
                return stepped;
            }

            if (stepped < frameLimit)
            {
                Step();
            }
        }

        throw new InvalidOperationException($"Still waiting for {what} after {frameLimit} frames (at frame {Frame}).");
    }

    /// <inheritdoc/>
    public void Dispose() => Runtime.Dispose();
}
