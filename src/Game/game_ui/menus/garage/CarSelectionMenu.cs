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
/// The garage's first screen: one car slot at a time as a turning car with its stats and name, paged with
/// previous and next buttons or the carousel's indicators. A locked slot shows its price with a buy button
/// per currency; an unlocked one the Upgrade button and, when the opening asked for it, Next (to the boost
/// shop). Browsing onto an unlocked slot makes it the garage's selected slot at once. Each push starts
/// without header and without Next; the opener sets them after the push. World-space GUI. Main thread only.
/// </summary>
public partial class CarSelectionMenu : Menu
{
    public GuiButton? ButtonBack;

    public GuiButton? ButtonUpgrade;

    public GuiButton? ButtonNext;

    public SpriteRenderer? HeaderCareer;

    public SpriteRenderer? HeaderEndless;

    /// <summary>The title picture handed to the profile bar.</summary>
    public Sprite? PlayerProfileBarSprite;

    public CarDisplay? CarDisplay;

    public CarStatsDisplay? CarStatsDisplay;

    public GuiButton? ButtonPreviousCar;

    public GuiButton? ButtonNextCar;

    public TextMesh? TextCarName;

    /// <summary>The price of a locked slot, with a buy button per currency.</summary>
    public PriceBox? PriceBox;

    public Carousel? Carousel;

    private int carSlotIndex;
    private bool showNextButton;
    private Carousel.PageSelectedDelegate? pageSelected;

    /// <summary>The 0-based index of the shown slot in the garage's slot list.</summary>
    public int CarSlotIndex => carSlotIndex;

    /// <summary>Whether this opening shows the Next button on unlocked slots.</summary>
    public bool ShowNextButton => showNextButton;

    /// <summary>The garage's slot at <see cref="CarSlotIndex"/>, or null.</summary>
    public CarSlot? CarSlot
    {
        get
        {
            var slots = Manager<GarageManager>.Instance?.CarSlots;
            return slots is not null && carSlotIndex >= 0 && carSlotIndex < slots.Count ? slots[carSlotIndex] : null;
        }
    }

    private static int SlotCount => Manager<GarageManager>.Instance?.CarSlots.Count ?? 0;

    /// <summary>Shows the career header, the endless header, or none.</summary>
    public void SetHeaderType(HeaderType headerType)
    {
        HeaderCareer.SetShown(headerType == HeaderType.Career);
        HeaderEndless.SetShown(headerType == HeaderType.Endless);
    }

    /// <summary>Stores whether this opening has a Next button and shows or hides it at once.</summary>
    public void SetNextButtonVisible(bool enabled)
    {
        showNextButton = enabled;
        ButtonNext.SetShown(enabled);
    }

    /// <summary>Shows the slot at <paramref name="index"/>; nothing outside the slot list or for the slot shown.</summary>
    public void SetCarSlotIndex(int index)
    {
        if (index < 0 || index >= SlotCount || index == carSlotIndex)
        {
            return;
        }

        carSlotIndex = index;
        RefreshCarSlot();
    }

    /// <summary>Starts on the garage's selected slot.</summary>
    public void Reset()
    {
        var selected = Manager<GarageManager>.Instance?.SelectedCarSlot;
        var before = carSlotIndex;
        SetCarSlotIndex((selected?.SlotNumber ?? 1) - 1);
        if (before == carSlotIndex)
        {
            RefreshCarSlot();
        }
    }

