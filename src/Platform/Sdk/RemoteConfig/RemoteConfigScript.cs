namespace Platform.Sdk.RemoteConfig;

/// <summary>
/// What the remote-configuration stand-in does. By default every fetch succeeds after 0.5 s with the
/// values of <see cref="ValuesFilePath"/> (when set) or <see cref="RemoteValues"/>. Change it on the
/// main thread between frames.
/// </summary>
public sealed class RemoteConfigScript
{
    /// <summary>The thread on which the SDK's tasks end. Default: the SDK thread, as the real service's worker.</summary>
    public SdkCallbackThread CompletionThread { get; set; } = SdkCallbackThread.Sdk;

    /// <summary>From setting defaults to the end of that task. Default: 1 frame.</summary>
    public SdkLatency DefaultsLatency { get; set; } = SdkLatency.NextFrame;

    /// <summary>From asking for activation to its end, when the fetched values become active. Default: 1 frame.</summary>
    public SdkLatency ActivateLatency { get; set; } = SdkLatency.NextFrame;

    /// <summary>What a fetch does when <see cref="NextFetches"/> is empty.</summary>
    public FetchScript DefaultFetch { get; set; } = new();

    /// <summary>What the next fetches do, one taken per fetch, before <see cref="DefaultFetch"/> applies.</summary>
    public Queue<FetchScript> NextFetches { get; } = new();

    /// <summary>
    /// A JSON file of remote values: one flat object of parameter name to value (text, number or
    /// true/false). Read at each fetch, so a person can change it between runs or during one. A
    /// missing or damaged file fails the fetch with the reason.
    /// </summary>
    public string? ValuesFilePath { get; set; }

    /// <summary>The values a successful fetch brings when no file is set.</summary>
    public Dictionary<string, string> RemoteValues { get; } = new(StringComparer.Ordinal);
}
