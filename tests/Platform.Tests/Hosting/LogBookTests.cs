/*
 * Writes numbered lines through the static Log and compares what Host.Log kept, for counts below,
 * at and beyond the capacity set in CreateOptions.
 */
using Platform.Hosting;
using TestKit;

namespace Platform.Tests.Hosting;

/// <summary>The host's log keeps its most recent lines, in the order written, however often it has gone round.</summary>
public sealed class LogBookTests : HostTestBase
{
    private const int Capacity = 2500;

    protected override HostOptions CreateOptions() => new() { PreferencesPath = TempFiles.NewPath("prefs.json"), LogCapacity = Capacity };

    [Theory]
    [InlineData(10)]
    [InlineData(Capacity)]
    [InlineData(Capacity + 1)]
    [InlineData((3 * Capacity) + 777)]
    public void TheMostRecentLinesAreKeptOldestFirst(int written)
    {
        // Clearing first makes Count cover just the lines written below.
        Host.Log.Clear();
        for (var i = 0; i < written; i++)
        {
            Log.Info("line " + i);
        }

        var kept = Math.Min(written, Capacity);
        Assert.Equal(kept, Host.Log.Count);
        Assert.Equal(Enumerable.Range(written - kept, kept).Select(i => "line " + i), Host.Log.Messages());
    }

    [Fact]
    public void AClearedLogStartsAgainFromItsNextLine()
    {
        // Going 40 lines past the capacity makes the log wrap before it is cleared.
        for (var i = 0; i < Capacity + 40; i++)
        {
            Log.Info("before " + i);
        }

        Host.Log.Clear();
        Log.Info("after");

        Assert.Equal(["after"], Host.Log.Messages());
    }
}
