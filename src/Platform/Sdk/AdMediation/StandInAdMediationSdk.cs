namespace Platform.Sdk.AdMediation;

/// <summary>
/// The ad mediation SDK's stand-in: starts after a latency, loads and shows ads per unit as its
/// <see cref="Script"/> says, calls back on the SDK thread (unless scripted otherwise) and records
/// every call and callback in the runtime's record as SDK "ads". The SDK key is recorded masked.
/// </summary>
public sealed class StandInAdMediationSdk : IAdMediationSdk
{
    /// <summary>The SDK's name in the call record and the log.</summary>
    public const string SdkName = "ads";

    private readonly StandInAdFormat interstitial;
    private readonly StandInAdFormat rewarded;
    private readonly StandInAdFormat appOpen;
    private string? sdkKey;
    private bool isInitializeAsked;
    private volatile bool isInitialized;
    private volatile bool hasStartedSuccessfully;
    private volatile bool hasUserConsent;
    private StandInAdFormat? showingFormat;
    private AdUnitState? showingUnit;
    private long creativeCount;

    /// <summary>Makes the stand-in on <paramref name="runtime"/>, with the default script unless one is given.</summary>
    public StandInAdMediationSdk(SdkRuntime runtime, AdMediationScript? script = null)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Script = script ?? new AdMediationScript();
        interstitial = new StandInAdFormat(this, AdFormatKind.Interstitial);
        rewarded = new StandInAdFormat(this, AdFormatKind.Rewarded);
        appOpen = new StandInAdFormat(this, AdFormatKind.AppOpen);
    }

    /// <inheritdoc/>
    public event Action<AdMediationConfiguration>? SdkInitialized;

    /// <summary>What the stand-in does; change it on the main thread between frames.</summary>
    public AdMediationScript Script { get; }

    /// <inheritdoc/>
    public bool IsInitialized => isInitialized;

    /// <summary>True when the start succeeded (a non-empty key the script accepts); loads fail otherwise.</summary>
    public bool HasStartedSuccessfully => hasStartedSuccessfully;

    /// <inheritdoc/>
    public bool HasUserConsent => hasUserConsent;

    /// <inheritdoc/>
    public IFullscreenAdFormat Interstitial => interstitial;

    /// <inheritdoc/>
    public IRewardedAdFormat Rewarded => rewarded;

    /// <inheritdoc/>
    public IFullscreenAdFormat AppOpen => appOpen;

    /// <summary>The ad unit id of the full-screen ad being shown, or null.</summary>
    public string? ShowingAdUnitId
    {
        get
        {
            lock (Gate)
            {
                return showingUnit?.AdUnitId;
            }
        }
    }

    internal SdkRuntime Runtime { get; }

    internal Lock Gate { get; } = new();

    /// <inheritdoc/>
    public void SetSdkKey(string sdkKey)
    {
        Runtime.RecordCall(SdkName, nameof(SetSdkKey), SdkArgument.Secret("sdkKey", sdkKey));
        lock (Gate)
        {
            if (isInitializeAsked)
            {
                Runtime.Log(SdkLogLevel.Warning, SdkName, "SetSdkKey after InitializeSdk has no effect; set the key first.");
                return;
            }

            this.sdkKey = sdkKey;
        }
    }

    /// <inheritdoc/>
    public void InitializeSdk()
    {
        Runtime.RecordCall(SdkName, nameof(InitializeSdk));
        string? key;
        lock (Gate)
        {
            if (isInitializeAsked)
            {
                Runtime.Log(SdkLogLevel.Warning, SdkName, "InitializeSdk was called again; the SDK starts once.");
                return;
            }

            isInitializeAsked = true;
            key = sdkKey;
        }

        var succeeds = !string.IsNullOrEmpty(key) && Script.AcceptsSdkKey;
        if (!succeeds)
        {
            Runtime.Log(SdkLogLevel.Error, SdkName, $"The SDK key {SdkSecret.Mask(key)} is missing or refused; the SDK will not serve ads.");
        }

        var configuration = new AdMediationConfiguration(succeeds, Script.CountryCode);
        Schedule("OnSdkInitialized", Script.InitializeLatency, () =>
        {
            hasStartedSuccessfully = succeeds;
            isInitialized = true;
            Runtime.RecordCallback(SdkName, "OnSdkInitialized", SdkArgument.Flag("isSuccessfullyInitialized", succeeds));
            SdkInitialized?.Invoke(configuration);
        });
    }

    /// <inheritdoc/>
    public void SetHasUserConsent(bool hasUserConsent)
    {
        Runtime.RecordCall(SdkName, nameof(SetHasUserConsent), SdkArgument.Flag("hasUserConsent", hasUserConsent));
        this.hasUserConsent = hasUserConsent;
    }

    /// <summary>Where one unit of a format is in its cycle (for tests and the player program).</summary>
    public AdUnitStatus GetStatus(AdFormatKind kind, string adUnitId) => FormatOf(kind).GetStatus(adUnitId);

    /// <summary>
    /// The player closes the ad on screen (after it was displayed): the hidden callback follows in the
    /// next frame, preceded by the reward for a rewarded ad when <paramref name="grantReward"/>.
    /// Returns false when no displayed ad is on screen. Call on the main thread.
    /// </summary>
    public bool CloseShowingAd(bool grantReward = true)
    {
        StandInAdFormat? format;
        AdUnitState? unit;
        lock (Gate)
        {
            format = showingFormat;
            unit = showingUnit;
            if (format is null || unit is null || !unit.IsDisplayed)
            {
                return false;
            }
        }

        Runtime.RecordCall(SdkName, nameof(CloseShowingAd), SdkArgument.Text("adUnitId", unit.AdUnitId), SdkArgument.Flag("grantReward", grantReward));
        format.ScheduleClose(unit, SdkLatency.NextFrame, grantReward);
        return true;
    }

    /// <summary>The player taps the ad on screen: the clicked callback follows in the next frame. False when no displayed ad is on screen.</summary>
    public bool ClickShowingAd()
    {
        StandInAdFormat? format;
        AdUnitState? unit;
        lock (Gate)
        {
            format = showingFormat;
            unit = showingUnit;
            if (format is null || unit is null || !unit.IsDisplayed)
            {
                return false;
            }
        }

        Runtime.RecordCall(SdkName, nameof(ClickShowingAd), SdkArgument.Text("adUnitId", unit.AdUnitId));
        format.ScheduleClick(unit, SdkLatency.NextFrame);
        return true;
    }

    internal SdkDelivery Schedule(string callback, SdkLatency latency, Action action) =>
        Schedule(callback, latency, Script.CallbackThread, action);

    internal SdkDelivery Schedule(string callback, SdkLatency latency, SdkCallbackThread thread, Action action) =>
        Runtime.Schedule(SdkName + "." + callback, latency, thread, action);

    internal string NextCreativeId() => "creative-" + Interlocked.Increment(ref creativeCount).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Claims the screen for a show; null when free, else the unit already on it. Call under <see cref="Gate"/>.</summary>
    internal AdUnitState? TryClaimScreen(StandInAdFormat format, AdUnitState unit)
    {
        if (showingUnit is not null)
        {
            return showingUnit;
        }

        showingFormat = format;
        showingUnit = unit;
        return null;
    }

    /// <summary>Frees the screen held by <paramref name="unit"/>. Call under <see cref="Gate"/>.</summary>
    internal void ReleaseScreen(AdUnitState unit)
    {
        if (ReferenceEquals(showingUnit, unit))
        {
            showingUnit = null;
            showingFormat = null;
        }
    }

    private StandInAdFormat FormatOf(AdFormatKind kind) => kind switch
    {
        AdFormatKind.Interstitial => interstitial,
        AdFormatKind.Rewarded => rewarded,
        AdFormatKind.AppOpen => appOpen,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not an ad format of the mediation SDK."),
    };
}
