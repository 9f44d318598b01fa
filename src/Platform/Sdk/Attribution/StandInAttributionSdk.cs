/*
 * Simulates an attribution service in memory, so that what a program reports can be read back.
 * Each public method first records its call through the shared SdkRuntime and only then decides
 * whether the call has any effect, so refused calls still show in the call record. Start must
 * succeed before tracking does anything; the two tracking methods then pass a common
 * started-and-enabled check and a check of their own before they store an entry stamped with the
 * runtime's frame. Refusals are logged and not thrown; only null arguments throw. One lock guards
 * both lists and the start-once flag, while the started and enabled flags are volatile and read
 * without it.
 */
namespace Platform.Sdk.Attribution;

/// <summary>
/// The attribution SDK's stand-in: checks tokens as the service does, keeps what it accepted and
/// records every call as SDK "attribution", with the app token and event tokens masked.
/// </summary>
public sealed class StandInAttributionSdk : IAttributionSdk
{
    /// <summary>The SDK's name in the call record and the log.</summary>
    public const string SdkName = "attribution";

    /// <summary>Length of a well-formed app token.</summary>
    public const int AppTokenLength = 12;

    /// <summary>Length of a well-formed event token.</summary>
    public const int EventTokenLength = 6;

    private readonly SdkRuntime runtime;
    private readonly Lock gate = new();
    private readonly List<TrackedAttributionEvent> events = [];
    private readonly List<TrackedAdRevenue> adRevenues = [];
    /// <summary>
    /// Set by the first Start even when its token is refused, whereas isStarted is set only by a
    /// start that succeeds. Guarded by the lock.
    /// </summary>
    private bool isStartAsked;
    private volatile bool isStarted;
    /// <summary>
    /// On from the beginning and independent of starting: SetEnabled may come before Start, and its
    /// value then holds once the SDK starts.
    /// </summary>
    private volatile bool isEnabled = true;

    /// <summary>Makes the stand-in on <paramref name="runtime"/>.</summary>
    public StandInAttributionSdk(SdkRuntime runtime)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    /// <inheritdoc/>
    public bool IsStarted => isStarted;

    /// <inheritdoc/>
    public bool IsEnabled => isEnabled;

    /// <summary>The environment of the start, once started.</summary>
    public AttributionEnvironment? Environment { get; private set; }

    /// <summary>The events accepted so far, oldest first.</summary>
    public IReadOnlyList<TrackedAttributionEvent> TrackedEvents
    {
        get
        {
            lock (gate)
            {
                // Copied under the lock, so a list already handed out neither grows nor breaks an
                // enumeration when another event is tracked.
                return [.. events];
            }
        }
    }

    /// <summary>The ad-revenue reports accepted so far, oldest first.</summary>
    public IReadOnlyList<TrackedAdRevenue> TrackedAdRevenues
    {
        get
        {
            lock (gate)
            {
                return [.. adRevenues];
            }
        }
    }

    /// <inheritdoc/>
    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        runtime.RecordCall(SdkName, nameof(Start), SdkArgument.Secret("appToken", config.AppToken), SdkArgument.Plain("environment", config.Environment), SdkArgument.Plain("logLevel", config.LogLevel));
        // Test and set happen under one lock, so of two simultaneous calls just one goes on to the
        // token check.
        lock (gate)
        {
            if (isStartAsked)
            {
                runtime.Log(SdkLogLevel.Warning, SdkName, "Start was called again; the SDK starts once.");
                return;
            }

            // Set before the token is checked: after a start with a malformed token, a second
            // Start with a good one only logs the warning above.
            isStartAsked = true;
        }

        if (!IsWellFormed(config.AppToken, AppTokenLength))
        {
            runtime.Log(SdkLogLevel.Error, SdkName, $"The app token {SdkSecret.Mask(config.AppToken)} is missing or malformed ({AppTokenLength} letters or digits expected); the SDK does not start.");
            return;
        }

