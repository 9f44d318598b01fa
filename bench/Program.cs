/*
 * Picks a run by the first argument: a soak, frame or time command gets the remaining arguments
 * and supplies the exit code, and anything else goes whole to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Bench.Soak;

namespace Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is [MatchSoak.Command, .. var soak])
        {
            return MatchSoak.Run(soak);
        }

        if (args is [MatchFrames.Command, .. var frames])
        {
            return MatchFrames.Run(frames);
        }

        if (args is [MatchTime.Command, .. var time])
        {
            return MatchTime.Run(time);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        // Reached whatever the benchmark summaries say, so the exit code does not reflect them.
        return 0;
    }
}
