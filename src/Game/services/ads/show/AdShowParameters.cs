using Platform.Scenes;

namespace UlvaneEngine.Ads;

/// <summary>
/// One show request: the placement, the restrictions it honours, whether its show restarts the intervals,
/// named values for the provider, and the handlers of the show's steps. Made by the caller, who may reuse
/// it. Main thread only; its handlers are always called on the main thread.
/// </summary>
public class AdShowParameters
{
    /// <summary>An empty request: no placement, mask <see cref="AdRestrictionMask.None"/>, the show restarts the intervals.</summary>
    public AdShowParameters()
    {
    }

    /// <summary>A request for <paramref name="adPlacement"/> honouring <paramref name="adRestrictionMask"/>; the show restarts the intervals.</summary>
    public AdShowParameters(InterstitialAdPlacement? adPlacement, AdRestrictionMask adRestrictionMask)
    {
        AdPlacement = adPlacement;
        AdRestrictionMask = adRestrictionMask;
    }

    /// <summary>The ad opened.</summary>
    public Action? OnOpened { get; set; }

    /// <summary>The ad closed.</summary>
    public Action? OnClosed { get; set; }

    /// <summary>The request is over: the ad closed, or the show was refused. Called exactly once per show.</summary>
    public Action? OnFinished { get; set; }

    /// <summary>The ad granted its reward.</summary>
    public Action<AdRewardDescriptor>? OnRewarded { get; set; }

    /// <summary>The placement to show.</summary>
    public AdPlacement? AdPlacement { get; set; }

    /// <summary>The restrictions to honour.</summary>
    public AdRestrictionMask AdRestrictionMask { get; set; }

    /// <summary>Whether a show of this request restarts the intervals (global, placement and provider entry).</summary>
    public bool SaveAsLastShown { get; set; } = true;

    /// <summary>Named values for the provider ("placement_value" for analytics); null until the first <see cref="SetParameter"/>.</summary>
    public Dictionary<string, object?>? Parameters { get; private set; }

    /// <summary>A silent request: no message text is built and nothing is logged for it.</summary>
    public bool SuppressLogging { get; set; }

    /// <summary>Sets or replaces the value under <paramref name="key"/>.</summary>
    public void SetParameter(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Parameters ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        Parameters[key] = value;
    }

    /// <summary>Sets <see cref="AdRestrictionMask"/>.</summary>
    public void SetRestrictionMask(AdRestrictionMask mask) => AdRestrictionMask = mask;

    /// <summary>Sets <see cref="SaveAsLastShown"/>.</summary>
    public void SetSaveAsLastShown(bool value) => SaveAsLastShown = value;

    /// <summary>Calls <see cref="OnOpened"/>; its exception reaches the caller.</summary>
    public void FireOpened() => OnOpened?.Invoke();

    /// <summary>Calls <see cref="OnClosed"/>; its exception reaches the caller.</summary>
    public void FireClosed() => OnClosed?.Invoke();

    /// <summary>Calls <see cref="OnFinished"/>; its exception reaches the caller.</summary>
    public void FireFinished() => OnFinished?.Invoke();

    /// <summary>Calls every <see cref="OnRewarded"/> handler; an exception is logged, not thrown.</summary>
    public void FireRewarded(AdRewardDescriptor rewardDescriptor) => OnRewarded.SafeInvoke(rewardDescriptor);

    /// <summary>"Ad placement: {id or &lt;n/a&gt;}, restrictions: {mask}".</summary>
    public override string ToString()
        => "Ad placement: " + (AdPlacement.IsAlive() ? AdPlacement.Id : "<n/a>") + ", restrictions: " + AdRestrictionMask.ToString();
}