    /// <summary>
    /// Shows the slot at <see cref="CarSlotIndex"/>: an unlocked slot becomes the garage's selected slot; the
    /// car, stats and name; the price box for a locked slot, Upgrade and (when wanted) Next for an unlocked
    /// one; the paging buttons where there is a slot to page to; the carousel's page.
    /// </summary>
    public void RefreshCarSlot()
    {
        var garage = Manager<GarageManager>.Instance;
        var slot = CarSlot;
        if (garage is null || slot is null)
        {
            return;
        }

        if (slot.IsUnlocked)
        {
            garage.SetSelectedCarSlot(slot);
        }

        CarDisplay.OrNull()?.SpawnCar(slot);
        CarStatsDisplay.OrNull()?.SetCarSlot(slot);
        var name = TextCarName.OrNull();
        if (name is not null)
        {
            name.Text = slot.Car?.SceneObject.Name ?? string.Empty;
        }

        PriceBox.SetShown(!slot.IsUnlocked);
        ButtonUpgrade.SetShown(slot.IsUnlocked);
        ButtonNext.SetShown(showNextButton && slot.IsUnlocked);
        if (!slot.IsUnlocked && garage.GetCarShopProduct(slot) is { } product)
        {
            PriceBox.OrNull()?.SetProduct(product);
        }

        ButtonPreviousCar.SetShown(carSlotIndex > 0);
        ButtonNextCar.SetShown(carSlotIndex < SlotCount - 1);
        Carousel.OrNull()?.SetPage(carSlotIndex);
    }

    /// <summary>Buys the shown slot in the currency; the garage confirms, charges and unlocks, and a success shows the slot again.</summary>
    public void OnBuyClicked(CurrencyType currencyType) => CarSlotPurchase.Buy(CarSlot, currencyType, (_, _) => RefreshCarSlot());

    /// <summary>Opens the upgrade menu on the shown slot.</summary>
    public void OnUpgradeClicked()
    {
        var slot = CarSlot;
        var menu = Manager<MenuManager>.Instance?.ActivateMenu<CarUpgradeMenu>();
        if (menu is not null && slot is not null)
        {
            menu.SetCarSlot(slot);
        }
    }

    /// <summary>Opens the boost shop.</summary>
    public void OnButtonNextClicked() => Manager<MenuManager>.Instance?.ActivateMenu<BoostShopMenu>();

    /// <summary>The top menu leaves the stack.</summary>
    public void OnButtonBackClicked() => Manager<MenuManager>.Instance?.DeactivateMenu();

    public void OnButtonPreviousCarClicked() => SetCarSlotIndex(carSlotIndex - 1);

    public void OnButtonNextCarClicked() => SetCarSlotIndex(carSlotIndex + 1);

    /// <summary>Stores the slot number as selected and opens the boost shop (no control of this menu calls it).</summary>
    public void OnSlotSelectClicked(int carSlotNumber)
    {
        Manager<GarageManager>.Instance?.SetSelectedCarSlot(carSlotNumber);
        OnButtonNextClicked();
    }

    /// <summary>Shows the price box with the product's prices.</summary>
    public void SetPriceBox(PriceBox? priceBox, ShopProduct? shopProduct)
    {
        var box = priceBox.OrNull();
        if (box is null)
        {
            return;
        }

        box.SceneObject.SetActive(true);
        box.SetProduct(shopProduct);
    }

    /// <summary>The framework's step, the buttons' bindings, then one carousel page per car slot.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        Bind(ButtonBack, OnButtonBackClicked);
        Bind(ButtonUpgrade, OnUpgradeClicked);
        Bind(ButtonNext, OnButtonNextClicked);
        Bind(ButtonPreviousCar, OnButtonPreviousCarClicked);
        Bind(ButtonNextCar, OnButtonNextCarClicked);
        CarSlotPurchase.BindBuyButtons(PriceBox, OnBuyClicked);

        var carousel = Carousel.OrNull();
        if (carousel is not null)
        {
            // Page 0 set by the rebuild reaches no handler: the handler comes after.
            carousel.SetTotalPages(SlotCount);
            carousel.OnPageSelected += pageSelected ??= SetCarSlotIndex;
        }
    }

    /// <summary>The framework's step, the profile bar's title picture, then the garage's selected slot.</summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        PlayerProfileBar.Instance?.SetTitleSprite(PlayerProfileBarSprite);
        Reset();
    }

    /// <summary>Every push starts without Next and without header; the opener sets them afterwards.</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        SetNextButtonVisible(false);
        SetHeaderType(HeaderType.None);
    }

    internal static void Bind(GuiButton? button, Action handler)
    {
        var target = button.OrNull();
        if (target is not null)
        {
            target.OnClicked += _ => handler();
        }
    }
}
