using Platform.Sdk;
using Platform.Sdk.GameServices;
using Platform.Storage;
using TestKit.Sdk;

namespace Platform.Tests.Sdk.GameServices;

public sealed class GameServicesStandInTests : IDisposable
{
    private const string Board = "CgkIendless01";
    private SdkTestRun run = new();
    /// <summary>
    /// The test framework builds a new instance for each test case, so the GUID gives every case
    /// its own folder and no leaderboard file is shared.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sdk-games-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string What, long Frame, int Thread)> heard = [];

    public GameServicesStandInTests()
    {
        Directory.CreateDirectory(folder);
    }

    private string FilePath => Path.Combine(folder, "leaderboards.json");

    public void Dispose()
    {
        run.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(SignInOutcome.Succeeds, SdkCallbackThread.Main, "signIn:True")]
    [InlineData(SignInOutcome.Fails, SdkCallbackThread.Sdk, "signIn:False")]
    public void Sign_in_answers_after_its_latency_on_the_scripted_thread(SignInOutcome outcome, SdkCallbackThread thread, string expected)
    {
        var sdk = Make();
        sdk.Script.SignIn = outcome;
        sdk.Script.CallbackThread = thread;
        sdk.Activate();

        sdk.Authenticate(ok => Hear("signIn:" + ok));
        // The sign-in takes three frames: nothing may be heard at frame 2, and the single answer
        // comes at frame 3.
        run.Step(2);
        Assert.Empty(heard);
        run.Step();

        Assert.Equal((expected, 3L), (heard.Single().What, heard.Single().Frame));
        Assert.Equal(thread == SdkCallbackThread.Main ? run.Runtime.MainThreadId : run.Runtime.SdkThreadId, heard.Single().Thread);
        Assert.Equal(outcome == SignInOutcome.Succeeds, sdk.IsAuthenticated);
        Assert.Equal(outcome == SignInOutcome.Succeeds ? "Player" : null, sdk.PlayerName);
    }

    [Fact]
    public void A_sign_in_that_never_answers_keeps_every_caller_waiting()
    {
        var sdk = Make();
        sdk.Script.SignIn = SignInOutcome.NeverAnswers;
        sdk.Activate();

        sdk.Authenticate(ok => Hear("signIn:" + ok));
        run.Step(600);

        Assert.Empty(heard);
        Assert.False(sdk.IsAuthenticated);
    }

    [Fact]
    public void Callers_during_one_sign_in_all_get_its_answer_and_a_signed_in_player_is_answered_at_once()
    {
        var sdk = Make();
        sdk.Activate();

        sdk.Authenticate(ok => Hear("first:" + ok));
        run.Step();
        // Asked at frame 1, while the first sign-in is still out, this caller joins it and is
        // answered at frame 3 too, not at 1 + 3 = 4. The third call comes at frame 3 from a
        // signed-in player and is answered at frame 4, so "at once" means on the next step, not
        // inside the call.
        sdk.Authenticate(ok => Hear("second:" + ok));
        run.Step(2);
        sdk.Authenticate(ok => Hear("third:" + ok));
        run.Step();

        Assert.Equal([("first:True", 3L), ("second:True", 3L), ("third:True", 4L)], heard.Select(h => (h.What, h.Frame)));
    }

    [Fact]
    public void Signing_in_before_activation_fails()
    {
        var sdk = Make();

        sdk.Authenticate(ok => Hear("signIn:" + ok));
        run.Step();

        Assert.Equal("signIn:False", Assert.Single(heard).What);
    }

    [Theory]
    [InlineData(false, true, Board, false)]
    [InlineData(true, false, Board, false)]
    [InlineData(true, true, "", false)]
    [InlineData(true, true, Board, true)]
    public void A_score_is_accepted_only_from_a_signed_in_player_for_a_named_leaderboard(bool signedIn, bool accepts, string leaderboard, bool expected)
    {
        var sdk = Make();
        sdk.Script.AcceptsScores = accepts;
        if (signedIn)
        {
            SignIn(sdk);
        }

        sdk.ReportScore(1234, leaderboard, ok => Hear("score:" + ok));
        run.Step(2);

        Assert.Equal("score:" + expected, Assert.Single(heard).What);
        // The board is read as well as the answer, so a refused score that was stored all the same
        // would fail here.
        Assert.Equal(expected ? [1234L] : [], sdk.GetLeaderboard(Board).Select(e => e.Score));
    }

