using Platform.Hosting;
using Platform.Preferences;
using Platform.Scenes;
using Platform.Sdk.AdMediation;
using Platform.Sdk.Consent;
using Quarvel.Gui.Menus;
using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Threading;
using UlvaneEngine.Debugging;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Privacy;
using UlvaneEngine.RemoteConfig;

namespace Quarvel.Privacy;

/// <summary>
/// The game's privacy manager, in place of <see cref="PrivacyManager"/>: moves an agreement given to an
/// older version of the game into the current record, tells the ad mediation SDK the personalisation
/// consent at its first frame and after every change, and runs the privacy step of the main-menu scene,
/// through the consent platform's first-layer dialog in the "tcf2" consent mode, else through the
/// game's privacy policy menu. The platform's answers, in its first layer and in its detailed settings,
/// are recorded as the player gave them, and the answer it holds from an earlier run stands over the game's
/// own record. A recorded consent is held back until the consent mode is known
/// and, in the "tcf2" mode, until the platform has answered: an agreement given outside the platform (to an
/// older version, or to the privacy policy menu while the platform was down) is not its answer, so nothing
/// that consent allows starts on it. Main thread only; the consent platform's answer is moved to it.
/// </summary>
public class QvPrivacyManager : PrivacyManager
{
    /// <summary>Legacy: a value above 0 means the player agreed to the privacy policy in an older version. Read once, then deleted.</summary>
    public const string LegacyPolicyKey = "PRIVACY_POLICY_AGREED";

    /// <summary>Legacy: the time of that agreement. Deleted with <see cref="LegacyPolicyKey"/>.</summary>
    public const string LegacyPolicyTimeKey = "PRIVACY_POLICY_AGREED_TIME";

    /// <summary>The consent mode in which the consent platform asks the player.</summary>
    public const string ConsentPlatformMode = "tcf2";

    private const string ConsentModeParameter = "tj_consent_mode";

    // What personalised ads need in the framework's terms: storing and reading information on the device (1),
    // building a personalised-ads profile (3) and selecting ads by it (4).
    private static readonly int[] PersonalisedAdsPurposes = [1, 3, 4];

    private static QvPrivacyManager? instance;

    // The platform's ready status as the run keeps it; the privacy step clears its flag once the player
    // has left the first layer, so the dialog is shown at most once per run.
    private static ConsentReadyStatus? keptReadyStatus;

    // The answers the ready status holds are taken once per run: later ones come through the platform's dialogs.
    private static bool isStoredAnswerTaken;

    private readonly Action<ConsentUserResponse> onFirstLayerDismissed;
    private readonly Action<ConsentUserResponse> onSettingsDismissed;
    private int mainThreadId;

    // Set while the consent is held back because the consent mode is not known yet.
    private bool isAwaitingConsentMode;

    public QvPrivacyManager()
    {
        onFirstLayerDismissed = OnFirstLayerDismissed;
        onSettingsDismissed = OnSettingsDismissed;
    }

    // The cache and the kept status belong to one run.
    static QvPrivacyManager() => Host.Started += static _ =>
    {
        instance = null;
        keptReadyStatus = null;
        isStoredAnswerTaken = false;
    };

