using System.Globalization;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Quarvel.Garage;
using Quarvel.Profile;
using Quarvel.Shop;
using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;
using GuiButton = UlvaneEngine.Gui.Components.Button;
using Quarvel.Management;

namespace Quarvel.Gui.Garage;

/// <summary>
/// The upgrade panel of the upgrade menu: one picture button per upgrade of the garage's database, in
/// authored groups. Selecting an upgrade previews it on the stat bars (and a skin on the car) and shows it
/// in the buy box; buying charges dollars, installs it and, while it is being installed, puts a timer on its
/// group that can be skipped for diamonds. Owned skins are selected by a tap. A locked slot greys every
/// button. The buttons are made once and reused for every slot. Main thread only.
/// </summary>
public partial class CarUpgradeSelector : Behaviour
{
    /// <summary>The buy box's price text for an owned skin.</summary>
    public const string OwnedText = "Owned";

    /// <summary>The tint of a disabled button.</summary>
    public static readonly Color DisabledColor = new(0.5f, 0.5f, 0.5f, 1f);

    // How far a frame stands in front of its button, towards the camera (world units).
    private const float FrameOffset = 0.1f;

    /// <summary>The groups of the panel.</summary>
    public List<UpgradeGroup> ButtonRootGroups = [];

    public CarStatsDisplay? CarStatsDisplay;

    public CarSelector? CarSelector;

    /// <summary>The frame of the selected button.</summary>
    public SceneObject? BorderGlow;

    /// <summary>The frame of an upgrade in use as skin.</summary>
    public SceneObject? BorderGlowSelected;

    /// <summary>One copy per running installation.</summary>
    public PaywallTimer? PaywallTimer;

    public Transform? EngineUpgrades;

    public Transform? WheelUpgrades;

    public Transform? ArmorUpgrades;

    public Transform? BrakeUpgrades;

    public Transform? SkinUpgrades;

    public BuyBox? BuyBox;

    /// <summary>The size of each upgrade button's pick box in its local units.</summary>
    public Vector3 ButtonPickSize = new(1f, 1f, 0.1f);

    private readonly Dictionary<CarUpgrade, UpgradeSlot> upgradeSlotsByUpgrade = [];
    private readonly List<UpgradeSlot> orderedSlots = [];
    private readonly Dictionary<UpgradeGroup, PaywallTimer> paywallTimers = [];
    private readonly Dictionary<Transform, UpgradeGroup> upgradeGroupsByTransform = [];
    private readonly List<UpgradeGroup> upgradeGroups = [];
    private CarUpgrade? selectedUpgrade;
    private bool initialized;
    private SceneObject? borderGlow;
    private SceneObject? borderGlowSelectedBody;
    private SceneObject? borderGlowSelectedWheels;

    /// <summary>The overlay of a button whose upgrade is for sale.</summary>
    public SceneObject? UpgradeSlotPurchasable;

    /// <summary>The overlay of a button whose upgrade is installed.</summary>
    public SceneObject? UpgradeSlotPurchased;

    private PaywallTimer.TimerEventHandler? timeReached;
    private PaywallTimer.TimerEventHandler? fastBuyClicked;
    private BuyBox.BuyClickedHandler? buyClicked;

    /// <summary>Raised after a purchase was saved to the slot.</summary>
    public event UpgradeEventHandler? OnUpgradePurchased;

    /// <summary>The slot being upgraded.</summary>
    [NotAuthored]
    public CarSlot? SelectedCarSlot { get; set; }

    /// <summary>The selected upgrade, or null; setting it is <see cref="SetSelectedUpgrade"/>.</summary>
    [NotAuthored]
    public CarUpgrade? SelectedUpgrade
    {
        get => selectedUpgrade;
        set => SetSelectedUpgrade(value);
    }

    /// <summary>The buttons in the order they were made.</summary>
    public IReadOnlyList<UpgradeSlot> UpgradeSlots => orderedSlots;

