using System.Globalization;
using Bench.Gameplay;

namespace Bench.Soak;

/// <summary>
/// What the frames of a fighting derby allocate, told apart by whether they write a log line: the shipped
/// DERBY_001 with five computer drivers, seeded, measured over 1,000 frames from 2 s after GO (all threads'
/// allocations). Run: <c>dotnet run -c Release -- --match-frames [frames] [seed] [--list] [--warm]</c>; with --list every
/// frame that allocates is printed with the log lines it wrote; with --warm the same frames are first played
/// once unmeasured on a host of their own, so that what the runtime makes the first time a process reaches a
/// piece of code (as a benchmark's warm-up would) falls outside the count.
/// </summary>
internal static class MatchFrames
{
    public const string Command = "--match-frames";

    private const int DefaultFrames = 1000;

    public static int Run(IReadOnlyList<string> args)
    {
        var list = args.Contains("--list");
        var warm = args.Contains("--warm");
        var numbers = args.Where(a => a is not ("--list" or "--warm")).ToArray();
        if (!BenchArguments.TryCount(numbers, 0, DefaultFrames, out var frames) || !BenchArguments.TrySeed(numbers, 1, FightingMatchBenchmarks.Seed, out var seed))
        {
            return 2;
        }

        if (warm)
        {
            var (warmHost, _) = FightingMatchBenchmarks.OpenFight(seed);
            using (warmHost)
            {
                for (var i = 0; i < frames; i++)
                {
                    warmHost.StepFrame();
                }
            }
        }

        var (host, mode) = FightingMatchBenchmarks.OpenFight(seed);
        using (host)
        {
            var lines = new List<string>();
            host.Log.Written += entry => lines.Add(entry.Message);
            long quietBytes = 0, loggedBytes = 0, quietMax = 0;
            int quietFrames = 0, loggedFrames = 0, quietAllocating = 0, loggedLines = 0;
            var hits = FightingMatchBenchmarks.CountHits(mode);
            for (var i = 0; i < frames; i++)
            {
                lines.Clear();
                var before = GC.GetTotalAllocatedBytes(precise: true);
                host.StepFrame();
                var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
                if (lines.Count == 0)
                {
                    quietFrames++;
                    quietBytes += bytes;
                    quietMax = Math.Max(quietMax, bytes);
                    quietAllocating += bytes > 0 ? 1 : 0;
                }
                else
                {
                    loggedFrames++;
                    loggedLines += lines.Count;
                    loggedBytes += bytes;
                }

                if (list && bytes > 0)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {host.FrameCount}: {bytes} B{(lines.Count > 0 ? "; " + string.Join(" | ", lines) : string.Empty)}"));
                }
            }

            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{frames} frames, {hits.Value} damaging hits, {mode.RemainingCars.Count} cars left, finished: {mode.HasFinished}."));
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"Frames without a log line: {quietFrames}, {(quietFrames == 0 ? 0 : (double)quietBytes / quietFrames):0.0} B average, {quietAllocating} allocating, at most {quietMax} B."));
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"Frames with a log line: {loggedFrames} ({loggedLines} lines), {(loggedLines == 0 ? 0 : (double)loggedBytes / loggedLines):0} B a line."));
        }

        return 0;
    }
}
