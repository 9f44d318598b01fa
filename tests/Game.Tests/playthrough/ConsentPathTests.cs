using Platform.Preferences;
using Platform.Sdk;
using Platform.Sdk.AdMediation;
using Platform.Sdk.Analytics;
using Platform.Sdk.Attribution;
using Platform.Sdk.Consent;
using Platform.Sdk.GameServices;
using Platform.Sdk.InGameAds;
using Platform.Sdk.RemoteConfig;
using Quarvel.Gui.Menus;
using TestKit;
using UlvaneEngine.Analytics;

namespace Game.Tests.Playthrough;

/// <summary>
/// The shipped game in the consent platform's mode ("tcf2", in-game 3D ads on), on one profile and one consent
/// record of the platform that every restart keeps: the first layer answered by the platform's script, the
/// detailed settings opened from the options menu and answered there, matches played until their interstitial
/// has shown and paid.
/// </summary>
public sealed class ConsentPathTests : PlaythroughTestBase
{
    private const string Key = "PRIVACY_CONSENT_PERSONALIZATION";
    private const string TimeKey = Key + "_TIME";

    private readonly string consentRecordPath = TempFiles.NewPath("consent.json");

    // The first layer's scripted answer in the runs still to be made.
    private ConsentUserInteraction firstLayerAnswer = ConsentUserInteraction.DenyAll;

    // How the platform's start ends in the runs still to be made.
    private ConsentInitOutcome consentStart = ConsentInitOutcome.Ready;

    private SdkCallRecord Calls => Current.Sdk.Runtime.Calls;

    [Fact]
    public void ARefusalAnAcceptanceInTheSettingsAndAWithdrawalAreEachHonouredAndSurviveARestart()
    {
        // Refused at the first start: a refusal is stored, yet ads start, unpersonalised.
        var mainMenu = BootToMainMenu();
        Current.StepUntil(() => Prefs.HasKey(Key), 120, "the first layer's answer");
        Assert.Single(Calls.Find(StandInConsentPlatformSdk.SdkName, nameof(IConsentPlatformSdk.ShowFirstLayer)));
        AssertRefusalHonoured();
        PlayUntilTheInterstitialHasPaid(mainMenu);
        AssertRefusalHonoured();
        Assert.Single(Calls.Find(StandInAdMediationSdk.SdkName, "Interstitial.OnAdDisplayed", SdkEntryKind.Callback));
        Assert.All(Arguments(StandInInGameAdsSdk.SdkName, nameof(IInGameAdsSdk.Init), "restrictPersonalData"), a => Assert.Equal("true", a));

        // The platform remembers the answer: no dialog, the refusal stands.
        mainMenu = Restart();
        AssertNoDialogAndTheAnswerStands(consent: false);
        AssertRefusalHonoured();

        // Accepted in the options menu's settings: consent stored, the mediation SDK told so, attribution starts.
        var fromAcceptance = Calls.Count;
        AnswerPrivacySettings(mainMenu, ConsentUserInteraction.AcceptAll);
        Assert.Equal(1, Prefs.GetInt(Key, -1));
        Assert.True(Prefs.HasKey(TimeKey));
        Assert.Equal("true", LastArgument(StandInAdMediationSdk.SdkName, nameof(IAdMediationSdk.SetHasUserConsent), "hasUserConsent"));
        Assert.Single(Since(fromAcceptance), c => c.Sdk == StandInAttributionSdk.SdkName && c.Name == nameof(IAttributionSdk.Start));
        Assert.True(Current.Sdk.Attribution.IsStarted);
        Assert.True(AnalyticsManager.AreAnalyticsEnabled);

        // Until the platform has reported that it holds the answer, the stored consent does not count.
        mainMenu = Restart();
        AssertNoDialogAndTheAnswerStands(consent: true);
        var ready = Assert.Single(Calls.Find(StandInConsentPlatformSdk.SdkName, "OnReady", SdkEntryKind.Callback)).Sequence;
        Assert.Empty(PersonalData(Calls.Snapshot().Where(c => c.Sequence < ready)));
        Assert.Equal("true", LastArgument(StandInAdMediationSdk.SdkName, nameof(IAdMediationSdk.SetHasUserConsent), "hasUserConsent"));
        Assert.True(Current.Sdk.Attribution.IsStarted);

        // Withdrawn: refusal stored, the mediation SDK told so, analytics and attribution switched off, and the
        // next interstitial, shown and paid, is reported to neither.
        var loggedBefore = Current.Sdk.Analytics.LoggedEvents.Count;
        AnswerPrivacySettings(mainMenu, ConsentUserInteraction.DenyAll);
        var fromWithdrawal = Calls.Count;
        Assert.Equal(0, Prefs.GetInt(Key, -1));
        Assert.False(Prefs.HasKey(TimeKey));
        Assert.Equal("false", LastArgument(StandInAdMediationSdk.SdkName, nameof(IAdMediationSdk.SetHasUserConsent), "hasUserConsent"));
        Assert.False(Current.Sdk.Attribution.IsEnabled);
        Assert.False(Current.Sdk.Analytics.IsCollectionEnabled);
        PlayUntilTheInterstitialHasPaid(mainMenu);
        Assert.Empty(PersonalData(Since(fromWithdrawal)));
        Assert.Equal(loggedBefore, Current.Sdk.Analytics.LoggedEvents.Count);

        Restart();
        AssertNoDialogAndTheAnswerStands(consent: false);
        AssertRefusalHonoured();
        Assert.Empty(Warnings());
    }

