namespace UlvaneEngine.Ads;

/// <summary>
/// One show of a request on a provider, from the moment the provider counts it until it ends: closed or
/// failed by the network, cut short by the provider's own failure, replaced by the provider's next show, or
/// ended by the ad manager's watchdog. It ends exactly once, and so finishes its request exactly once;
/// callbacks that come for it afterwards are dropped. The show, not the request, carries this, since a
/// caller may reuse a request. Safe on any thread.
/// </summary>
public sealed class AdShow
{
    private int hasEnded;
    private int isDisplayed;
    private int hasRewarded;

    internal AdShow(AdShowParameters? parameters, float startTime)
    {
        Parameters = parameters;
        StartTime = startTime;
    }

    /// <summary>The request shown.</summary>
    public AdShowParameters? Parameters { get; }

    /// <summary>The request's placement.</summary>
    public AdPlacement? Placement => Parameters?.AdPlacement;

    /// <summary>Unscaled seconds since start-up at which the provider took the show.</summary>
    public float StartTime { get; }

    /// <summary>The network has reported the ad on screen.</summary>
    public bool IsDisplayed => Volatile.Read(ref isDisplayed) != 0;

    /// <summary>The show has ended; its request has been (or is about to be) finished.</summary>
    public bool HasEnded => Volatile.Read(ref hasEnded) != 0;

    /// <summary>The show's reward has been passed on; a show pays at most one.</summary>
    public bool HasRewarded => Volatile.Read(ref hasRewarded) != 0;

    /// <summary>Unscaled time at which the watchdog first saw the show displayed; NaN until then. Main thread.</summary>
    internal float DisplayedSeenTime { get; set; } = float.NaN;

    /// <summary>Marks the show displayed; false when it already was.</summary>
    internal bool TryMarkDisplayed() => Interlocked.Exchange(ref isDisplayed, 1) == 0;

    /// <summary>Ends the show; false when it had already ended. Only the caller that gets true finishes the request.</summary>
    internal bool TryEnd() => Interlocked.Exchange(ref hasEnded, 1) == 0;

    /// <summary>Takes the show's one reward; false when it was already paid.</summary>
    internal bool TryReward() => Interlocked.Exchange(ref hasRewarded, 1) == 0;
}
