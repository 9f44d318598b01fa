using System.Collections;
using System.Globalization;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Sdk.Consent;
using Platform.Timing;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Threading;
using UlvaneEngine.RemoteConfig;

namespace UlvaneEngine;

/// <summary>
/// The first scene's component: it waits a moment, optionally for the ad providers, then for the remote
/// configuration's fetch; it sets up the consent-management platform, keeps the consent mode (and, in the
/// "tcf2" mode, the platform's ready status) for the game's privacy step, and loads
/// <see cref="ContinueScene"/>. Each wait lasts at most <see cref="MaxWaitTime"/>, whatever the services
/// do, so the start-up never hangs on one that does not answer. Runs once per application start. Main
/// thread only; the consent platform's answer is moved to it.
/// </summary>
public class SplashManager : Behaviour
{
    /// <summary>The remote parameter that holds the consent mode.</summary>
    public const string ConsentModeParameter = "tj_consent_mode";

    /// <summary>The consent mode in which the consent-management platform is started and asks the player.</summary>
    public const string ConsentPlatformMode = "tcf2";

    /// <summary>The name of the object that carries the consent platform for the run.</summary>
    public const string ConsentPlatformObjectName = "ConsentPlatform";

    /// <summary>The default of <see cref="MaxWaitTime"/>, in seconds.</summary>
    public const float DefaultMaxWaitTime = 10f;

    // Seconds of scaled time before the splash starts waiting.
    private const float RedirectDelay = 0.1f;

    [Authored]
    private string settingsID = string.Empty;

    /// <summary>The consent mode read from the remote configuration when the consent platform was set up; null until then. Read by the privacy step.</summary>
    public static string? consentMode;

    /// <summary>The ready status the consent platform reported in the "tcf2" mode; null otherwise or after an error. Read by the privacy step.</summary>
    public static ConsentReadyStatus? consentReadyStatus;

    private float waitStartTime;

    /// <summary>
    /// Longest wait, in seconds of real time, for each of the splash's waits: the ad providers, the remote
    /// configuration's fetch outcome and the consent platform's start (template setting). Past it the splash
    /// goes on with a warning, as it does when that answer is not there; a value that is not a number of
    /// seconds counts as <see cref="DefaultMaxWaitTime"/>.
    /// </summary>
    public float MaxWaitTime = DefaultMaxWaitTime;

    /// <summary>The scene loaded after the splash (template setting).</summary>
    public string ContinueScene = string.Empty;

    /// <summary>Whether the splash waits for the ad providers before the remote configuration (template setting).</summary>
    public bool WaitForAdProviders;

    /// <summary>
    /// Template setting: the continue scene is reached through the core's loading scene, as a level is,
    /// so that its load shows on the loading bar; otherwise it is loaded directly.
    /// </summary>
    public bool ContinueThroughLoadingScene;

    // The run's one consent platform: the SDK starts once per run, so a second splash does not start it again.
    private static ConsentPlatformComponent? consentPlatform;

    private RemoteConfigProvider? boundProvider;
    private Action<FetchStatus>? onFetched;
    private bool isReady;
    private bool hasContinued;
    private int mainThreadId;

    // The kept values and the consent platform belong to one run.
    static SplashManager() => Host.Started += static _ =>
    {
        consentMode = null;
        consentReadyStatus = null;
        consentPlatform = null;
    };

    /// <summary>Identifier of the consent service's settings the consent platform uses: 14 letters and digits (template setting).</summary>
    public string SettingsID
    {
        get => settingsID;
        set => settingsID = value ?? string.Empty;
    }

    /// <summary>
    /// A routine that starts the asynchronous load of <paramref name="scene"/> as the single scene and waits
    /// until it is done.
    /// </summary>
    public static IEnumerator ChangeScene(string scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        yield return SceneManager.LoadSceneAsync(scene, LoadSceneMode.Single);
    }

    /// <summary>Seconds of real time since the wait began.</summary>
    public float GetElapsedTime() => Time.RealtimeSinceStartup - waitStartTime;

    /// <summary>
    /// The splash routine: 0.1 s of scaled time, then (when <see cref="WaitForAdProviders"/> is set) a frame
    /// at a time while ads are enabled and the providers have not all started, giving up after
    /// <see cref="MaxWaitTime"/>; then it listens for the remote configuration's fetch outcome, for at most
    /// <see cref="MaxWaitTime"/> again.
    /// </summary>
    public IEnumerator WaitForRedirect()
    {
        yield return new WaitForSeconds(RedirectDelay);
        waitStartTime = Time.RealtimeSinceStartup;
        if (WaitForAdProviders)
        {
            var ads = Manager<AdManager>.Instance;
            while (ads.IsAlive() && ads.AreAdsEnabled && !ads.HaveProvidersInitialized)
            {
                if (GetElapsedTime() > WaitLimit)
                {
                    OnReady(false);
                    yield break;
                }

                Log.Info("waiting for ads", this);
                yield return null;
            }
        }

        ListenForRemoteFetch();
        if (isReady)
        {
            yield break;
        }

        // A service that never answers, and a provider without a limit of its own, would hold the splash for ever.
        waitStartTime = Time.RealtimeSinceStartup;
        yield return new WaitForRealSeconds(WaitLimit);
        if (!isReady)
        {
            StopListening();
            OnReady(false);
        }
    }

