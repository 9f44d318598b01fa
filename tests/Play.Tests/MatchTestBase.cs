using Platform.Hosting;
using Platform.Timing;
using Quarvel.GameModes;
using TestKit;

namespace Play.Tests;

/// <summary>A match of a shipped mission on the test's host (seed 0, a profile of its own), set up as the player program sets it up.</summary>
public abstract class MatchTestBase : HostTestBase
{
    protected override HostOptions CreateOptions() => CreateOptions(0);

    private protected static HostOptions CreateOptions(int seed) => PlayHost.CreateOptions(PlayOptions.Parse([], out _)!, seed, TempFiles.NewPath("profile.json"), []);

    private protected static DerbyMatch Start(Host host, string missionId, int? opponents = null)
        => DerbyMatch.Start(host, missionId, out var error, opponents) ?? throw new InvalidOperationException(error);

    /// <summary>Steps to the countdown's GO and returns its game time.</summary>
    private protected static float StepToGo(Host host, DerbyGameMode mode)
    {
        host.StepUntil(() => mode.IsCountdownFinished, 300, "the countdown's GO");
        return Time.GameTime;
    }
}
