namespace Platform.Sdk.Analytics;

/// <summary>
/// An analytics SDK: events by name, with typed parameters. Fire and forget: nothing calls back.
/// Callable from any thread. Names follow the service's rules (a letter first, then letters, digits
/// and underscores, at most 40 characters); an event with a bad name is dropped with a warning.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>True while events are collected (the default).</summary>
    bool IsCollectionEnabled { get; }

    /// <summary>Logs an event without parameters.</summary>
    void LogEvent(string name);

    /// <summary>Logs an event with one integer parameter.</summary>
    void LogEvent(string name, string parameterName, long parameterValue);

    /// <summary>Logs an event with one floating-point parameter.</summary>
    void LogEvent(string name, string parameterName, double parameterValue);

    /// <summary>Logs an event with one text parameter.</summary>
    void LogEvent(string name, string parameterName, string parameterValue);

    /// <summary>Logs an event with typed parameters, kept in the order given.</summary>
    void LogEvent(string name, params AnalyticsParameter[] parameters);

    /// <summary>Switches collection on or off; while off, events are dropped.</summary>
    void SetAnalyticsCollectionEnabled(bool isEnabled);
}