        // Assigned before the volatile isStarted, so a thread that sees IsStarted true also sees
        // the environment.
        Environment = config.Environment;
        isStarted = true;
    }

    /// <inheritdoc/>
    public void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        // Masked once, up front: the call record, the log lines and the stored event all get this
        // form, and only the format check below reads the raw token.
        var masked = SdkSecret.Mask(attributionEvent.EventToken);
        runtime.RecordCall(
            SdkName,
            nameof(TrackEvent),
            new SdkArgument("eventToken", masked),
            SdkArgument.Plain("revenue", attributionEvent.Revenue),
            SdkArgument.Text("currency", attributionEvent.Currency));
        if (!IsStartedOrWarn("event " + masked))
        {
            return;
        }

        // Checked after the started check, so a malformed token sent before the start is logged as
        // not started, not as malformed.
        if (!IsWellFormed(attributionEvent.EventToken, EventTokenLength))
        {
            runtime.Log(SdkLogLevel.Warning, SdkName, $"The event token {masked} is malformed ({EventTokenLength} letters or digits expected); the event is dropped.");
            return;
        }

        lock (gate)
        {
            events.Add(new TrackedAttributionEvent(masked, attributionEvent.Revenue, attributionEvent.Currency, runtime.Frame));
        }
    }

    /// <inheritdoc/>
    public void TrackAdRevenue(AttributionAdRevenue adRevenue)
    {
        ArgumentNullException.ThrowIfNull(adRevenue);
        runtime.RecordCall(
            SdkName,
            nameof(TrackAdRevenue),
            SdkArgument.Text("source", adRevenue.Source),
            SdkArgument.Plain("revenue", adRevenue.Revenue),
            SdkArgument.Text("currency", adRevenue.Currency),
            SdkArgument.Text("network", adRevenue.AdRevenueNetwork),
            SdkArgument.Text("unit", adRevenue.AdRevenueUnit),
            SdkArgument.Text("placement", adRevenue.AdRevenuePlacement));
        if (!IsStartedOrWarn("ad revenue"))
        {
            return;
        }

        // Only the source is required; revenue, currency, network, unit and placement are stored
        // as given, null included.
        if (adRevenue.Source.Length == 0)
        {
            runtime.Log(SdkLogLevel.Warning, SdkName, "An ad-revenue report without a source is dropped.");
            return;
        }

        lock (gate)
        {
            adRevenues.Add(new TrackedAdRevenue(adRevenue.Source, adRevenue.Revenue, adRevenue.Currency, adRevenue.AdRevenueNetwork, adRevenue.AdRevenueUnit, adRevenue.AdRevenuePlacement, runtime.Frame));
        }
    }

    /// <inheritdoc/>
    public void SetEnabled(bool isEnabled)
    {
        runtime.RecordCall(SdkName, nameof(SetEnabled), SdkArgument.Flag("isEnabled", isEnabled));
        // Entries already accepted stay in the lists; switching off only makes later tracking
        // calls drop theirs.
        this.isEnabled = isEnabled;
    }

    /// <summary>
    /// Exact length and ASCII only: with length 6, "abc123" passes, while "abc12" (five characters)
    /// and "abc-12" (a hyphen) fail.
    /// </summary>
    private static bool IsWellFormed(string token, int length) => token.Length == length && token.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// Gate of both tracking methods. What it refuses is dropped, not queued, so a later Start or
    /// SetEnabled(true) does not bring it back. The text in what goes into the log, so callers pass
    /// tokens masked.
    /// </summary>
    private bool IsStartedOrWarn(string what)
    {
        if (!isStarted)
        {
            runtime.Log(SdkLogLevel.Warning, SdkName, $"The SDK has not started; {what} is dropped.");
            return false;
        }

        if (!isEnabled)
        {
            runtime.Log(SdkLogLevel.Warning, SdkName, $"Tracking is switched off; {what} is dropped.");
            return false;
        }

        return true;
    }
}
