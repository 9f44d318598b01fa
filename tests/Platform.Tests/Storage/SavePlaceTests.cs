using Platform.Preferences;
using Platform.Sdk.Consent;
using Platform.Sdk.GameServices;
using TestKit;
using TestKit.Sdk;

namespace Platform.Tests.Storage;

/// <summary>
/// The three writers of a kept file (the preference file, the consent stand-in's record, the game services
/// stand-in's leaderboard file) keep where their next write goes in one place, so they agree: a damaged file that
/// could not be moved aside is never written over while it is there, and once a person has removed it, the next
/// write keeps the answer, which the next run reads.
/// </summary>
public sealed class SavePlaceTests : IDisposable
{
    private const string Board = "CgkIendless01";
    private const string Damaged = "{ \"torn";
    private readonly SdkTestRun run = new();

    // The name takes its folder's limit of 255 bytes, so no aside's name fits beside it.
    private readonly string path = Path.Combine(TempFiles.NewFolder(), new string('r', 250) + ".json");

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData("the preference file")]
    [InlineData("the consent record")]
    [InlineData("the leaderboard file")]
    public void OnceADamagedFileThatCouldNotBeMovedAsideIsGoneTheNextWriteKeepsTheAnswer(string writer)
    {
        File.WriteAllText(path, Damaged);

        var (writeWhileThere, writeOnceGone) = Start(writer);
        writeWhileThere();
        Assert.Equal(Damaged, File.ReadAllText(path));
        File.Delete(path);
        writeOnceGone();

        run.Dispose();
        Assert.True(IsKept(writer), "the next run reads the answer");
    }

    // The writer started on the damaged file, as a run starts it, and two answers of its player: one given while
    // the file is there, one once it is gone.
    private (Action WhileThere, Action OnceGone) Start(string writer) => Writers[writer].Start(run, path);

    // Whether a later run finds the answer given once the damaged file was gone.
    private bool IsKept(string writer)
    {
        using var nextRun = new SdkTestRun();
        return Writers[writer].IsKept(nextRun, path);
    }

    // Each writer: started in the run on the path, and found again by the next run.
    private static readonly Dictionary<string, Writer> Writers = new()
    {
        ["the preference file"] = new(
            (_, path) =>
            {
                var store = new PreferenceFile(path);
                Assert.True(store.IsProtectingUnreadableFile);
                return (() => { store.SetInt("PROFILE_DOLLARS", 1); Assert.False(store.Flush()); }, () => { store.SetInt("PROFILE_DOLLARS", 2000); Assert.True(store.Flush()); });
            },
            (_, path) => new PreferenceFile(path).GetInt("PROFILE_DOLLARS") == 2000),
        ["the consent record"] = new(
            (run, path) =>
            {
                var consent = new StandInConsentPlatformSdk(run.Runtime, null, path) { SettingsId = "AbCdEf12345678" };
                ConsentReadyStatus? status = null;
                consent.Initialize(s => status = s, _ => { });
                run.StepUntil(() => status is not null, "the platform to be ready");
                return (() => Answer(run, consent, ConsentUserInteraction.DenyAll), () => Answer(run, consent, ConsentUserInteraction.AcceptAll));
            },
            (nextRun, path) =>
            {
                var consent = new StandInConsentPlatformSdk(nextRun.Runtime, null, path) { SettingsId = "AbCdEf12345678" };
                ConsentReadyStatus? status = null;
                consent.Initialize(s => status = s, _ => { });
                nextRun.StepUntil(() => status is not null, "the next run's platform to be ready");
                return !status!.ShouldCollectConsent && status.Consents.All(c => c.Status && c.IsExplicit);
            }),
        ["the leaderboard file"] = new(
            (run, path) =>
            {
                var services = new StandInGameServicesSdk(run.Runtime, null, path);
                services.Activate();
                services.Authenticate(_ => { });
                run.StepUntil(() => services.IsAuthenticated, "the sign-in");
                return (() => Score(run, services, 7), () => Score(run, services, 42));
            },
            (nextRun, path) => new StandInGameServicesSdk(nextRun.Runtime, null, path).GetLeaderboard(Board).Select(e => e.Score).SequenceEqual([42L])),
    };

    private static void Answer(SdkTestRun run, StandInConsentPlatformSdk consent, ConsentUserInteraction answer)
    {
        consent.Script.FirstLayerAnswer = answer;
        ConsentUserResponse? response = null;
        consent.ShowFirstLayer(r => response = r);
        run.StepUntil(() => response is not null, "the player's answer");
    }

    private static void Score(SdkTestRun run, StandInGameServicesSdk services, long score)
    {
        bool? accepted = null;
        services.ReportScore(score, Board, ok => accepted = ok);
        run.StepUntil(() => accepted is not null, "the score's answer");
        Assert.True(accepted, "a score holds for the run");
    }

    // A writer: started in a run on the path, with its player's two answers; and whether a later run finds the second.
    private readonly record struct Writer(Func<SdkTestRun, string, (Action WhileThere, Action OnceGone)> Start, Func<SdkTestRun, string, bool> IsKept);
}
