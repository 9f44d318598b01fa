namespace Platform.Sdk.RemoteConfig;

/// <summary>
/// A remote-configuration service SDK: defaults given by the program, values fetched from the service,
/// activation that makes fetched values the active ones, typed reads and the status of the latest fetch.
/// </summary>
/// <remarks>
/// The tasks end on the service's worker thread; to continue on the main thread use
/// <see cref="SdkTaskExtensions.ContinueWithOnMainThread(Task, Action{Task})"/>. Reads may be made from
/// any thread.
/// </remarks>
public interface IRemoteConfigSdk
{
    /// <summary>What the service knows about its fetches.</summary>
    RemoteConfigInfo Info { get; }

    /// <summary>Names of every parameter that has a default or an active fetched value, in ordinal order.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>
    /// Sets the defaults: a map of name to bool, text, whole number or double. They answer reads at once;
    /// the task ends when the service has stored them.
    /// </summary>
    Task SetDefaultsAsync(IDictionary<string, object> defaults);

    /// <summary>
    /// Fetches values from the service, unless a successful fetch is younger than
    /// <paramref name="cacheExpiration"/> (zero always asks the service). The task completes, faults
    /// (failure, throttling) or is cancelled; <see cref="Info"/> then tells the outcome. Fetched values
    /// are not used until <see cref="ActivateAsync"/>.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>
    /// Makes the values of the latest successful fetch the active ones, when the task ends; its result
    /// is true when there were fetched values to activate.
    /// </summary>
    Task<bool> ActivateAsync();

    /// <summary>The parameter's active value: activated fetched value, else default, else the empty text.</summary>
    ConfigValue GetValue(string key);
}
