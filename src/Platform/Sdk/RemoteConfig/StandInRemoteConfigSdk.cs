/*
 * Simulates a remote-configuration service in memory, with delays and results taken from a script.
 * SetDefaultsAsync fills the defaults, a successful fetch parks its values in fetched, and
 * ActivateAsync moves those into active, which GetValue consults before the defaults. Each
 * asynchronous method records its call, makes a task source and normally has Complete schedule the
 * action that ends it. The gate lock guards the three maps, the fetch info and the last success
 * time; task sources are completed outside it.
 */
using System.Globalization;

namespace Platform.Sdk.RemoteConfig;

/// <summary>
/// The remote-configuration service's stand-in: fetches end after a latency as the <see cref="Script"/>
/// says, with values from a local JSON file or the script; tasks end on the SDK thread (unless
/// scripted otherwise); calls and task ends are recorded as SDK "remoteconfig".
/// </summary>
public sealed class StandInRemoteConfigSdk : IRemoteConfigSdk
{
    /// <summary>The SDK's name in the call record and the log.</summary>
    public const string SdkName = "remoteconfig";

    private static readonly DateTime never = DateTime.UnixEpoch;

    private readonly SdkRuntime runtime;
    private readonly Lock gate = new();
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> active = new(StringComparer.Ordinal);
    private readonly Action<string> warn;
    /// <summary>
    /// Null means nothing waits for activation. An empty map is different: it still counts as
    /// fetched, and activating it clears the active values.
    /// </summary>
    private Dictionary<string, string>? fetched;
    private RemoteConfigInfo info = new(LastFetchStatus.NoFetchYet, FetchFailureReason.Invalid, never, never);
    /// <summary>
    /// Negative infinity makes the age of the last success infinite, so no cache expiration can
    /// match before a first success.
    /// </summary>
    private double lastSuccessTime = double.NegativeInfinity;

