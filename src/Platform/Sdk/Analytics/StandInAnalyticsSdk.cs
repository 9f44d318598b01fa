/*
 * Accepts analytics events in memory, applying naming and size rules to each. The short LogEvent
 * overloads wrap their value in a typed parameter and end in the array overload, which records the
 * call, stops if collection is off, checks the event name, filters the parameters and then stores
 * and announces the event. A bad event name drops the whole event, while a bad parameter costs
 * only that parameter. Calls may come from several threads: the list of events is guarded by a
 * lock and the collection switch is volatile.
 */
namespace Platform.Sdk.Analytics;

/// <summary>
/// The analytics SDK's stand-in: checks names and values as the service does, keeps the accepted
/// events in <see cref="LoggedEvents"/> and records every call as SDK "analytics".
/// </summary>
public sealed class StandInAnalyticsSdk : IAnalyticsSdk
{
    /// <summary>The SDK's name in the call record and the log.</summary>
    public const string SdkName = "analytics";

    /// <summary>Longest event or parameter name.</summary>
    public const int MaxNameLength = 40;

    /// <summary>Longest text value; longer ones are cut.</summary>
    public const int MaxTextLength = 100;

    /// <summary>Most parameters of one event; later ones are dropped.</summary>
    public const int MaxParameters = 25;

    /// <summary>
    /// Compared by case and applied to event and parameter names alike, so "ga_level" is refused
    /// but "GA_level" passes.
    /// </summary>
    private static readonly string[] reservedPrefixes = ["firebase_", "google_", "ga_"];

    /// <summary>
    /// Consulted for event names only; a parameter may be called "error".
    /// </summary>
    private static readonly HashSet<string> reservedEventNames = new(StringComparer.Ordinal)
    {
        "app_clear_data", "app_exception", "app_remove", "app_update", "error", "first_open", "first_visit",
        "in_app_purchase", "notification_dismiss", "notification_foreground", "notification_open",
        "notification_receive", "os_update", "screen_view", "session_start", "user_engagement",
    };

    private readonly SdkRuntime runtime;
    /// <summary>
    /// Guards loggedEvents, for both adding and copying.
    /// </summary>
    private readonly Lock gate = new();
    private readonly List<AnalyticsEvent> loggedEvents = [];
    private volatile bool isCollectionEnabled = true;

    /// <summary>Makes the stand-in on <paramref name="runtime"/>.</summary>
    public StandInAnalyticsSdk(SdkRuntime runtime)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    /// <summary>Raised with each accepted event, on the thread that logged it.</summary>
    public event Action<AnalyticsEvent>? EventLogged;

    /// <inheritdoc/>
    public bool IsCollectionEnabled => isCollectionEnabled;

    /// <summary>The events accepted so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> LoggedEvents
    {
        get
        {
            lock (gate)
            {
                // Copies the list under the lock, so a caller can enumerate its snapshot while
                // other threads go on logging.
                return [.. loggedEvents];
            }
        }
    }

    /// <inheritdoc/>
    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    /// <inheritdoc/>
    public void LogEvent(string name, string parameterName, long parameterValue) => LogEvent(name, AnalyticsParameter.Integer(parameterName, parameterValue));

    /// <inheritdoc/>
    public void LogEvent(string name, string parameterName, double parameterValue) => LogEvent(name, AnalyticsParameter.FloatingPoint(parameterName, parameterValue));

    /// <inheritdoc/>
    public void LogEvent(string name, string parameterName, string parameterValue) => LogEvent(name, AnalyticsParameter.Text(parameterName, parameterValue));

    /// <inheritdoc/>
    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        // An explicit null array counts as no parameters.
        parameters ??= [];
        var arguments = new SdkArgument[parameters.Length + 1];
        arguments[0] = SdkArgument.Text("name", name);
        for (var i = 0; i < parameters.Length; i++)
        {
            // A default AnalyticsParameter has a null name, so it is recorded as "null" here and
            // dropped by the name check below.
            arguments[i + 1] = new SdkArgument(parameters[i].Name ?? "null", parameters[i].ValueText);
        }

        // Recorded ahead of every check, so the call record also holds events that are dropped,
        // with their parameters uncut.
        runtime.RecordCall(SdkName, nameof(LogEvent), arguments);
        if (!isCollectionEnabled)
        {
            return;
        }

        if (NameProblem(name, isEvent: true) is { } problem)
        {
            runtime.Log(SdkLogLevel.Warning, SdkName, $"Event \"{name}\" dropped: {problem}.");
            return;
        }

        var kept = new List<AnalyticsParameter>(Math.Min(parameters.Length, MaxParameters));
        foreach (var parameter in parameters)
        {
            // Counts kept parameters, so badly named ones use up no place: with 2 bad names
            // followed by 25 good ones, all 25 are kept. The test comes before the name check, so
            // once 25 are kept any further parameter ends the loop.
            if (kept.Count == MaxParameters)
            {
                runtime.Log(SdkLogLevel.Warning, SdkName, $"Event \"{name}\" has more than {MaxParameters} parameters; the rest are dropped.");
                break;
            }

            if (NameProblem(parameter.Name, isEvent: false) is { } parameterProblem)
            {
                runtime.Log(SdkLogLevel.Warning, SdkName, $"Parameter \"{parameter.Name}\" of event \"{name}\" dropped: {parameterProblem}.");
                continue;
            }

            // TextValue can't be null here, because only the Text factory makes this kind and it
            // turns null into an empty string. A value of exactly 100 characters passes whole; one
            // of 101 loses its last.
            if (parameter.Kind == AnalyticsParameterKind.Text && parameter.TextValue!.Length > MaxTextLength)
            {
                runtime.Log(SdkLogLevel.Warning, SdkName, $"Parameter \"{parameter.Name}\" of event \"{name}\" is longer than {MaxTextLength} characters and is cut.");
                kept.Add(AnalyticsParameter.Text(parameter.Name, parameter.TextValue[..MaxTextLength]));
                continue;
            }

            kept.Add(parameter);
        }

        var logged = new AnalyticsEvent(name, kept, runtime.RealTime, runtime.Frame);
        lock (gate)
        {
            loggedEvents.Add(logged);
        }

        // Raised after the lock is released, so a slow handler doesn't hold up other threads, and
        // the event is already in LoggedEvents when handlers run.
        EventLogged?.Invoke(logged);
    }

    /// <inheritdoc/>
    public void SetAnalyticsCollectionEnabled(bool isEnabled)
    {
        runtime.RecordCall(SdkName, nameof(SetAnalyticsCollectionEnabled), SdkArgument.Flag("isEnabled", isEnabled));
        isCollectionEnabled = isEnabled;
    }

    /// <summary>
    /// Returns the first broken rule as a phrase for the warning, or null when the name is good.
    /// The empty check must stay first, since later ones read the length and first character.
    /// </summary>
    private static string? NameProblem(string? name, bool isEvent)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "the name is empty";
        }

        if (name.Length > MaxNameLength)
        {
            return $"the name is longer than {MaxNameLength} characters";
        }

        if (!char.IsAsciiLetter(name[0]))
        {
            return "the name must start with a letter";
        }

        foreach (var character in name)
        {
            if (!char.IsAsciiLetterOrDigit(character) && character != '_')
            {
                return "the name may hold only letters, digits and underscores";
            }
        }

        foreach (var prefix in reservedPrefixes)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                return $"the prefix \"{prefix}\" is reserved";
            }
        }

        return isEvent && reservedEventNames.Contains(name) ? "the name is reserved" : null;
    }
}
