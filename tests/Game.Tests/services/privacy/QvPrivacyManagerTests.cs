/*
 * Runs the game's privacy manager through whole runs of a small host and reads the outcome from
 * the preferences, the log, the SDK call record and the fixture managers. Templates, the consent
 * mode and stored preferences are written first, because the managers pick them up while the core
 * boots. Tests that use the consent platform start it after the boot and before the privacy step.
 * Restart replaces the running host on the same preference file, so only saved values reach the
 * second run, and Current then leads to the new host's log and calls.
 */
using Platform.Hosting;
using Platform.Preferences;
using Platform.Sdk;
using Platform.Sdk.Consent;
using Quarvel.Privacy;
using TestKit;
using TestKit.Sdk;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Privacy;

/// <summary>
/// The game's privacy manager with an ad manager and a post-consent manager: the legacy agreement, the
/// mediation SDK's consent flag, and the privacy step in and outside the consent platform's mode.
/// </summary>
public sealed class QvPrivacyManagerTests : PrivacyTestBase
{
    /// <summary>
    /// The menu path logs one of these two lines when it looks for a record. Their presence shows
    /// that the privacy step took that path, their absence that the consent platform settled it.
    /// </summary>
    private const string NoRecordLine = "[Privacy] Has personalization consent record: False";
    private const string RecordLine = "[Privacy] Has personalization consent record: True";

    /// <summary>
    /// Writes the templates before any test body boots the core, so a test adds only its consent
    /// mode and preferences. The ad manager and the post-consent manager are there to show what
    /// each answer releases.
    /// </summary>
    public QvPrivacyManagerTests()
    {
        AddGamePrivacyManager();
        AddAdManager();
        AddPostConsentManager();
    }

    /// <summary>
    /// Throws until a boot has created the manager, so use it only after BootCurrent. It reads the
    /// instance anew at each use, so a test need not keep a reference across Restart.
    /// </summary>
    private static QvPrivacyManager Game => QvPrivacyManager.Instance ?? throw new InvalidOperationException("No game privacy manager.");