    /// <summary>The groups in order.</summary>
    public IReadOnlyList<UpgradeGroup> UpgradeGroups => upgradeGroups;

    /// <summary>The frame of the selected button, the body-skin frame and the wheels-skin frame (null before creation).</summary>
    public SceneObject? SelectionFrame => borderGlow.OrNull();

    public SceneObject? BodySkinFrame => borderGlowSelectedBody.OrNull();

    public SceneObject? WheelsSkinFrame => borderGlowSelectedWheels.OrNull();

    private static ShopManager? Shop => Manager<ShopManager>.Instance;

    /// <summary>Sets the slot, then <see cref="Reset"/>.</summary>
    public void SetCarSlot(CarSlot? carSlot)
    {
        SelectedCarSlot = carSlot;
        Reset();
    }

    /// <summary>Makes the buttons when not yet done, configures them for the slot, selects the next available upgrade and binds the buy box.</summary>
    public void Reset()
    {
        Initialize();
        ConfigureUpgradeButtons();
        SelectNextAvailableUpgrade();
        BuyBox.OrNull()?.BindBuyEvent(buyClicked ??= OnBuyClicked);
    }

    /// <summary>The button record of an upgrade, or null.</summary>
    public UpgradeSlot? GetUpgradeSlot(CarUpgrade? upgrade)
        => upgrade is not null && upgradeSlotsByUpgrade.TryGetValue(upgrade, out var slot) ? slot : null;

    /// <summary>The running timer of a group, or null.</summary>
    public PaywallTimer? GetPaywallTimer(UpgradeGroup? upgradeGroup)
        => upgradeGroup is not null && paywallTimers.TryGetValue(upgradeGroup, out var timer) && timer.IsAlive() ? timer : null;

    /// <summary>
    /// Selects an upgrade: one not yet bought goes to the buy box; an owned skin shows "Owned", is bound to
    /// the buy event and is selected at once; then the frame, the slot's own skins on the preview, the stat
    /// preview and, for a skin, the skin tried on the preview car.
    /// </summary>
    public void SetSelectedUpgrade(CarUpgrade? upgrade)
    {
        selectedUpgrade = upgrade;
        var slot = SelectedCarSlot;
        if (upgrade is null || slot is null)
        {
            return;
        }

        var box = BuyBox.OrNull();
        var shop = Shop;
        if (!slot.HasUpgrade(upgrade) || shop is null || !shop.IsPurchased(upgrade, slot.ShopID))
        {
            if (box is not null)
            {
                box.SetProductInformation(upgrade);
                box.BindBuyEvent(buyClicked ??= OnBuyClicked);
            }
        }
        else if (upgrade.IsSelectableWhenUnlocked)
        {
            if (box is not null)
            {
                box.SetDisplayMode(BuyBox.DisplayMode.LargeVertical);
                var display = box.GetDisplay(BuyBox.DisplayMode.LargeVertical);
                if (display is not null)
                {
                    BuyBox.SetText(display.TextName, upgrade.Name);
                    BuyBox.SetText(display.TextPrice, OwnedText);
                }

                box.BindBuyEvent(() => SetSelectedSkin(upgrade));
                box.ButtonBuy.SetShown(false);
            }

            SetSelectedSkin(upgrade);
        }

        if (GetUpgradeSlot(upgrade) is { } upgradeSlot)
        {
            PlaceFrame(borderGlow, upgradeSlot.Button);
        }

        var selector = CarSelector.OrNull();
        selector?.ResetBodySkin();
        CarStatsDisplay.OrNull()?.ShowUpgradeEffects(upgrade);
        var visuals = selector?.GetCarVisuals();
        if (upgrade.IsSelectableWhenUnlocked && visuals is not null)
        {
            switch (upgrade.SkinTarget)
            {
                case CarSkinTarget.Wheels:
                    visuals.SetWheelSkin(upgrade.Skin);
                    break;
                case CarSkinTarget.Body:
                    visuals.SetBodySkin(upgrade.Skin);
                    break;
            }
        }
    }

