using System.Globalization;
using Platform.Content;
using Platform.Scenes;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.Ads;

/// <summary>
/// An authored ad placement (data asset): its id, the type of ad it shows, its own restrictions and the
/// ordered provider entries that may serve it. The restriction state of the placement and of its entries
/// lives in the asset for the run. Main thread only.
/// </summary>
public abstract partial class AdPlacement : DataAsset
{
    /// <summary>The placement's id: unique among the loaded placements, used in messages and reported to analytics.</summary>
    public string Id = string.Empty;

    /// <summary>The kind of ad; decides the full-screen flag and the provider's handling. Every kind starts as <see cref="AdType.Interstitial"/>.</summary>
    public AdType Type = AdType.Interstitial;

    /// <summary>The placement's interval and cap (its balance is not read).</summary>
    public AdPlacementRestrictions Restrictions = new();

    /// <summary>The providers that may serve it, in order of preference.</summary>
    public List<AdProviderEntry> AdProviders = [];

    /// <summary>Whether the placement grants a reward.</summary>
    public bool IsRewarded => GetIsRewarded();

    /// <summary>Whether the placement grants a reward; false in the base.</summary>
    public virtual bool GetIsRewarded() => false;

    /// <summary>Whether a show of this placement would be handed to a provider now (a quiet check; no show).</summary>
    public abstract bool CanShow();

    /// <summary>The restrictions of the first entry of <paramref name="adProvider"/>; null when the placement has no such entry.</summary>
    public AdPlacementRestrictions? GetAdProviderRestrictions(AdProvider? adProvider)
    {
        if (AdProviders is null)
        {
            return null;
        }

        for (var i = 0; i < AdProviders.Count; i++)
        {
            if (ReferenceEquals(AdProviders[i].AdProvider, adProvider))
            {
                return AdProviders[i].Restrictions;
            }
        }

        return null;
    }

    /// <summary>True when any entry has a balance weight, whether its provider is ready or not.</summary>
    public bool HasProviderBalancing()
    {
        if (AdProviders is null)
        {
            return false;
        }

        for (var i = 0; i < AdProviders.Count; i++)
        {
            if (AdProviders[i].Restrictions?.BalanceSettings.HasBalance == true)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The latest interval end among the placement's own restrictions and every entry's, in real time;
    /// true when it is after 0 (an interval is running or has run).
    /// </summary>
    public bool TryGetIntervalEndTime(out float endTime)
    {
        endTime = Restrictions?.GetIntervalEndTime() ?? -1f;
        if (AdProviders is not null)
        {
            foreach (var entry in AdProviders)
            {
                if (entry.Restrictions is { } restrictions)
                {
                    endTime = MathF.Max(endTime, restrictions.GetIntervalEndTime());
                }
            }
        }

        return endTime > 0f;
    }

    /// <summary>
    /// Refuses an authored interval below 0 in the placement's own restrictions and in each entry's, with a
    /// warning under <paramref name="category"/> that names it: that restriction then has no interval.
    /// </summary>
    internal void RefuseNegativeIntervals(LogCategory category)
    {
        if (Restrictions?.TryRefuseNegativeInterval(out var own) == true)
        {
            WarnRefused(category, "ad placement \"" + Id + "\"", own);
        }

        foreach (var entry in AdProviders ?? [])
        {
            if (entry.Restrictions?.TryRefuseNegativeInterval(out var seconds) == true)
            {
                WarnRefused(category, "the entry \"" + entry.AdProvider.OrNull()?.Name + "\" of ad placement \"" + Id + "\"", seconds);
            }
        }
    }

    /// <summary>Forgets the shows of the run in the placement's restrictions and in every entry's.</summary>
    public void Initialize()
    {
        Restrictions?.ResetState();
        if (AdProviders is null)
        {
            return;
        }

        foreach (var entry in AdProviders)
        {
            entry.Restrictions?.ResetState();
        }
    }

    private void WarnRefused(LogCategory category, string owner, float seconds)
        => BvDebug.LogWarning(
            category,
            "The interval of " + owner + " is " + seconds.ToString(CultureInfo.InvariantCulture) + " seconds, which is below 0; it has no interval.",
            this);
}