    [Fact]
    public void FirstRunAsksThroughTheMenuPathAndTheSecondRunStartsWithTheStoredConsent()
    {
        AddConsentMode("none");
        BootCurrent();
        Current.StepFrame();

        // The framework's slot holds the very object of the game's class, so the game's template
        // has replaced the framework's and no second privacy manager answers.
        Assert.Same(Manager<PrivacyManager>.Instance, Game);
        // The SDK is told "false" once at start, before anyone has answered. Later expectations in
        // this test count from that value.
        Assert.Equal(["false"], MediationConsents);
        Assert.DoesNotContain("Start", AdProvider.Calls);
        Assert.False(HasPostConsentManagerAwoken);
        // No menu object comes back in this small core, so the test plays the menu's part by
        // calling SetConsentToAll itself.
        Assert.Null(Game.ShowPrivacyPolicyMenu());
        Assert.Contains(NoRecordLine, Current.Log.Messages());

        // The privacy policy menu's continue button with its box ticked.
        Game.SetConsentToAll(true);

        // The time is the device's local clock written month first: 7 March 2026, 21:05:03 becomes
        // "03/07/2026 21:05:03".
        Assert.Equal((1, ConsentTime), (Prefs.GetInt(Key), Prefs.GetString(TimeKey)));
        Assert.Equal(["[Privacy] Privacy option \"Personalization\" consent: yes."], Announcements());
        Assert.Contains("Start", AdProvider.Calls);
        Assert.True(HasPostConsentManagerAwoken);
        Assert.Equal(["false", "true"], MediationConsents);
        Assert.True(Current.Sdk.AdMediation.HasUserConsent);
        // The record exists only in memory until the next frame saves it. Without that frame,
        // Restart would open a file that lacks the consent.
        Assert.True(Current.Preferences.IsDirty);
        Current.StepFrame();
        Assert.False(Current.Preferences.IsDirty);
        Assert.Empty(Problems());

        Restart();

        // Until the remote configuration's fetch settles the mode, the stored consent is held back; then it is
        // announced and the core releases its managers.
        Assert.False(HasPostConsentManagerAwoken);
        Assert.False(Personalization.HasConsent());
        Current.StepUntil(() => HasPostConsentManagerAwoken, 120, "the consent mode to be known");
        // Only the second run's log is read here. The held consent is announced as "no" first, and
        // as "yes" once the mode is known, though the stored record was 1 throughout.
        Assert.Equal(["[Privacy] Privacy option \"Personalization\" consent: no.", "[Privacy] Privacy option \"Personalization\" consent: yes."], Announcements());
        Current.StepFrame();
        Assert.Contains("Start", AdProvider.Calls);
        Assert.True(Current.Sdk.AdMediation.HasUserConsent);
        Assert.Null(Game.ShowPrivacyPolicyMenu());
        Assert.Contains(RecordLine, Current.Log.Messages());
        Assert.Empty(Current.Log.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// Values above zero count as agreement and the others as refusal: 1 and 7 both become a record
    /// of 1, while 0 and -2 both become 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(0, false)]
    [InlineData(-2, false)]
    public void ALegacyAgreementBecomesTheRecordOnceAndIsSavedAtOnce(int legacy, bool hasConsent)
    {
        // The old keys must be in place before the boot, because the migration runs during it.
        Prefs.SetInt(QvPrivacyManager.LegacyPolicyKey, legacy);
        Prefs.SetString(QvPrivacyManager.LegacyPolicyTimeKey, "11/30/2019 08:15:00");
        Prefs.Save();

        BootCurrent();

        // The fallback of -1 keeps a missing record apart from a stored refusal, which is 0.
        Assert.Equal(hasConsent ? 1 : 0, Prefs.GetInt(Key, -1));
        Assert.Equal(hasConsent, Prefs.HasKey(TimeKey));
        // The test has stepped no frame since the boot, so clean preferences mean that the
        // migration did its own save and did not leave it to a later frame.
        Assert.False(Current.Preferences.IsDirty);
        // No remote configuration is added in this test, and a migrated consent already counts
        // when the boot ends. With the mode "none" above, it was held until the fetch settled.
        Assert.Equal(hasConsent, HasPostConsentManagerAwoken);

        // Saved at once: a run that ends before any frame keeps the migrated record and no legacy key.
        Restart();
        Assert.Equal(hasConsent ? 1 : 0, Prefs.GetInt(Key, -1));
        // The time is that of the migration, not the 2019 time of the legacy key, and a refusal
        // gets none.
        Assert.Equal(hasConsent ? ConsentTime : string.Empty, Prefs.GetString(TimeKey));
        Assert.False(Prefs.HasKey(QvPrivacyManager.LegacyPolicyKey));
        Assert.False(Prefs.HasKey(QvPrivacyManager.LegacyPolicyTimeKey));

        // A refusal is a record too: the ad providers start, without personalisation.
        Current.StepFrame();
        Assert.Contains("Start", AdProvider.Calls);
        Assert.Equal(hasConsent, Current.Sdk.AdMediation.HasUserConsent);
    }

    [Fact]
    public void ALegacyTimeWithoutItsAgreementChangesNothing()
    {
        Prefs.SetString(QvPrivacyManager.LegacyPolicyTimeKey, "11/30/2019 08:15:00");

        BootCurrent();

        // The migration depends on the agreement key alone. A time without it creates no record
        // and is itself left in place.
        Assert.False(Prefs.HasKey(Key));
        Assert.True(Prefs.HasKey(QvPrivacyManager.LegacyPolicyTimeKey));
    }

    [Fact]
    public void TheMediationSdkHearsEveryChangeOfThePersonalisationConsent()
    {
        BootCurrent();
        Current.StepFrame();

        // The second call repeats the first and is no change, so three calls add just two values
        // after the "false" told at start: "true", then "false".
        Personalization.SetConsent(true);
        Personalization.SetConsent(true);
        Personalization.SetConsent(false);

        Assert.Equal(["false", "true", "false"], MediationConsents);
        Assert.False(Current.Sdk.AdMediation.HasUserConsent);
        // Withdrawing the consent also removes its time, so a time is stored only beside a record
        // of 1.
        Assert.False(Prefs.HasKey(TimeKey));
        Assert.Equal(
            ["Ad mediation SDK user consent set to False.", "Ad mediation SDK user consent set to True.", "Ad mediation SDK user consent set to False."],
            Array.FindAll(Current.Log.Messages(), m => m.StartsWith("[Privacy] Ad mediation", StringComparison.Ordinal)).Select(m => m["[Privacy] ".Length..]));
    }

    /// <summary>
    /// The mode is compared exactly: "TCF2" differs from "tcf2" in case and " tcf2" by its leading
    /// space, and neither selects the platform. The null case boots with no remote configuration at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("TCF2")]
    [InlineData(" tcf2")]
    [InlineData("")]
    [InlineData(null)]
    public void OutsideTheConsentPlatformsModeTheStepShowsNoDialog(string? mode)
    {
        if (mode is not null)
        {
            AddConsentMode(mode);
        }

        BootCurrent();
        // The platform is ready and wants an answer, so only the mode can be what keeps its dialog
        // from showing.
        StartConsentPlatform(shouldCollectConsent: true);

        Assert.Null(Game.ShowPrivacyPolicyMenu());

        Assert.Equal(0, ConsentCalls(nameof(IConsentPlatformSdk.ShowFirstLayer)));
        Assert.Contains(NoRecordLine, Current.Log.Messages());
        Assert.False(Prefs.HasKey(Key));
        Assert.Empty(Current.Log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void ConsentPlatformThatNeedNotAskRecordsConsentSilentlyAndLaterRunsAnnounceNothingNew()
    {
        AddConsentMode("tcf2");
        BootCurrent();
        StartConsentPlatform(shouldCollectConsent: false);

        // When no answer is needed, the step records consent within this call. The checks below
        // step no frame before they find the record and the started managers.
        Assert.Null(Game.ShowPrivacyPolicyMenu());

        Assert.Equal(0, ConsentCalls(nameof(IConsentPlatformSdk.ShowFirstLayer)));
        Assert.Equal((1, ConsentTime), (Prefs.GetInt(Key), Prefs.GetString(TimeKey)));
        Assert.Contains("Start", AdProvider.Calls);
        Assert.True(HasPostConsentManagerAwoken);
        Assert.DoesNotContain(Current.Log.Messages(), m => m.StartsWith("[Privacy] Has personalization", StringComparison.Ordinal));
        // This frame saves the record, which the later run must find in the file.
        Current.StepFrame();

        // A later run: the stored consent counts only once the platform has said it needs no answer, and is
        // not written again.
        Restart();
        Current.StepFrame();
        StartConsentPlatform(shouldCollectConsent: false);
        Assert.False(HasPostConsentManagerAwoken);
        Assert.All(MediationConsents, c => Assert.Equal("false", c));
        // Keeps the number of start-up values instead of assuming it. If it were 2, the expected
        // list below would be "false", "false", "true".
        var told = MediationConsents.Length;
        // This time differs from the device's clock, so a record written again would show up as
        // 03/07/2026.
        Prefs.SetString(TimeKey, "01/02/2026 03:04:05");

        Assert.Null(Game.ShowPrivacyPolicyMenu());

        Assert.Equal(["[Privacy] Privacy option \"Personalization\" consent: no.", "[Privacy] Privacy option \"Personalization\" consent: yes."], Announcements());
        Assert.Equal("01/02/2026 03:04:05", Prefs.GetString(TimeKey));
        Assert.Equal([.. Enumerable.Repeat("false", told), "true"], MediationConsents);
        Assert.True(HasPostConsentManagerAwoken);
    }

    [Fact]
    public void APlatformThatNeedNotAskLeavesARecordedRefusalAsItIs()
    {
        Prefs.SetInt(Key, 0);
        Prefs.Save();
        AddConsentMode("tcf2");
        BootCurrent();
        Current.StepFrame();
        StartConsentPlatform(shouldCollectConsent: false);

        Assert.Null(Game.ShowPrivacyPolicyMenu());

        // The platform's "no need to ask" fills in only a missing record. A stored 0 stays 0, and
        // the post-consent manager stays held back.
        Assert.Equal(0, Prefs.GetInt(Key, -1));
        Assert.False(Prefs.HasKey(TimeKey));
        Assert.All(MediationConsents, c => Assert.Equal("false", c));
        Assert.False(HasPostConsentManagerAwoken);
        Assert.Equal(["[Privacy] Privacy option \"Personalization\" consent: no."], Announcements());
    }

    /// <summary>
    /// An announcement is expected only when the record changes: AcceptAll over a record of 1 gives
    /// none, and closing without interaction keeps either record. In that it differs from the first
    /// layer, where nothing has been recorded yet.
    /// </summary>
    public static TheoryData<int, ConsentUserInteraction, int[], int, int> SettingsAnswers => new()
    {
        // Record before, answer, purposes granted by saved choices, record after, announcements of the answer.
        { 0, ConsentUserInteraction.AcceptAll, [], 1, 1 },
        { 1, ConsentUserInteraction.DenyAll, [], 0, 1 },
        { 1, ConsentUserInteraction.SaveChoices, [1, 3], 0, 1 },
        { 0, ConsentUserInteraction.SaveChoices, [1, 3, 4, 7], 1, 1 },
        { 1, ConsentUserInteraction.NoInteraction, [], 1, 0 },
        { 0, ConsentUserInteraction.NoInteraction, [], 0, 0 },
        { 1, ConsentUserInteraction.AcceptAll, [], 1, 0 },
    };

    [Theory]
    [MemberData(nameof(SettingsAnswers))]
    public void TheDetailedSettingsAnswerIsRecordedWhenTheyCloseAndTheMediationSdkHearsIt(int before, ConsentUserInteraction answer, int[] grantedPurposes, int after, int announced)
    {
        Prefs.SetInt(Key, before);
        // A consent time other than the clock's lets the check at the end tell a kept time from a
        // new one.
        if (before == 1)
        {
            Prefs.SetString(TimeKey, "01/02/2026 03:04:05");
        }

        Prefs.Save();
        AddConsentMode("tcf2");
        BootCurrent();
        Current.StepFrame();
        StartConsentPlatform(shouldCollectConsent: false, SdkCallbackThread.Sdk);
        // The privacy step has to run first: it releases a stored consent, which is announced and
        // told to the SDK. The counts taken below would otherwise include that as part of the
        // settings' answer.
        Assert.Null(Game.ShowPrivacyPolicyMenu());
        // Leaves the settings dialog open for the test to answer, as StartConsentPlatform does
        // this for the first layer only.
        Current.Sdk.Consent.Script.SecondLayerAnswer = null;
        var announcedAtStart = Announcements().Length;
        var toldAtStart = MediationConsents.Length;

        Game.ShowPrivacySettings();
        Assert.Equal(new ConsentDialog(ConsentLayer.SecondLayer, true, Current.Sdk.Runtime.Frame), Current.Sdk.Consent.PendingDialog);
        Assert.True(Current.Sdk.Consent.AnswerPendingDialog(answer, null, grantedPurposes.ToDictionary(id => id, _ => true)));
        Current.StepUntil(() => Current.Sdk.Runtime.Calls.Find(StandInConsentPlatformSdk.SdkName, "OnDismiss").Count == 1, 60, "the settings to close");
        Current.StepFrames(2);

        Assert.Equal(after, Prefs.GetInt(Key, -1));
        // A consent that was already stored keeps its old time, a new one gets the clock's time,
        // and a refusal leaves no time key.
        Assert.Equal(after == 1 ? (before == 1 ? "01/02/2026 03:04:05" : ConsentTime) : null, Prefs.HasKey(TimeKey) ? Prefs.GetString(TimeKey) : null);
        Assert.Equal(announced, Announcements().Length - announcedAtStart);
        Assert.Equal(announced, MediationConsents.Length - toldAtStart);
        Assert.Equal(after == 1, Current.Sdk.AdMediation.HasUserConsent);
        // The manager's creation is not undone by a later refusal. With 1 before and DenyAll, the
        // record ends at 0, yet the manager had already awoken during the privacy step.
        Assert.Equal(after == 1 || before == 1, HasPostConsentManagerAwoken);
        Assert.False(Current.Preferences.IsDirty);
        Assert.Empty(Current.Log.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// Purpose 4 tips the saved choices: [1, 3, 4] gives consent, while [1, 2, 3, 7] does not,
    /// although it grants more purposes.
    /// </summary>
    public static TheoryData<ConsentUserInteraction, int[], SdkCallbackThread, int> FirstLayerAnswers => new()
    {
        // Answer, purposes granted by saved choices, the platform's thread, the record.
        { ConsentUserInteraction.AcceptAll, [], SdkCallbackThread.Main, 1 },
        { ConsentUserInteraction.DenyAll, [], SdkCallbackThread.Main, 0 },
        { ConsentUserInteraction.DenyAll, [], SdkCallbackThread.Sdk, 0 },
        { ConsentUserInteraction.SaveChoices, [1, 3, 4], SdkCallbackThread.Main, 1 },
        { ConsentUserInteraction.SaveChoices, [1, 2, 3, 7], SdkCallbackThread.Sdk, 0 },
        { ConsentUserInteraction.SaveChoices, [], SdkCallbackThread.Main, 0 },
        // Left without an answer: no consent, so with nothing recorded yet a refusal.
        { ConsentUserInteraction.NoInteraction, [], SdkCallbackThread.Main, 0 },
        { ConsentUserInteraction.NoInteraction, [], SdkCallbackThread.Sdk, 0 },
    };

    [Theory]
    [MemberData(nameof(FirstLayerAnswers))]
    public void TheFirstLayersAnswerIsRecordedAsGivenOnTheMainThreadAndTheDialogIsNotShownAgain(ConsentUserInteraction answer, int[] grantedPurposes, SdkCallbackThread thread, int record)
    {
        AddConsentMode("tcf2");
        BootCurrent();
        Current.StepFrame();
        StartConsentPlatform(shouldCollectConsent: true, thread);
        var mainThread = Environment.CurrentManagedThreadId;
        // Collects the thread of each announcement. One entry equal to the test's thread later
        // proves both that the answer was announced once and that it arrived on the main thread,
        // even when the platform calls back on its own.
        var heardOn = new List<int>();
        Personalization.OnConsentChanged += (_, _) => heardOn.Add(Environment.CurrentManagedThreadId);

        Assert.Null(Game.ShowPrivacyPolicyMenu());

        Assert.Equal(ConsentLayer.FirstLayer, Current.Sdk.Consent.PendingDialog?.Layer);
        // While the dialog is open nothing is recorded, and the ad providers wait for a record of
        // either kind.
        Assert.False(Prefs.HasKey(Key));
        Assert.DoesNotContain("Start", AdProvider.Calls);

        // The ad mediation service itself is granted: what counts is what the purposes allow.
        Assert.True(Current.Sdk.Consent.AnswerPendingDialog(answer, new Dictionary<string, bool> { ["svc-ads"] = true }, grantedPurposes.ToDictionary(id => id, _ => true)));
        Current.StepUntil(() => Current.Sdk.Runtime.Calls.Find(StandInConsentPlatformSdk.SdkName, "OnDismiss").Count == 1, 60, "the dialog to close");
        Current.StepFrames(2);

        Assert.Equal(record, Prefs.GetInt(Key, -1));
        Assert.Equal(record == 1 ? ConsentTime : null, Prefs.HasKey(TimeKey) ? Prefs.GetString(TimeKey) : null);
        Assert.Equal([mainThread], heardOn);
        Assert.Contains("Start", AdProvider.Calls);
        Assert.Equal(record == 1, HasPostConsentManagerAwoken);
        Assert.Equal(record == 1, Current.Sdk.AdMediation.HasUserConsent);
        // A first refusal is told as well, giving "false", "false": going from no record to a
        // recorded no counts as a change.
        Assert.Equal(["false", record == 1 ? "true" : "false"], MediationConsents);
        Assert.False(Current.Preferences.IsDirty);

        // A later privacy step of the same run: no dialog, nothing new.
        Assert.Null(Game.ShowPrivacyPolicyMenu());
        // These frames give a second dialog or a late announcement time to appear before the
        // counts are checked.
        Current.StepFrames(3);
        Assert.Equal(1, ConsentCalls(nameof(IConsentPlatformSdk.ShowFirstLayer)));
        Assert.Null(Current.Sdk.Consent.PendingDialog);
        Assert.Single(heardOn);
        Assert.Empty(Current.Log.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// Null means that no answer was given and must stay distinct from false, which is a refusal.
    /// </summary>
    public static TheoryData<ConsentUserInteraction, int[], bool?> KeptAnswers => new()
    {
        // The first layer's answer, purposes granted by saved choices, the personalisation answer it gives.
        { ConsentUserInteraction.AcceptAll, [], true },
        { ConsentUserInteraction.DenyAll, [], false },
        { ConsentUserInteraction.SaveChoices, [1, 3, 4], true },
        { ConsentUserInteraction.SaveChoices, [1, 2, 3, 7], false },
        { ConsentUserInteraction.NoInteraction, [], null },
    };

    [Theory]
    [MemberData(nameof(KeptAnswers))]
    public void TheAnswerThePlatformKeepsReadsInTheNextRunAsTheDialogGaveIt(ConsentUserInteraction answer, int[] grantedPurposes, bool? personalisation)
    {
        // Both platforms share this file, which is the only thing that carries the answer from the
        // first run to the second. No core is booted, as the manager's two readers are static.
        var recordFile = TempFiles.NewPath("consent.json");
        using var firstRun = new SdkTestRun();
        var platform = new StandInConsentPlatformSdk(firstRun.Runtime, new ConsentScript { FirstLayerAnswer = null }, recordFile) { SettingsId = "Xq7Lm2Pz9Rt4Vw" };
        Assert.Null(QvPrivacyManager.GetStoredPersonalisationAnswer(ReadyStatus(platform, firstRun)));
        ConsentUserResponse? response = null;
        platform.ShowFirstLayer(r => response = r);
        platform.AnswerPendingDialog(answer, new Dictionary<string, bool> { ["svc-ads"] = true }, grantedPurposes.ToDictionary(id => id, _ => true));
        firstRun.StepUntil(() => response is not null, "the first layer to close");
        // The answer is read here from the dialog's response and below from the next run's status,
        // and the two readings must agree.
        Assert.Equal(personalisation, QvPrivacyManager.GetPersonalisationAnswer(response!));

        using var nextRun = new SdkTestRun();
        var next = new StandInConsentPlatformSdk(nextRun.Runtime, null, recordFile) { SettingsId = "Xq7Lm2Pz9Rt4Vw" };
        var status = ReadyStatus(next, nextRun);

        // Only a dialog closed without interaction leaves the platform still needing to ask.
        Assert.Equal(personalisation is null, status.ShouldCollectConsent);
        Assert.Equal(personalisation, QvPrivacyManager.GetStoredPersonalisationAnswer(status));
    }

    [Theory]
    [InlineData(ConsentInitOutcome.Error)]
    [InlineData(ConsentInitOutcome.NeverAnswers)]
    public void InTheConsentPlatformsModeWithoutAReadyPlatformThePrivacyPolicyPathAsks(ConsentInitOutcome outcome)
    {
        AddConsentMode("tcf2");
        BootCurrent();
        // For NeverAnswers the platform is not started at all, because StartConsentPlatform waits
        // for a callback that would not come.
        if (outcome == ConsentInitOutcome.Error)
        {
            StartConsentPlatform(shouldCollectConsent: true, outcome: outcome);
        }

        Assert.Null(Game.ShowPrivacyPolicyMenu());

        // No answer is coming: the consent stays held back, and nothing waits for it any longer.
        Assert.True(Personalization.IsConsentHeld);
        Assert.False(Personalization.IsConsentPending);
        Assert.Equal(0, ConsentCalls(nameof(IConsentPlatformSdk.ShowFirstLayer)));
        Assert.Contains(NoRecordLine, Current.Log.Messages());
        Assert.Contains(
            "[Privacy] The consent platform is not ready; the privacy policy menu asks for agreement instead, and nothing personal starts until the platform answers.",
            Array.ConvertAll(Current.Log.AtLeast(LogLevel.Warning), e => e.Message));

        // The menu's agreement is recorded and lets the ads start, unpersonalised: it is not the platform's answer.
        Game.SetConsentToAll(true);
        Current.StepFrames(3);
        // The record and the effective consent part ways here: the stored value is 1, but
        // HasConsent stays false while the consent is held.
        Assert.Equal(1, Prefs.GetInt(Key, -1));
        Assert.Contains("Start", AdProvider.Calls);
        Assert.False(Personalization.HasConsent());
        Assert.False(HasPostConsentManagerAwoken);
        Assert.False(Current.Sdk.AdMediation.HasUserConsent);
    }

    /// <summary>
    /// Steps the run until the platform reports ready. Errors are ignored, so a failed start ends
    /// in the wait running out, not in a null result.
    /// </summary>
    private static ConsentReadyStatus ReadyStatus(StandInConsentPlatformSdk platform, SdkTestRun run)
    {
        ConsentReadyStatus? status = null;
        platform.Initialize(s => status = s, _ => { });
        run.StepUntil(() => status is not null, "the platform to be ready");
        return status!;
    }
}
