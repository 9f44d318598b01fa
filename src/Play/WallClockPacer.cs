using System.Diagnostics;
using Platform.Hosting;

namespace Play;

/// <summary>Holds each frame of a host to a fixed share of wall time, as a phone's display would, from the host's frame-start notification.</summary>
internal sealed class WallClockPacer : IDisposable
{
    private readonly Host host;
    private readonly double frameSeconds;
    private readonly Action<Host> onFrameStarting;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long frames;

    public WallClockPacer(Host host, double frameSeconds)
    {
        this.host = host;
        this.frameSeconds = frameSeconds;
        onFrameStarting = _ => Wait();
        host.FrameStarting += onFrameStarting;
    }

    public void Dispose() => host.FrameStarting -= onFrameStarting;

    private void Wait()
    {
        var wait = TimeSpan.FromSeconds(frames++ * frameSeconds) - clock.Elapsed;
        if (wait > TimeSpan.Zero)
        {
            Thread.Sleep(wait);
        }
    }
}
