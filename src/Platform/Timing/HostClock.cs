using System.Diagnostics;

namespace Platform.Timing;

/// <summary>
/// The host's time. In stepped mode every frame advances by a fixed delta (1/60 s unless set) and
/// "real" time is simulated from it, so runs repeat exactly; in real-time mode frame deltas come from a
/// stopwatch. Scaled time stops at a time scale of 0; unscaled and real time go on.
/// </summary>
internal sealed class HostClock
{
    /// <summary>The longest frame the simulation accepts; a longer hitch is cut to this so physics does not spiral.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private readonly Stopwatch? stopwatch;
    private readonly Func<DateTime> localNow;
    private double lastRealSample;
    private float timeScale = 1f;

    public HostClock(bool realTime, float frameDelta, Func<DateTime> localNow)
    {
        if (!(frameDelta > 0f) || !float.IsFinite(frameDelta))
        {
            throw new ArgumentOutOfRangeException(nameof(frameDelta), frameDelta, "The frame delta must be a positive number of seconds.");
        }

        IsRealTime = realTime;
        SteppedFrameDelta = frameDelta;
        this.localNow = localNow;
        if (realTime)
        {
            stopwatch = Stopwatch.StartNew();
        }
    }

    public bool IsRealTime { get; }

    public float SteppedFrameDelta { get; set; }

    public float FixedDeltaTime { get; } = 0.02f;

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public double FixedTime { get; private set; }

    public double RealtimeSinceStartup => IsRealTime ? stopwatch!.Elapsed.TotalSeconds : SimulatedRealTime;

    public double SimulatedRealTime { get; private set; }

    public bool InFixedStep { get; private set; }

    public double Accumulator { get; set; }

    public DateTime LocalNow => localNow();

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            }

            timeScale = value;
        }
    }

    /// <summary>Starts a new frame: advances the frame counter and every clock but the fixed one.</summary>
    public void BeginFrame()
    {
        float unscaled;
        if (IsRealTime)
        {
            var now = stopwatch!.Elapsed.TotalSeconds;
            unscaled = (float)(now - lastRealSample);
            lastRealSample = now;
        }
        else
        {
            unscaled = SteppedFrameDelta;
            SimulatedRealTime += unscaled;
        }

        unscaled = Math.Clamp(unscaled, 0f, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        DeltaTime = unscaled * timeScale;
        GameTime += DeltaTime;
        Accumulator += DeltaTime;
    }

    public void BeginFixedStep() => InFixedStep = true;

    public void EndFixedStep()
    {
        InFixedStep = false;
        FixedStepCount++;
        FixedTime += FixedDeltaTime;
        Accumulator -= FixedDeltaTime;
    }
}
