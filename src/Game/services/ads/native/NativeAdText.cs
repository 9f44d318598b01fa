using Platform.Scenes;
using Platform.UI;

namespace UlvaneEngine.Ads;

/// <summary>Shows one text of a native ad in the text element of its object. Main thread.</summary>
public class NativeAdText : NativeAdComponent
{
    /// <summary>The text element of this object; taken at creation.</summary>
    public Label? Text { get; private set; }

    /// <summary>Shows the ad's text named <see cref="NativeAdComponent.Id"/>; false, and nothing changed, when it is missing or empty.</summary>
    public override bool Load(NativeAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        var text = ad.GetText(Id);
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        SetText(text);
        return true;
    }

    /// <summary>Shows <paramref name="text"/>.</summary>
    public virtual void SetText(string text)
    {
        if (Text.IsAlive())
        {
            Text.Text = text;
        }
    }

    /// <summary>Takes the text element of this object, then follows the button.</summary>
    protected override void OnCreated()
    {
        Text = GetComponent<Label>();
        base.OnCreated();
    }
}