    /// <summary>Makes the stand-in on <paramref name="runtime"/>, with the default script unless one is given.</summary>
    public StandInRemoteConfigSdk(SdkRuntime runtime, RemoteConfigScript? script = null)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Script = script ?? new RemoteConfigScript();
        // One delegate is shared by the ConfigValue objects that GetValue makes, so their warnings
        // reach the runtime's log under this SDK's name.
        warn = message => runtime.Log(SdkLogLevel.Warning, SdkName, message);
    }

    /// <summary>What the stand-in does; change it on the main thread between frames.</summary>
    public RemoteConfigScript Script { get; }

    /// <inheritdoc/>
    public RemoteConfigInfo Info
    {
        get
        {
            lock (gate)
            {
                return info;
            }
        }
    }

    /// <inheritdoc/>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate)
            {
                // Union drops names found in both maps, and ToList takes a snapshot inside the
                // lock, so a caller can enumerate it while the maps change. Names that are fetched
                // but not yet activated are absent.
                return defaults.Keys.Union(active.Keys).Order(StringComparer.Ordinal).ToList();
            }
        }
    }

    /// <summary>True while fetched values wait for activation.</summary>
    public bool HasFetchedValuesToActivate
    {
        get
        {
            lock (gate)
            {
                return fetched is not null;
            }
        }
    }

    /// <inheritdoc/>
    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        // Everything is converted here before the field is touched, so one refused value leaves
        // the stored defaults as they were.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        string? refusal = null;
        foreach (var (name, value) in defaults)
        {
            var text = ToText(value);
            if (text is null)
            {
                refusal = $"default \"{name}\" has a value of type {value?.GetType().Name ?? "null"}; defaults are bools, texts, whole numbers or doubles";
                // The call record then shows only the entries converted before the refused one.
                break;
            }

            texts[name] = text;
        }

        runtime.RecordCall(SdkName, nameof(SetDefaultsAsync), [.. texts.Select(t => SdkArgument.Text(t.Key, t.Value))]);
        var source = new TaskCompletionSource();
        if (refusal is not null)
        {
            runtime.Log(SdkLogLevel.Error, SdkName, "SetDefaultsAsync refused: " + refusal + ".");
            // An unsupported value is reported through the task after the usual latency, whereas a
            // null map throws at once from the call itself.
            Complete(nameof(SetDefaultsAsync), Script.DefaultsLatency, () => source.SetException(new ArgumentException(refusal, nameof(defaults))));
            return runtime.Own(source.Task);
        }

        // Defaults answer reads at once: a program reads them right after setting them, before the
        // service has confirmed.
        lock (gate)
        {
            // This merges: names set by an earlier call and missing from this one keep their
            // defaults.
            foreach (var (name, text) in texts)
            {
                this.defaults[name] = text;
            }
        }

        Complete(nameof(SetDefaultsAsync), Script.DefaultsLatency, () =>
        {
            runtime.RecordCallback(SdkName, "SetDefaultsAsync.Completed", SdkArgument.Number("count", texts.Count));
            source.SetResult();
        });
        return runtime.Own(source.Task);
    }

    /// <inheritdoc/>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        runtime.RecordCall(SdkName, nameof(FetchAsync), SdkArgument.Number("cacheExpirationSeconds", cacheExpiration.TotalSeconds));
        var source = new TaskCompletionSource();
        // A queued script is used up by this call even when the answer then comes from the cache.
        var script = Script.NextFetches.TryDequeue(out var next) ? next : Script.DefaultFetch;
        bool isCached;
        lock (gate)
        {
            // With a success at 100 s and an expiration of 60 s, a fetch at 150 s is cached (50 <
            // 60) and one at 160 s is not (60 < 60 is false). Zero or a negative expiration skips
            // the cache.
            isCached = cacheExpiration > TimeSpan.Zero && runtime.RealTime - lastSuccessTime < cacheExpiration.TotalSeconds;
            info = info with { LastFetchStatus = LastFetchStatus.Pending, LastFetchFailureReason = FetchFailureReason.Invalid };
        }

        if (isCached)
        {
            // A young enough fetch answers from the cache, without asking the service.
            Complete(nameof(FetchAsync), SdkLatency.NextFrame, () => EndFetch(source, LastFetchStatus.Success, FetchFailureReason.Invalid, null, FetchTaskState.Completed, "served from cache"));
            return runtime.Own(source.Task);
        }

        // Nothing is scheduled, so the task stays open and the status stays pending until another
        // fetch changes it. The cache test comes first, so a cached answer still completes.
        if (script.Outcome == FetchOutcome.NeverCompletes)
        {
            return runtime.Own(source.Task);
        }

        // The values are read when this action runs, after the latency, so an edit to the values
        // file in the meantime is picked up.
        Complete(nameof(FetchAsync), script.Latency, () => RunFetch(source, script));
        return runtime.Own(source.Task);
    }

    /// <inheritdoc/>
    public Task<bool> ActivateAsync()
    {
        runtime.RecordCall(SdkName, nameof(ActivateAsync));
        var source = new TaskCompletionSource<bool>();
        Complete(nameof(ActivateAsync), Script.ActivateLatency, () =>
        {
            bool changed;
            lock (gate)
            {
                // The check is made when the action runs, not when ActivateAsync is called, so a
                // fetch that ends in between is included.
                changed = fetched is not null;
                if (fetched is not null)
                {
                    // Activation replaces the set instead of merging. If active holds a and b and
                    // the fetch brought only a, then b falls back to its default or to the empty
                    // text.
                    active.Clear();
                    foreach (var (name, text) in fetched)
                    {
                        active[name] = text;
                    }

                    // Clearing this makes a second activation without a new fetch return false and
                    // leave the active values alone.
                    fetched = null;
                }
            }

            // The callback is recorded before the result is set, because setting it can run
            // continuations on this thread at once, and their own calls should come later in the
            // record.
            runtime.RecordCallback(SdkName, "ActivateAsync.Completed", SdkArgument.Flag("activated", changed));
            source.SetResult(changed);
        });
        return runtime.Own(source.Task);
    }

    /// <inheritdoc/>
    public ConfigValue GetValue(string key)
    {
        runtime.RecordCall(SdkName, nameof(GetValue), SdkArgument.Text("key", key));
        lock (gate)
        {
            // The dictionary lookup throws on a null key, so the key is tested first; a null key
            // ends in the static value with an empty name.
            if (key is not null && active.TryGetValue(key, out var remote))
            {
                return new ConfigValue(key, remote, ConfigValueSource.RemoteValue, warn);
            }

            if (key is not null && defaults.TryGetValue(key, out var defaulted))
            {
                return new ConfigValue(key, defaulted, ConfigValueSource.DefaultValue, warn);
            }
        }

        return new ConfigValue(key ?? string.Empty, string.Empty, ConfigValueSource.StaticValue, warn);
    }

    /// <summary>
    /// Gives the text form that is stored for a default. The invariant culture keeps 1.5 as "1.5"
    /// whatever the machine's locale. Null and other types give null, which SetDefaultsAsync turns
    /// into a refusal.
    /// </summary>
    private static string? ToText(object? value) => value switch
    {
        string text => text,
        bool flag => flag ? "true" : "false",
        double number => number.ToString("R", CultureInfo.InvariantCulture),
        float number => number.ToString("R", CultureInfo.InvariantCulture),
        long or int or short or byte or ulong or uint or ushort or sbyte or decimal => ((IFormattable)value).ToString(null, CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>
    /// The scripted TaskState overrides only how the task ends, while the status follows the
    /// outcome. A failing script with TaskState Completed thus gives a completed task and a Failure
    /// status.
    /// </summary>
    private void RunFetch(TaskCompletionSource source, FetchScript script)
    {
        switch (script.Outcome)
        {
            case FetchOutcome.Succeeds:
                var error = string.Empty;
                // The script's own values win over the file and RemoteValues. They are copied, so
                // later changes to the script's map don't reach the fetched values.
                var values = script.Values is { } given ? new Dictionary<string, string>(given, StringComparer.Ordinal) : ReadRemoteValues(out error);
                if (values is null)
                {
                    runtime.Log(SdkLogLevel.Error, SdkName, $"Fetch failed: {error}.");
                    EndFetch(source, LastFetchStatus.Failure, FetchFailureReason.Error, null, script.TaskState ?? FetchTaskState.Faulted, "Fetch failed: " + error + ".");
                    return;
                }

                EndFetch(source, LastFetchStatus.Success, FetchFailureReason.Invalid, values, script.TaskState ?? FetchTaskState.Completed, "fetched " + values.Count.ToString(CultureInfo.InvariantCulture) + " value(s)");
                return;
            case FetchOutcome.Fails:
                EndFetch(source, LastFetchStatus.Failure, FetchFailureReason.Error, null, script.TaskState ?? FetchTaskState.Faulted, script.FailureMessage);
                return;
            case FetchOutcome.Throttled:
                lock (gate)
                {
                    // Set before EndFetch ends the task, so code that continues from the fault can
                    // already read the end time. With 3600 s, a throttle at 12:00 lasts until
                    // 13:00.
                    info = info with { ThrottledEndTime = runtime.UtcNow.AddSeconds(script.ThrottleSeconds) };
                }

                EndFetch(source, LastFetchStatus.Failure, FetchFailureReason.Throttled, null, script.TaskState ?? FetchTaskState.Faulted, "Fetch throttled.");
                return;
            default:
                EndFetch(source, LastFetchStatus.Pending, FetchFailureReason.Invalid, null, script.TaskState ?? FetchTaskState.Completed, "still pending");
                return;
        }
    }

    /// <summary>
    /// A set file path takes precedence over RemoteValues, even when reading it fails; there is no
    /// fallback from one to the other.
    /// </summary>
    private Dictionary<string, string>? ReadRemoteValues(out string error)
    {
        if (Script.ValuesFilePath is { } path)
        {
            return RemoteValuesFile.TryRead(path, out error);
        }

        error = string.Empty;
        return new Dictionary<string, string>(Script.RemoteValues, StringComparer.Ordinal);
    }

    /// <summary>
    /// Updates the info first, then records the callback, then ends the task, so whoever awaits the
    /// task finds the outcome already in Info.
    /// </summary>
    private void EndFetch(TaskCompletionSource source, LastFetchStatus status, FetchFailureReason reason, Dictionary<string, string>? values, FetchTaskState taskState, string message)
    {
        lock (gate)
        {
            info = info with { LastFetchStatus = status, LastFetchFailureReason = reason };
            if (status == LastFetchStatus.Success)
            {
                lastSuccessTime = runtime.RealTime;
                info = info with { FetchTime = runtime.UtcNow };
                // A cached answer passes null here, which keeps values from an earlier fetch that
                // still wait for activation.
                if (values is not null)
                {
                    fetched = values;
                }
            }
        }

        runtime.RecordCallback(SdkName, "FetchAsync.Completed", SdkArgument.Plain("status", status), SdkArgument.Plain("reason", reason), SdkArgument.Plain("task", taskState), SdkArgument.Text("detail", message));
        switch (taskState)
        {
            case FetchTaskState.Completed:
                source.SetResult();
                break;
            case FetchTaskState.Cancelled:
                source.SetCanceled();
                break;
            default:
                // A script can fault the task of a fetch that succeeded. Its reason is then
                // Invalid, which means no failure, so the exception carries Error instead while
                // Info keeps Invalid.
                source.SetException(new RemoteConfigFetchException(reason == FetchFailureReason.Invalid ? FetchFailureReason.Error : reason, message));
                break;
        }
    }

    /// <summary>
    /// The completion thread is read from the script when the call is made, so a later change to it
    /// affects only later calls.
    /// </summary>
    private void Complete(string call, SdkLatency latency, Action action) =>
        runtime.Schedule(SdkName + "." + call, latency, Script.CompletionThread, action);
}