    /// <summary>
    /// Selects the first upgrade, in button order, that is not installed on the slot, whose group has no
    /// running timer and that carries no skin; clears the selection when there is none or the slot is locked.
    /// </summary>
    public void SelectNextAvailableUpgrade()
    {
        var slot = SelectedCarSlot;
        if (slot is null || !slot.IsUnlocked)
        {
            ClearSelection();
            return;
        }

        foreach (var upgradeSlot in orderedSlots)
        {
            var upgrade = upgradeSlot.Upgrade;
            if (!slot.HasUpgrade(upgrade) && GetPaywallTimer(upgradeSlot.UpgradeGroup) is null && !upgrade.IsSelectableWhenUnlocked)
            {
                SetSelectedUpgrade(upgrade);
                return;
            }
        }

        ClearSelection();
    }

    /// <summary>The buy box shows nothing, nothing is selected and the selection frame is hidden.</summary>
    public void ClearSelection()
    {
        BuyBox.OrNull()?.SetDisplayMode(BuyBox.DisplayMode.None);
        selectedUpgrade = null;
        borderGlow.SetShown(false);
    }

    /// <summary>
    /// Buys the selected upgrade for dollars for the slot and installs it: the insufficient-currency box when
    /// the player cannot pay; a skin available at once becomes the slot's skin. The slot is saved and made
    /// durable with the charge, the button is configured again (a timer for an installation), the selection
    /// moves on, and <see cref="OnUpgradePurchased"/> is raised.
    /// </summary>
    public void OnBuyClicked()
    {
        var upgrade = selectedUpgrade;
        var slot = SelectedCarSlot;
        var shop = Shop;
        if (upgrade is null || slot is null || shop is null)
        {
            return;
        }

        // An owned upgrade without a skin leaves the buy box as it was, still bound here: a second purchase
        // would charge again and start its installation over.
        if (slot.HasUpgrade(upgrade) && shop.IsPurchased(upgrade, slot.ShopID))
        {
            UeDebug.Log("Upgrade " + upgrade.Name + " is already bought for this car; nothing is charged.");
            return;
        }

        if (!shop.CanPlayerAfford(upgrade, CurrencyType.Dollars))
        {
            ShowInsufficientCurrency(CurrencyType.Dollars);
            return;
        }

        if (!shop.Purchase(upgrade, slot.ShopID, CurrencyType.Dollars))
        {
            UeDebug.LogWarning("Purchase of upgrade with id \"" + upgrade.ID + "\" was unsuccessful.");
            return;
        }

        UeDebug.Log("Bought " + upgrade.Name + " for " + upgrade.PriceDollars.ToString(CultureInfo.InvariantCulture));

        // Installed once only: a second entry would count its levels twice.
        slot.EnsureHasUpgrade(upgrade);
        var available = shop.IsAvailable(upgrade, slot.ShopID);
        if (available && upgrade.IsSelectableWhenUnlocked)
        {
            if (upgrade.SkinTarget == CarSkinTarget.Wheels)
            {
                slot.SelectedWheelsSkin = upgrade;
            }
            else if (upgrade.SkinTarget == CarSkinTarget.Body)
            {
                slot.SelectedBodySkin = upgrade;
            }
        }

        // The purchase's flush came before the slot knew of the upgrade: a second flush keeps what was paid for.
        slot.SaveToPreferences();
        PlayerProfile.Instance?.Save();
        CarStatsDisplay.OrNull()?.Reset();
        CarSelector.OrNull()?.ResetBodySkin();
        ConfigureUpgradeButton(upgrade);
        if (available)
        {
            SetSelectedUpgrade(upgrade);
        }
        else
        {
            SelectNextAvailableUpgrade();
        }

        OnUpgradePurchased?.Invoke(upgrade);
    }

    /// <summary>Makes the maps, the buttons and the frames, once.</summary>
    protected override void OnCreated() => Initialize();

