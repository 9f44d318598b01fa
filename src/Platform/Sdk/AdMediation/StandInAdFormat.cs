/*
 * Plays the load and show cycle of one ad format from a script instead of a real ad network. Load
 * moves a unit from Idle to Loading and, when its delivery runs, to Ready or back to Idle; Show
 * claims the one screen shared through the owner, moves the unit to Showing, and Release returns
 * it to Idle. Outcomes are picked at the time of the call, but callbacks are raised later, from
 * deliveries handed to the owner's Schedule. Unit state is read and changed under the owner's
 * Gate, which is let go before a handler is called. A delivery updates the state first and raises
 * its event after, so a handler sees the new state.
 */
namespace Platform.Sdk.AdMediation;

/// <summary>
/// One format of <see cref="StandInAdMediationSdk"/>. The rewarded event exists on every format but
/// only the rewarded one raises it.
/// </summary>
internal sealed class StandInAdFormat : IRewardedAdFormat
{
    /// <summary>
    /// Serves both a show scripted to fail and a scripted step of kind DisplayFailed, which brings
    /// no error of its own.
    /// </summary>
    private static readonly AdErrorInfo DisplayFailure = new(AdErrorCode.AdDisplayFailed, "The network failed to present the ad.");

    private readonly StandInAdMediationSdk owner;
    /// <summary>
    /// Guarded by the owner's Gate. Load adds an entry on first use and Show and GetStatus only
    /// look up, so asking about an unknown id leaves no trace. The same id used in two formats has
    /// two separate states, while its script is found by id alone.
    /// </summary>
    private readonly Dictionary<string, AdUnitState> units = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts the name of each recorded call and callback, such as "Interstitial.Load" or
    /// "Rewarded.OnAdHidden".
    /// </summary>
    private readonly string callPrefix;
    private readonly string formatName;

    public StandInAdFormat(StandInAdMediationSdk owner, AdFormatKind kind)
    {
        this.owner = owner;
        Kind = kind;
        callPrefix = kind.ToString() + ".";
        formatName = kind switch
        {
            AdFormatKind.Interstitial => "INTER",
            AdFormatKind.Rewarded => "REWARDED",
            _ => "APPOPEN",
        };
    }

    public event Action<string, AdInfo>? AdLoaded;

    public event Action<string, AdErrorInfo>? AdLoadFailed;

    public event Action<string, AdInfo>? AdDisplayed;

    public event Action<string, AdInfo>? AdClicked;

    public event Action<string, AdInfo>? AdHidden;

    public event Action<string, AdErrorInfo, AdInfo>? AdDisplayFailed;

    public event Action<string, AdInfo>? AdRevenuePaid;

    public event Action<string, string, AdInfo>? AdReviewCreativeIdGenerated;

    public event Action<string, AdReward, AdInfo>? AdReceivedReward;

    public AdFormatKind Kind { get; }

    private SdkRuntime Runtime => owner.Runtime;