    /// <summary>
    /// The game's privacy manager: the cached one while it is alive, else the one the core finds for
    /// <see cref="PrivacyManager"/> (initialised by that lookup when it had not been), cached. Null when
    /// there is none or it is not the game's.
    /// </summary>
    public static new QvPrivacyManager? Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                instance = Manager<PrivacyManager>.Instance as QvPrivacyManager;
            }

            return instance.OrNull();
        }
    }

    /// <summary>The ad mediation SDK that hears the personalisation consent.</summary>
    protected virtual IAdMediationSdk AdMediationSdk => Host.Current.Sdk.AdMediation;

    /// <summary>The consent-management platform that shows the first-layer dialog.</summary>
    protected virtual IConsentPlatformSdk ConsentPlatform => Host.Current.Sdk.Consent;

    private bool IsOnMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>
    /// The privacy step, run by the main-menu scene before it opens the main menu. In the "tcf2" mode the
    /// platform's answer is the answer: when the platform need not ask, the answer it holds is recorded (a
    /// record of the game's that disagrees is brought in line, <see cref="GetStoredPersonalisationAnswer"/>),
    /// and only when it holds none is consent recorded, unless the player's answer is already recorded;
    /// otherwise its first-layer dialog opens over the main menu, and the answer given there is recorded
    /// (<see cref="GetPersonalisationAnswer"/>). In any other mode (or when the platform is not ready):
    /// nothing when a personalisation record exists, else the privacy policy menu. Gives the menu the scene
    /// must wait for before the main menu, or null.
    /// </summary>
    public Menu? ShowPrivacyPolicyMenu()
    {
        var personalization = PrivacyOptions.Personalization;
        isAwaitingConsentMode = false;
        if (string.Equals(GetConsentMode(), ConsentPlatformMode, StringComparison.Ordinal))
        {
            var readyStatus = GetConsentReadyStatus();
            if (readyStatus is not null)
            {
                if (readyStatus.ShouldCollectConsent)
                {
                    ConsentPlatform.ShowFirstLayer(onFirstLayerDismissed);
                }
                else if (TakeStoredAnswer(readyStatus) is { } stored)
                {
                    // The player answered the platform before, in this version or another: that answer
                    // stands, whatever the game's own record says or lost.
                    if (!personalization.HasConsentRecord() || personalization.HasRecordedConsent() != stored)
                    {
                        BvDebug.Log(Lc, "The consent platform holds " + (stored ? "consent to" : "a refusal of") + " personalised ads; the game's record is brought in line.");
                    }

                    RecordPlatformAnswer(stored);
                }
                else
                {
                    // A platform that need not ask and holds no answer (the player is not asked where they
                    // live), or whose answer this run has taken already: consent, unless an answer is recorded.
                    ReleaseConsent("the consent platform needs no answer");
                    if (!HasConsentRecord(personalization))
                    {
                        personalization.SetConsent(true);
                    }
                }

                return null;
            }

            // The platform never became ready (it reported an error at start-up, or was not started): the
            // game's own menu still asks the player, but its agreement is not the platform's answer. Nothing
            // waits for one any longer: the run goes on without personal data.
            BvDebug.LogWarning(Lc, "The consent platform is not ready; the privacy policy menu asks for agreement instead, and nothing personal starts until the platform answers.");
            personalization.KeepConsentHeld();
        }
        else
        {
            ReleaseConsent("the consent mode is not \"" + ConsentPlatformMode + "\"");
        }

        var hasRecord = HasConsentRecord(personalization);
        UeDebug.LogFormat("[Privacy] Has personalization consent record: {0}", hasRecord ? "True" : "False");

        if (hasRecord)
        {
            return null;
        }

        // Without a record the player is asked: by the tracking-permission menu where the platform has a
        // tracking prompt, else by the privacy policy menu.
        var menus = Manager<MenuManager>.Instance;
        return PersonalizationOption.SupportsAttCheck() ? menus?.ActivateMenu<AttMenu>() : menus?.ActivateMenu<PrivacyPolicyMenu>();
    }

    /// <summary>
    /// The personalisation consent a dismissal of the platform's dialogs gives: consent for "accept all",
    /// a refusal for "deny all", for saved choices consent only when the platform's answer grants every
    /// purpose personalised ads need, and none (the record stays as it is) when the player left without
    /// answering.
    /// </summary>
    public static bool? GetPersonalisationAnswer(ConsentUserResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        return response.UserInteraction switch
        {
            ConsentUserInteraction.AcceptAll => true,
            ConsentUserInteraction.DenyAll => false,
            ConsentUserInteraction.SaveChoices => GrantsPersonalisedAds(response.Purposes),
            _ => null,
        };
    }

    /// <summary>
    /// The personalisation answer the platform reported it holds when it became ready: none when every
    /// service's status is only the platform's default; else consent exactly when the purposes it holds grant
    /// every purpose personalised ads need, the rule of <see cref="GetPersonalisationAnswer"/> (accepting all
    /// grants them, denying all grants none).
    /// </summary>
    public static bool? GetStoredPersonalisationAnswer(ConsentReadyStatus readyStatus)
    {
        ArgumentNullException.ThrowIfNull(readyStatus);
        return readyStatus.Consents.Any(c => c.IsExplicit) ? GrantsPersonalisedAds(readyStatus.Purposes) : null;
    }

    /// <summary>
    /// The options menu's privacy settings: the consent platform's detailed settings screen, with its close
    /// button; the answer given there is recorded when it closes, so analytics, attribution and the ads follow
    /// it from then on. Main thread.
    /// </summary>
    public void ShowPrivacySettings() => ConsentPlatform.ShowSecondLayer(true, onSettingsDismissed);

    /// <summary>Tells the ad mediation SDK whether the player consented to personalised ads (false without a record).</summary>
    public void BroadcastPersonalizationConsent()
    {
        var hasConsent = HasConsentedTo(PrivacyOptions.Personalization);
        AdMediationSdk.SetHasUserConsent(hasConsent);
        BvDebug.Log(Lc, "Ad mediation SDK user consent set to " + (hasConsent ? "True" : "False") + ".");
    }

    /// <summary>Creation step: the base's (every stored record announced), then the legacy agreement migrated.</summary>
    protected override void AwakeManager()
    {
        // Without a remote configuration no mode can come: the stored record counts from its first announcement.
        if (isAwaitingConsentMode && SplashManager.consentMode is null && !UlvaneCore.HasManager<RemoteConfigManager>())
        {
            ReleaseWhenModeSettledWithoutPlatform();
        }

        base.AwakeManager();
        mainThreadId = Environment.CurrentManagedThreadId;
        ProcessBackwardsCompatibility();
    }

    /// <summary>
    /// On creation, before any manager's creation step: the consent is held back unless the splash already
    /// read a mode without the platform. The core asks for consent before it creates this manager, to
    /// start its post-consent managers, so the hold cannot wait for the creation step.
    /// </summary>
    protected override void OnCreated()
    {
        var keptMode = SplashManager.consentMode;
        if (keptMode is null || string.Equals(keptMode, ConsentPlatformMode, StringComparison.Ordinal))
        {
            isAwaitingConsentMode = keptMode is null;
            BvDebug.Log(Lc, "Personalisation consent is held back until the consent mode is known and, in the \"" + ConsentPlatformMode + "\" mode, until the consent platform has answered.");
            PrivacyOptions.Personalization.HoldConsent();
        }

        base.OnCreated();
    }

    /// <summary>On the manager's first frame: the consent released when the mode is settled without the platform, then the mediation SDK hears the current consent.</summary>
    protected override void StartManager()
    {
        base.StartManager();
        ReleaseWhenModeSettledWithoutPlatform();
        BroadcastPersonalizationConsent();
    }

    /// <summary>The base step; while the consent mode is not known, a look whether it is now.</summary>
    protected override void Tick()
    {
        base.Tick();
        if (isAwaitingConsentMode)
        {
            ReleaseWhenModeSettledWithoutPlatform();
        }
    }

    /// <summary>The base step, then the mediation SDK hears every change of the personalisation consent.</summary>
    protected override void OnConsentChangedInternal(PrivacyOption option, bool hasConsented)
    {
        base.OnConsentChangedInternal(option, hasConsented);
        if (ReferenceEquals(option, PrivacyOptions.Personalization))
        {
            BroadcastPersonalizationConsent();
        }
    }

    /// <summary>
    /// The consent mode the splash kept at start-up (the remote parameter "tj_consent_mode"); when no splash
    /// ran in this run, the parameter read here from the remote configuration (one fetch per run); null
    /// without either.
    /// </summary>
    private static string? GetConsentMode()
        => SplashManager.consentMode ?? RemoteConfigManager.Instance?.GetStringParameterValue(ConsentModeParameter);

    /// <summary>
    /// The consent platform's ready status, kept for the run: the one the splash kept when the platform
    /// started, else taken from the platform the first time it is asked for after it became ready; null
    /// while it is not ready (or reported an error at start-up).
    /// </summary>
    private static ConsentReadyStatus? GetConsentReadyStatus()
    {
        // The splash's own status object: clearing its flag after the first layer is seen by every reader.
        keptReadyStatus ??= SplashManager.consentReadyStatus;
        if (keptReadyStatus is null)
        {
            var platform = Host.Current.Sdk.Consent;
            if (platform.IsInitialized)
            {
                keptReadyStatus = new ConsentReadyStatus(platform.ShouldCollectConsent, platform.GetConsents(), platform.GetPurposes());
            }
        }

        return keptReadyStatus;
    }

    // The stored answer of the ready status the first time it is asked for in the run, else none.
    private static bool? TakeStoredAnswer(ConsentReadyStatus readyStatus)
    {
        if (isStoredAnswerTaken)
        {
            return null;
        }

        isStoredAnswerTaken = true;
        return GetStoredPersonalisationAnswer(readyStatus);
    }

    /// <summary>
    /// The consent mode once it is settled for the run: the splash's; without one, the remote configuration's
    /// after its one fetch of the run, or none when there is no remote configuration; null while it may still come.
    /// </summary>
    private static string? GetSettledConsentMode()
    {
        if (SplashManager.consentMode is { } mode)
        {
            return mode;
        }

        if (!UlvaneCore.HasManager<RemoteConfigManager>())
        {
            return string.Empty;
        }

        var provider = RemoteConfigManager.Instance?.remoteConfigProvider.OrNull();
        if (provider is null)
        {
            return string.Empty;
        }

        return provider.IsFetchOver ? provider.GetStringParameterValue(ConsentModeParameter) : null;
    }

    // Only a mode without the platform is settled here; in the "tcf2" mode the privacy step and the platform's answers release.
    private void ReleaseWhenModeSettledWithoutPlatform()
    {
        if (!isAwaitingConsentMode || GetSettledConsentMode() is not { } mode)
        {
            return;
        }

        isAwaitingConsentMode = false;
        if (!string.Equals(mode, ConsentPlatformMode, StringComparison.Ordinal))
        {
            ReleaseConsent("the consent mode is not \"" + ConsentPlatformMode + "\"");
        }
    }

    // The recorded consent counts from now on; announced to every listener when it is consent.
    private static void ReleaseConsent(string reason)
    {
        var personalization = PrivacyOptions.Personalization;
        if (!personalization.IsConsentHeld)
        {
            return;
        }

        BvDebug.Log(Lc, "Personalisation consent no longer held back: " + reason + ".");
        personalization.ReleaseConsent();
    }

    /// <summary>Moves an agreement of an older version into the current record, deletes the legacy keys and saves at once.</summary>
    private void ProcessBackwardsCompatibility()
    {
        if (!Prefs.HasKey(LegacyPolicyKey))
        {
            return;
        }

        SetConsentToAll(Prefs.GetInt(LegacyPolicyKey) > 0);
        Prefs.DeleteKey(LegacyPolicyKey);
        Prefs.DeleteKey(LegacyPolicyTimeKey);
        Prefs.Save();
    }

    /// <summary>
    /// Records the answer of a dismissed dialog, when it gives one, and logs what the dialog answered. With
    /// <paramref name="isFirstAnswer"/>, leaving without an answer records a refusal when nothing is recorded
    /// yet or the record is not the platform's (held back): no answer is no consent, and the game goes on
    /// without personal data. An answer recorded ends the hold on the consent.
    /// </summary>
    private static void RecordAnswer(ConsentUserResponse response, string dialog, bool isFirstAnswer)
    {
        var personalization = PrivacyOptions.Personalization;
        var isRecordPlatforms = personalization.HasConsentRecord() && !personalization.IsConsentHeld;
        var answer = GetPersonalisationAnswer(response) ?? (isFirstAnswer && !isRecordPlatforms ? false : null);
        BvDebug.Log(Lc, "The consent platform's " + dialog + " closed: " + response.UserInteraction + (answer is null ? "; nothing to record." : "."));
        if (answer is { } hasConsented)
        {
            RecordPlatformAnswer(hasConsented);
        }
    }

    /// <summary>
    /// Records the platform's answer through the option, whose event tells the core, the ad manager and every
    /// other listener, and ends the hold on the consent. A refusal is recorded before the hold ends, so an
    /// earlier agreement never gets through; a consent after it, so it is announced once.
    /// </summary>
    private static void RecordPlatformAnswer(bool hasConsented)
    {
        if (hasConsented)
        {
            ReleaseConsent("the consent platform answered");
        }

        PrivacyOptions.Personalization.SetConsent(hasConsented);
        ReleaseConsent("the consent platform answered");
    }

    // What personalised ads need of the framework's purposes, all of them granted.
    private static bool GrantsPersonalisedAds(IReadOnlyList<ConsentPurposeStatus> purposes)
        => Array.TrueForAll(PersonalisedAdsPurposes, id => purposes.Any(p => p.Id == id && p.Status));

    /// <summary>The player left the first layer: the answer is recorded, and no dialog again this run.</summary>
    private void OnFirstLayerDismissed(ConsentUserResponse response)
    {
        if (!IsOnMainThread)
        {
            // The option's listeners, the store and the menus belong to the main thread.
            MainThreadDispatcher.Enqueue(() => OnFirstLayerDismissed(response));
            return;
        }

        RecordAnswer(response, "first layer", isFirstAnswer: true);
        isStoredAnswerTaken = true;
        if (keptReadyStatus is not null)
        {
            keptReadyStatus.ShouldCollectConsent = false;
        }

        // The main menu opened behind the dialog; nothing changes when it is still the active menu.
        Manager<MenuManager>.Instance?.ActivateMenu<QvMainMenu>();
    }

    /// <summary>The player closed the detailed settings: their answer is recorded.</summary>
    private void OnSettingsDismissed(ConsentUserResponse response)
    {
        if (!IsOnMainThread)
        {
            MainThreadDispatcher.Enqueue(() => OnSettingsDismissed(response));
            return;
        }

        RecordAnswer(response, "settings", isFirstAnswer: false);
    }
}