    [Fact]
    public void TheCallRecordsOfARefusalAndAnAcceptanceDifferExactlyInWhatConsentAllows()
    {
        var refused = RecordFirstRun(ConsentUserInteraction.DenyAll);
        var accepted = RecordFirstRun(ConsentUserInteraction.AcceptAll);

        // Consent allows analytics and attribution, personalised mediation, personal data in the in-game ads and
        // the platform's game services.
        Assert.Empty(PersonalData(refused));
        Assert.Single(accepted, c => c.Sdk == StandInGameServicesSdk.SdkName && c.Name == nameof(IGameServicesSdk.Activate));
        Assert.Contains(accepted, c => c.Sdk == StandInAttributionSdk.SdkName && c.Name == nameof(IAttributionSdk.Start));
        Assert.Contains(accepted, c => c.Sdk == StandInAttributionSdk.SdkName && c.Name == nameof(IAttributionSdk.TrackAdRevenue));
        Assert.Equal(
            ["tj_ad_impression", "ad_value", "ad_impression"],
            accepted.Where(c => c.Sdk == StandInAnalyticsSdk.SdkName).Select(c => c.Argument("name")!.Trim('"')));
        Assert.Contains(accepted, c => c.Name == nameof(IAdMediationSdk.SetHasUserConsent) && c.Argument("hasUserConsent") == "true");
        Assert.Contains(accepted, c => c.Name == nameof(IInGameAdsSdk.Init) && c.Argument("restrictPersonalData") == "false");

        // Everything else, the answer aside, is the same call for call, frame for frame.
        Assert.Equal(WithoutWhatConsentAllows(refused), WithoutWhatConsentAllows(accepted));
    }