    /// <summary>
    /// The checks run in order: empty id, SDK not started, unit busy. The first two answer with a
    /// load failure in the next frame and leave the unit's state alone, so it can be loaded later;
    /// a busy unit gets a log line and no callback at all.
    /// </summary>
    public void Load(string adUnitId)
    {
        Runtime.RecordCall(StandInAdMediationSdk.SdkName, callPrefix + nameof(Load), SdkArgument.Text("adUnitId", adUnitId));
        if (string.IsNullOrEmpty(adUnitId))
        {
            Runtime.Log(SdkLogLevel.Warning, StandInAdMediationSdk.SdkName, $"{Kind} load with an empty ad unit id fails.");
            ScheduleLoadFailed(adUnitId ?? string.Empty, SdkLatency.NextFrame, new AdErrorInfo(AdErrorCode.InvalidLoadState, "The ad unit id is empty."));
            return;
        }

        if (!owner.HasStartedSuccessfully)
        {
            var reason = owner.IsInitialized ? "the SDK failed to start" : "the SDK has not started yet";
            Runtime.Log(SdkLogLevel.Warning, StandInAdMediationSdk.SdkName, $"{Kind} load of \"{adUnitId}\" fails: {reason}.");
            ScheduleLoadFailed(adUnitId, SdkLatency.NextFrame, new AdErrorInfo(AdErrorCode.InvalidLoadState, "Ad load failed: " + reason + "."));
            return;
        }

        AdUnitState unit;
        AdLoadOutcome outcome;
        AdUnitScript script;
        lock (owner.Gate)
        {
            unit = UnitOf(adUnitId);
            // Only an idle unit may load. This check comes before an outcome is taken, so an
            // ignored load uses up nothing from NextLoads.
            if (unit.Status != AdUnitStatus.Idle)
            {
                Runtime.Log(SdkLogLevel.Warning, StandInAdMediationSdk.SdkName, $"{Kind} load of \"{adUnitId}\" ignored: the unit is {unit.Status}.");
                return;
            }

            script = owner.Script.For(adUnitId);
            // Taken under the lock, so that two threads never dequeue at once. With NextLoads
            // holding one NoFill and Load set to Fill, the first load fails and the second fills.
            // Units without their own script share the default one, so its queue is drained by
            // whichever of them loads first.
            outcome = script.NextLoads.TryDequeue(out var next) ? next : script.Load;
            unit.Status = AdUnitStatus.Loading;
        }

        if (outcome == AdLoadOutcome.NeverAnswers)
        {
            // The unit stays in Loading with no delivery to move it on, so later loads of it are
            // ignored.
            return;
        }

        if (outcome != AdLoadOutcome.Fill)
        {
            // Outcomes other than Fill and NoFill end up here as a network error.
            var error = outcome == AdLoadOutcome.NoFill
                ? new AdErrorInfo(AdErrorCode.NoFill, "No fill.", 3, "No ad to show.")
                : new AdErrorInfo(AdErrorCode.NetworkError, "The ad request failed: network error.");
            // The unit is passed along so that it goes back to Idle when the failure is delivered,
            // not now; until then another load is ignored.
            ScheduleLoadFailed(adUnitId, script.LoadLatency, error, unit);
            return;
        }

        // Revenue is -1 and the placement empty until a show fills them in.
        var ad = new AdInfo(adUnitId, formatName, script.NetworkName, script.NetworkPlacement, string.Empty, owner.NextCreativeId(), -1, "undefined");
        owner.Schedule(callPrefix + "OnAdLoaded", script.LoadLatency, () =>
        {
            // Ready is set before the event is raised, so a handler of AdLoaded can show the ad at
            // once.
            lock (owner.Gate)
            {
                unit.Status = AdUnitStatus.Ready;
                unit.Ad = ad;
            }

            Runtime.RecordCallback(StandInAdMediationSdk.SdkName, callPrefix + "OnAdLoaded", SdkArgument.Text("adUnitId", adUnitId), SdkArgument.Text("networkName", ad.NetworkName));
            AdLoaded?.Invoke(adUnitId, ad);
        });
    }

    public bool IsReady(string adUnitId)
    {
        Runtime.RecordCall(StandInAdMediationSdk.SdkName, callPrefix + nameof(IsReady), SdkArgument.Text("adUnitId", adUnitId));
        return GetStatus(adUnitId) == AdUnitStatus.Ready;
    }

