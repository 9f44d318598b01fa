namespace Platform.Sdk.CrossPromotion;

/// <summary>
/// What the cross-promotion stand-in does. By default three items load and are displayed 0.5 s after
/// they are asked for. Change it on the main thread between frames.
/// </summary>
public sealed class CrossPromotionScript
{
    /// <summary>The thread of the displayed and loading-failed events. Default: the main thread (the widget is UI).</summary>
    public SdkCallbackThread CallbackThread { get; set; } = SdkCallbackThread.Main;

    /// <summary>How a request ends. Default: the items are displayed.</summary>
    public CrossPromotionOutcome Outcome { get; set; } = CrossPromotionOutcome.Displays;

    /// <summary>From the request to its answer. Default: 0.5 s.</summary>
    public SdkLatency Latency { get; set; } = SdkLatency.Seconds(0.5);

    /// <summary>The reason of a failed load.</summary>
    public string FailureReason { get; set; } = "No cross-promotion items are available.";

    /// <summary>The items served.</summary>
    public List<CrossPromotionItem> Items { get; } =
    [
        new("xp-1", "Stunt Bikes", "https://games.example.com/stunt-bikes", "stunt-bikes"),
        new("xp-2", "Harbour Tycoon", "https://games.example.com/harbour-tycoon", "harbour-tycoon"),
        new("xp-3", "Snow Rally", "https://games.example.com/snow-rally", "snow-rally"),
    ];
}
