using System.Diagnostics;
using System.Globalization;
using Platform.Hosting;
using Platform.Scenes;
using Play;
using Play.Driving;
using TestKit;
using UlvaneEngine.Core;

namespace Bench.Soak;

/// <summary>
/// One host playing the shipped first derby with five drivers match after match as a player does: each match
/// is fought for a while after GO, then restarted with taps as a player does (see <see cref="MatchSeries"/>). Prints
/// the managed heap after a full collection and the working set at every report, so what one host keeps
/// from match to match shows as growth, and, at the end, the fastest body seen. A body whose state is not
/// finite after a physics step, or an exception out of a frame, is a failure: reported with its match, and
/// the run goes on with the next match. Run: <c>dotnet run -c Release -- --match-soak [matches] [seconds] [seed] [attack]</c>
/// (200 matches of 20 s, seed 1, the player's car idle; "attack" has the built-in player drive it).
/// </summary>
internal static class MatchSoak
{
    public const string Command = "--match-soak";

    private const int DefaultMatches = 200;
    private const double DefaultSecondsPerMatch = 20;
    private const int Opponents = 5;

    public static int Run(IReadOnlyList<string> args)
    {
        var attack = args.Contains("attack");
        var numbers = args.Where(a => a != "attack").ToArray();
        if (!BenchArguments.TryCount(numbers, 0, DefaultMatches, out var matches)
            || !BenchArguments.TrySeconds(numbers, 1, DefaultSecondsPerMatch, out var seconds)
            || !BenchArguments.TrySeed(numbers, 2, 1, out var seed))
        {
            return 2;
        }

        using var host = new Host(BenchScene.Options([], seed, collectOnSceneChange: true));
        var series = MatchSeries.Start(host, BenchScene.DerbyMissionId, out var error, Opponents);
        if (series is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }

        using var driver = new PlayerDriver(host, attack ? PlayerDriverMode.Attack : PlayerDriverMode.Idle);
        using var watch = new PhysicsWatch(host);
        var clock = Stopwatch.StartNew();
        var first = (Heap: 0L, WorkingSet: 0L);
        var failures = 0;
        var speedCaps = 0;
        var fastest = default(BodySighting);
        var fastestMatch = 0;
        Console.WriteLine($"{BenchScene.DerbyMissionId} with {Opponents} drivers, seed {seed}, {seconds:0.##} s a match, the player's car {(attack ? "attacking" : "idle")}.");
        Console.WriteLine($"{"match",5} {"heap MiB",9} {"working set MiB",16} {"frames",8} {"s",6} {"objects",8} {"kept",6} {"log",6} {"audio",6} {"committed",9} {"anon",6} {"file",6}");
        for (var match = 1; match <= matches; match++)
        {
            watch.Reset();
            var failed = false;
            try
            {
                series.Play(seconds);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                failed = true;
                Console.WriteLine($"match {match}: FAILED: {ex.GetType().Name}: {ex.Message}");
            }

            if (watch.FirstNonFinite is { } broken)
            {
                failed = true;
                Console.WriteLine($"match {match}: FAILED: {broken.Body} not finite after step {broken.Step} at {broken.GameTime:0.00} s.");
            }
            else if (watch.NonFiniteResets > 0)
            {
                failed = true;
                Console.WriteLine($"match {match}: FAILED: {watch.NonFiniteResets} bodies reset by the physics: {watch.FirstSafety}");
            }

            speedCaps += watch.SpeedCaps;

            failures += failed ? 1 : 0;
            if (watch.Fastest.Value > fastest.Value)
            {
                (fastest, fastestMatch) = (watch.Fastest, match);
            }

            if (match < matches && !TryRestart(series, match))
            {
                failures++;
                break;
            }

            if (match is 1 or 10 || match % 25 == 0 || match == matches)
            {
                var heap = HeapAfterFullCollection();
                var workingSet = WorkingSet();
                if (match == 10)
                {
                    first = (heap, workingSet);
                }

                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"{match,5} {heap / 1048576.0,9:0.00} {workingSet / 1048576.0,16:0.00} {host.FrameCount,8} {clock.Elapsed.TotalSeconds,6:0} {CountObjects(keptOnly: false),8} {CountObjects(keptOnly: true),6} {host.Log.Count,6} {host.Audio.Log.Count,6} {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,9:0.0} {Status("RssAnon:"),6:0.0} {Status("RssFile:"),6:0.0}"));
            }
        }

        if (first.Heap > 0)
        {
            var last = (Heap: HeapAfterFullCollection(), WorkingSet: WorkingSet());
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"At match {series.Matches} against match 10: heap {100.0 * (last.Heap - first.Heap) / first.Heap:+0.0;-0.0} %, working set {100.0 * (last.WorkingSet - first.WorkingSet) / first.WorkingSet:+0.0;-0.0} %."));
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{series.Matches} matches, {failures} failed, {speedCaps} bodies slowed to the world's maximum speeds; fastest body {fastest.Body} at {fastest.Value:0.0} m/s ({fastest.Value * 3.6f:0} km/h) in match {fastestMatch}; {host.Log.AtLeast(LogLevel.Error).Length} errors in the log's last {host.Log.Count} lines."));
        return failures == 0 ? 0 : 1;
    }

    private static bool TryRestart(MatchSeries series, int match)
    {
        try
        {
            series.Restart();
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Console.WriteLine($"match {match}: FAILED to restart: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The live objects of the active scene, or of the scene of objects kept across loads (the core's).</summary>
    private static int CountObjects(bool keptOnly)
    {
        var scene = keptOnly ? UlvaneCore.Instance!.SceneObject.Scene! : SceneManager.ActiveScene;
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        return roots.Sum(root => root.GetComponentsInChildren<Transform>(includeInactive: true).Length);
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    // A line of the process's status in MiB (Linux), 0 elsewhere.
    private static double Status(string key)
    {
        const string path = "/proc/self/status";
        if (!File.Exists(path))
        {
            return 0;
        }

        var line = File.ReadLines(path).FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal));
        var kib = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
        return kib is null ? 0 : double.Parse(kib, CultureInfo.InvariantCulture) / 1024.0;
    }

    private static long WorkingSet()
    {
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64;
    }
}