    public void Show(string adUnitId, string? placement = null, string? customData = null)
    {
        Runtime.RecordCall(
            StandInAdMediationSdk.SdkName,
            callPrefix + nameof(Show),
            SdkArgument.Text("adUnitId", adUnitId),
            SdkArgument.Text("placement", placement),
            SdkArgument.Text("customData", customData));
        // Done after the call is recorded, so the record gets the value as passed, and before the
        // script and unit lookups, which throw on a null key.
        adUnitId ??= string.Empty;
        AdErrorInfo? refusal = null;
        AdInfo ad;
        AdUnitState? unit = null;
        AdShowOutcome outcome = AdShowOutcome.Closes;
        IReadOnlyList<AdCallbackStep>? scripted = null;
        AdUnitScript script = owner.Script.For(adUnitId);
        lock (owner.Gate)
        {
            units.TryGetValue(adUnitId, out unit);
            // The display-failed callback needs an ad info even when nothing is loaded, so a
            // refused show of such a unit carries one with empty network fields and revenue -1.
            ad = unit?.Ad ?? new AdInfo(adUnitId, formatName, string.Empty, string.Empty, placement ?? string.Empty, string.Empty, -1, "undefined");
            if (unit is null || unit.Status != AdUnitStatus.Ready)
            {
                refusal = new AdErrorInfo(AdErrorCode.FullscreenAdNotReady, "The ad is not ready to be shown.");
            }
            else if (owner.TryClaimScreen(this, unit) is { } other)
            {
                refusal = new AdErrorInfo(AdErrorCode.FullscreenAdAlreadyShowing, $"Another full-screen ad (\"{other.AdUnitId}\") is on screen.");
            }
            else
            {
                // A queued callback list wins over NextShows and Show, and leaves NextShows
                // untouched for a later show.
                if (!script.NextShowCallbacks.TryDequeue(out scripted))
                {
                    outcome = script.NextShows.TryDequeue(out var next) ? next : script.Show;
                }

                // Makes a new record, so the info given to AdLoaded handlers keeps its revenue of
                // -1. The revenue is fixed here; changing the script later does not alter this
                // show.
                ad = ad with { Placement = placement ?? string.Empty, Revenue = script.Revenue, RevenuePrecision = script.RevenuePrecision };
                unit.Ad = ad;
                unit.Status = AdUnitStatus.Showing;
                unit.IsDisplayed = false;
            }
        }

        if (refusal is not null)
        {
            Runtime.Log(SdkLogLevel.Warning, StandInAdMediationSdk.SdkName, $"{Kind} show of \"{adUnitId}\" fails: {refusal.Message}");
            // No unit is passed, because a refusal must not release anything: a second show of a
            // unit already on screen would otherwise end the running one.
            ScheduleDisplayFailed(adUnitId, SdkLatency.NextFrame, refusal, ad, null);
            return;
        }

        if (scripted is not null)
        {
            ScheduleScripted(unit!, ad, script, scripted);
            return;
        }

        if (outcome == AdShowOutcome.DisplayFails)
        {
            ScheduleDisplayFailed(adUnitId, script.DisplayLatency, DisplayFailure, ad, unit);
            return;
        }

        ScheduleDisplay(unit!, ad, script, outcome == AdShowOutcome.Closes);
    }

    public AdUnitStatus GetStatus(string adUnitId)
    {
        lock (owner.Gate)
        {
            // A null or unknown id counts as Idle; the null test comes first because the
            // dictionary throws on a null key.
            return adUnitId is not null && units.TryGetValue(adUnitId, out var unit) ? unit.Status : AdUnitStatus.Idle;
        }
    }

    /// <summary>Schedules the end of a displayed ad: the reward (rewarded format, when granted), then hidden.</summary>
    public void ScheduleClose(AdUnitState unit, SdkLatency latency, bool grantReward)
    {
        AdInfo ad;
        lock (owner.Gate)
        {
            // A close only makes sense during a show; if the show is over, nothing is scheduled.
            if (unit.Status != AdUnitStatus.Showing)
            {
                return;
            }

            // A close asked by the player replaces the scripted one.
            unit.RewardDelivery?.Cancel();
            unit.HiddenDelivery?.Cancel();
            ad = unit.Ad!;
        }

        var id = unit.AdUnitId;
        SdkDelivery? rewardDelivery = null;
        // Scheduled before the hidden callback with the same latency, so the reward arrives first.
        // The label and amount are read from the script on delivery, not here.
        if (Kind == AdFormatKind.Rewarded && grantReward)
        {
            var script = owner.Script.For(id);
            rewardDelivery = owner.Schedule(callPrefix + "OnAdReceivedReward", latency, () => Raise(AdCallbackKind.ReceivedReward, id, ad, script));
        }

        var hiddenDelivery = owner.Schedule(callPrefix + "OnAdHidden", latency, () =>
        {
            // Releasing before raising lets a handler of AdHidden load the unit again straight
            // away; while still Showing, that load would be ignored.
            Release(unit);
            Raise(AdCallbackKind.Hidden, id, ad, null);
        });

        // Kept so that a later close can cancel both deliveries and put its own in their place.
        lock (owner.Gate)
        {
            unit.RewardDelivery = rewardDelivery;
            unit.HiddenDelivery = hiddenDelivery;
        }
    }

    /// <summary>
    /// The unit must have an ad when this is called; the click carries that ad even if the show
    /// ends before it is delivered.
    /// </summary>
    public void ScheduleClick(AdUnitState unit, SdkLatency latency)
    {
        AdInfo ad;
        lock (owner.Gate)
        {
            ad = unit.Ad!;
        }

        var id = unit.AdUnitId;
        owner.Schedule(callPrefix + "OnAdClicked", latency, () => Raise(AdCallbackKind.Clicked, id, ad, null));
    }

