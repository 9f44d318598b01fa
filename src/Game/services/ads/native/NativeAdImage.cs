using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace UlvaneEngine.Ads;

/// <summary>Shows one image of a native ad in the raw image of its object, at the image's aspect ratio. Main thread.</summary>
public class NativeAdImage : NativeAdComponent
{
    /// <summary>The raw image of this object; taken at creation.</summary>
    public RawImage? Image { get; private set; }

    /// <summary>The aspect-ratio fitter of this object, which keeps the image undistorted; taken at creation, may be missing.</summary>
    public AspectRatioFitter? AspectRatioFitter { get; private set; }

    /// <summary>Shows the ad's image named <see cref="NativeAdComponent.Id"/>; false, and nothing changed, when the ad has none.</summary>
    public override bool Load(NativeAd nativeAd)
    {
        ArgumentNullException.ThrowIfNull(nativeAd);
        var texture = nativeAd.GetImage(Id);
        if (!texture.IsAlive())
        {
            return false;
        }

        SetTexture(texture);
        return true;
    }

    /// <summary>Shows <paramref name="texture"/>; a texture also sets the fitter's ratio to its width over its height.</summary>
    public virtual void SetTexture(Texture? texture)
    {
        if (Image.IsAlive())
        {
            Image.Texture = texture;
        }

        if (texture.IsAlive() && AspectRatioFitter.IsAlive())
        {
            AspectRatioFitter.AspectRatio = (float)texture.Width / texture.Height;
        }
    }

    /// <summary>Takes the raw image and the fitter of this object, then follows the button.</summary>
    protected override void OnCreated()
    {
        Image = GetComponent<RawImage>();
        AspectRatioFitter = GetComponent<AspectRatioFitter>();
        base.OnCreated();
    }
}
