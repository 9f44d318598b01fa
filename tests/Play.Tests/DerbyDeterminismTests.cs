using Platform.Hosting;
using Play.Driving;
using TestKit;

namespace Play.Tests;

/// <summary>
/// A seeded match of the shipped DERBY_001 (its computer drivers, the built-in player attacking) plays the same
/// in one process however often it is played: the same winner at the same time after the same number of frames,
/// and every body of the physics in the same state bit for bit, all along the match and on past its end to a
/// fixed frame (how soon the seed's match ends hangs on the machine's maths library, what is compared does not).
/// It plays the same too with another physics world stepped between its frames: a host is one per process (the
/// game's managers and modes are the process's), so the second world stepped in turn is the simulation core
/// alone, and it in turn steps as it does alone.
/// </summary>
public sealed class DerbyDeterminismTests : MatchTestBase
{
    private const string Mission = "DERBY_001";
    private const int Seed = 4;
    private const double CutSeconds = 40;
    private const int FramesPerSample = 50;

    // The frames compared at least, however soon the match ends: what follows its end (the after-match
    // menus, the cars still rolling) is played and compared up to here.
    private const int ComparedFrames = 1500;

    [Fact]
    public void ASeededDerbyPlayedTwiceInOneProcessPlaysTheSameMatch()
    {
        var first = Play(between: null);
        var second = Play(between: null);

        AssertSameMatch(first, second, "played again");
    }

    [Fact]
    public void ASeededDerbyPlaysTheSameWithAnotherPhysicsWorldSteppedBetweenItsFrames()
    {
        var alone = Play(between: null);
        var other = new LoosePhysicsWorld(7);
        var interleaved = Play(between: other.Step);

        AssertSameMatch(alone, interleaved, "with another world stepped in turn");
        var otherAlone = new LoosePhysicsWorld(7);
        while (otherAlone.Steps < other.Steps)
        {
            otherAlone.Step();
        }

        Assert.Equal(otherAlone.Fingerprint, other.Fingerprint);
    }

    private static void AssertSameMatch(Played expected, Played actual, string how)
    {
        var samples = Math.Min(expected.Samples.Count, actual.Samples.Count);
        for (var i = 0; i < samples; i++)
        {
            Assert.True(expected.Samples[i] == actual.Samples[i], $"{how}: the physics differs by frame {(i + 1) * FramesPerSample}");
        }

        Assert.Equal((expected.Ended, expected.Winner, expected.Seconds, expected.Frames), (actual.Ended, actual.Winner, actual.Seconds, actual.Frames));
        Assert.Equal(expected.Samples.Count, actual.Samples.Count);
        Assert.True(actual.Samples.Count >= ComparedFrames / FramesPerSample, $"{how}: only {actual.Samples.Count} samples");
        Assert.Equal(expected.Final, actual.Final);
    }

    /// <summary>The seeded match on a fresh host, to its end or CutSeconds after GO; <paramref name="between"/> runs at the start of every frame.</summary>
    private static Played Play(Action? between)
    {
        using var host = new Host(CreateOptions(Seed));
        var match = Start(host, Mission);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
        var samples = new List<ulong>();
        void OnFrame(Host h)
        {
            between?.Invoke();
            if (h.FrameCount > 0 && h.FrameCount % FramesPerSample == 0)
            {
                samples.Add(PhysicsFingerprint.Of(h));
            }
        }

        host.FrameStarting += OnFrame;
        var result = match.PlayToEnd(CutSeconds);
        var frames = host.FrameCount;
        while (host.FrameCount <= ComparedFrames)
        {
            host.StepFrame();
        }

        host.FrameStarting -= OnFrame;
        Assert.Empty(host.Log.AtLeast(LogLevel.Error));
        return new Played(result.Ended, result.Winner, result.SecondsToEnd, frames, samples, PhysicsFingerprint.Of(host));
    }

    private sealed record Played(bool Ended, string? Winner, double Seconds, long Frames, List<ulong> Samples, ulong Final);
}