    private void ScheduleDisplay(AdUnitState unit, AdInfo ad, AdUnitScript script, bool closes)
    {
        var id = unit.AdUnitId;

        // Separate deliveries with one latency keep their order (by sequence) and keep a throwing
        // handler of one callback from swallowing the next.
        owner.Schedule(callPrefix + "OnAdDisplayed", script.DisplayLatency, () =>
        {
            lock (owner.Gate)
            {
                unit.IsDisplayed = true;
            }

            // The close latency starts when the display is delivered, not at the show call: by
            // default one frame plus 2 s. It is scheduled before the event is raised, so a
            // throwing handler cannot leave the ad open, and a close asked for by a handler
            // replaces this one.
            if (closes)
            {
                ScheduleClose(unit, script.CloseLatency, script.GrantsReward);
            }

            Raise(AdCallbackKind.Displayed, id, ad, null);
        });
        owner.Schedule(callPrefix + "OnAdRevenuePaid", script.DisplayLatency, () => Raise(AdCallbackKind.RevenuePaid, id, ad, null));
        if (script.ReviewCreativeId is { } creativeId)
        {
            owner.Schedule(callPrefix + "OnAdReviewCreativeIdGenerated", script.DisplayLatency, () =>
            {
                Runtime.RecordCallback(StandInAdMediationSdk.SdkName, callPrefix + "OnAdReviewCreativeIdGenerated", SdkArgument.Text("adUnitId", id), SdkArgument.Text("creativeId", creativeId));
                AdReviewCreativeIdGenerated?.Invoke(id, creativeId, ad);
            });
        }

        if (script.Clicks)
        {
            ScheduleClick(unit, script.DisplayLatency);
        }
    }

    private void ScheduleScripted(AdUnitState unit, AdInfo ad, AdUnitScript script, IReadOnlyList<AdCallbackStep> steps)
    {
        // With no step to count, no callback would ever free the screen, so a delivery of its own
        // does it.
        if (steps.Count == 0)
        {
            owner.Schedule(callPrefix + "Release", SdkLatency.NextFrame, SdkCallbackThread.Main, () => Release(unit));
            return;
        }

        // Shared by the deliveries of this show, which may run on different threads, hence the
        // interlocked increment. With Displayed at 0.1 s and Hidden at 1 s, the first makes it 1
        // and marks the ad displayed; the second makes it 2 and releases the unit before Hidden is
        // raised. The list must keep its length until then, as its count is read on each delivery.
        var delivered = 0;
        foreach (var step in steps)
        {
            var id = step.AdUnitId ?? unit.AdUnitId;
            owner.Schedule(callPrefix + "OnAd" + step.Kind.ToString(), step.Latency, step.Thread, () =>
            {
                // The show is over for the stand-in with its last callback, whatever that callback says.
                if (Interlocked.Increment(ref delivered) == steps.Count)
                {
                    Release(unit);
                }
                else if (step.Kind == AdCallbackKind.Displayed && id == unit.AdUnitId)
                {
                    lock (owner.Gate)
                    {
                        // Another thread may deliver the last step and release the unit between
                        // the count and this lock; testing the status keeps an ended show from
                        // being marked displayed.
                        unit.IsDisplayed = unit.Status == AdUnitStatus.Showing;
                    }
                }

                Raise(step.Kind, id, ad, script);
            });
        }
    }

    /// <summary>The unit's show is over: no ad, idle, and the screen free. Nothing when it no longer shows.</summary>
    private void Release(AdUnitState unit)
    {
        lock (owner.Gate)
        {
            // Makes a repeated release harmless: a unit that is not showing is left as it is, and
            // so is a screen another unit may hold by now.
            if (unit.Status != AdUnitStatus.Showing)
            {
                return;
            }

            unit.Status = AdUnitStatus.Idle;
            unit.IsDisplayed = false;
            unit.Ad = null;
            owner.ReleaseScreen(unit);
        }
    }

