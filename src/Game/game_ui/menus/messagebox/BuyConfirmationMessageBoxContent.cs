using Platform.Scenes;
using Quarvel.Shop;
using Quarvel.Shop.Gui;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.Menus;

/// <summary>The purchase confirmation inside the framework message box: the price with its currency, Yes and No. Main thread only.</summary>
public class BuyConfirmationMessageBoxContent : MessageBoxPanel
{
    /// <summary>Shows the price.</summary>
    public CurrencyBox? CurrencyBox;

    /// <summary>Confirms the purchase.</summary>
    public BvButton? YesButton;

    /// <summary>Declines it.</summary>
    public BvButton? NoButton;

    /// <summary>Raised after Yes closed the box.</summary>
    public event Action? OnYesClicked;

    /// <summary>Raised after No closed the box.</summary>
    public event Action? OnNoClicked;

    /// <summary>Shows <paramref name="price"/> in <paramref name="currencyType"/>.</summary>
    public void Configure(CurrencyType currencyType, int price)
    {
        if (CurrencyBox.IsAlive())
        {
            CurrencyBox.SetAmount(price, currencyType);
        }
    }

    /// <summary>Yes and No go through the box's button handling, which closes it first.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (YesButton.IsAlive())
        {
            YesButton.OnClick.AddListener(() => FireButtonEvent(OnYesClicked));
        }

        if (NoButton.IsAlive())
        {
            NoButton.OnClick.AddListener(() => FireButtonEvent(OnNoClicked));
        }
    }
}
