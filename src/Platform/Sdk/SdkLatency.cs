using System.Globalization;

namespace Platform.Sdk;

/// <summary>
/// How long after a call an SDK answers: a number of frames or of seconds of real time since start-up.
/// Counted from the frame and time of the latest <see cref="SdkRuntime.Pump"/>.
/// </summary>
public readonly record struct SdkLatency
{
    private SdkLatency(SdkLatencyKind kind, long frameCount, double seconds)
    {
        Kind = kind;
        FrameCount = frameCount;
        SecondCount = seconds;
    }

    /// <summary>Frames or seconds.</summary>
    public SdkLatencyKind Kind { get; }

    /// <summary>The number of frames, for <see cref="SdkLatencyKind.Frames"/>.</summary>
    public long FrameCount { get; }

    /// <summary>The number of seconds, for <see cref="SdkLatencyKind.Seconds"/>.</summary>
    public double SecondCount { get; }

    /// <summary>The answer comes with the next pumped frame.</summary>
    public static SdkLatency NextFrame => Frames(1);

    /// <summary>A latency of <paramref name="count"/> frames (0 or more).</summary>
    public static SdkLatency Frames(long count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return new SdkLatency(SdkLatencyKind.Frames, count, 0);
    }

    /// <summary>A latency of <paramref name="seconds"/> of real time (0 or more, finite).</summary>
    public static SdkLatency Seconds(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A latency in seconds must be a finite number of 0 or more.");
        }

        return new SdkLatency(SdkLatencyKind.Seconds, 0, seconds);
    }

    /// <inheritdoc/>
    public override string ToString() => Kind == SdkLatencyKind.Frames
        ? FrameCount.ToString(CultureInfo.InvariantCulture) + " frame(s)"
        : SecondCount.ToString("0.###", CultureInfo.InvariantCulture) + " s";
}