    /// <summary>Records and raises one callback; <paramref name="script"/> gives the reward, <paramref name="error"/> the display failure.</summary>
    private void Raise(AdCallbackKind kind, string id, AdInfo ad, AdUnitScript? script, AdErrorInfo? error = null)
    {
        // The callback is recorded before its handlers run, so the record stands even if one of
        // them throws.
        var name = callPrefix + "OnAd" + kind.ToString();
        switch (kind)
        {
            case AdCallbackKind.Displayed:
                Runtime.RecordCallback(StandInAdMediationSdk.SdkName, name, SdkArgument.Text("adUnitId", id), SdkArgument.Text("placement", ad.Placement));
                AdDisplayed?.Invoke(id, ad);
                break;
            case AdCallbackKind.Hidden:
                Runtime.RecordCallback(StandInAdMediationSdk.SdkName, name, SdkArgument.Text("adUnitId", id));
                AdHidden?.Invoke(id, ad);
                break;
            case AdCallbackKind.DisplayFailed:
                error ??= DisplayFailure;
                Runtime.RecordCallback(StandInAdMediationSdk.SdkName, name, SdkArgument.Text("adUnitId", id), SdkArgument.Plain("code", error.Code), SdkArgument.Text("message", error.Message));
                AdDisplayFailed?.Invoke(id, error, ad);
                break;
            case AdCallbackKind.Clicked:
                Runtime.RecordCallback(StandInAdMediationSdk.SdkName, name, SdkArgument.Text("adUnitId", id));
                AdClicked?.Invoke(id, ad);
                break;
            case AdCallbackKind.RevenuePaid:
                Runtime.RecordCallback(StandInAdMediationSdk.SdkName, name, SdkArgument.Text("adUnitId", id), SdkArgument.Text("networkName", ad.NetworkName), SdkArgument.Number("revenue", ad.Revenue), SdkArgument.Text("precision", ad.RevenuePrecision));
                AdRevenuePaid?.Invoke(id, ad);
                break;
            default:
                // Reached by a scripted step of kind ReceivedReward on another format: it is
                // logged and no event is raised, though it still counts as one of the show's
                // steps.
                if (Kind != AdFormatKind.Rewarded || script is null)
                {
                    Runtime.Log(SdkLogLevel.Info, StandInAdMediationSdk.SdkName, $"{Kind} grants no reward: only the rewarded format does.");
                    return;
                }

                var reward = new AdReward(script.RewardLabel, script.RewardAmount);
                Runtime.RecordCallback(StandInAdMediationSdk.SdkName, name, SdkArgument.Text("adUnitId", id), SdkArgument.Text("label", reward.Label), SdkArgument.Number("amount", reward.Amount));
                AdReceivedReward?.Invoke(id, reward, ad);
                break;
        }
    }

    private void ScheduleLoadFailed(string adUnitId, SdkLatency latency, AdErrorInfo error, AdUnitState? unit = null)
    {
        owner.Schedule(callPrefix + "OnAdLoadFailed", latency, () =>
        {
            // The unit is null for a load refused up front, which never set Loading and so has
            // nothing to undo.
            if (unit is not null)
            {
                lock (owner.Gate)
                {
                    unit.Status = AdUnitStatus.Idle;
                }
            }

            Runtime.RecordCallback(StandInAdMediationSdk.SdkName, callPrefix + "OnAdLoadFailed", SdkArgument.Text("adUnitId", adUnitId), SdkArgument.Plain("code", error.Code), SdkArgument.Text("message", error.Message));
            AdLoadFailed?.Invoke(adUnitId, error);
        });
    }

    private void ScheduleDisplayFailed(string adUnitId, SdkLatency latency, AdErrorInfo error, AdInfo ad, AdUnitState? unit)
    {
        owner.Schedule(callPrefix + "OnAdDisplayFailed", latency, () =>
        {
            // A failed display uses up the loaded ad, as a shown one does.
            if (unit is not null)
            {
                Release(unit);
            }

            Raise(AdCallbackKind.DisplayFailed, adUnitId, ad, null, error);
        });
    }

    /// <summary>
    /// Call with the Gate held, since it may add to the dictionary. A new unit starts Idle, the
    /// enum's zero value.
    /// </summary>
    private AdUnitState UnitOf(string adUnitId)
    {
        if (!units.TryGetValue(adUnitId, out var unit))
        {
            unit = new AdUnitState(adUnitId);
            units.Add(adUnitId, unit);
        }

        return unit;
    }
}
