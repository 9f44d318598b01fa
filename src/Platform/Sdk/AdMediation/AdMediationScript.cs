namespace Platform.Sdk.AdMediation;

/// <summary>
/// What the ad mediation stand-in does: how it starts, and per ad unit how loads and shows end. The
/// defaults make ads work out of the box: start after 0.5 s, fill after 1 s, close 2 s after display.
/// Change it on the main thread between frames.
/// </summary>
public sealed class AdMediationScript
{
    private readonly Dictionary<string, AdUnitScript> units = new(StringComparer.Ordinal);

    /// <summary>The thread of every callback. Default: the SDK thread, as the real SDK.</summary>
    public SdkCallbackThread CallbackThread { get; set; } = SdkCallbackThread.Sdk;

    /// <summary>From <see cref="IAdMediationSdk.InitializeSdk"/> to the initialised notification. Default: 0.5 s.</summary>
    public SdkLatency InitializeLatency { get; set; } = SdkLatency.Seconds(0.5);

    /// <summary>Whether a start with a non-empty key succeeds (an empty key always fails). Default: yes.</summary>
    public bool AcceptsSdkKey { get; set; } = true;

    /// <summary>Country code reported at start. Default: "US".</summary>
    public string CountryCode { get; set; } = "US";

    /// <summary>The script of every unit that has none of its own.</summary>
    public AdUnitScript DefaultUnit { get; } = new();

    /// <summary>The script of one unit, made on first use as a copy of <see cref="DefaultUnit"/> as it is then.</summary>
    public AdUnitScript Unit(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        if (!units.TryGetValue(adUnitId, out var script))
        {
            script = DefaultUnit.Clone();
            units.Add(adUnitId, script);
        }

        return script;
    }

    internal AdUnitScript For(string adUnitId) => units.TryGetValue(adUnitId, out var script) ? script : DefaultUnit;
}
