using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Garage;
using Quarvel.Shop;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;
using GuiButton = UlvaneEngine.Gui.Components.Button;
using Quarvel.Gui.Menus;

namespace Quarvel.Gui.Garage;

/// <summary>
/// The upgrade menu: one car slot at a time with its turning car, stat bars, upgrade panel and buy box. A
/// locked slot shows an overlay with its price and a buy button per currency instead of the buy box. Each
/// push shows slot index 0 first, then the opener's slot. World-space GUI. Main thread only.
/// </summary>
public class CarUpgradeMenu : Menu
{
    public CarSelector? CarSelector;

    public CarUpgradeSelector? CarUpgradeSelector;

    public CarStatsDisplay? CarStatsDisplay;

    public BuyBox? BuyBox;

    public GuiButton? ButtonBack;

    /// <summary>Goes to mission selection; hidden unless <see cref="ShowNextButton"/> is called.</summary>
    public GuiButton? ButtonNext;

    /// <summary>The title picture for the profile bar.</summary>
    public Sprite? PlayerProfileBarSprite;

    /// <summary>Shown over a locked slot.</summary>
    public Transform? BuyCarOverlay;

    /// <summary>The locked slot's price with its two buy buttons.</summary>
    public PriceBox? BuyCarPriceBox;

    private int carSlotIndex;

    /// <summary>The 0-based index of the shown slot.</summary>
    public int CarSlotIndex => carSlotIndex;

    /// <summary>The garage's slot at <see cref="CarSlotIndex"/>, or null.</summary>
    public CarSlot? CarSlot => Manager<GarageManager>.Instance?.GetCarSlot(carSlotIndex + 1);

    /// <summary>
    /// Shows the slot at <paramref name="index"/> (ignored outside the slot list): stats, upgrade panel and
    /// preview follow; the buy-slot overlay for a locked slot, the buy box for an unlocked one.
    /// </summary>
    public void SetCarSlot(int index)
    {
        var garage = Manager<GarageManager>.Instance;
        if (garage is null || index < 0 || index > garage.CarSlots.Count - 1)
        {
            return;
        }

        carSlotIndex = index;
        var slot = garage.CarSlots[index];
        CarStatsDisplay.OrNull()?.SetCarSlot(slot);
        CarUpgradeSelector.OrNull()?.SetCarSlot(slot);
        CarSelector.OrNull()?.SetCarSlot(slot);
        BuyCarOverlay.SetShown(!slot.IsUnlocked);
        BuyBox.SetShown(slot.IsUnlocked);
        BuyCarPriceBox.OrNull()?.SetProduct(garage.GetCarShopProduct(slot));
    }

    /// <summary>Shows the slot (its number − 1).</summary>
    public void SetCarSlot(CarSlot? carSlot)
    {
        if (carSlot is not null)
        {
            SetCarSlot(carSlot.SlotNumber - 1);
        }
    }

    /// <summary>Shows the Next button.</summary>
    public void ShowNextButton() => ButtonNext.SetShown(true);

    /// <summary>Buys the shown slot; a success makes it the selected slot and shows it again, unlocked.</summary>
    public void BuyCarSlot(CurrencyType currencyType) => CarSlotPurchase.Buy(CarSlot, currencyType, (garage, slot) =>
    {
        garage.SetSelectedCarSlot(slot);
        SetCarSlot(slot);
    });

    /// <summary>Shows the garage's selected slot.</summary>
    public void DeveloperTestCarSlot() => SetCarSlot(Manager<GarageManager>.Instance?.SelectedCarSlot);

    public void OnButtonBackClicked() => Manager<MenuManager>.Instance?.DeactivateMenu();

    /// <summary>Opens mission selection.</summary>
    public void OnButtonNextClicked() => Manager<MenuManager>.Instance?.ActivateMenu<MissionSelectMenu>();

    public void OnButtonPreviousSlotClicked() => SetCarSlot(carSlotIndex - 1);

    public void OnButtonNextSlotClicked() => SetCarSlot(carSlotIndex + 1);

    /// <summary>The framework's step and the bindings; Next starts hidden.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        CarSelectionMenu.Bind(ButtonBack, OnButtonBackClicked);
        CarSelectionMenu.Bind(ButtonNext, OnButtonNextClicked);
        ButtonNext.SetShown(false);
        var selector = CarSelector.OrNull();
        if (selector is not null)
        {
            CarSelectionMenu.Bind(selector.ButtonPrevious, OnButtonPreviousSlotClicked);
            CarSelectionMenu.Bind(selector.ButtonNext, OnButtonNextSlotClicked);
        }

        CarSlotPurchase.BindBuyButtons(BuyCarPriceBox, BuyCarSlot);
    }

    /// <summary>The profile bar shows the menu's title picture.</summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        PlayerProfileBar.Instance?.SetTitleSprite(PlayerProfileBarSprite);
    }

    /// <summary>Slot index 0 first; the opener then shows its own slot.</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        SetCarSlot(0);
    }

    /// <summary>The preview car goes.</summary>
    protected override void OnUnstacked()
    {
        base.OnUnstacked();
        CarSelector.OrNull()?.CarDisplay.OrNull()?.DestroyCar();
    }
}
