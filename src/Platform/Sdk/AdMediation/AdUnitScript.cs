namespace Platform.Sdk.AdMediation;

/// <summary>
/// What the stand-in does for one ad unit (or, as <see cref="AdMediationScript.DefaultUnit"/>, for every
/// unit without a script of its own). Change it on the main thread between frames.
/// </summary>
public sealed class AdUnitScript
{
    /// <summary>Outcome of a load when <see cref="NextLoads"/> is empty. Default: fill.</summary>
    public AdLoadOutcome Load { get; set; } = AdLoadOutcome.Fill;

    /// <summary>Outcomes of the next loads, one taken per load, before <see cref="Load"/> applies.</summary>
    public Queue<AdLoadOutcome> NextLoads { get; } = new();

    /// <summary>From a load to its answer. Default: 1 s.</summary>
    public SdkLatency LoadLatency { get; set; } = SdkLatency.Seconds(1);

    /// <summary>Outcome of a show of a loaded ad when <see cref="NextShows"/> is empty. Default: it closes.</summary>
    public AdShowOutcome Show { get; set; } = AdShowOutcome.Closes;

    /// <summary>Outcomes of the next shows, one taken per show of a loaded ad, before <see cref="Show"/> applies.</summary>
    public Queue<AdShowOutcome> NextShows { get; } = new();

    /// <summary>
    /// Callbacks of the next shows of a loaded ad, one list taken per show before <see cref="NextShows"/> and
    /// <see cref="Show"/> apply: the stand-in raises exactly these, in the order their latencies fall due (ties
    /// in list order), whatever order, repetition or unit id they have, as a misbehaving network would. The unit
    /// and the screen are freed with the last of them (in the next frame for an empty list).
    /// </summary>
    public Queue<IReadOnlyList<AdCallbackStep>> NextShowCallbacks { get; } = new();

    /// <summary>From a show to the displayed (or display-failed) callback. Default: 1 frame.</summary>
    public SdkLatency DisplayLatency { get; set; } = SdkLatency.NextFrame;

    /// <summary>From the displayed callback to the hidden one. Default: 2 s.</summary>
    public SdkLatency CloseLatency { get; set; } = SdkLatency.Seconds(2);

    /// <summary>Whether the player taps the ad (the clicked callback, right after the displayed one). Default: no.</summary>
    public bool Clicks { get; set; }

    /// <summary>Rewarded units: whether the reward is granted before the ad closes. Default: yes.</summary>
    public bool GrantsReward { get; set; } = true;

    /// <summary>Rewarded units: the reward's label. Default: "coins".</summary>
    public string RewardLabel { get; set; } = "coins";

    /// <summary>Rewarded units: the reward's amount. Default: 1.</summary>
    public int RewardAmount { get; set; } = 1;

    /// <summary>The network that fills. Default: "StandInNetwork".</summary>
    public string NetworkName { get; set; } = "StandInNetwork";

    /// <summary>The network's placement id. Default: "standin-placement".</summary>
    public string NetworkPlacement { get; set; } = "standin-placement";

    /// <summary>Revenue of one impression, in US dollars. Default: 0.0042.</summary>
    public double Revenue { get; set; } = 0.0042;

    /// <summary>Precision of the revenue. Default: "estimated".</summary>
    public string RevenuePrecision { get; set; } = "estimated";

    /// <summary>When set, the review-creative-id callback follows the displayed one with this id. Default: none.</summary>
    public string? ReviewCreativeId { get; set; }

    // The queues are per unit: a copy starts with empty ones rather than sharing the default's.
    internal AdUnitScript Clone() => new()
    {
        Load = Load,
        LoadLatency = LoadLatency,
        Show = Show,
        DisplayLatency = DisplayLatency,
        CloseLatency = CloseLatency,
        Clicks = Clicks,
        GrantsReward = GrantsReward,
        RewardLabel = RewardLabel,
        RewardAmount = RewardAmount,
        NetworkName = NetworkName,
        NetworkPlacement = NetworkPlacement,
        Revenue = Revenue,
        RevenuePrecision = RevenuePrecision,
        ReviewCreativeId = ReviewCreativeId,
    };
}
