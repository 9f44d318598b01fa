using Platform.Scenes;

namespace UlvaneEngine.Ads;

/// <summary>
/// Lays a native ad out over its authored image and text components and passes their clicks to the ad.
/// Main thread.
/// </summary>
public class NativeAdDisplay : Behaviour
{
    /// <summary>The image components (authored), loaded first, in order.</summary>
    public NativeAdImage[] Images = [];

    /// <summary>The text components (authored), loaded after the images, in order.</summary>
    public NativeAdText[] Texts = [];

    private readonly List<NativeAdComponent> components = new();
    private Action<NativeAdComponent>? onComponentClicked;
    private NativeAd? ad;

    /// <summary>The ad shown; setting it loads it into every component (<see cref="SetAd"/>).</summary>
    public NativeAd? Ad
    {
        get => ad;
        set => SetAd(value);
    }

    /// <summary>The images followed by the texts, as gathered at creation.</summary>
    public IReadOnlyList<NativeAdComponent> Components => components;

    /// <summary>Stores <paramref name="newAd"/> and loads it into every component in order; their answers are not used.</summary>
    public void SetAd(NativeAd? newAd)
    {
        ad = newAd;
        if (newAd is null)
        {
            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsAlive())
            {
                components[i].Load(newAd);
            }
        }
    }

    /// <summary>Gathers the images, then the texts, and follows their clicks.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        onComponentClicked ??= OnComponentClicked;
        components.Clear();
        Gather(Images);
        Gather(Texts);
    }

    /// <summary>A component was pressed: the ad hears a click on it. A press before any ad is shown reaches nobody.</summary>
    protected void OnComponentClicked(NativeAdComponent component) => ad?.ProcessClick(component);

    private void Gather(NativeAdComponent[]? authored)
    {
        if (authored is null)
        {
            return;
        }

        foreach (var component in authored)
        {
            if (component.IsAlive())
            {
                components.Add(component);
                component.OnClicked += onComponentClicked;
            }
        }
    }
}
