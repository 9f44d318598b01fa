using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Play;
using Play.Driving;
using TestKit;

namespace Bench.Gameplay;

/// <summary>
/// Frames of the first derby just after GO, the player's car left idle or driven by the built-in player
/// (fingers on the car HUD's buttons, let go and put down again as it steers): the difference is the
/// built-in player's cost. Each iteration plays 500 frames (10 s) of a fresh match, so the match is still on.
/// </summary>
[MemoryDiagnoser]
public class PlayerDriverBenchmarks
{
    private Host? host;
    private PlayerDriver? driver;

    [Params(PlayerDriverMode.Idle, PlayerDriverMode.Attack)]
    public PlayerDriverMode Mode { get; set; }

    [IterationSetup]
    public void StartMatch()
    {
        driver?.Dispose();
        host?.Dispose();
        var options = PlayOptions.Parse(["--content", ShippedScenes.SourceContentRoot()], out _)!;
        host = new Host(PlayHost.CreateOptions(options, 0, TempFiles.NewPath("bench.json"), []));
        var match = DerbyMatch.Start(host, "DERBY_001", out var error) ?? throw new InvalidOperationException(error);
        driver = new PlayerDriver(host, Mode);
        host.StepUntil(() => match.Mode.IsCountdownFinished, 300, "GO");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        driver?.Dispose();
        host?.Dispose();
    }

    [Benchmark]
    [InvocationCount(500)]
    public long MatchFrame()
    {
        host!.StepFrame();
        return host.FrameCount;
    }
}
