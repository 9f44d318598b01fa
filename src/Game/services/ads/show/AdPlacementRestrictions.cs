using System.Globalization;
using Platform.Mathematics;
using Platform.Timing;

namespace UlvaneEngine.Ads;

/// <summary>
/// The interval, cap and balance of a placement, of one provider entry of a placement, or of all placements
/// (the show module's global restrictions), with the show count and the time of the last counted show. The
/// settings are authored; the state lives in memory for one run and is never stored. Times are real time
/// since start-up, in seconds (it runs on while the game is paused). Main thread only.
/// </summary>
public class AdPlacementRestrictions
{
    // The lowest float: before the first show no interval is running.
    private const float NeverShown = float.MinValue;

    private const float PercentPerWhole = 100f;

    private float lastShowTime = NeverShown;

    /// <summary>The minimum time between shows (authored).</summary>
    public AdPlacementIntervalSettings IntervalSettings { get; set; }

    /// <summary>The maximum number of shows per run (authored).</summary>
    public AdPlacementCapSettings CapSettings { get; set; }

    /// <summary>The weight of a provider entry in the weighted pick (authored; a placement's own is not read).</summary>
    public AdPlacementBalanceSettings BalanceSettings { get; set; }

    /// <summary>Shows counted this run.</summary>
    public int ShowCount { get; private set; }

    /// <summary>Real time of the last counted show; the lowest float before the first.</summary>
    public float LastShowTime => lastShowTime;

    private static float Now => Time.RealtimeSinceStartup;

    /// <summary>
    /// Whether a request with <paramref name="adRestrictionMask"/> may go on: the cap is tested before the
    /// interval, and an interval of exactly the elapsed time passes. <paramref name="error"/> is set in every
    /// case (<see cref="AdError.Empty"/> on success); with <paramref name="nonAlloc"/> no message is built.
    /// </summary>
    public bool Passes(AdRestrictionMask adRestrictionMask, bool nonAlloc, out AdError error)
    {
        var cap = CapSettings;
        if ((adRestrictionMask & AdRestrictionMask.Cap) != 0 && cap.HasCap && ShowCount >= cap.Cap)
        {
            error = new AdError(
                AdErrorType.CapReached,
                nonAlloc ? string.Empty : "The cap of " + cap.Cap.ToString(CultureInfo.InvariantCulture) + " shows has been reached");
            return false;
        }

        var interval = IntervalSettings;
        if ((adRestrictionMask & AdRestrictionMask.Interval) != 0 && interval.HasInterval && interval.Interval > Now - lastShowTime)
        {
            error = new AdError(
                AdErrorType.WaitingForInterval,
                nonAlloc
                    ? string.Empty
                    : "Waiting for the ad interval (" + GetTimeTillAvailable().ToString(CultureInfo.InvariantCulture) + " out of "
                      + interval.Interval.ToString(CultureInfo.InvariantCulture) + " second(s) left).");
            return false;
        }

        error = AdError.Empty;
        return true;
    }

    /// <summary>True when a cap is set and the show count has reached it.</summary>
    public bool HasReachedCap() => CapSettings.HasCap && ShowCount >= CapSettings.Cap;

    /// <summary>True when an interval is set and it has not passed since the last show.</summary>
    public bool IsWaitingForInterval() => IntervalSettings.HasInterval && Now - lastShowTime < IntervalSettings.Interval;

    /// <summary>Seconds until the interval has passed, 0..interval; 0 without an interval.</summary>
    public float GetTimeTillAvailable()
    {
        var interval = IntervalSettings;
        if (!interval.HasInterval)
        {
            return 0f;
        }

        // Clamped with the interval as the upper end even when it is negative, as a cooldown of 0 or less lets every show pass.
        return Mathf.Clamp(interval.Interval - (Now - lastShowTime), 0f, MathF.Max(interval.Interval, 0f));
    }

    /// <summary>Real time at which the interval ends, or -1 without an interval.</summary>
    public float GetIntervalEndTime() => IntervalSettings.HasInterval ? lastShowTime + IntervalSettings.Interval : -1f;

    /// <summary>Seconds of real time since the last counted show.</summary>
    public float GetTimeSinceLastShow() => Now - lastShowTime;

    /// <summary>The balance as a weight: balance / 100 clamped to 0..1 when set, else 0.</summary>
    public float GetBalanceNormalized() => BalanceSettings.HasBalance ? Mathf.Clamp01(BalanceSettings.Balance / PercentPerWhole) : 0f;

    /// <summary>Counts a show; with <paramref name="setLastShowTime"/> the interval restarts now.</summary>
    public void ProcessAdShown(bool setLastShowTime)
    {
        ShowCount++;
        if (setLastShowTime)
        {
            SetLastShowTime();
        }
    }

    /// <summary>Restarts the interval now.</summary>
    public void SetLastShowTime() => lastShowTime = Now;

    /// <summary>
    /// Turns off an authored interval below 0, which would hold no show back and is a slip of the sign, not
    /// a wish; <paramref name="refused"/> is the interval it had. False, and nothing changes, otherwise.
    /// </summary>
    internal bool TryRefuseNegativeInterval(out float refused)
    {
        var interval = IntervalSettings;
        refused = interval.Interval;
        if (!interval.HasInterval || interval.Interval >= 0f)
        {
            return false;
        }

        IntervalSettings = default;
        return true;
    }

    /// <summary>Forgets the shows of the run: no last show, count 0.</summary>
    public void ResetState()
    {
        lastShowTime = NeverShown;
        ShowCount = 0;
    }
}
