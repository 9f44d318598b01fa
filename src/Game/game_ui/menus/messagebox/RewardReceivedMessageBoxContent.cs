using Platform.Scenes;
using Quarvel.Shop;
using Quarvel.Shop.Gui;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.Menus;

/// <summary>The reward-received box's content: the amount with its currency, and OK. Main thread only.</summary>
public class RewardReceivedMessageBoxContent : MessageBoxPanel
{
    /// <summary>Shows the amount.</summary>
    public CurrencyBox? CurrencyBox;

    /// <summary>Closes the box.</summary>
    public BvButton? ButtonOK;

    /// <summary>Shows <paramref name="amountRewarded"/> in <paramref name="currencyType"/>.</summary>
    public void SetRewardedAmount(CurrencyType currencyType, int amountRewarded)
    {
        if (CurrencyBox.IsAlive())
        {
            CurrencyBox.SetAmount(amountRewarded, currencyType);
        }
    }

    /// <summary>OK closes the box.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (ButtonOK.IsAlive())
        {
            ButtonOK.OnClick.AddListener(() => FireButtonEvent(null));
        }
    }
}
