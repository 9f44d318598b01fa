using System.Globalization;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Garage;

namespace Quarvel.Gui.Garage;

/// <summary>
/// The box with the selected upgrade's name, price and installation time in one of its authored layouts,
/// and one buy button whose single handler the owner binds. Every display change plays one pulse of
/// <see cref="PulsateTime"/> seconds (scaled time). Main thread only.
/// </summary>
public partial class BuyBox : Behaviour
{
    /// <summary>The pulse phase runs from 0 to this value.</summary>
    private const float pulsateFullWaveTime = 2f;

    /// <summary>The authored layouts; a later layout of a mode replaces an earlier one.</summary>
    public List<BuyBoxDisplay> Displays = [];

    private readonly Dictionary<DisplayMode, BuyBoxDisplay> displaysByMode = [];

    public UlvaneEngine.Gui.Components.Button? ButtonBuy;

    private bool initialized;

    /// <summary>The buy button's picture.</summary>
    public Sprite? SpriteBuy;

    /// <summary>Length in seconds of one pulse.</summary>
    public float PulsateTime = 1f;

    /// <summary>The scale at the bottom of a pulse.</summary>
    public Vector3 PulsateMinimumScale = new(0.8f, 0.8f, 0.8f);

    private Vector3 startScale;
    private float currentPulsateTime;
    private DisplayMode displayMode;

    /// <summary>Raised by the buy button.</summary>
    public event BuyClickedHandler? OnBuyClicked;

    /// <summary>The layout shown.</summary>
    public DisplayMode CurrentDisplayMode => displayMode;

    /// <summary>Drops every listener of <see cref="OnBuyClicked"/>, adds <paramref name="handler"/> and shows the buy sprite.</summary>
    public void BindBuyEvent(BuyClickedHandler? handler)
    {
        OnBuyClicked = handler;
        SetButtonSprite(SpriteBuy);
    }

    /// <summary>The buy button's sprite renderer takes the sprite.</summary>
    public void SetButtonSprite(Sprite? sprite)
    {
        var renderer = ButtonBuy.OrNull()?.GetComponent<SpriteRenderer>();
        if (renderer is not null)
        {
            renderer.Sprite = sprite;
        }
    }

    /// <summary>Shows the layout of the mode (None hides all) after a <see cref="Reset"/>, and restarts the pulse.</summary>
    public void SetDisplayMode(DisplayMode mode)
    {
        Initialize();
        Reset();
        displayMode = mode;
        foreach (var display in displaysByMode.Values)
        {
            display.Root.SetShown(display.DisplayMode == mode);
        }

        currentPulsateTime = 0f;
    }

    /// <summary>The layout of a mode, or null.</summary>
    public BuyBoxDisplay? GetDisplay(DisplayMode mode)
    {
        Initialize();
        return displaysByMode.TryGetValue(mode, out var display) ? display : null;
    }

    /// <summary>The buy button and every layout's texts shown.</summary>
    public void Reset()
    {
        ButtonBuy.SetShown(true);
        foreach (var display in displaysByMode.Values)
        {
            display.TextName.SetShown(true);
            display.TextPrice.SetShown(true);
            display.TextPaywall.SetShown(true);
        }
    }

    /// <summary>No layout shown.</summary>
    public void Clear() => SetDisplayMode(DisplayMode.None);

    /// <summary>Restarts the pulse.</summary>
    public void Pulsate() => currentPulsateTime = 0f;

    /// <summary>The small layout with the upgrade's name, dollar price and installation time.</summary>
    public void SetProductInformation(CarUpgrade carUpgrade)
    {
        ArgumentNullException.ThrowIfNull(carUpgrade);
        SetDisplayMode(DisplayMode.Small);
        var display = GetDisplay(DisplayMode.Small);
        if (display is null)
        {
            Platform.Hosting.Log.Warning("Buy box \"" + Name + "\" has no Small display for upgrade \"" + carUpgrade.Name + "\".", this);
            return;
        }

        SetText(display.TextName, carUpgrade.Name);
        SetText(display.TextPrice, GetPriceString(carUpgrade.PriceDollars));
        SetText(display.TextPaywall, PaywallTimer.GetTimeString(carUpgrade));
    }

    /// <summary>The empty text for a price of 0 or less, else the plain decimal number.</summary>
    public static string GetPriceString(int price) => price <= 0 ? string.Empty : price.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes a layout text, if the layout has it.</summary>
    public static void SetText(TextMesh? text, string value)
    {
        var target = text.OrNull();
        if (target is not null)
        {
            target.Text = value;
        }
    }

    /// <summary>The creation step: the buy button's binding, the resting scale, the layouts by mode.</summary>
    protected override void OnCreated() => Initialize();

    /// <summary>The pulse after each display change.</summary>
    protected override void Tick()
    {
        currentPulsateTime += Time.DeltaTime;
        var x = pulsateFullWaveTime / PulsateTime * currentPulsateTime;
        Transform.LocalScale = x <= pulsateFullWaveTime
            ? Vector3.Lerp(startScale, PulsateMinimumScale, MissionSelectMenu.PulseValue(x))
            : startScale;
    }

    private void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        var button = ButtonBuy.OrNull();
        if (button is not null)
        {
            button.OnClicked += _ => OnBuyClicked?.Invoke();
        }

        startScale = Transform.LocalScale;
        currentPulsateTime = pulsateFullWaveTime;
        displaysByMode.Clear();
        foreach (var display in Displays ?? [])
        {
            if (display is not null)
            {
                displaysByMode[display.DisplayMode] = display;
            }
        }
    }
}
