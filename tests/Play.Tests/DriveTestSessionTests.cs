/*
 * Checks the drive-test option from both ends: PlayOptions.Parse turns the script text into timed
 * segments or returns null with an error message, and DriveTestSession drives the parsed segments
 * and writes its report to the given writer. One test runs a whole session and reads the printed
 * lines back; the others stop at parsing.
 */
using TestKit;

namespace Play.Tests;

public sealed class DriveTestSessionTests
{
    [Fact]
    public void ADriveTestDrivesTheCarByItsScriptAndPrintsEachSecond()
    {
        var options = PlayOptions.Parse(["--drive-test", "throttle 4, brake+right 3, reverse 2", "--profile", TempFiles.NewPath("profile.json")], out var error);
        Assert.Null(error);
        var output = new StringWriter();
        Assert.Equal(0, new DriveTestSession(options!, options!.DriveTest!, output).Run());

        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // The summary also contains " km/h", so the leading bracket is what keeps it out of the
        // count; 4 + 3 + 2 script seconds give 9 lines.
        var seconds = lines.Where(l => l.StartsWith('[') && l.Contains(" km/h", StringComparison.Ordinal)).ToArray();
        Assert.Equal(9, seconds.Length);
        Assert.StartsWith("[   1 s] throttle", seconds[0], StringComparison.Ordinal);
        Assert.Matches(@"^\[   4 s\] throttle +[3-5]\d\.\d km/h  gear [23]", seconds[3]);
        // Index 6 is second 7, the last of the braking segment (4 + 3); the optional minus admits
        // a tiny backward speed.
        Assert.Matches(@"^\[   7 s\] brake\+right +-?0\.\d km/h  gear 1 ", seconds[6]);
        Assert.Matches(@"^\[   9 s\] reverse +-\d+\.\d km/h", seconds[8]);
        Assert.Contains(" rpm", seconds[0], StringComparison.Ordinal);
        Assert.Matches(@"^Summary: drive test of 9 s in .*; top speed [3-5]\d\.\d km/h, .* 0 warnings or errors\.$", lines[^1]);
    }

    /// <summary>
    /// Commas separate segments, so "throttle 2,5" splits into "throttle 2" and a lone "5", which
    /// has no action.
    /// </summary>
    [Theory]
    [InlineData("throttle", "is not \"ACTIONS SECONDS\"")]
    [InlineData("fly 3", "unknown action \"fly\"")]
    [InlineData("throttle 0", "is not a number of seconds")]
    [InlineData("throttle 2,5", "is not \"ACTIONS SECONDS\"")]
    [InlineData(" , ", "the script is empty")]
    public void ABadScriptGivesAClearMessage(string script, string expected)
    {
        Assert.Null(PlayOptions.Parse(["--drive-test", script], out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAScriptTheDefaultOneRunsAndOtherOptionsStillParse()
    {
        // The option after --drive-test must not be swallowed as its script.
        var options = PlayOptions.Parse(["--drive-test", "--seed", "3"], out var error);
        Assert.Null(error);
        Assert.Equal(3, options!.Seed);
        Assert.Equal(41, options.DriveTest!.TotalSeconds);
        Assert.Equal(["throttle", "brake", "reverse", "brake"], options.DriveTest.Segments.Select(s => s.Text));

        Assert.Null(PlayOptions.Parse(["--drive-test", "--frames", "10"], out error));
        Assert.Contains("without --frames or --seconds", error, StringComparison.Ordinal);
    }
}
