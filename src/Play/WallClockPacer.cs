using Platform.Hosting;

namespace Play;

/// <summary>
/// Holds each frame of a host to its share of wall time, as a phone's display would, from the host's
/// frame-start notification: frame n starts no earlier than n frame times after the first one. A frame that
/// took longer is caught up by the next ones, which do not wait, so the host's time follows the wall clock as
/// far as the machine keeps up. It paces the host for the host's whole life.
/// </summary>
internal sealed class WallClockPacer
{
    private readonly double frameSeconds;
    private readonly WallClock clock;
    private TimeSpan first;
    private long frames;

    private WallClockPacer(double frameSeconds, WallClock clock)
    {
        this.frameSeconds = frameSeconds;
        this.clock = clock;
    }

    /// <summary>Paces <paramref name="host"/>'s frames to <paramref name="frameSeconds"/> each of <paramref name="clock"/>'s time.</summary>
    public static void Pace(Host host, double frameSeconds, WallClock clock)
    {
        ArgumentNullException.ThrowIfNull(host);
        var pacer = new WallClockPacer(frameSeconds, clock);
        host.FrameStarting += _ => pacer.Wait();
    }

    private void Wait()
    {
        // The first frame sets the schedule: the set-up before it (a scene loaded, a match set up) is not caught up.
        if (frames == 0)
        {
            first = clock.Elapsed;
        }

        var wait = first + TimeSpan.FromSeconds(frames++ * frameSeconds) - clock.Elapsed;
        if (wait > TimeSpan.Zero)
        {
            clock.Wait(wait);
        }
    }
}
