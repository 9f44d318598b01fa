using Platform.Hosting;
using Play.Driving;

namespace Play.Tests;

/// <summary>
/// The restart of a series of matches (as the long runs play them) when the match ends just as its time is
/// up: the pause button is being reached for while the results take the pause menu's place, and the restart
/// goes on through the after-match menus instead, to the next match.
/// </summary>
public sealed class MatchSeriesTests : MatchTestBase
{
    private const string Mission = "DERBY_001";
    private const int Seed = 1;

    // Rows: how many frames before the match's end its time is up, within the two frames the tap on the pause button takes; 0: as it ended.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AMatchThatEndsAsItsTimeIsUpIsRestartedThroughTheAfterMatchMenus(int framesBeforeTheEnd)
    {
        var framesToEnd = FramesFromGoToTheEnd();

        using var host = new Host(CreateOptions(Seed));
        var series = MatchSeries.Start(host, Mission, out var error) ?? throw new InvalidOperationException(error);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
        var first = series.Mode;
        StepToGo(host, first);

        // The limit half a frame short of the frame it is to stop after: the series plays whole frames while the game time is below its limit.
        var played = series.Play((framesToEnd - framesBeforeTheEnd - 0.5) * PlayHost.StepSeconds);
        Assert.Equal(framesBeforeTheEnd == 0, played);
        series.Restart();

        // It ended as it played alone, during the restart unless it had already ended.
        Assert.True(first.HasFinished);
        Assert.Equal(2, series.Matches);
        Assert.NotSame(first, series.Mode);
        Assert.False(series.Mode.HasFinished);
        series.Play(1);
        Assert.True(series.Mode.IsCountdownFinished);
        Assert.Empty(host.Log.AtLeast(LogLevel.Error));
    }

    // The seeded match played to its end in a host of its own: the frames from GO to the finish.
    private static int FramesFromGoToTheEnd()
    {
        using var host = new Host(CreateOptions(Seed));
        var series = MatchSeries.Start(host, Mission, out var error) ?? throw new InvalidOperationException(error);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
        StepToGo(host, series.Mode);
        var go = host.FrameCount;
        Assert.True(series.Play(MatchRunner.DefaultLimitSeconds));
        return (int)(host.FrameCount - go);
    }
}
