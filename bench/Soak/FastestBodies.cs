using System.Diagnostics;
using System.Globalization;
using Platform.Hosting;
using Play;
using Play.Driving;
using TestKit;

namespace Bench.Soak;

/// <summary>
/// Seeded matches of the shipped derbies and a race, each in a host of its own as the match runner plays them,
/// the player's car driven by the built-in attacker, played to their end (300 s of game time at most) with every
/// body looked at after each physics step. Prints, per mission, the fastest body seen (m/s, km/h, which body,
/// in which match), the fastest turning, and any match that failed (an exception, a body that is not finite).
/// Run: <c>dotnet run -c Release -- --fastest-bodies [matches per mission] [first seed] [missions...]</c>
/// (50 matches from seed 1 of DERBY_001 to DERBY_004 and RACE_002).
/// </summary>
internal static class FastestBodies
{
    public const string Command = "--fastest-bodies";

    private const int DefaultMatches = 50;
    private static readonly string[] DefaultMissions = ["DERBY_001", "DERBY_002", "DERBY_003", "DERBY_004", "RACE_002"];

    public static int Run(IReadOnlyList<string> args)
    {
        var missions = args.Where(a => a.Contains('_', StringComparison.Ordinal)).ToArray();
        var numbers = args.Where(a => !a.Contains('_', StringComparison.Ordinal)).ToArray();
        if (!BenchArguments.TryCount(numbers, 0, DefaultMatches, out var matches) || !BenchArguments.TrySeed(numbers, 1, 1, out var seed))
        {
            return 2;
        }

        var failures = 0;
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"{matches} matches a mission from seed {seed}, the player's car attacking, each to its end or {MatchRunner.DefaultLimitSeconds:0} s after GO.");
        Console.WriteLine($"{"mission",-10} {"matches",7} {"ended",5}  {"fastest body",-32} {"m/s",7} {"km/h",6} {"seed",5} {"at s",7}  {"fastest turning",-32} {"rad/s",6}");
        foreach (var mission in missions.Length > 0 ? missions : DefaultMissions)
        {
            var fastest = (Sighting: default(BodySighting), Seed: 0);
            var turning = (Sighting: default(BodySighting), Seed: 0);
            var ended = 0;
            for (var run = 0; run < matches; run++)
            {
                var result = PlayOne(mission, seed + run, out var watched, out var problem);
                if (result is null)
                {
                    Console.Error.WriteLine(problem);
                    return 1;
                }

                ended += result.Ended ? 1 : 0;
                if (problem is not null)
                {
                    failures++;
                    Console.WriteLine($"{mission} seed {seed + run}: FAILED: {problem}");
                }

                if (watched.Fastest.Value > fastest.Sighting.Value)
                {
                    fastest = (watched.Fastest, seed + run);
                }

                if (watched.FastestTurning.Value > turning.Sighting.Value)
                {
                    turning = (watched.FastestTurning, seed + run);
                }
            }

            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{mission,-10} {matches,7} {ended,5}  {fastest.Sighting.Body,-32} {fastest.Sighting.Value,7:0.0} {fastest.Sighting.Value * 3.6f,6:0} {fastest.Seed,5} {fastest.Sighting.GameTime,7:0.0}  {turning.Sighting.Body,-32} {turning.Sighting.Value,6:0.0}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{failures} failed; {clock.Elapsed.TotalSeconds:0} s."));
        return failures == 0 ? 0 : 1;
    }

    // One match on a fresh host; null (with the reason) when it could not be set up. A failure is told in the problem.
    private static MatchResult? PlayOne(string missionId, int seed, out (BodySighting Fastest, BodySighting FastestTurning) watched, out string? problem)
    {
        watched = default;
        using var host = new Host(BenchScene.Options([], seed));
        var match = DerbyMatch.Start(host, missionId, out problem);
        if (match is null)
        {
            return null;
        }

        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
        using var watch = new PhysicsWatch(host);
        MatchResult result;
        try
        {
            result = match.PlayToEnd(MatchRunner.DefaultLimitSeconds);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            result = match.Result();
            problem = $"{ex.GetType().Name}: {ex.Message}";
        }

        if (problem is null && watch.FirstNonFinite is { } broken)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"{broken.Body} not finite after step {broken.Step} at {broken.GameTime:0.00} s");
        }
        else if (problem is null && watch.NonFiniteResets + watch.SpeedCaps > 0)
        {
            problem = $"{watch.NonFiniteResets} bodies reset and {watch.SpeedCaps} slowed by the physics: {watch.FirstSafety}";
        }

        watched = (watch.Fastest, watch.FastestTurning);
        return result;
    }
}