    /// <summary>The waits are over: a warning when the ad wait timed out, then <see cref="InitializeConsentPlatform"/>. Runs once.</summary>
    public void OnReady(bool wasInitSuccessful)
    {
        if (isReady)
        {
            return;
        }

        isReady = true;
        if (!wasInitSuccessful)
        {
            Log.Warning(
                "Forcing transition from splash scene because the max wait time was exceeded (" + WaitLimit.ToString(CultureInfo.InvariantCulture) + " seconds).",
                this);
        }

        InitializeConsentPlatform();
    }

    /// <summary>
    /// Sets up the consent platform on an object kept across scene loads, reads the consent mode, and loads
    /// the continue scene: in the "tcf2" mode once the platform has answered its start (keeping its ready
    /// status) or, with a warning and no status, once <see cref="MaxWaitTime"/> has passed without an
    /// answer; in any other mode at once.
    /// </summary>
    public void InitializeConsentPlatform()
    {
        var isStarted = consentPlatform.IsAlive();
        if (!isStarted)
        {
            var carrier = new SceneObject(ConsentPlatformObjectName);
            carrier.KeepAcrossSceneLoads();
            consentPlatform = carrier.AddComponent<ConsentPlatformComponent>();
            consentPlatform.SettingsId = settingsID;
            consentPlatform.ConsentMediation = true;
        }

        var mode = Manager<RemoteConfigManager>.Instance?.remoteConfigProvider.OrNull()?.GetStringParameterValue(ConsentModeParameter) ?? string.Empty;
        consentMode = mode;
        if (isStarted || !string.Equals(mode, ConsentPlatformMode, StringComparison.Ordinal))
        {
            LoadContinueScene();
            return;
        }

        // An answer after the splash gave up on the platform changes nothing: the game went on without it.
        consentPlatform!.Initialize(
            status => OnMainThread(() =>
            {
                if (!hasContinued)
                {
                    consentReadyStatus = status;
                    LoadContinueScene();
                }
            }),
            error => OnMainThread(() =>
            {
                if (!hasContinued)
                {
                    Log.Error("The consent platform could not start: " + error.Message, this);
                    LoadContinueScene();
                }
            }));
        if (!hasContinued && this.IsAlive())
        {
            StartRoutine(WaitForConsentPlatform());
        }
    }

    /// <summary>Starts <see cref="WaitForRedirect"/>.</summary>
    protected override void OnCreated()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        if (WaitLimit != MaxWaitTime)
        {
            Log.Warning("The splash's MaxWaitTime (" + MaxWaitTime.ToString(CultureInfo.InvariantCulture) + ") is no number of seconds; each wait lasts at most " + WaitLimit.ToString(CultureInfo.InvariantCulture) + " seconds.", this);
        }

        StartRoutine(WaitForRedirect());
    }

    /// <summary>Stops listening to the fetch notification of the provider, which outlives the splash.</summary>
    protected override void OnTeardown() => StopListening();

    // The authored limit when it is a number of seconds; a wait without a limit is what the limit prevents.
    private float WaitLimit => float.IsFinite(MaxWaitTime) && MaxWaitTime >= 0f ? MaxWaitTime : DefaultMaxWaitTime;

    private IEnumerator WaitForConsentPlatform()
    {
        waitStartTime = Time.RealtimeSinceStartup;
        yield return new WaitForRealSeconds(WaitLimit);
        if (!hasContinued)
        {
            Log.Warning(
                "The consent platform has not answered within " + WaitLimit.ToString(CultureInfo.InvariantCulture) + " seconds; going on without its ready status.",
                this);
            LoadContinueScene();
        }
    }

    private void ListenForRemoteFetch()
    {
        var provider = Manager<RemoteConfigManager>.Instance?.remoteConfigProvider.OrNull();
        if (provider is null)
        {
            // No remote configuration in this run: there is no outcome to wait for.
            OnReady(true);
            return;
        }

        boundProvider = provider;
        provider.BindOnFetched(onFetched ??= OnRemoteFetched);

        // The notification does not replay an outcome reported before the binding; the status tells.
        if (!isReady && provider.IsFetchOver)
        {
            OnRemoteFetched(provider.FetchStatus);
        }
    }

    private void OnRemoteFetched(FetchStatus status)
    {
        if (status is not (FetchStatus.Fetched or FetchStatus.Failed))
        {
            return;
        }

        StopListening();
        OnReady(true);
    }

    private void StopListening()
    {
        if (boundProvider.IsAlive() && onFetched is not null)
        {
            boundProvider.UnBindOnFetched(onFetched);
        }

        boundProvider = null;
    }

    private void OnMainThread(Action action)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId)
        {
            action();
        }
        else
        {
            MainThreadDispatcher.Enqueue(action);
        }
    }

    private void LoadContinueScene()
    {
        if (hasContinued)
        {
            return;
        }

        hasContinued = true;
        var scene = ContinueScene;
        if (!SceneManager.IsInBuildList(scene))
        {
            // The splash would otherwise stay on screen for good.
            Log.Error("The splash's continue scene \"" + scene + "\" is not in the build list; loading \"" + UlvaneCore.MainMenuScene + "\" instead.", this);
            scene = UlvaneCore.MainMenuScene;
        }

        if (ContinueThroughLoadingScene)
        {
            UlvaneCore.PendingScene = scene;
            scene = UlvaneCore.Instance?.LoadingScene ?? UlvaneCore.DefaultLoadingScene;
        }

        // The platform's answer may come after the splash has gone; the kept platform carries the load then.
        Behaviour runner = this.IsAlive() ? this : consentPlatform!;
        runner.StartRoutine(ChangeScene(scene));
    }
}
