using System.Diagnostics;
using System.Globalization;
using Platform.Scenes;
using Platform.Timing;
using Play.Driving;

namespace Bench.Soak;

/// <summary>
/// What whole matches cost: the shipped DERBY_001 in its arena with five computer drivers, played from load
/// to the end (or 300 s after GO) without pacing, one fresh host per match in this one process, the seeds
/// <c>seed</c>, <c>seed</c> + 1, and so on. The player's car is driven by the built-in attacking player, or
/// left idle. Prints per match the wall-clock seconds, the frame's split into the physics step, the physics
/// callbacks and the rest (the game's own work), the bytes allocated, and a fingerprint (winner, seconds from
/// GO to the end, frames) to compare behaviour between builds. The first match also pays for the JIT, so the
/// summary leaves it out when there are more.
/// Run: <c>dotnet run -c Release -- --match-time [matches] [seed] [attack|idle]</c> (5 matches, seed 1, attack).
/// </summary>
internal static class MatchTime
{
    public const string Command = "--match-time";

    private const int DefaultMatches = 5;
    private const int Opponents = 5;
    private const double LimitSecondsAfterGo = 300;
    private const int CountdownFrames = 1500;

    public static int Run(IReadOnlyList<string> args)
    {
        var idle = args.Contains("idle");
        var numbers = args.Where(a => a is not ("idle" or "attack")).ToArray();
        if (!BenchArguments.TryCount(numbers, 0, DefaultMatches, out var matches) || !BenchArguments.TrySeed(numbers, 1, 1, out var seed))
        {
            return 2;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"DERBY_001, {Opponents} computer drivers, the player's car {(idle ? "idle" : "attacking")}, seeds {seed} to {seed + matches - 1}, cut off {LimitSecondsAfterGo:0} s after GO."));
        Console.WriteLine($"{"seed",6} {"s",7} {"frames",7} {"ms/frame",9} {"physics",8} {"callbacks",9} {"game",6} {"MB alloc",9}  {"winner",-12} {"end s",7} {"cars",4}");
        var results = new List<Played>(matches);
        for (var i = 0; i < matches; i++)
        {
            var played = PlayOne(seed + i, idle);
            results.Add(played);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{played.Seed,6} {played.Seconds,7:0.000} {played.Frames,7} {1000 * played.Seconds / played.Frames,9:0.000} {Share(played.Physics, played),8:0.0%} {Share(played.Callbacks, played),9:0.0%} {Share(played.Game, played),6:0.0%} {played.Allocated / 1e6,9:0.0}  {played.Winner,-12} {played.EndSeconds,7:0.00} {played.Cars,4}"));
        }

        var measured = results.Count > 1 ? results.Skip(1).ToList() : results;
        var seconds = measured.Sum(r => r.Seconds);
        var frames = measured.Sum(r => (double)r.Frames);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Summary over {measured.Count} match(es){(results.Count > 1 ? " after the first" : string.Empty)}: {seconds / measured.Count:0.000} s a match, {1000 * seconds / frames:0.000} ms a frame"
            + $" (physics {1000 * measured.Sum(r => r.Physics) / frames:0.000} ms, callbacks {1000 * measured.Sum(r => r.Callbacks) / frames:0.000} ms, game {1000 * measured.Sum(r => r.Game) / frames:0.000} ms),"
            + $" {measured.Sum(r => r.Allocated) / frames:0} B a frame."));
        Console.WriteLine("Fingerprint: " + string.Join(" ", results.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Seed}:{r.Winner}@{r.EndSeconds:0.00}/{r.Frames}"))));
        return 0;
    }

    private static double Share(double part, Played played) => played.Seconds <= 0 ? 0 : part / played.Seconds;

    private static Played PlayOne(int seed, bool idle)
    {
        var (host, mode) = BenchScene.OpenDerby(Opponents, seed);
        using (host)
        {
            using var driver = idle ? null : new PlayerDriver(host, PlayerDriverMode.Attack);

            // The physics step and its callbacks timed apart from the rest of the frame.
            long physicsTicks = 0, callbackTicks = 0;
            var step = host.PhysicsStep!;
            var callbacks = host.PhysicsCallbacks!;
            host.PhysicsStep = delta =>
            {
                var start = Stopwatch.GetTimestamp();
                step(delta);
                physicsTicks += Stopwatch.GetTimestamp() - start;
            };
            host.PhysicsCallbacks = () =>
            {
                var start = Stopwatch.GetTimestamp();
                callbacks();
                callbackTicks += Stopwatch.GetTimestamp() - start;
            };

            var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            var framesBefore = host.FrameCount;
            var clock = Stopwatch.StartNew();
            double? go = null;
            while (!mode.HasFinished && (go is { } at ? Time.GameTime - at < LimitSecondsAfterGo : host.FrameCount - framesBefore < CountdownFrames))
            {
                host.StepFrame();
                if (go is null && mode.IsCountdownFinished)
                {
                    go = Time.GameTime;
                }
            }

            clock.Stop();
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            var total = clock.Elapsed.TotalSeconds;
            var physics = (double)physicsTicks / Stopwatch.Frequency;
            var callbackSeconds = (double)callbackTicks / Stopwatch.Frequency;
            var rankings = mode.Rankings;
            var winner = mode.HasFinished && rankings.Count > 0 && rankings[0].IsAlive() ? rankings[0].SceneObject.Name : "-";
            return new Played(
                seed,
                total,
                (int)(host.FrameCount - framesBefore),
                physics,
                callbackSeconds,
                total - physics - callbackSeconds,
                allocated,
                winner,
                Time.GameTime - (go ?? Time.GameTime),
                mode.SpawnedCars.Count);
        }
    }

    private sealed record Played(int Seed, double Seconds, int Frames, double Physics, double Callbacks, double Game, long Allocated, string Winner, double EndSeconds, int Cars);
}
