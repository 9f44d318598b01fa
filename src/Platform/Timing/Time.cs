using Platform.Hosting;

namespace Platform.Timing;

/// <summary>
/// Time of the current host, in seconds. Gameplay reads scaled time; menus and transitions read unscaled
/// time; the splash waits and ad intervals read real time since start-up. Main thread only.
/// </summary>
public static class Time
{
    private static HostClock Clock => Host.Current.Clock;

    /// <summary>The scaled duration of this frame; inside a fixed step, the fixed step (0.02 s).</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    /// <summary>The duration of this frame regardless of the time scale.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>The fixed (physics) step: 0.02 s of scaled time.</summary>
    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    /// <summary>The factor from unscaled to scaled time; 0 pauses scaled time, physics and scaled waits.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Scaled seconds since start-up (inside a fixed step, the fixed time).</summary>
    public static float GameTime => (float)(Clock.InFixedStep ? Clock.FixedTime : Clock.GameTime);

    /// <summary>Scaled seconds since start-up in double precision.</summary>
    public static double GameTimeAsDouble => Clock.InFixedStep ? Clock.FixedTime : Clock.GameTime;

    /// <summary>Unscaled seconds since start-up, advanced once a frame.</summary>
    public static float UnscaledTime => (float)Clock.UnscaledTime;

    /// <summary>Scaled seconds of fixed steps run so far.</summary>
    public static float FixedTime => (float)Clock.FixedTime;

    /// <summary>Real seconds since start-up (simulated from the frame deltas in stepped mode).</summary>
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    /// <summary>Real seconds since start-up in double precision.</summary>
    public static double RealtimeSinceStartupAsDouble => Clock.RealtimeSinceStartup;

    /// <summary>Frames begun since start-up; 1 during the first frame.</summary>
    public static int FrameCount => (int)Clock.FrameCount;

    /// <summary>True while the fixed steps of a frame run.</summary>
    public static bool InFixedStep => Clock.InFixedStep;

    /// <summary>The device's local date and time, from the host's injectable clock.</summary>
    public static DateTime LocalNow => Clock.LocalNow;
}
