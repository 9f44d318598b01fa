using Platform.Rendering;
using UlvaneEngine.Ads;

namespace Game.Tests.Services.Ads.Native;

/// <summary>A native ad whose images and texts are set by the test; it records what is asked of it.</summary>
public sealed class FixtureNativeAd(AdPlacement placement, AdProvider provider) : NativeAd(placement, provider)
{
    public Dictionary<string, Texture> Images { get; } = new();

    public Dictionary<string, string?> Texts { get; } = new();

    /// <summary>"image id", "text id", "click id" and "impression", in order.</summary>
    public List<string> Calls { get; } = new();

    public override Texture? GetImage(string imageId)
    {
        Calls.Add("image " + imageId);
        return Images.GetValueOrDefault(imageId);
    }

    public override string? GetText(string textId)
    {
        Calls.Add("text " + textId);
        return Texts.GetValueOrDefault(textId);
    }

    public override void RecordImpression() => Calls.Add("impression");

    public override void ProcessClick(string componentId) => Calls.Add("click " + componentId);
}
