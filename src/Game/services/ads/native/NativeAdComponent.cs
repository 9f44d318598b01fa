using Platform.Scenes;
using Platform.UI;

namespace UlvaneEngine.Ads;

/// <summary>
/// A screen component that shows one image or text of a native ad, chosen by <see cref="Id"/>, and reports
/// presses of its button. Main thread.
/// </summary>
public abstract class NativeAdComponent : Behaviour
{
    /// <summary>The button whose presses count as clicks on this part of the ad (authored; may be missing).</summary>
    public Button? Button;

    /// <summary>Which image or text of the ad this component shows.</summary>
    public string Id = string.Empty;

    private Action? onButtonClicked;

    /// <summary>The component's button was pressed, with the component.</summary>
    public event Action<NativeAdComponent>? OnClicked;

    /// <summary>Shows this component's part of <paramref name="ad"/>; true when the ad has it.</summary>
    public abstract bool Load(NativeAd ad);

    /// <summary>Follows the button's presses when there is a button.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (Button.IsAlive())
        {
            onButtonClicked ??= OnButtonClicked;
            Button.OnClick.AddListener(onButtonClicked);
        }
    }

    /// <summary>Raises <see cref="OnClicked"/> with this component.</summary>
    protected void OnButtonClicked() => OnClicked.SafeInvoke(this);
}