    [Fact]
    public void The_best_scores_are_kept_in_the_file_across_runs()
    {
        var first = Make(FilePath);
        SignIn(first);
        first.ReportScore(500, Board, _ => { });
        // The same player's lower score must not appear later: of 500 and 300 only 500 is expected
        // back.
        first.ReportScore(300, Board, _ => { });
        run.Step(2);

        NextRun();
        var second = Make(FilePath);
        second.Script.PlayerId = "g00000000002";
        second.Script.PlayerName = "Rival";
        SignIn(second);
        second.ReportScore(800, Board, _ => { });
        run.Step(2);

        // A run killed while writing leaves its temporary file, torn: the next start removes it and reads the file.
        var leftover = "";
        // Rewrites the file with its own bytes only to learn the name of the temporary file the
        // replacement goes through. Its content is unchanged, and the name is then used to plant a
        // torn leftover.
        DurableFile.Replace(FilePath, File.ReadAllBytes(FilePath), stream =>
        {
            leftover = ((FileStream)stream).Name;
            return stream;
        });
        File.WriteAllText(leftover, "{ \"leaderboards\": ");

        NextRun();
        var reread = Make(FilePath);
        // Ranks follow the score and not the order of reporting: Rival's 800 from the second run
        // comes before Player's 500 from the first. No sign-in is needed to read the board.
        Assert.Equal([(1, "Rival", 800L), (2, "Player", 500L)], reread.GetLeaderboard(Board).Select(e => (e.Rank, e.PlayerName, e.Score)));
        Assert.Equal([Board], reread.LeaderboardIds);
        // Only the leaderboard file and its lock file may remain, which proves that the torn
        // leftover was removed. Sorting by ordinal makes the comparison independent of the order
        // in which the file system lists entries.
        Assert.Equal([FilePath, FileHold.LockPathOf(FilePath)], Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_damaged_file_is_reported_and_set_aside_and_new_scores_start_a_new_one()
    {
        File.WriteAllText(FilePath, "{ \"leaderboards\": { \"x\": ");

        var sdk = Make(FilePath);
        SignIn(sdk);
        sdk.ReportScore(42, Board, ok => Hear("score:" + ok));
        run.Step(2);

        Assert.Contains(run.Log, l => l.Level == SdkLogLevel.Error && l.Line.Contains("damaged", StringComparison.Ordinal));
        // The damaged text is kept unchanged under a numbered name, so starting a new file does
        // not destroy what was there.
        Assert.Equal("{ \"leaderboards\": { \"x\": ", File.ReadAllText(FilePath + ".damaged-1"));
        Assert.Equal("score:True", heard.Single().What);
        Assert.Equal([42L], Make(FilePath).GetLeaderboard(Board).Select(e => e.Score));
    }

    [Fact]
    public void A_score_that_cannot_be_written_is_not_kept_and_the_report_fails()
    {
        // A folder put where the file should be once the run has started on it: the write is refused.
        var blocked = Path.Combine(folder, "blocked");
        var sdk = Make(blocked);
        Directory.CreateDirectory(blocked);
        SignIn(sdk);

        sdk.ReportScore(42, Board, ok => Hear("score:" + ok));
        run.Step(2);

        Assert.Equal("score:False", Assert.Single(heard).What);
        // The score must be missing from memory too, so that the board never shows a score whose
        // report was answered with false.
        Assert.Empty(sdk.GetLeaderboard(Board));
        Assert.Contains(run.Log, l => l.Level == SdkLogLevel.Error && l.Line.Contains("could not be written", StringComparison.Ordinal));
        Assert.Equal([blocked, FileHold.LockPathOf(blocked)], Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Screens_open_only_for_a_signed_in_player_and_every_call_is_recorded()
    {
        var sdk = Make();
        var shown = new List<string>();
        sdk.ScreenShown += (screen, id) => shown.Add(screen + ":" + id);
        sdk.Activate();
        // Called before the sign-in: it must raise no ScreenShown, yet it still appears in the
        // recorded calls. That is why the record holds three ShowLeaderboardUI entries and shown
        // only two leaderboard screens.
        sdk.ShowLeaderboardUI();
        SignIn(sdk);

        sdk.ShowLeaderboardUI();
        sdk.ShowLeaderboardUI(Board);
        sdk.ShowAchievementsUI();

        Assert.Equal(["Leaderboards:", "Leaderboards:" + Board, "Achievements:"], shown);
        // Activate appears twice because SignIn activates again after the test's own call.
        Assert.Equal(
            ["Activate", "ShowLeaderboardUI", "Activate", "Authenticate", "OnAuthenticated", "ShowLeaderboardUI", "ShowLeaderboardUI", "ShowAchievementsUI"],
            run.Runtime.Calls.Find(StandInGameServicesSdk.SdkName).Select(e => e.Name));
    }

    private StandInGameServicesSdk Make(string? path = null) => new(run.Runtime, null, path);

    // The run ends, letting go of the files its stand-ins hold, and the next one starts.
    private void NextRun()
    {
        run.Dispose();
        run = new SdkTestRun();
    }

    private void SignIn(StandInGameServicesSdk sdk)
    {
        // Without activation the sign-in would be answered with false, and the wait below would
        // never see IsAuthenticated become true.
        sdk.Activate();
        sdk.Authenticate(_ => { });
        run.StepUntil(() => sdk.IsAuthenticated, "the sign-in");
    }

    /// <summary>
    /// Frame and thread are read inside the callback, so they tell when and where the answer
    /// arrived and not when the test looked at it.
    /// </summary>
    private void Hear(string what) => heard.Add((what, run.Runtime.Frame, Environment.CurrentManagedThreadId));
}