    private static void ShowInsufficientCurrency(CurrencyType currencyType)
    {
        QvMenuManager.ShowInsufficientCurrency(currencyType);
    }

    private static void SetButtonEnabledLook(GuiButton button, bool enabled)
    {
        var renderer = button.GetComponent<Platform.Rendering.SpriteRenderer>();
        if (renderer is not null)
        {
            renderer.Color = enabled ? Color.White : DisabledColor;
        }

        var collider = button.GetComponent<Collider>();
        if (collider is not null)
        {
            collider.Enabled = enabled;
        }
    }

    private static void DestroyOverlay(SceneObject? overlay)
    {
        if (overlay.IsAlive())
        {
            Destroy(overlay);
        }
    }

    private static SceneObject? MakeCopy(SceneObject? template, Transform parent)
    {
        if (!template.IsAlive())
        {
            return null;
        }

        var copy = Instantiate(template, parent, false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        return copy;
    }

    private void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        upgradeSlotsByUpgrade.Clear();
        orderedSlots.Clear();
        paywallTimers.Clear();
        upgradeGroupsByTransform.Clear();
        upgradeGroups.Clear();
        foreach (var group in ButtonRootGroups ?? [])
        {
            if (group is null)
            {
                continue;
            }

            foreach (var root in group.Transforms ?? [])
            {
                if (root.IsAlive())
                {
                    upgradeGroupsByTransform[root] = group;
                }
            }

            upgradeGroups.Add(group);
        }

        var database = Manager<GarageManager>.Instance?.CarUpgradeDatabase;
        MakeButtons(EngineUpgrades, database?.Engine);
        MakeButtons(WheelUpgrades, database?.Wheels);
        MakeButtons(ArmorUpgrades, database?.Armor);
        MakeButtons(BrakeUpgrades, database?.Brakes);
        MakeButtons(SkinUpgrades, database?.Skins);

        borderGlow = MakeFrame(BorderGlow);
        borderGlowSelectedBody = MakeFrame(BorderGlowSelected);
        borderGlowSelectedWheels = MakeFrame(BorderGlowSelected);
    }

    private void MakeButtons(Transform? root, CarUpgrade[]? upgrades)
    {
        if (!root.IsAlive())
        {
            return;
        }

        if (!upgradeGroupsByTransform.TryGetValue(root, out var group))
        {
            UeDebug.LogWarning("Unable to find button group for root " + root.Name + ".");
            return;
        }

        var layer = Manager<GuiManager>.Instance?.GuiLayer ?? root.SceneObject.Layer;
        var list = upgrades ?? [];
        for (var i = 0; i < list.Length; i++)
        {
            var upgrade = list[i];
            if (!upgrade.IsAlive() || upgradeSlotsByUpgrade.ContainsKey(upgrade))
            {
                continue;
            }

            var obj = new SceneObject(i.ToString(CultureInfo.InvariantCulture) + "_" + upgrade.Name, root);
            obj.Layer = layer;
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalRotation = Quaternion.Identity;
            obj.Transform.LocalScale = Vector3.One;
            var icon = obj.AddComponent<Platform.Rendering.SpriteRenderer>();
            icon.Sprite = upgrade.Icon;
            obj.AddComponent<BoxCollider>().Size = ButtonPickSize;
            var button = obj.AddComponent<GuiButton>();
            button.OnClicked += _ => SetSelectedUpgrade(upgrade);
            group.Upgrades.Add(upgrade);
            var slot = new UpgradeSlot(obj.Transform, button, icon, upgrade, group);
            upgradeSlotsByUpgrade[upgrade] = slot;
            orderedSlots.Add(slot);
        }

        root.SceneObject.GetComponent<GuiComponent>()?.Refresh();
    }

    private SceneObject? MakeFrame(SceneObject? template)
    {
        if (!template.IsAlive())
        {
            return null;
        }

        var frame = Instantiate(template, Transform, false);
        frame.Transform.LocalScale = template.Transform.LocalScale;
        var gui = Manager<GuiManager>.Instance;
        if (gui is not null)
        {
            frame.Layer = gui.GuiLayer;
        }

        frame.SetActive(false);
        return frame;
    }

