/*
 * Runs StandInConsentPlatformSdk through its start, its two dialogs and its record file.
 * Initialize registers callbacks that fill ready and heard; StartReady waits for them and clears
 * the list; Dismissed stores the response when a dialog closes. Dialogs are answered either by the
 * script after a latency or by AnswerPendingDialog, and the dismissal arrives in a later step. The
 * file tests build platforms of their own with a path, to see that answers survive into another
 * run.
 */
using Platform.Sdk;
using Platform.Sdk.Consent;
using Platform.Storage;
using TestKit;
using TestKit.Sdk;

namespace Platform.Tests.Sdk.Consent;

public sealed class ConsentStandInTests : IDisposable
{
    private readonly SdkTestRun run = new();
    private readonly StandInConsentPlatformSdk sdk;
    private readonly List<(string What, long Frame, int Thread)> heard = [];
    /// <summary>
    /// Stays null until the platform reports ready, which is the signal StartReady waits for.
    /// </summary>
    private ConsentReadyStatus? ready;
    private ConsentUserResponse? response;

    public ConsentStandInTests()
    {
        sdk = new StandInConsentPlatformSdk(run.Runtime);
        // Both settings must be in place before Initialize. Setting them is recorded too, so they
        // head the list in the test of recorded calls.
        sdk.SettingsId = "AbCdEf12345678";
        sdk.ConsentMediation = true;
    }

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(true, SdkCallbackThread.Main)]
    [InlineData(false, SdkCallbackThread.Sdk)]
    public void The_platform_is_ready_after_its_latency_on_the_scripted_thread(bool shouldCollect, SdkCallbackThread thread)
    {
        sdk.Script.ShouldCollectConsent = shouldCollect;
        sdk.Script.CallbackThread = thread;

        Initialize();
        // Half a second is 30 frames: nothing may be heard at frame 29, and the next step brings
        // the answer at frame 30.
        run.Step(SdkTestRun.FramesIn(0.5) - 1);
        Assert.Empty(heard);
        run.Step();

        Assert.Equal(("ready", 30L), (heard.Single().What, heard.Single().Frame));
        Assert.Equal(thread == SdkCallbackThread.Main ? run.Runtime.MainThreadId : run.Runtime.SdkThreadId, heard.Single().Thread);
        Assert.Equal(shouldCollect, ready!.ShouldCollectConsent);
        // Before the player answers, no service has consent and none counts as explicitly decided,
        // whether or not consent should be collected.
        Assert.All(ready.Consents, c => Assert.False(c.Status || c.IsExplicit));
        Assert.Equal(Enumerable.Range(1, 11), ready.Purposes.Select(p => p.Id));
        Assert.All(ready.Purposes, p => Assert.False(p.Status));
        Assert.True(sdk.IsInitialized);
    }

    /// <summary>
    /// The second case scripts Ready and still expects an error, because the settings id is checked
    /// whatever the script says. A null expectation means that nothing is heard at all.
    /// </summary>
    [Theory]
    [InlineData("AbCdEf12345678", ConsentInitOutcome.Error, "error:The consent settings could not be loaded.")]
    [InlineData("", ConsentInitOutcome.Ready, "error:The settings id is empty; set it before Initialize.")]
    [InlineData("AbCdEf12345678", ConsentInitOutcome.NeverAnswers, null)]
    public void A_start_that_fails_reports_an_error_or_never_answers(string settingsId, ConsentInitOutcome outcome, string? expected)
    {
        sdk.SettingsId = settingsId;
        sdk.Script.Initialization = outcome;

        Initialize();
        run.Step(600);

        Assert.Equal(expected is null ? [] : [expected], heard.Select(h => h.What));
        Assert.False(sdk.IsInitialized);
    }

    [Fact]
    public void The_first_layer_is_answered_by_the_script_and_the_platform_then_needs_no_more_answers()
    {
        StartReady();
        ConsentDialog? opened = null;
        sdk.DialogOpened += d => opened = d;
        var shownAt = run.Frame;

        sdk.ShowFirstLayer(r => Dismissed(r));
        // The dialog is announced during ShowFirstLayer itself, before any step, and carries the
        // frame in which it was shown.
        Assert.Equal(new ConsentDialog(ConsentLayer.FirstLayer, false, shownAt), opened);
        // One second is 60 frames, the time the default script takes to answer the first layer
        // with AcceptAll.
        run.Step(SdkTestRun.FramesIn(1));

        Assert.Equal(("dismiss:AcceptAll", shownAt + 60), (heard[^1].What, heard[^1].Frame));
        Assert.All(response!.Consents, c => Assert.True(c.Status));
        Assert.False(sdk.ShouldCollectConsent);
        Assert.Null(sdk.PendingDialog);
    }

    [Fact]
    public void A_dialog_left_unanswered_never_answers_until_someone_answers_it()
    {
        // Without a scripted answer the dialog stays pending until AnswerPendingDialog is called.
        sdk.Script.FirstLayerAnswer = null;
        StartReady();
        sdk.ShowFirstLayer(r => Dismissed(r));

        run.Step(10_000);
        Assert.Empty(heard);
        Assert.Equal(ConsentLayer.FirstLayer, sdk.PendingDialog!.Layer);

        Assert.True(sdk.AnswerPendingDialog(ConsentUserInteraction.DenyAll));
        // The first answer wins. A second one is refused even before the step that delivers the
        // dismissal, so it cannot replace the choice.
        Assert.False(sdk.AnswerPendingDialog(ConsentUserInteraction.AcceptAll));
        run.Step();

        Assert.Equal("dismiss:DenyAll", Assert.Single(heard).What);
        // Denying is a decision as well: each service is off, yet marked explicit, which sets it
        // apart from a player who was never asked.
        Assert.All(response!.Consents, c => Assert.True(!c.Status && c.IsExplicit));
        Assert.False(sdk.AnswerPendingDialog(ConsentUserInteraction.AcceptAll));
    }

    [Fact]
    public void The_settings_screen_closes_without_changes_or_saves_the_players_choices()
    {
        StartReady();
        sdk.ShowSecondLayer(showCloseButton: true, r => Dismissed(r));
        run.Step(SdkTestRun.FramesIn(1));
        // By default the script closes the settings without an answer, so consent still has to be
        // collected and nothing becomes explicit.
        Assert.Equal("dismiss:NoInteraction", heard[^1].What);
        Assert.True(sdk.ShouldCollectConsent);
        Assert.All(sdk.GetConsents(), c => Assert.False(c.IsExplicit));

        sdk.Script.SecondLayerAnswer = null;
        sdk.ShowSecondLayer(showCloseButton: true, r => Dismissed(r));
        // Only one service is named. Those left out are saved as off and still become explicit,
        // because saving decides all of them.
        sdk.AnswerPendingDialog(ConsentUserInteraction.SaveChoices, new Dictionary<string, bool> { ["svc-analytics"] = true });
        run.Step();

        Assert.Equal("dismiss:SaveChoices", heard[^1].What);
        Assert.Equal(["svc-analytics"], response!.Consents.Where(c => c.Status).Select(c => c.TemplateId));
        Assert.All(response.Consents, c => Assert.True(c.IsExplicit));
        Assert.Equal(response.Consents, sdk.GetConsents());
    }

    /// <summary>
    /// Each answer is given together with the same saved choices, to show that only SaveChoices
    /// reads them. AcceptAll grants purpose 7 despite its false, and NoInteraction grants nothing
    /// despite 1 and 3 being true.
    /// </summary>
    public static TheoryData<ConsentUserInteraction, int[]> PurposeAnswers => new()
    {
        // The answer, and the purposes that have consent after it (saved choices: 1 and 3 on, 7 off).
        { ConsentUserInteraction.AcceptAll, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11] },
        { ConsentUserInteraction.DenyAll, [] },
        { ConsentUserInteraction.SaveChoices, [1, 3] },
        { ConsentUserInteraction.NoInteraction, [] },
    };

    [Theory]
    [MemberData(nameof(PurposeAnswers))]
    public void An_answer_sets_the_consent_of_the_frameworks_purposes(ConsentUserInteraction answer, int[] granted)
    {
        sdk.Script.FirstLayerAnswer = null;
        StartReady();
        Assert.Equal(Enumerable.Range(1, 11), sdk.GetPurposes().Select(p => p.Id));
        Assert.All(sdk.GetPurposes(), p => Assert.False(p.Status));

        sdk.ShowFirstLayer(r => Dismissed(r));
        // Purpose 7 is switched off by name and purpose 2 is not mentioned; with SaveChoices both
        // end without consent, leaving 1 and 3.
        sdk.AnswerPendingDialog(answer, null, new Dictionary<int, bool> { [1] = true, [3] = true, [7] = false });
        run.Step();

        Assert.Equal(granted, response!.Purposes.Where(p => p.Status).Select(p => p.Id));
        Assert.Equal(response.Purposes, sdk.GetPurposes());
        // The list is in id order starting at 1, so index 3 is purpose 4.
        Assert.Equal("Use profiles to select personalised advertising", response.Purposes[3].Name);
    }

    [Fact]
    public void Answers_kept_in_the_record_file_hold_in_the_next_run_which_asks_no_more()
    {
        var path = TempFiles.NewPath("consent.json");
        // The script gives no answer by itself, so the choices below are the only ones that can
        // reach the record file.
        var first = new StandInConsentPlatformSdk(run.Runtime, new ConsentScript { FirstLayerAnswer = null }, path) { SettingsId = "AbCdEf12345678" };
        first.Initialize(_ => { }, _ => { });
        run.Step(SdkTestRun.FramesIn(0.5));
        first.ShowFirstLayer(r => Dismissed(r));
        first.AnswerPendingDialog(ConsentUserInteraction.SaveChoices, new Dictionary<string, bool> { ["svc-analytics"] = true }, new Dictionary<int, bool> { [1] = true });
        run.Step();
        Assert.True(File.Exists(path));

        // Closing the settings without an answer writes nothing; the answer stays the player's.
        var written = File.ReadAllText(path);
        // The default second-layer answer is NoInteraction after a second, so this dialog closes
        // without a decision.
        first.ShowSecondLayer(true, r => Dismissed(r));
        run.Step(SdkTestRun.FramesIn(1));
        Assert.Equal(written, File.ReadAllText(path));
        Assert.All(first.GetConsents(), c => Assert.True(c.IsExplicit));

        // A run killed while writing leaves its temporary file, torn: the next start removes it and reads the record.
        var leftover = "";
        // Rewrites the record with its own bytes, which leaves its content unchanged. The purpose
        // is to learn the temporary file's name from the stream handed to the callback; the stream
        // is returned as it came so that the write completes.
        DurableFile.Replace(path, File.ReadAllBytes(path), stream =>
        {
            leftover = ((FileStream)stream).Name;
            return stream;
        });
        File.WriteAllText(leftover, "{ \"services\": ");

        // The first run ends and lets go of the record; the next one holds it and so may remove the leftover.
        run.Dispose();
        // The first run was disposed by hand, and the class's Dispose calls it again after the
        // test, so disposing a run must stay repeatable.
        using var nextRun = new SdkTestRun();
        var second = new StandInConsentPlatformSdk(nextRun.Runtime, null, path) { SettingsId = "AbCdEf12345678" };
        ConsentReadyStatus? status = null;
        second.Initialize(s => status = s, _ => { });
        nextRun.StepUntil(() => status is not null, "the next run's platform to be ready");
        // The leftover must be gone by the time the platform is ready, and its torn text must not
        // have affected what was read.
        Assert.False(File.Exists(leftover));

        // Saved answers count as the player's decision, so the new run does not ask again;
        // services and purposes are both restored.
        Assert.False(status!.ShouldCollectConsent);
        Assert.Equal(["svc-analytics"], status.Consents.Where(c => c.Status).Select(c => c.TemplateId));
        Assert.All(status.Consents, c => Assert.True(c.IsExplicit));
        Assert.Equal([1], status.Purposes.Where(p => p.Status).Select(p => p.Id));
        Assert.Equal([1], second.GetPurposes().Where(p => p.Status).Select(p => p.Id));
    }

    [Fact]
    public void A_damaged_record_file_is_set_aside_and_the_player_is_asked_again()
    {
        var path = TempFiles.NewPath("consent.json");
        // The text is well-formed JSON, so parsing alone would accept it. It is refused for its
        // content, where a service holds 1 instead of true or false.
        File.WriteAllText(path, "{ \"services\": { \"svc-ads\": 1 }, \"purposes\": {} }");
        var platform = new StandInConsentPlatformSdk(run.Runtime, null, path) { SettingsId = "AbCdEf12345678" };
        ConsentReadyStatus? status = null;

        platform.Initialize(s => status = s, _ => { });
        run.StepUntil(() => status is not null, "the platform to be ready");

        Assert.True(status!.ShouldCollectConsent);
        Assert.All(platform.GetConsents(), c => Assert.False(c.Status || c.IsExplicit));
        // The damaged file is moved to a numbered name instead of being deleted, which frees the
        // path for a new record and keeps the old content for inspection.
        Assert.False(File.Exists(path));
        Assert.True(File.Exists(path + ".damaged-1"));
        Assert.Contains(run.Log, l => l.Level == SdkLogLevel.Error && l.Line.Contains("is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Dialogs_asked_before_the_platform_is_ready_or_over_an_open_one_are_not_shown()
    {
        // Asked before the start, so the request is refused and not queued: no dialog appears once
        // the platform becomes ready.
        sdk.ShowFirstLayer(r => Dismissed(r));
        StartReady();
        sdk.Script.FirstLayerAnswer = null;
        sdk.ShowFirstLayer(r => Dismissed(r));
        // Uses its own text instead of Dismissed, so an answer from this second dialog would be
        // recognisable in the list.
        sdk.ShowSecondLayer(true, _ => heard.Add(("second", run.Frame, 0)));
        run.Step(120);

        Assert.Empty(heard);
        Assert.Equal(ConsentLayer.FirstLayer, sdk.PendingDialog!.Layer);
        // One warning for the dialog asked too early and one for the dialog asked over the open
        // one.
        Assert.Equal(2, run.Log.Count(l => l.Level == SdkLogLevel.Warning));
    }

    [Fact]
    public void Every_call_and_callback_is_recorded()
    {
        StartReady();
        sdk.ShowFirstLayer(r => Dismissed(r));
        run.Step(SdkTestRun.FramesIn(1));

        // The order shows each callback after the call that led to it, in the same record as the
        // calls and the two settings.
        Assert.Equal(
            ["set_SettingsId", "set_ConsentMediation", "Initialize", "OnReady", "ShowFirstLayer", "OnDismiss"],
            run.Runtime.Calls.Find(StandInConsentPlatformSdk.SdkName).Select(e => e.Name));
        // Initialize takes only callbacks, yet its entry shows the settings id in use at that
        // moment, in quotes like other text.
        Assert.Equal("\"AbCdEf12345678\"", run.Runtime.Calls.Find(StandInConsentPlatformSdk.SdkName, "Initialize")[0].Argument("settingsId"));
    }

    /// <summary>
    /// Both outcomes go to the same list, so a test can tell an error from silence. Frame and
    /// thread are read inside the callback, where they describe the delivery.
    /// </summary>
    private void Initialize() => sdk.Initialize(
        status =>
        {
            ready = status;
            heard.Add(("ready", run.Runtime.Frame, Environment.CurrentManagedThreadId));
        },
        error => heard.Add(("error:" + error.Message, run.Runtime.Frame, Environment.CurrentManagedThreadId)));

    /// <summary>
    /// Steps until ready is set and then clears the list, so tests hear only what follows the
    /// start. ready is not reset, so the wait works for the first start in a test only.
    /// </summary>
    private void StartReady()
    {
        Initialize();
        run.StepUntil(() => ready is not null, "the platform to be ready");
        heard.Clear();
    }

    /// <summary>
    /// Keeps the latest response for the consent checks and notes the interaction, so a dialog that
    /// closes twice would appear as two entries.
    /// </summary>
    private void Dismissed(ConsentUserResponse answer)
    {
        response = answer;
        heard.Add(("dismiss:" + answer.UserInteraction, run.Runtime.Frame, Environment.CurrentManagedThreadId));
    }
}
