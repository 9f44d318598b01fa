using Platform.Sdk;
using Platform.Sdk.Consent;
using Platform.Sdk.GameServices;
using Platform.Storage;
using Platform.Tests.Storage;
using TestKit;
using TestKit.Sdk;

namespace Platform.Tests.Sdk;

/// <summary>
/// A damaged record of an SDK stand-in (the consent platform's answers, the game services' leaderboards): set aside
/// byte for byte, and a fresh one written at the file that was damaged, so a link to it stays a link and works
/// again; one that cannot be moved aside is never written over.
/// </summary>
public sealed class SdkRecordDamageTests : IDisposable
{
    private const string Board = RecordAnswers.Board;
    private const string Damaged = "{ \"torn";
    private readonly SdkTestRun run = new();
    private readonly string root = TempFiles.NewFolder();

    public void Dispose() => run.Dispose();

    public static TheoryData<string, string> LinkedRecords() => new()
    {
        { "consent", "a link" },
        { "consent", "a link to a link" },
        { "leaderboard", "a link" },
        { "leaderboard", "a link to a link" },
    };

    [SymbolicLinkTheory]
    [MemberData(nameof(LinkedRecords))]
    public void ADamagedRecordReachedThroughALinkIsSetAsideAndWrittenAgainWhereTheLinkEnds(string record, string links)
    {
        var target = Path.Combine(root, "elsewhere", "record.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, Damaged);
        var path = Path.Combine(root, "link.json");
        var expectedLinks = Links[links](root, path, target);

        Answer(record, path);

        Assert.Contains(run.Log, l => l.Level == SdkLogLevel.Error && l.Line.Contains("is damaged", StringComparison.Ordinal) && l.Line.Contains($"moved to \"{target}.damaged-1\"", StringComparison.Ordinal));
        Assert.Equal(Damaged, File.ReadAllText(target + ".damaged-1"));
        Assert.Equal(expectedLinks, LinksIn(root));
        Assert.Equal([target, target + ".damaged-1", FileHold.LockPathOf(target)], Directory.GetFileSystemEntries(Path.GetDirectoryName(target)!).Order(StringComparer.Ordinal));
        Assert.True(IsKeptFor(record, path), "the next run reads the answer through the link");
    }

    // The name takes its folder's limit of 255 bytes, so no longer name, and no aside, fits beside it.
    [Theory]
    [InlineData("consent", "The consent record")]
    [InlineData("leaderboard", "The leaderboard file")]
    public void ADamagedRecordThatCannotBeMovedAsideIsNeverWrittenOver(string record, string named)
    {
        var path = Path.Combine(root, new string('r', 250) + ".json");
        File.WriteAllText(path, Damaged);

        var answered = Answer(record, path);

        Assert.True(answered, "the answer holds for this run");
        Assert.Contains(run.Log, l => l.Level == SdkLogLevel.Error && l.Line.Contains(named, StringComparison.Ordinal) && l.Line.Contains("could not be moved aside", StringComparison.Ordinal));
        Assert.Equal(Damaged, File.ReadAllText(path));
        Assert.Equal([path, FileHold.LockPathOf(path)], Directory.GetFileSystemEntries(root).Order(StringComparer.Ordinal));
    }

    // Two runs at once on one record: the first holds it, and the second reads it but neither writes it nor removes
    // what lies beside it (a killed write's leftover, or the first run's own write under way), so neither loses the
    // other's answers.
    [Theory]
    [InlineData("consent", "The consent record")]
    [InlineData("leaderboard", "The leaderboard file")]
    public void ASecondRunOnAHeldRecordReadsItAndNeitherWritesItNorRemovesWhatLiesBesideIt(string record, string named)
    {
        var path = Path.Combine(root, "record.json");
        Assert.True(Answer(record, path));
        var kept = File.ReadAllText(path);
        var leftover = KilledWrite.LeftoverOf(path);

        using var second = new SdkTestRun();
        var (saw, wrote) = AnswerIn(second, record, path);

        Assert.True(saw, "the second run reads the first's answer");
        Assert.True(wrote, "the answer holds for the second run");
        Assert.Contains(second.Log, l => l.Level == SdkLogLevel.Error && l.Line.Contains($"{named} \"{path}\" is in use by another run", StringComparison.Ordinal));
        Assert.Equal(kept, File.ReadAllText(path));
        Assert.True(File.Exists(leftover));
    }

    // A damaged record that another run holds is that run's to set aside: it may be writing it this very moment.
    [Theory]
    [InlineData("consent", "The consent record")]
    [InlineData("leaderboard", "The leaderboard file")]
    public void ADamagedRecordThatAnotherRunHoldsIsLeftWhereItIs(string record, string named)
    {
        var path = Path.Combine(root, "record.json");
        File.WriteAllText(path, Damaged);
        using var otherRun = FileHold.TryTake(path);

        var answered = Answer(record, path);

        Assert.True(answered, "the answer holds for this run");
        Assert.Contains(run.Log, l => l.Level == SdkLogLevel.Error && l.Line.Contains($"{named} \"{path}\" is in use by another run", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Log, l => l.Line.Contains("damaged", StringComparison.Ordinal));
        Assert.Equal(Damaged, File.ReadAllText(path));
        Assert.Equal([path, otherRun!.LockPath], Directory.GetFileSystemEntries(root).Order(StringComparer.Ordinal));
    }

    // Each way the record is reached: the links made in the folder from the path to the record, and each as LinksIn
    // names it.
    private static readonly Dictionary<string, Func<string, string, string, string[]>> Links = new()
    {
        ["a link"] = (_, path, target) =>
        {
            File.CreateSymbolicLink(path, target);
            return [$"{path} -> {target}"];
        },
        ["a link to a link"] = (folder, path, target) =>
        {
            var middle = Path.Combine(folder, "middle.json");
            File.CreateSymbolicLink(middle, target);
            File.CreateSymbolicLink(path, "middle.json");
            return [$"{path} -> middle.json", $"{middle} -> {target}"];
        },
    };

    // Each record, by its stand-in.
    private static readonly Dictionary<string, StandIn> Records = new()
    {
        ["consent"] = new(RecordAnswers.Consent, ConsentIn, IsConsentKept),
        ["leaderboard"] = new(RecordAnswers.Score, ScoreIn, IsScoreKept),
    };

    // Starts the stand-in on the record, as a run does, and has the player answer (an accepted score, or consent
    // to everything); true when the stand-in holds the answer.
    private bool Answer(string record, string path) => Records[record].Answer(run, path);

    // A second run of the stand-in on the record while this one goes on, whose player answers otherwise (refuses
    // consent, or scores 99): whether it read this run's answer, and whether it holds its own.
    private static (bool Saw, bool Holds) AnswerIn(SdkTestRun second, string record, string path) => Records[record].AnswerIn(second, path);

    private static (bool Saw, bool Holds) ConsentIn(SdkTestRun second, string path)
    {
        var consent = new StandInConsentPlatformSdk(second.Runtime, new ConsentScript { FirstLayerAnswer = ConsentUserInteraction.DenyAll }, path) { SettingsId = "AbCdEf12345678" };
        ConsentReadyStatus? status = null;
        ConsentUserResponse? response = null;
        consent.Initialize(s => status = s, _ => { });
        second.StepUntil(() => status is not null, "the second run's platform to be ready");
        var saw = !status!.ShouldCollectConsent && status.Consents.All(c => c.Status);
        consent.ShowFirstLayer(r => response = r);
        second.StepUntil(() => response is not null, "the second run's answer");
        return (saw, consent.GetConsents().All(c => !c.Status));
    }

    private static (bool Saw, bool Holds) ScoreIn(SdkTestRun second, string path)
    {
        var services = new StandInGameServicesSdk(second.Runtime, null, path);
        var sawScore = services.GetLeaderboard(Board).Select(e => e.Score).SequenceEqual([42L]);
        services.Activate();
        services.Authenticate(_ => { });
        second.StepUntil(() => services.IsAuthenticated, "the sign-in");
        bool? accepted = null;
        services.ReportScore(99, Board, ok => accepted = ok);
        second.StepUntil(() => accepted is not null, "the score's answer");
        return (sawScore, accepted == true && services.GetLeaderboard(Board).Single().Score == 99);
    }

    // A later run of the stand-in on the record, once this one has ended: true when it finds the answer there.
    private bool IsKeptFor(string record, string path)
    {
        run.Dispose();
        using var nextRun = new SdkTestRun();
        return Records[record].IsKept(nextRun, path);
    }

    private static bool IsConsentKept(SdkTestRun nextRun, string path)
    {
        var consent = new StandInConsentPlatformSdk(nextRun.Runtime, null, path) { SettingsId = "AbCdEf12345678" };
        ConsentReadyStatus? status = null;
        consent.Initialize(s => status = s, _ => { });
        nextRun.StepUntil(() => status is not null, "the next run's platform to be ready");
        return !status!.ShouldCollectConsent && status.Consents.All(c => c.Status && c.IsExplicit);
    }

    private static bool IsScoreKept(SdkTestRun nextRun, string path)
        => new StandInGameServicesSdk(nextRun.Runtime, null, path).GetLeaderboard(Board).Select(e => e.Score).SequenceEqual([42L]);

    private static string[] LinksIn(string folder)
        => [.. Directory.GetFileSystemEntries(folder).Select(entry => (entry, to: new FileInfo(entry).LinkTarget)).Where(e => e.to is not null).Select(e => $"{e.entry} -> {e.to}").Order(StringComparer.Ordinal)];

    // A record's stand-in: its answer in this run, a second run's beside it, and whether a later run finds this one's.
    private readonly record struct StandIn(
        Func<SdkTestRun, string, bool> Answer,
        Func<SdkTestRun, string, (bool Saw, bool Holds)> AnswerIn,
        Func<SdkTestRun, string, bool> IsKept);
}