    private void HideFrames()
    {
        borderGlow.SetShown(false);
        borderGlowSelectedBody.SetShown(false);
        borderGlowSelectedWheels.SetShown(false);
    }

    private void ConfigureUpgradeButtons()
    {
        HideFrames();
        foreach (var timer in paywallTimers.Values)
        {
            if (timer.IsAlive())
            {
                Destroy(timer.SceneObject);
            }
        }

        paywallTimers.Clear();
        var slot = SelectedCarSlot;
        if (slot is null || !slot.IsUnlocked)
        {
            DisableAllButtons();
            return;
        }

        foreach (var group in upgradeGroups)
        {
            foreach (var upgrade in group.Upgrades)
            {
                ConfigureUpgradeButton(upgrade);
            }
        }
    }

    private void ConfigureUpgradeButton(CarUpgrade upgrade)
    {
        var slot = SelectedCarSlot;
        var shop = Shop;
        if (slot is null || shop is null || GetUpgradeSlot(upgrade) is not { } upgradeSlot)
        {
            return;
        }

        var owned = slot.HasUpgrade(upgrade);
        var available = shop.IsAvailable(upgrade, slot.ShopID);
        if (owned)
        {
            DestroyOverlay(upgradeSlot.OverlayPurchasable);
            upgradeSlot.OverlayPurchasable = null;
            if (!upgradeSlot.OverlayPurchased.IsAlive())
            {
                upgradeSlot.OverlayPurchased = MakeCopy(UpgradeSlotPurchased, upgradeSlot.Transform);
            }

            if (!available)
            {
                PlaceTimer(upgradeSlot, shop.GetPurchaseInformation(upgrade, slot.ShopID));
            }
        }
        else
        {
            if (!upgradeSlot.OverlayPurchasable.IsAlive())
            {
                upgradeSlot.OverlayPurchasable = MakeCopy(UpgradeSlotPurchasable, upgradeSlot.Transform);
            }

            DestroyOverlay(upgradeSlot.OverlayPurchased);
            upgradeSlot.OverlayPurchased = null;
        }

        if (ReferenceEquals(upgrade, slot.SelectedBodySkin))
        {
            PlaceFrame(borderGlowSelectedBody, upgradeSlot.Button);
        }
        else if (ReferenceEquals(upgrade, slot.SelectedWheelsSkin))
        {
            PlaceFrame(borderGlowSelectedWheels, upgradeSlot.Button);
        }

        SetButtonEnabled(upgradeSlot.Button, !(owned && available && !upgrade.IsSelectableWhenUnlocked), true);
    }

    private void PlaceTimer(UpgradeSlot upgradeSlot, PurchaseInformation? record)
    {
        var upgrade = upgradeSlot.Upgrade;
        var group = upgradeSlot.UpgradeGroup;
        if (record is null)
        {
            UeDebug.LogWarning("Can't set PaywallTimer for upgrade " + upgrade.Name + " because no associated PurchaseInformation could be found.");
            return;
        }

        if (GetPaywallTimer(group) is not null)
        {
            UeDebug.LogWarning("Upgrade " + upgrade.Name + " has a paywall but another paywall timer is already active in upgrade group " + group.Name + ".");
            return;
        }

        var template = PaywallTimer.OrNull();
        var root = group.TimerRoot.OrNull();
        if (template is null || root is null)
        {
            return;
        }

        var timer = Instantiate(template, root, false);
        timer.Transform.LocalPosition = Vector3.Zero;
        timer.Transform.LocalRotation = Quaternion.Identity;
        timer.Transform.LocalScale = Vector3.One;
        timer.SetUpgrade(record, group, upgradeSlot.Button);
        timer.OnTimeReached += timeReached ??= OnPaywallTimeReached;
        timer.OnFastBuyClicked += fastBuyClicked ??= OnPaywallFastBuyClicked;
        paywallTimers[group] = timer;
    }