    [Theory]
    [InlineData(false, ConsentUserInteraction.AcceptAll)]
    [InlineData(false, ConsentUserInteraction.DenyAll)]
    [InlineData(true, ConsentUserInteraction.AcceptAll)]
    [InlineData(true, ConsentUserInteraction.DenyAll)]
    public void AnAgreementGivenOutsideThePlatformStartsNothingPersonalBeforeThePlatformAnswers(bool afterOutage, ConsentUserInteraction answer)
    {
        firstLayerAnswer = answer;
        if (afterOutage)
        {
            // The first start while the platform is down: the game's agree-only menu is agreed to, and still
            // nothing personal goes out.
            consentStart = ConsentInitOutcome.Error;
            Restart();
            Current.StepFrames(30);
            Assert.Equal(1, Prefs.GetInt(Key, -1));
            Assert.Empty(Calls.Find(StandInConsentPlatformSdk.SdkName, nameof(IConsentPlatformSdk.ShowFirstLayer)));
            Assert.Empty(PersonalData(Calls.Snapshot()));
            Assert.False(Current.Sdk.Attribution.IsStarted);

            // No answer is coming in this run: the ads load, unpersonalised, rather than wait for one.
            Current.StepUntil(() => Calls.Find(StandInAdMediationSdk.SdkName, "Interstitial.Load", SdkEntryKind.Call).Count > 0, 120, "the interstitial to load");
            Assert.False(Current.Sdk.AdMediation.HasUserConsent);
            consentStart = ConsentInitOutcome.Ready;
        }
        else
        {
            // A profile of the older version, with its agreement to the privacy policy.
            Prefs.SetInt("PRIVACY_POLICY_AGREED", 1);
            Prefs.SetString("PRIVACY_POLICY_AGREED_TIME", "03/14/2024 09:26:53");
            Prefs.Save();
        }

        var mainMenu = Restart();
        Current.StepUntil(() => Calls.Find(StandInConsentPlatformSdk.SdkName, "OnDismiss", SdkEntryKind.Callback).Count > 0, 300, "the first layer's answer");
        var answered = Calls.Find(StandInConsentPlatformSdk.SdkName, "OnDismiss", SdkEntryKind.Callback)[0].Sequence;
        PlayUntilTheInterstitialHasPaid(mainMenu);

        var calls = Calls.Snapshot();
        Assert.Single(Calls.Find(StandInConsentPlatformSdk.SdkName, nameof(IConsentPlatformSdk.ShowFirstLayer)));
        Assert.Empty(PersonalData(calls.Where(c => c.Sequence < answered)));
        Assert.False(Prefs.HasKey("PRIVACY_POLICY_AGREED"));
        Assert.False(Prefs.HasKey("PRIVACY_POLICY_AGREED_TIME"));
        if (answer == ConsentUserInteraction.AcceptAll)
        {
            Assert.Equal(1, Prefs.GetInt(Key, -1));
            Assert.Single(calls, c => c.Sdk == StandInAttributionSdk.SdkName && c.Name == nameof(IAttributionSdk.Start));
            Assert.Contains(calls, c => c.Name == nameof(IAdMediationSdk.SetHasUserConsent) && c.Argument("hasUserConsent") == "true");
            Assert.Contains(calls, c => c.Sdk == StandInAnalyticsSdk.SdkName);
            Assert.True(Current.Sdk.AdMediation.HasUserConsent);
        }
        else
        {
            AssertRefusalHonoured();
        }
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("over the size limit")]
    [InlineData("of a later version")]
    public void ARefusalThePlatformHoldsStandsWhenTheGameHasLostItsOwnRecord(string loss)
    {
        BootToMainMenu();
        Current.StepUntil(() => Prefs.HasKey(Key), 120, "the first layer's answer");
        Current.StepFrames(2);
        AssertRefusalHonoured();

        // The game's preference file is gone in one of the ways the game itself starts afresh from.
        var path = Current.Preferences.FilePath;
        var saved = File.ReadAllBytes(path);
        switch (loss)
        {
            case "deleted":
                File.Delete(path);
                break;
            case "over the size limit":
                // The same answers, padded with blanks to one byte beyond what a preference file may hold.
                File.WriteAllBytes(path, [.. saved, .. Enumerable.Repeat((byte)' ', (int)(PreferenceFile.MaxFileLength + 1 - saved.Length))]);
                break;
            case "of a later version":
                var text = File.ReadAllText(path);
                var later = text.Replace("\"version\": 1,", "\"version\": 2,", StringComparison.Ordinal);
                Assert.NotEqual(text, later);
                File.WriteAllText(path, later);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(loss), loss, "no such row");
        }

