using System.Diagnostics;

namespace Play;

/// <summary>The wall clock that <c>--realtime</c> holds frames to: the time since it was made, and a wait on the calling thread.</summary>
internal class WallClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    /// <summary>The time since the clock was made.</summary>
    public virtual TimeSpan Elapsed => Stopwatch.GetElapsedTime(start);

    /// <summary>Blocks the calling thread for <paramref name="time"/>.</summary>
    public virtual void Wait(TimeSpan time) => Thread.Sleep(time);
}
