/*
 * Runs the splash to its next scene and then opens the game's privacy step, to check that it goes
 * by the static consentMode and consentReadyStatus of SplashManager and not by the current remote
 * value. The tests boot, serve a mode, report the fetch, wait for "Next" and only then call
 * ShowPrivacyPolicyMenu. The outcome is read from the recorded preference, the platform's pending
 * dialog and the log.
 */
using Platform.Preferences;
using Platform.Sdk;
using Platform.Sdk.Consent;
using Quarvel.Privacy;
using UlvaneEngine;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Core.Splash;

/// <summary>The game's privacy step follows the consent mode and ready status that the splash kept at start-up.</summary>
public sealed class SplashConsentHandoverTests : SplashTestBase
{
    /// <summary>
    /// Preference that holds 1 once consent has been recorded.
    /// </summary>
    private const string Key = "PRIVACY_CONSENT_PERSONALIZATION";

    public SplashConsentHandoverTests()
    {
        AddRemoteConfig();
        AddManagerTemplate("PrivacyManager", "UlvaneEngine.Privacy.PrivacyManager");
        WriteContent(
            "Assets/Managers/QvPrivacyManager.json",
            """{ "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Privacy.QvPrivacyManager" }] }] }""");
    }

    private static QvPrivacyManager Privacy => QvPrivacyManager.Instance ?? throw new InvalidOperationException("No game privacy manager.");

    [Fact]
    public void ThePrivacyStepAsksThroughThePlatformTheSplashStartedAndClearsTheSplashsFlagOnceDismissed()
    {
        Consent.Script.ShouldCollectConsent = true;
        BootSplash();
        // Served before the report, because the splash takes its mode when it learns that the
        // fetch is over.
        ServeConsentMode("tcf2");
        Remote.Report(FetchStatus.Fetched);
        StepUntilScene("Next");

        // The remote value changes later in the run; the step keeps to the mode kept at start-up.
        ServeConsentMode("none");
        Assert.Null(Privacy.ShowPrivacyPolicyMenu());

        Assert.Equal(ConsentLayer.FirstLayer, Consent.PendingDialog?.Layer);
        Assert.True(Consent.AnswerPendingDialog(ConsentUserInteraction.AcceptAll));
        // The answer is not relied on to write the preference at once, so frames are stepped, 120
        // at most, until the key exists.
        Host.StepUntil(() => Prefs.HasKey(Key), 120, "the dismissal to record consent");

        Assert.Equal(1, Prefs.GetInt(Key));
        // With the flag cleared, the second request below opens nothing: the platform's first
        // layer is still shown only once.
        Assert.False(SplashManager.consentReadyStatus!.ShouldCollectConsent);
        Assert.Null(Privacy.ShowPrivacyPolicyMenu());
        Assert.Single(Host.Sdk.Runtime.Calls.Find(StandInConsentPlatformSdk.SdkName, nameof(IConsentPlatformSdk.ShowFirstLayer), SdkEntryKind.Call));
    }

    [Fact]
    public void APlatformThatNeedNotAskLetsThePrivacyStepRecordConsentSilently()
    {
        Consent.Script.ShouldCollectConsent = false;
        BootSplash();
        ServeConsentMode("tcf2");
        Remote.Report(FetchStatus.Fetched);
        StepUntilScene("Next");

        Assert.Null(Privacy.ShowPrivacyPolicyMenu());

        // Recorded by the call itself, with no frame stepped and no dialog opened.
        Assert.Equal(1, Prefs.GetInt(Key));
        Assert.Null(Consent.PendingDialog);
    }

    [Fact]
    public void AKeptModeOtherThanTcf2LeadsThePrivacyStepToItsOwnMenuEvenWhenTheRemoteValueChanges()
    {
        BootSplash();
        ServeConsentMode("none");
        Remote.Report(FetchStatus.Fetched);
        StepUntilScene("Next");

        ServeConsentMode("tcf2");
        Assert.Null(Privacy.ShowPrivacyPolicyMenu());

        // The remote value is "tcf2" by now, yet no platform dialog opens; the log line below
        // comes from the step's own path.
        Assert.Null(Consent.PendingDialog);
        Assert.Contains("[Privacy] Has personalization consent record: False", Host.Log.Messages());
    }
}
