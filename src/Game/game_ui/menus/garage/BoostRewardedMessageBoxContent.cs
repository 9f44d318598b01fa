using Platform.Scenes;
using Platform.UI;
using Quarvel.Boosts;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Gui.Components;

namespace Quarvel.Gui.Garage;

/// <summary>The free-boost announcement inside the framework message box: the boost's name and icon, and OK. Main thread only.</summary>
public class BoostRewardedMessageBoxContent : MessageBoxPanel
{
    public Label? BoostNameText;

    public Image? BoostImage;

    public BvButton? OkButton;

    /// <summary>Raised by OK after the box has handled the answer.</summary>
    public event Action? OnOkClicked;

    /// <summary>Shows the boost's name and icon.</summary>
    public void SetRewardedBoost(CarBoost boost)
    {
        ArgumentNullException.ThrowIfNull(boost);
        if (BoostNameText is { } name && name.IsAlive())
        {
            name.Text = boost.Name;
        }

        if (BoostImage is { } image && image.IsAlive())
        {
            image.Sprite = boost.Icon;
        }
    }

    /// <summary>The base's step, then OK hands the answer to the box.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (OkButton is { } ok && ok.IsAlive())
        {
            ok.OnClick.AddListener(() => FireButtonEvent(() => OnOkClicked?.Invoke()));
        }
    }
}