        // The platform still holds the refusal: it is recorded again, and nothing personal goes out, not even
        // with a match and its interstitial.
        var mainMenu = Restart();
        Assert.Equal(loss != "deleted", File.Exists(path + ".damaged-1"));
        AssertNoDialogAndTheAnswerStands(consent: false);
        Assert.DoesNotContain(Current.Log.Messages(), m => m.StartsWith("[Privacy] Has personalization consent record", StringComparison.Ordinal));
        Assert.Contains("[Privacy] The consent platform holds a refusal of personalised ads; the game's record is brought in line.", Current.Log.Messages());
        PlayUntilTheInterstitialHasPaid(mainMenu);
        AssertRefusalHonoured();
    }

    [Fact]
    public void AnOlderCopyOfTheGamesRecordSayingConsentGivesWayToTheRefusalThePlatformHoldsSince()
    {
        firstLayerAnswer = ConsentUserInteraction.AcceptAll;
        var mainMenu = Restart();
        Current.StepUntil(() => Prefs.HasKey(Key), 120, "the first layer's answer");
        Current.StepFrames(2);
        var path = Current.Preferences.FilePath;
        var withConsent = File.ReadAllBytes(path);

        // Withdrawn in the platform's settings; then the game's file is put back as it was before.
        mainMenu = Restart();
        AnswerPrivacySettings(mainMenu, ConsentUserInteraction.DenyAll);
        Current.StepFrames(2);
        File.WriteAllBytes(path, withConsent);

        mainMenu = Restart();
        AssertNoDialogAndTheAnswerStands(consent: false);
        Assert.Contains("[Privacy] The consent platform holds a refusal of personalised ads; the game's record is brought in line.", Current.Log.Messages());
        PlayUntilTheInterstitialHasPaid(mainMenu);
        AssertRefusalHonoured();
        Assert.Empty(Warnings());
    }

    // Rows: the answer the platform holds from the first start, then the other answer given in the options'
    // privacy settings of the next run. The platform's answer at start-up is a snapshot: the main menu the match
    // returns to must not read it again over the newer answer.
    [Theory]
    [InlineData(ConsentUserInteraction.DenyAll, ConsentUserInteraction.AcceptAll)]
    [InlineData(ConsentUserInteraction.AcceptAll, ConsentUserInteraction.DenyAll)]
    public void AnAnswerGivenInTheSettingsStandsAtTheMainMenuAMatchReturnsTo(ConsentUserInteraction held, ConsentUserInteraction given)
    {
        firstLayerAnswer = held;
        Restart();
        Current.StepUntil(() => Prefs.HasKey(Key), 120, "the first layer's answer");
        Current.StepFrames(2);

        var mainMenu = Restart();
        AssertNoDialogAndTheAnswerStands(consent: held == ConsentUserInteraction.AcceptAll);
        AnswerPrivacySettings(mainMenu, given);
        var consent = given == ConsentUserInteraction.AcceptAll;
        var fromAnswer = Current.Log.Messages().Length;

        // The career's first derby, retired from, its results, home: the main menu's privacy step runs again.
        PlayUntilTheInterstitialHasPaid(mainMenu);
        CloseMessageBoxes();
        TapWorld(StepUntilActive<GeneralGameOverMenu>().ButtonHome!);
        StepUntilScene("MainMenu", 1800);
        StepUntilActive<QvMainMenu>();
        Current.StepFrames(30);

        Assert.Equal(consent ? 1 : 0, Prefs.GetInt(Key, -1));
        Assert.Equal(consent, Prefs.HasKey(TimeKey));
        Assert.Equal(consent, Current.Sdk.AdMediation.HasUserConsent);
        Assert.Equal(consent, Current.Sdk.Attribution.IsEnabled);
        Assert.DoesNotContain(Current.Log.Messages().Skip(fromAnswer), m => m.Contains("the game's record is brought in line", StringComparison.Ordinal));
        Assert.Empty(Calls.Find(StandInConsentPlatformSdk.SdkName, nameof(IConsentPlatformSdk.ShowFirstLayer)));
        Assert.DoesNotContain(Warnings(), w => w.StartsWith("[Privacy]", StringComparison.Ordinal));
    }

    [Fact]
    public void AfterARefusalOnlyThePlayersTapOnTheLeaderboardButtonSignsInAndShowsTheLeaderboard()
    {
        var mainMenu = BootToMainMenu();
        Current.StepUntil(() => Prefs.HasKey(Key), 120, "the first layer's answer");
        Current.StepFrames(60);
        AssertRefusalHonoured();
        var shown = new List<GameServicesScreen>();
        Current.Sdk.GameServices.ScreenShown += (screen, _) => shown.Add(screen);
        var fromTap = Calls.Count;

        Tap(mainMenu.SocialButton!);
        Current.StepUntil(() => shown.Count > 0, 60, "the leaderboard to show");

        Assert.Equal(
            [nameof(IGameServicesSdk.Activate), nameof(IGameServicesSdk.Authenticate), nameof(IGameServicesSdk.ShowLeaderboardUI)],
            Since(fromTap).Where(c => c.Sdk == StandInGameServicesSdk.SdkName && c.Kind == SdkEntryKind.Call).Select(c => c.Name));
        Assert.True(Current.Sdk.GameServices.IsAuthenticated);
        Assert.Equal([GameServicesScreen.Leaderboards], shown);
        Assert.IsType<QvMainMenu>(Active);

        // Signing in is the player's own act; the refusal of personalised ads still stands.
        Assert.Equal(0, Prefs.GetInt(Key, -1));
        Assert.DoesNotContain(PersonalData(Calls.Snapshot()), c => c.Sdk != StandInGameServicesSdk.SdkName);
        Assert.Empty(Warnings());
    }

    protected override SdkStandInOptions CreateSdkOptions()
    {
        var remoteConfig = new RemoteConfigScript();
        remoteConfig.RemoteValues["tj_consent_mode"] = "tcf2";
        remoteConfig.RemoteValues["advertyMode"] = "on";
        return new SdkStandInOptions
        {
            RemoteConfig = remoteConfig,
            Consent = new ConsentScript { Initialization = consentStart, FirstLayerAnswer = firstLayerAnswer, AnswerLatency = SdkLatency.NextFrame, SecondLayerAnswer = null },
            ConsentRecordFilePath = consentRecordPath,
        };
    }

    /// <summary>
    /// The entries that carry personal data or let an SDK collect it: anything sent to analytics, attribution or
    /// the platform's game services, a mediation consent flag of true, an in-game ad session with personal data.
    /// </summary>
    private static SdkCallEntry[] PersonalData(IEnumerable<SdkCallEntry> entries) => entries.Where(c =>
        c.Sdk is StandInAnalyticsSdk.SdkName or StandInAttributionSdk.SdkName or StandInGameServicesSdk.SdkName
        || (c.Name == nameof(IAdMediationSdk.SetHasUserConsent) && c.Argument("hasUserConsent") != "false")
        || (c.Name == nameof(IInGameAdsSdk.Init) && c.Argument("restrictPersonalData") != "true")).ToArray();

    /// <summary>
    /// The entries as frame and text, without analytics, attribution and game services and with the answer and
    /// the consent flags blanked, ordered by frame and text: within a frame the SDK thread's entries may
    /// interleave with the main thread's either way.
    /// </summary>
    private static string[] WithoutWhatConsentAllows(IEnumerable<SdkCallEntry> entries) => entries
        .Where(c => c.Sdk is not (StandInAnalyticsSdk.SdkName or StandInAttributionSdk.SdkName or StandInGameServicesSdk.SdkName))
        .Select(c => (c.Frame, Text: c.Kind + " " + c.Sdk + "." + c.Name + "(" + string.Join(", ", c.Arguments.Select(a => a.Name is "userInteraction" or "hasUserConsent" or "restrictPersonalData" ? a.Name + "=?" : a.ToString())) + ")"))
        .OrderBy(e => e.Frame).ThenBy(e => e.Text, StringComparer.Ordinal)
        .Select(e => e.Frame + " " + e.Text)
        .ToArray();

    /// <summary>A first run on a fresh profile whose first layer is answered <paramref name="answer"/>, up to its first paid interstitial.</summary>
    private IReadOnlyList<SdkCallEntry> RecordFirstRun(ConsentUserInteraction answer)
    {
        firstLayerAnswer = answer;
        File.Delete(consentRecordPath);
        Prefs.DeleteAll();
        Prefs.Save();
        var mainMenu = Restart();
        PlayUntilTheInterstitialHasPaid(mainMenu);
        return Calls.Snapshot();
    }

    /// <summary>The career's first derby, retired from at once; the results' interstitial is followed until it has closed and paid.</summary>
    private void PlayUntilTheInterstitialHasPaid(QvMainMenu mainMenu)
    {
        var paid = Calls.Find(StandInAdMediationSdk.SdkName, "Interstitial.OnAdRevenuePaid", SdkEntryKind.Callback).Count;
        PlayFirstMission(mainMenu);
        Tap(Assert.IsType<QvPauseMenu>(Menus.ActivatePauseMenu()).RetireButton!);
        TapWorld(StepUntilActive<EndPositionMenu>(900).ButtonNext!);
        Current.StepUntil(() => Calls.Find(StandInAdMediationSdk.SdkName, "Interstitial.OnAdHidden", SdkEntryKind.Callback).Count > paid, 900, "the results' interstitial to close");
        Current.StepFrames(5);
        Assert.Equal(paid + 1, Calls.Find(StandInAdMediationSdk.SdkName, "Interstitial.OnAdRevenuePaid", SdkEntryKind.Callback).Count);
    }

    /// <summary>Options, then privacy, from the main menu; the platform's settings answered as the player; back to the main menu.</summary>
    private void AnswerPrivacySettings(QvMainMenu mainMenu, ConsentUserInteraction answer)
    {
        Tap(mainMenu.SettingsButton!);
        var options = StepUntilActive<OptionsMenu>();
        Tap(options.PrivacyButton!);
        Assert.Equal(new ConsentDialog(ConsentLayer.SecondLayer, true, Current.Sdk.Runtime.Frame), Current.Sdk.Consent.PendingDialog);
        var recorded = Prefs.GetInt(Key, -1);
        Assert.True(Current.Sdk.Consent.AnswerPendingDialog(answer));
        Current.StepUntil(() => Prefs.GetInt(Key, -1) != recorded, 60, "the settings' answer to be recorded");
        Current.StepFrames(2);
        Assert.False(Current.Preferences.IsDirty);
        Tap(options.BackButton!);
        StepUntilActive<QvMainMenu>();
    }

    private void AssertNoDialogAndTheAnswerStands(bool consent)
    {
        Current.StepFrames(30);
        Assert.Empty(Calls.Find(StandInConsentPlatformSdk.SdkName, nameof(IConsentPlatformSdk.ShowFirstLayer)));
        Assert.Equal(consent ? 1 : 0, Prefs.GetInt(Key, -1));
        Assert.Equal(consent, Prefs.HasKey(TimeKey));
    }

    /// <summary>A refusal as the whole run has seen it: stored and saved, and nothing personal ever asked of an SDK.</summary>
    private void AssertRefusalHonoured()
    {
        Assert.Equal(0, Prefs.GetInt(Key, -1));
        Assert.False(Prefs.HasKey(TimeKey));
        Assert.False(Current.Preferences.IsDirty);
        Assert.Empty(PersonalData(Calls.Snapshot()));
        Assert.NotEmpty(Calls.Find(StandInAdMediationSdk.SdkName, nameof(IAdMediationSdk.SetHasUserConsent)));
        Assert.False(Current.Sdk.AdMediation.HasUserConsent);
        Assert.False(Current.Sdk.Attribution.IsStarted);
    }

    private IEnumerable<SdkCallEntry> Since(int index) => Calls.Snapshot().Skip(index);

    private string[] Arguments(string sdk, string name, string argument) => Calls.Find(sdk, name, SdkEntryKind.Call).Select(c => c.Argument(argument)!).ToArray();

    private string LastArgument(string sdk, string name, string argument) => Arguments(sdk, name, argument)[^1];
}