    private void SetButtonEnabled(GuiButton button, bool enabled, bool allowSelectNextUpgrade)
    {
        SetButtonEnabledLook(button, enabled);
        var selected = GetUpgradeSlot(selectedUpgrade);
        if (allowSelectNextUpgrade && !enabled && selected is not null && ReferenceEquals(selected.Button, button))
        {
            SelectNextAvailableUpgrade();
        }
    }

    private void DisableAllButtons()
    {
        HideFrames();
        foreach (var upgradeSlot in orderedSlots)
        {
            DestroyOverlay(upgradeSlot.OverlayPurchasable);
            DestroyOverlay(upgradeSlot.OverlayPurchased);
            upgradeSlot.OverlayPurchasable = null;
            upgradeSlot.OverlayPurchased = null;
            SetButtonEnabled(upgradeSlot.Button, false, false);
        }

        ClearSelection();
    }

    // Frames stand just in front of the button, towards the camera, and move with it.
    private static void PlaceFrame(SceneObject? frame, GuiButton button)
    {
        var target = frame.OrNull();
        if (target is null)
        {
            return;
        }

        target.SetActive(true);
        target.Transform.Position = button.Transform.Position;
        target.Transform.Position -= target.Transform.Forward * FrameOffset;
        target.Transform.SetParent(button.Transform, true);
    }

    private void SetSelectedSkin(CarUpgrade upgrade)
    {
        var slot = SelectedCarSlot;
        if (slot is null || !upgrade.IsSelectableWhenUnlocked)
        {
            return;
        }

        switch (upgrade.SkinTarget)
        {
            case CarSkinTarget.Body:
                slot.SetSelectedBodySkin(upgrade);
                break;
            case CarSkinTarget.Wheels:
                slot.SetSelectedWheelsSkin(upgrade);
                break;
        }

        slot.SaveToPreferences();
        CarStatsDisplay.OrNull()?.Reset();
        ConfigureUpgradeButton(upgrade);
    }

    private void OnPaywallTimeReached(PaywallTimer timer)
    {
        var group = timer.UpgradeGroup;
        if (timer.IsAlive())
        {
            Destroy(timer.SceneObject);
        }

        if (group is not null)
        {
            paywallTimers.Remove(group);
            foreach (var upgrade in group.Upgrades)
            {
                ConfigureUpgradeButton(upgrade);
            }
        }

        var stats = CarStatsDisplay.OrNull();
        stats?.Reset();
        if (selectedUpgrade is null)
        {
            SelectNextAvailableUpgrade();
        }
        else
        {
            stats?.ShowUpgradeEffects(selectedUpgrade);
        }
    }

    private void OnPaywallFastBuyClicked(PaywallTimer timer)
    {
        var upgrade = timer.Upgrade;
        var slot = SelectedCarSlot;
        var profile = PlayerProfile.Instance;
        if (upgrade is null || slot is null || profile is null)
        {
            return;
        }

        // Skipped or ended already (a second press before the timer goes): nothing left to pay for.
        var shop = Shop;
        if (shop is not null && shop.IsAvailable(upgrade, slot.ShopID))
        {
            OnPaywallTimeReached(timer);
            return;
        }

        var price = upgrade.PaywallSettings.SkipPriceVC;
        if (profile.VCAmount < price)
        {
            ShowInsufficientCurrency(CurrencyType.VC);
            return;
        }

        profile.VCAmount -= price;

        // The skip is written before the profile's flush, so a kill never keeps the charge without the skip.
        var record = shop?.GetPurchaseInformation(upgrade, slot.ShopID) ?? timer.PurchaseInformation;
        if (record is not null)
        {
            record.PaywallAverted = true;
        }

        profile.Save();
        if (upgrade.IsSelectableWhenUnlocked)
        {
            SetSelectedSkin(upgrade);
            SetSelectedUpgrade(upgrade);
        }

        OnPaywallTimeReached(timer);
    }
}
