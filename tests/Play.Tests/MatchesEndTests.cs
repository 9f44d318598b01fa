using Platform.Hosting;
using Play.Driving;

namespace Play.Tests;

/// <summary>
/// Seeded matches of the shipped derby missions with the built-in player attacking through the car HUD's
/// controls, set up as the match runner sets them up: every one ends, with a winner and the player placed.
/// The runner plays the hundreds; these few keep it honest.
/// </summary>
public sealed class MatchesEndTests : MatchTestBase
{
    // A match still being fought goes on (the stall rule takes only cars that neither move on nor fight): the
    // runner cuts one off at 300 s, which a long wear-down can pass with another machine's maths library (the
    // longest of 480 seeded attacking matches, with this one's last bits and with them changed, took 273 s).
    // Twice that is the bound here.
    private const double LimitSeconds = 2 * MatchRunner.DefaultLimitSeconds;

    // One seed per mission; the last three once ran past 300 s.
    [Theory]
    [InlineData("DERBY_001", 4)]
    [InlineData("DERBY_002", 29)]
    [InlineData("DERBY_003", 43)]
    [InlineData("DERBY_004", 22)]
    public void AMatchWithThePlayerAttackingEndsWithinTwiceTheRunnersLimit(string missionId, int seed)
    {
        using var host = new Host(CreateOptions(seed));
        var match = Start(host, missionId);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);

        var result = match.PlayToEnd(LimitSeconds);

        Assert.True(result.Ended, $"{missionId}, seed {seed}: still going after {result.SecondsToEnd:0.0} s, {match.Mode.RemainingCars.Count} cars left");
        Assert.NotNull(result.Winner);
        Assert.InRange(result.Place, 1, match.Mode.SpawnedCars.Count);
        Assert.Equal(match.Mode.Rewards.MoneyPaid, result.MoneyPaid);
    }

    /// <summary>Game time stands still in a pause: a match left paused, before GO or after it, is still cut off.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMatchLeftPausedIsCutOffAfterItsFrames(bool afterGo)
    {
        using var host = new Host(CreateOptions(1));
        var match = Start(host, "DERBY_001");
        if (afterGo)
        {
            StepToGo(host, match.Mode);
        }

        Platform.Timing.Time.TimeScale = 0f;
        var frames = host.FrameCount;

        var result = match.PlayToEnd(10);

        Assert.False(result.Ended);
        Assert.InRange(host.FrameCount - frames, 1, 2 * (DerbyMatch.CountdownAllowanceSeconds + 10) / PlayHost.StepSeconds + 1);
    }
}
