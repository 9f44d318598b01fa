using System.Diagnostics;
using System.Globalization;
using Play.Driving;
using Play.Picture;

namespace Play;

/// <summary>
/// Plays N seeded matches of one derby or race mission headless, each on a host of its own with the seed
/// <c>--seed</c> + run and a profile of its own (a copy of <c>--profile</c> when given, which is never
/// written, else a new one), with the built-in player idle or attacking. A match still going at the limit
/// is cut off and counted as not ended; one that stops on an error is counted so, with the error, and the
/// runs go on. Prints one row per match and a summary: share ended, median time to end, the player's wins.
/// </summary>
internal sealed class MatchRunner(PlayOptions options, string missionId, int runs, TextWriter output)
{
    /// <summary>Game seconds after GO at which a match that has not ended is cut off, unless <c>--seconds</c> says otherwise.</summary>
    public const double DefaultLimitSeconds = 300;

    private int picturesFailed;

    public int Run()
    {
        var limit = options.Seconds ?? DefaultLimitSeconds;
        var results = new List<MatchResult>(runs);
        var clock = Stopwatch.StartNew();
        using (var folder = RunFolder.Create("runs"))
        {
            for (var run = 0; run < runs; run++)
            {
                var profile = Path.Combine(folder.FullName, string.Create(CultureInfo.InvariantCulture, $"profile-{run}.json"));
                if (options.ProfilePath is { } given && CopyOf(given) is { } copy)
                {
                    File.WriteAllBytes(profile, copy);
                }

                var result = PlayOne(options.Seed + run, profile, limit, out var error);
                if (result is null)
                {
                    output.WriteLine("Derby runs: " + error);
                    return 1;
                }

                if (run == 0)
                {
                    WriteHeader(limit, isEndless: result.WaveReached is not null);
                }

                results.Add(result);
                output.WriteLine(Row(result));
            }
        }

        clock.Stop();
        output.WriteLine(Summary(results));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Summary: {runs} matches in {clock.Elapsed.TotalSeconds:0.0} s."));
        return picturesFailed > 0 ? 1 : 0;
    }

    /// <summary>
    /// "Ended 19 of 20 (95 %); median time to end 45.2 s; the player won 12 (60 %)." In the endless waves, the
    /// waves reached and the best score instead of the wins: "...; median wave reached 3, best score 4,210."
    /// </summary>
    internal static string Summary(IReadOnlyList<MatchResult> results)
    {
        var ended = results.Where(r => r.Ended).Select(r => r.SecondsToEnd).Order().ToArray();
        var wins = results.Count(r => r.Ended && r.Place == 1);
        var failed = results.Count(r => r.Error is not null);
        var retired = results.Count(r => r.RetireReason is not null);
        var median = ended.Length == 0 ? "none" : string.Create(CultureInfo.InvariantCulture, $"{Median(ended):0.0} s");
        var waves = results.Where(r => r.WaveReached is not null).Select(r => (double)r.WaveReached!.Value).Order().ToArray();
        var outcome = waves.Length > 0
            ? string.Create(CultureInfo.InvariantCulture, $"median wave reached {Median(waves):0.#}, best score {results.Max(r => r.Score ?? 0):N0}")
            : string.Create(CultureInfo.InvariantCulture, $"the player won {wins} ({Percent(wins, results.Count)} %)");
        var retires = retired == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"; {retired} retired by the built-in player");
        var errors = failed == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"; {failed} stopped on an error");
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Ended {ended.Length} of {results.Count} ({Percent(ended.Length, results.Count)} %); median time to end {median}; {outcome}{retires}{errors}.");
    }

    private static double Median(double[] sorted)
        => sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;

    private static int Percent(int part, int whole) => whole == 0 ? 0 : (int)Math.Round(100.0 * part / whole);

    /// <summary>One match's row under its header: in the endless waves the wave reached and the score take the winner's and the place's columns.</summary>
    internal static string Row(MatchResult r)
    {
        var (winner, place) = r.WaveReached is { } wave
            ? (wave.ToString(CultureInfo.InvariantCulture), (r.Score ?? 0).ToString("N0", CultureInfo.InvariantCulture))
            : (r.Winner ?? "-", r.Place > 0 ? r.Place.ToString(CultureInfo.InvariantCulture) : "-");
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{r.Seed,6}  {(r.Ended ? "yes" : "no"),-5}  {r.SecondsToEnd,9:0.0} s  {winner,-10}  {place,6}  {r.MoneyPaid,6}  {r.Error ?? r.Cause}");
    }

    private MatchResult? PlayOne(int seed, string profile, double limit, out string? error)
    {
        using var host = PlayHost.Start(options, seed, profile, []);
        if (options.Verbose)
        {
            PlayHost.FollowLog(host, output, entry => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{seed}: {Platform.Timing.Time.GameTime,7:0.00} s] {entry}")));
        }

        var match = DerbyMatch.Start(host, missionId, out error);
        if (match is null)
        {
            return null;
        }

        using var picture = options.Picture is null ? null : PictureRecorder.Start(match, limit);
        using var driver = new PlayerDriver(host, options.Driver);
        MatchResult result;
        try
        {
            result = match.PlayToEnd(limit, driver);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // One broken match must not cost the table of the others.
            result = match.Result() with { Ended = false, Winner = null, Place = 0, Cause = "-", Error = $"stopped: {ex.GetType().Name}: {ex.Message}" };
        }

        // A broken match is drawn too: the strange rows are the ones to look at.
        if (picture is not null)
        {
            var path = PictureTarget.PathFor(Path.GetFullPath(options.Picture!), isFolder: true, missionId, seed);
            try
            {
                picture.Write(path, result, PictureRecorder.DriverText(options.Driver));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The table goes on: the match's row stands, and the run ends with exit code 1.
                Console.Error.WriteLine(PictureTarget.NotWritten(path, ex, "The match was played and its row stands; only the picture is missing."));
                picturesFailed++;
            }
        }

        return result;
    }

    private void WriteHeader(double limit, bool isEndless)
    {
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Derby runs: {missionId}, {runs} seeds from {options.Seed}, the player's car {(options.Driver == PlayerDriverMode.Idle ? "idle" : "attacking")}, cut off {limit:0.##} s of game time after GO."));
        output.WriteLine(isEndless ? "  seed  ended  time to end  wave         score    paid  ended by" : "  seed  ended  time to end  winner       place    paid  lost by");
    }

    // What the profile holds, read without waiting (a fifo put there since the start is refused, not waited on);
    // null when there is none. One byte past the limit is enough: the copy is then set aside as too large.
    private static byte[]? CopyOf(string profile)
    {
        try
        {
            using var file = Platform.Storage.FileNode.OpenFile(Path.GetFullPath(profile), FileAccess.Read, "a preference file");
            return Platform.Storage.FileNode.ReadAll(file, Platform.Preferences.PreferenceFile.MaxFileLength);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }
}
