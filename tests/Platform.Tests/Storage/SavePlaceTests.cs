using Platform.Preferences;
using Platform.Sdk;
using Platform.Sdk.Consent;
using Platform.Sdk.GameServices;
using TestKit;
using TestKit.Sdk;

namespace Platform.Tests.Storage;

/// <summary>
/// The three writers of a kept file (the preference file, the consent stand-in's record, the game services
/// stand-in's leaderboard file) keep where their next write goes in one place, so they agree: a damaged file that
/// could not be moved aside is never written over while it is there, and once a person has removed it, the next
/// write keeps the answer, which the next run reads. A file changed during the run into no record at all (emptied,
/// cut short by another program's half-done write) holds nobody's answers: the next write sets it aside, untouched,
/// says so, and keeps the answer.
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

    // How another program leaves the file while the run goes on: emptied in place (": > FILE"), or a copy cut short
    // renamed over it, as a sync tool's half-done write leaves it.
    private static readonly Dictionary<string, Func<byte[], byte[]>> NoRecords = new()
    {
        ["emptied"] = _ => [],
        ["cut short"] = whole => whole[..17],
    };

    public static TheoryData<string, string> WritersAndNoRecords
    {
        get
        {
            var rows = new TheoryData<string, string>();
            foreach (var writer in Writers.Keys)
            {
                foreach (var change in NoRecords.Keys)
                {
                    rows.Add(writer, change);
                }
            }

            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(WritersAndNoRecords))]
    public void AFileChangedIntoNoRecordDuringARunIsSetAsideAndTheNextWriteKeepsTheAnswer(string writer, string change)
    {
        var kept = Path.Combine(TempFiles.NewFolder(), "kept.json");
        var (firstAnswer, secondAnswer) = Writers[writer].Start(run, kept);
        firstAnswer();
        var found = NoRecords[change](File.ReadAllBytes(kept));
        File.WriteAllBytes(kept + ".new", found);
        File.Move(kept + ".new", kept, overwrite: true);

        secondAnswer();

        Assert.Equal(found, File.ReadAllBytes(kept + ".damaged-1"));
        var said = Assert.Single(run.Log, l => l.Line.Contains(kept + ".damaged-1", StringComparison.Ordinal));
        Assert.Equal(SdkLogLevel.Warning, said.Level);
        Assert.Matches($"[\"']{System.Text.RegularExpressions.Regex.Escape(kept)}[\"'] changed on disk during this run into no ", said.Line);
        run.Dispose();
        Assert.True(IsKept(writer, kept), "the next run reads the answer");
    }

    // The writer started on the damaged file, as a run starts it, and two answers of its player: one given while
    // the file is there, one once it is gone.
    private (Action WhileThere, Action OnceGone) Start(string writer) => Writers[writer].Start(run, path);

    // Whether a later run finds the answer given once the damaged file was gone.
    private bool IsKept(string writer) => IsKept(writer, path);

    private static bool IsKept(string writer, string path)
    {
        using var nextRun = new SdkTestRun();
        return Writers[writer].IsKept(nextRun, path);
    }

    // Each writer: started in the run on the path, and found again by the next run.
    private static readonly Dictionary<string, Writer> Writers = new()
    {
        ["the preference file"] = new(
            (run, path) =>
            {
                // Its problems go to the run's log, as the host's go to its own.
                var store = new PreferenceFile(path, problem => run.Runtime.Log(SdkLogLevel.Warning, "Preferences", problem.Message));
                var isProtected = store.IsProtectingUnreadableFile;
                return (() => { store.SetInt("PROFILE_DOLLARS", 1); Assert.Equal(!isProtected, store.Flush()); }, () => { store.SetInt("PROFILE_DOLLARS", 2000); Assert.True(store.Flush()); });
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
