using Platform.Rendering;
using Platform.Scenes;

namespace UlvaneEngine.Ads;

/// <summary>
/// A native ad of a <see cref="AdType.Native"/> placement: images and texts by id, which the game lays out
/// itself (<see cref="NativeAdDisplay"/>), and its own impression and click reports. Handed out by
/// <see cref="AdProvider.GetNativeAd"/>; no provider of the framework makes one. Main thread.
/// </summary>
public abstract class NativeAd
{
    /// <summary>A native ad of <paramref name="placement"/> served by <paramref name="provider"/>.</summary>
    protected NativeAd(AdPlacement placement, AdProvider provider)
    {
        Placement = placement;
        Provider = provider;
    }

    /// <summary>The placement the ad serves.</summary>
    public AdPlacement Placement { get; }

    /// <summary>The provider that delivered it.</summary>
    public AdProvider Provider { get; }

    /// <summary>The image of the ad named <paramref name="imageId"/>, or null when it has none.</summary>
    public abstract Texture? GetImage(string imageId);

    /// <summary>The text of the ad named <paramref name="textId"/>, or null when it has none.</summary>
    public abstract string? GetText(string textId);

    /// <summary>Reports that the ad was seen.</summary>
    public abstract void RecordImpression();

    /// <summary>Reports a click on the part of the ad named <paramref name="componentId"/>.</summary>
    public abstract void ProcessClick(string componentId);

    /// <summary>Reports a click on <paramref name="component"/> by its <see cref="NativeAdComponent.Id"/>; nothing without one.</summary>
    public void ProcessClick(NativeAdComponent? component)
    {
        if (component.IsAlive())
        {
            ProcessClick(component.Id);
        }
    }
}
