using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Boosts;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;
using Quarvel.Garage;

namespace Quarvel.Gui.Garage;

/// <summary>
/// One boost offer of the boost shop: its icon and description picture and a buy button, shown only while
/// the boost is not stored; a stored boost's icon is darkened to 40 %. Main thread only.
/// </summary>
public partial class BoostDisplay : GuiComponent
{
    /// <summary>The factor of a stored boost's icon colour.</summary>
    public const float UnavailableBrightness = 0.4f;

    public SpriteRenderer? SpriteRendererIcon;

    public SpriteRenderer? SpriteRendererDescription;

    public UlvaneEngine.Gui.Components.Button? ButtonBuy;

    private Color availableColor = Color.White;
    private Color unavailableColor = Color.White.Brighten(UnavailableBrightness);
    private bool isSetUp;

    /// <summary>Raised by the buy button with this offer (in place of the element's own click handlers).</summary>
    public new event ClickedEventHandler? OnClicked;

    /// <summary>The boost offered, or null.</summary>
    [NotAuthored]
    public CarBoost? Boost { get; set; }

    /// <summary>The icon's authored colour.</summary>
    public Color AvailableColor => availableColor;

    /// <summary>The icon's colour for a stored boost.</summary>
    public Color UnavailableColor => unavailableColor;

    /// <summary>Sets <see cref="Boost"/>.</summary>
    public void SetCarBoost(CarBoost? boost) => Boost = boost;

    /// <summary>The pictures of the boost; the buy button and the icon's tint follow whether the boost is stored.</summary>
    public void RefreshDisplay()
    {
        SetUp();
        var boost = Boost.OrNull();
        if (boost is null)
        {
            return;
        }

        var icon = SpriteRendererIcon.OrNull();
        var description = SpriteRendererDescription.OrNull();
        if (description is not null)
        {
            description.Sprite = boost.Description;
        }

        var stored = Manager<GarageManager>.Instance?.BoostStorage.ContainsBoost(boost) ?? false;
        ButtonBuy.SetShown(!stored);
        if (icon is not null)
        {
            icon.Sprite = boost.Icon;
            icon.Color = stored ? unavailableColor : availableColor;
        }
    }

    /// <summary>The base's initialisation, then the colours and the buy button's binding.</summary>
    protected override void AwakeComponent()
    {
        base.AwakeComponent();
        SetUp();
    }

    private void SetUp()
    {
        if (isSetUp)
        {
            return;
        }

        isSetUp = true;
        var icon = SpriteRendererIcon.OrNull();
        if (icon is not null)
        {
            availableColor = icon.Color;
            unavailableColor = availableColor.Brighten(UnavailableBrightness);
        }

        var button = ButtonBuy.OrNull();
        if (button is not null)
        {
            button.OnClicked += _ => OnClicked?.Invoke(this);
        }
    }
}
