using System.Diagnostics;
using System.Globalization;
using Platform.Hosting;
using Platform.Timing;
using Play.Driving;
using Play.Picture;

namespace Play;

/// <summary>
/// One derby or race match of a mission, headless (see <see cref="DerbyMatch"/>), with the built-in player at
/// the wheel of the player's car (or idle), played until it ends or the limit of game time passes. Prints
/// the countdown's GO, the match's events, the rankings, the rewards and the profile afterwards.
/// </summary>
internal sealed class DerbySession(PlayOptions options, string missionId, TextWriter output)
{
    // Lines of the match worth printing: the mode's own and the garage's and profile's around the finish.
    private static readonly string[] EventWords =
        ["Remaining cars", "Player reward", "Player car immobilized", "Applied boost", "Player profile saved", "best position", "Not enough", "Unable to spawn", "bots", "The built-in player retires"];

    public int Run()
    {
        using var host = PlayHost.Start(options, options.Seed, options.ProfilePath, []);
        var ads = new HeldBackAds();
        PlayHost.FollowLog(host, output, entry =>
        {
            var routine = ads.Follow(entry);
            if (!options.Quiet && (options.Verbose || entry.Level >= LogLevel.Warning || EventWords.Any(w => entry.Message.Contains(w, StringComparison.Ordinal))))
            {
                var line = routine is not null && !options.Verbose ? routine + " The game logs this as a warning; it is routine." : entry.Message;
                Print(string.Create(CultureInfo.InvariantCulture, $"[{Time.GameTime,7:0.00} s] {line}"));
            }
        });

        var match = DerbyMatch.Start(host, missionId, out var error);
        if (match is null)
        {
            output.WriteLine("Derby: " + error);
            return 1;
        }

        var mode = match.Mode;
        var mission = match.Mission;
        Print($"Derby: \"{mission.Name}\" ({mission.ID}) in \"{mission.LevelName}\": {string.Join(", ", mode.SpawnedCars.Select(c => c.SceneObject.Name))}; the player's car {(options.Driver == PlayerDriverMode.Idle ? "left idle" : "driven by the built-in player")}.");
        var limit = options.Seconds ?? MatchRunner.DefaultLimitSeconds;
        using var picture = options.Picture is null ? null : PictureRecorder.Start(match, limit);
        using var driver = new PlayerDriver(host, options.Driver);
        var clock = Stopwatch.StartNew();
        var result = match.PlayToEnd(limit, driver, () => Print(string.Create(CultureInfo.InvariantCulture, $"[{Time.GameTime,7:0.00} s] GO")));
        clock.Stop();
        if (result.WaveReached is { } wave)
        {
            Print(EndlessAccount(result, wave, limit));
        }
        else if (!result.Ended)
        {
            Print(string.Create(CultureInfo.InvariantCulture, $"The match did not end within {limit:0.##} s of game time after GO; {mode.RemainingCars.Count} cars remain."));
        }
        else
        {
            Print($"Result: the player placed {result.Place}{(result.Cause == "-" ? "" : " (" + result.Cause + ")")}; rankings: {string.Join(", ", mode.Rankings.Select((c, i) => (i + 1).ToString(CultureInfo.InvariantCulture) + ". " + c.SceneObject.Name))}.");
        }

        if (result.Ended)
        {
            var profile = Quarvel.Profile.PlayerProfile.Instance;
            Print($"Rewards: {mode.Rewards}");
            Print(string.Create(CultureInfo.InvariantCulture, $"Profile: {match.DollarsBefore} dollars before, {profile?.Dollars ?? 0} after; level {profile?.Level ?? 0}, {profile?.XP ?? 0} experience."));
        }

        if (options.Driver == PlayerDriverMode.Attack)
        {
            Print(string.Create(CultureInfo.InvariantCulture, $"The built-in player reversed out {driver.ReverseOuts} times and tapped respawn {driver.RespawnTaps} times."));
        }

        // Drawn once the match is played, paid and saved: a picture that cannot be written costs nothing of those.
        var pictureFailed = false;
        if (picture is not null)
        {
            try
            {
                picture.Write(options.Picture!, result, PictureRecorder.DriverText(options.Driver));
                Print("Picture: " + Path.GetFullPath(options.Picture!));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The profile's failed save is told at the end of the run; the picture's line must not say the payout was kept.
                var standing = host.Preferences.LastFlushFailure is null
                    ? "The match was played and its payout saved in the profile; only the picture is missing."
                    : "The match was played, but its payout was not kept either: the profile could not be saved.";
                Console.Error.WriteLine(PictureTarget.NotWritten(Path.GetFullPath(options.Picture!), ex, standing));
                pictureFailed = true;
            }
        }

        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Summary: {host.FrameCount} frames, {Time.GameTime:0.00} s of game time in {clock.Elapsed.TotalSeconds:0.00} s; {ads.Problems(host.Log.AtLeast(LogLevel.Warning).Length)}."));
        return pictureFailed ? 1 : 0;
    }

    /// <summary>"Endless: wave 3 reached, score 2,150; the player's car was wrecked 95.2 s after GO."</summary>
    internal static string EndlessAccount(MatchResult result, int wave, double limit)
        => "Endless: " + result.EndlessOutcome(wave, limit) + ".";

    private void Print(string line) => output.WriteLine(line);
}
