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
    private (Action WhileThere, Action OnceGone) Start(string writer)
    {
        switch (writer)
        {
            case "the preference file":
                var store = new PreferenceFile(path);
                Assert.True(store.IsProtectingUnreadableFile);
                return (() => { store.SetInt("PROFILE_DOLLARS", 1); Assert.False(store.Flush()); }, () => { store.SetInt("PROFILE_DOLLARS", 2000); Assert.True(store.Flush()); });
            case "the consent record":
                var consent = new StandInConsentPlatformSdk(run.Runtime, null, path) { SettingsId = "AbCdEf12345678" };
                ConsentReadyStatus? status = null;
                consent.Initialize(s => status = s, _ => { });
                run.StepUntil(() => status is not null, "the platform to be ready");
                return (() => Answer(consent, ConsentUserInteraction.DenyAll), () => Answer(consent, ConsentUserInteraction.AcceptAll));
            default:
                var services = new StandInGameServicesSdk(run.Runtime, null, path);
                services.Activate();
                services.Authenticate(_ => { });
                run.StepUntil(() => services.IsAuthenticated, "the sign-in");
                return (() => Score(services, 7), () => Score(services, 42));
        }
    }

    private void Answer(StandInConsentPlatformSdk consent, ConsentUserInteraction answer)
    {
        consent.Script.FirstLayerAnswer = answer;
        ConsentUserResponse? response = null;
        consent.ShowFirstLayer(r => response = r);
        run.StepUntil(() => response is not null, "the player's answer");
    }

    private void Score(StandInGameServicesSdk services, long score)
    {
        bool? accepted = null;
        services.ReportScore(score, Board, ok => accepted = ok);
        run.StepUntil(() => accepted is not null, "the score's answer");
        Assert.True(accepted, "a score holds for the run");
    }

    // Whether a later run finds the answer given once the damaged file was gone.
    private bool IsKept(string writer)
    {
        using var nextRun = new SdkTestRun();
        switch (writer)
        {
            case "the preference file":
                return new PreferenceFile(path).GetInt("PROFILE_DOLLARS") == 2000;
            case "the consent record":
                var consent = new StandInConsentPlatformSdk(nextRun.Runtime, null, path) { SettingsId = "AbCdEf12345678" };
                ConsentReadyStatus? status = null;
                consent.Initialize(s => status = s, _ => { });
                nextRun.StepUntil(() => status is not null, "the next run's platform to be ready");
                return !status!.ShouldCollectConsent && status.Consents.All(c => c.Status && c.IsExplicit);
            default:
                return new StandInGameServicesSdk(nextRun.Runtime, null, path).GetLeaderboard(Board).Select(e => e.Score).SequenceEqual([42L]);
        }
    }
}
