using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Play;
using Play.Driving;
using Play.Picture;
using TestKit;

namespace Bench.Gameplay;

/// <summary>
/// The cost of <c>--picture</c> in the first derby (four cars, the built-in player attacking): one frame's reading
/// by the sampler (each iteration a fresh sampler over the match as 20 s of play left it), and the drawing and
/// writing of the picture of those 20 s.
/// </summary>
[MemoryDiagnoser]
public class MatchPictureBenchmarks
{
    private Host? host;
    private DerbyMatch? match;
    private PictureRecorder? played;
    private MatchSampler? sampler;
    private string file = "";

    [GlobalSetup]
    public void PlayMatch()
    {
        var options = PlayOptions.Parse(["--content", ShippedScenes.SourceContentRoot()], out _)!;
        host = new Host(PlayHost.CreateOptions(options, 1, TempFiles.NewPath("bench.json"), []));
        match = DerbyMatch.Start(host, "DERBY_001", out var error) ?? throw new InvalidOperationException(error);
        played = PictureRecorder.Start(match, 20);
        using (new PlayerDriver(host, PlayerDriverMode.Attack))
        {
            match.PlayToEnd(20);
        }

        played.Sampler.Finish();
        file = TempFiles.NewPath("match.png");
    }

    [IterationSetup(Target = nameof(SamplerFrame))]
    public void NewSampler() => sampler = new MatchSampler(host!, match!.Mode, 330, 8);

    [IterationCleanup(Target = nameof(SamplerFrame))]
    public void DropSampler() => sampler?.Dispose();

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    [InvocationCount(10000)]
    public int SamplerFrame()
    {
        sampler!.ReadFrame();
        return sampler.Times.Length;
    }

    [Benchmark]
    public float DrawAndWritePicture()
        => MatchPicture.Write(file, played!.Level, played.Sampler, new PictureCaption("DERBY_001", "Scrapyard Brawl", "DerbyArena", 1, "driven", match!.Result(), match.GoTime, 20)).Map.PixelsPerMetre;
}
