using System.Globalization;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using Quarvel.Cars.DerbyCar.Components;
using Quarvel.Cars.DerbyCar.Tuning;
using Quarvel.Shop;
using UlvaneEngine;
using UlvaneEngine.Core;

namespace Quarvel.Garage;

/// <summary>
/// One numbered place of the garage: its car, whether the player owns it, the upgrades installed on it
/// (in installation order) and the selected body and wheels skins. Stored under its key
/// "GARAGE_CARSLOT_ID_" + number and that key's segments; its purchase records belong to the owner
/// <see cref="ShopID"/>, "CARSLOT" + number. Nothing is flushed here. Main thread only.
/// </summary>
public class CarSlot
{
    private const string ppKeySegUnlocked = "UNLOCKED";
    private const string ppKeySegCarId = "CARID";
    private const string ppKeySegUpgradeCount = "UPGRADECOUNT";
    private const string ppKeySegUpgrade = "UPGRADE_";
    private const string ppKeySegSelectedBodySkin = "SELECTEDBODYSKIN";
    private const string ppKeySegSelectedWheelsSkin = "SELECTEDWHEELSSKIN";
    private const string shopIdPrefix = "CARSLOT";

    private readonly GarageManager? garage;
    private readonly HashSet<CarUpgrade> hashedUpgrades = [];

    // Stored upgrade IDs the upgrade database does not know (content that went in an update): nothing in play,
    // but written back after the known ones, so they come back with the content instead of being lost.
    private readonly List<string> unknownUpgradeIds = [];

    // The same for a selected skin: stored again until the player selects another skin there.
    private string? unknownBodySkinId;
    private string? unknownWheelsSkinId;
    private DerbyCar? car;
    private CarUpgrade? selectedBodySkin;
    private CarUpgrade? selectedWheelsSkin;

    /// <summary>An empty, locked slot that works with the running garage.</summary>
    public CarSlot(int slotNumber, string preferencesKey)
        : this(slotNumber, preferencesKey, null)
    {
    }

    /// <summary>An empty, locked slot of <paramref name="garage"/> (the running garage when null).</summary>
    public CarSlot(int slotNumber, string preferencesKey, GarageManager? garage)
    {
        ArgumentNullException.ThrowIfNull(preferencesKey);
        SlotNumber = slotNumber;
        PreferencesKey = preferencesKey;
        ShopID = shopIdPrefix + slotNumber.ToString(CultureInfo.InvariantCulture);
        this.garage = garage;
    }

    /// <summary>The slot's key, "GARAGE_CARSLOT_ID_" + <see cref="SlotNumber"/>.</summary>
    public string PreferencesKey { get; }

    /// <summary>The slot's 1-based number.</summary>
    public int SlotNumber { get; }

    /// <summary>Whether the player owns the slot.</summary>
    public bool IsUnlocked { get; set; }

    /// <summary>The installed upgrades, in installation order.</summary>
    public List<CarUpgrade> Upgrades { get; } = [];

    /// <summary>The owner of the slot's purchase records: "CARSLOT" + <see cref="SlotNumber"/>.</summary>
    public string ShopID { get; }

    /// <summary>The slot's car template, or null; setting it is <see cref="SetCar"/>.</summary>
    public DerbyCar? Car
    {
        get => car.OrNull();
        set => SetCar(value);
    }

    /// <summary>The selected body skin upgrade, or null; setting it is <see cref="SetSelectedBodySkin"/>.</summary>
    public CarUpgrade? SelectedBodySkin
    {
        get => selectedBodySkin.OrNull();
        set => SetSelectedBodySkin(value);
    }

    /// <summary>The selected wheels skin upgrade, or null; setting it is <see cref="SetSelectedWheelsSkin"/>.</summary>
    public CarUpgrade? SelectedWheelsSkin
    {
        get => selectedWheelsSkin.OrNull();
        set => SetSelectedWheelsSkin(value);
    }

    private GarageManager? Garage => garage.IsAlive() ? garage : Manager<GarageManager>.Instance;

    /// <summary>
    /// Empties the slot (upgrades, car, skins), keeps <paramref name="newCar"/>, records its default body and
    /// wheels skin upgrades as bought for this slot without charge and with their installation skipped, and
    /// installs and selects them. Not saved: the caller saves the slot.
    /// </summary>
    public void SetCar(DerbyCar? newCar)
    {
        Upgrades.Clear();
        hashedUpgrades.Clear();
        ForgetUnknownUpgrades();
        car = null;
        selectedBodySkin = null;
        selectedWheelsSkin = null;

        car = newCar.OrNull();
        if (car is null)
        {
            return;
        }

        var visuals = car.SceneObject.GetComponentInChildren<DerbyCarVisuals>(true);
        var body = visuals.OrNull()?.DefaultBodyUpgrade.OrNull();
        var wheels = visuals.OrNull()?.DefaultWheelsUpgrade.OrNull();
        if (body is null || wheels is null)
        {
            UeDebug.LogWarning("Car \"" + car.Name + "\" of car slot " + SlotNumber.ToString(CultureInfo.InvariantCulture) + " lacks a default " + (body is null ? "body" : "wheels") + " skin upgrade; the slot has no skin there.");
        }

        var shop = Manager<ShopManager>.Instance;
        foreach (var skin in (ReadOnlySpan<CarUpgrade?>)[body, wheels])
        {
            if (skin is not null)
            {
                // Counted at once: a car's own skins are never installed over time.
                shop?.PurchaseNoCharge(skin, ShopID, true);
            }
        }

        if (body is not null)
        {
            SetSelectedBodySkin(body);
        }

        if (wheels is not null)
        {
            SetSelectedWheelsSkin(wheels);
        }
    }

    /// <summary>Installs the upgrade when the slot lacks it and selects it as the body skin; null clears the selection. Not saved.</summary>
    public void SetSelectedBodySkin(CarUpgrade? skinUpgrade)
    {
        if (skinUpgrade.IsAlive())
        {
            EnsureHasUpgrade(skinUpgrade);
        }

        selectedBodySkin = skinUpgrade.OrNull();
        unknownBodySkinId = null;
    }

    /// <summary>Installs the upgrade when the slot lacks it and selects it as the wheels skin; null clears the selection. Not saved.</summary>
    public void SetSelectedWheelsSkin(CarUpgrade? skinUpgrade)
    {
        if (skinUpgrade.IsAlive())
        {
            EnsureHasUpgrade(skinUpgrade);
        }

        selectedWheelsSkin = skinUpgrade.OrNull();
        unknownWheelsSkinId = null;
    }

    /// <summary>Appends the upgrade to the installed ones (no check for a repeat: see <see cref="EnsureHasUpgrade"/>).</summary>
    public void AddUpgrade(CarUpgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        Upgrades.Add(upgrade);
        hashedUpgrades.Add(upgrade);
    }

    /// <summary>Whether the upgrade is installed.</summary>
    public bool HasUpgrade(CarUpgrade? upgrade) => upgrade is not null && hashedUpgrades.Contains(upgrade);

    /// <summary><see cref="AddUpgrade"/> unless the upgrade is installed.</summary>
    public void EnsureHasUpgrade(CarUpgrade upgrade)
    {
        if (!HasUpgrade(upgrade))
        {
            AddUpgrade(upgrade);
        }
    }

    /// <summary>
    /// The levels the slot's upgrades add, from all 0: each installed upgrade counts when the shop says it is
    /// available for the slot (bought, its installation done or skipped) and it carries no skin, or its skin is
    /// the selected body or wheels skin's material. Each sum is kept within 0..15.
    /// </summary>
    public UpgradeLevels CalculateCombinedUpgradeLevels()
    {
        var levels = UpgradeLevels.Min;
        var shop = Manager<ShopManager>.Instance;
        if (shop is null)
        {
            return levels;
        }

        var bodyMaterial = SelectedBodySkin?.Skin.OrNull();
        var wheelsMaterial = SelectedWheelsSkin?.Skin.OrNull();
        foreach (var upgrade in Upgrades)
        {
            if (!upgrade.IsAlive() || !shop.IsAvailable(upgrade, ShopID))
            {
                continue;
            }

            if (upgrade.IsSelectableWhenUnlocked)
            {
                var skin = upgrade.Skin.OrNull();
                if (!ReferenceEquals(skin, bodyMaterial) && !ReferenceEquals(skin, wheelsMaterial))
                {
                    continue;
                }
            }

            levels += upgrade.Levels;
        }

        return levels;
    }

    /// <summary>The stored upgrade IDs that the upgrade database did not know when the slot was loaded; kept in the store.</summary>
    public IReadOnlyList<string> UnknownUpgradeIds => unknownUpgradeIds;

    /// <summary>
    /// Writes the slot: its key (1), "UNLOCKED", "CARID", "UPGRADECOUNT" with one "UPGRADE_" + i per installed
    /// upgrade and then one per stored ID the database does not know (<see cref="UnknownUpgradeIds"/>), then
    /// "SELECTEDBODYSKIN" and "SELECTEDWHEELSSKIN". The car and skin keys of a slot without them are deleted,
    /// so a later load finds the slot as it is now. Not flushed.
    /// </summary>
    public void SaveToPreferences()
    {
        Prefs.SetInt(PreferencesKey, 1);
        Prefs.SetInt(GetKey(ppKeySegUnlocked), IsUnlocked ? 1 : 0);
        SetOrDelete(ppKeySegCarId, Car?.ID);
        Prefs.SetInt(GetKey(ppKeySegUpgradeCount), Upgrades.Count + unknownUpgradeIds.Count);
        for (var i = 0; i < Upgrades.Count; i++)
        {
            Prefs.SetString(GetUpgradeKey(i), Upgrades[i].ID);
        }

        for (var i = 0; i < unknownUpgradeIds.Count; i++)
        {
            Prefs.SetString(GetUpgradeKey(Upgrades.Count + i), unknownUpgradeIds[i]);
        }

        SetOrDelete(ppKeySegSelectedBodySkin, SelectedBodySkin?.ID ?? unknownBodySkinId);
        SetOrDelete(ppKeySegSelectedWheelsSkin, SelectedWheelsSkin?.ID ?? unknownWheelsSkinId);
    }

    /// <summary>
    /// Reads the slot back: unlocked only when "UNLOCKED" holds exactly 1, the car by its ID, each installed
    /// upgrade by its ID (enrolling its purchase record with the shop, so a running installation timer goes
    /// on), then the selected skins. Stored IDs the garage does not know install nothing and are reported;
    /// upgrade IDs among them are kept (<see cref="UnknownUpgradeIds"/>) and saved again with the slot. An
    /// upgrade count that is not a whole number is reported and the stored upgrades are counted instead.
    /// </summary>
    public void LoadFromPreferences()
    {
        if (!Prefs.HasKey(PreferencesKey))
        {
            UeDebug.LogWarning("Trying to load CarSlot with key " + PreferencesKey + " but no CarSlot was found.");
            return;
        }

        var currentGarage = Garage;
        IsUnlocked = Prefs.GetInt(GetKey(ppKeySegUnlocked), 0) == 1;
        car = currentGarage?.GetCarTemplateByID(Prefs.GetString(GetKey(ppKeySegCarId), string.Empty));

        Upgrades.Clear();
        hashedUpgrades.Clear();
        ForgetUnknownUpgrades();
        selectedBodySkin = null;
        selectedWheelsSkin = null;
        var shop = Manager<ShopManager>.Instance;
        var count = ReadUpgradeCount();
        for (var i = 0; i < count; i++)
        {
            var key = GetUpgradeKey(i);
            if (!Prefs.HasKey(key))
            {
                // Legitimate data has every key below the count; stop at the first gap instead of walking an absurd count.
                UeDebug.LogWarning("Car slot " + PreferencesKey + " counts " + count.ToString(CultureInfo.InvariantCulture) + " upgrades but " + key + " is missing; " + i.ToString(CultureInfo.InvariantCulture) + " are loaded.");
                break;
            }

            var upgrade = FindUpgrade(currentGarage, key, out var unknownId);
            if (upgrade is null)
            {
                if (unknownId is not null && !unknownUpgradeIds.Contains(unknownId))
                {
                    unknownUpgradeIds.Add(unknownId);
                }

                continue;
            }

            AddUpgrade(upgrade);
            shop?.GetPurchaseInformation(upgrade, ShopID);
        }

        if (FindUpgrade(currentGarage, GetKey(ppKeySegSelectedBodySkin), out var unknownBody) is { } body)
        {
            SetSelectedBodySkin(body);
        }

        if (FindUpgrade(currentGarage, GetKey(ppKeySegSelectedWheelsSkin), out var unknownWheels) is { } wheels)
        {
            SetSelectedWheelsSkin(wheels);
        }

        unknownBodySkinId = unknownBody;
        unknownWheelsSkinId = unknownWheels;
    }

    /// <summary>"[CarSlot] Car: {car name or null}, upgrades: {count}, selected skin: {body skin name or null}".</summary>
    public override string ToString()
        => string.Format(
            CultureInfo.InvariantCulture,
            "[CarSlot] Car: {0}, upgrades: {1}, selected skin: {2}",
            Car?.Name ?? "null",
            Upgrades.Count,
            SelectedBodySkin?.Name ?? "null");

    private string GetKey(string segment) => PreferencesKey + "_" + segment;

    private string GetUpgradeKey(int index) => GetKey(ppKeySegUpgrade + index.ToString(CultureInfo.InvariantCulture));

    private void SetOrDelete(string segment, string? id)
    {
        if (id is null)
        {
            Prefs.DeleteKey(GetKey(segment));
        }
        else
        {
            Prefs.SetString(GetKey(segment), id);
        }
    }

    private void ForgetUnknownUpgrades()
    {
        unknownUpgradeIds.Clear();
        unknownBodySkinId = null;
        unknownWheelsSkinId = null;
    }

    // The upgrade whose ID is stored under the key; null, silently, when the key is absent and, reported, when it
    // names no upgrade, whose ID then comes out as unknown (an empty ID is nothing to keep).
    private CarUpgrade? FindUpgrade(GarageManager? currentGarage, string key, out string? unknownId)
    {
        unknownId = null;
        if (!Prefs.HasKey(key))
        {
            return null;
        }

        var id = Prefs.GetString(key, string.Empty);
        var upgrade = currentGarage?.GetCarUpgradeByID(id);
        if (upgrade is null)
        {
            unknownId = id.Length > 0 ? id : null;
            UeDebug.LogWarning("The upgrade stored under " + key + " (\"" + id + "\") is not a known upgrade; it is not installed, and stays stored.");
        }

        return upgrade;
    }

    private int ReadUpgradeCount()
    {
        var key = GetKey(ppKeySegUpgradeCount);
        if (!Prefs.HasKey(key))
        {
            return 0;
        }

        // Text reads as whichever default is asked for; a stored number reads the same under both.
        var count = Prefs.GetInt(key, 0);
        if (count == Prefs.GetInt(key, 1) && count >= 0)
        {
            return count;
        }

        var stored = 0;
        while (Prefs.HasKey(GetUpgradeKey(stored)))
        {
            stored++;
        }

        UeDebug.LogWarning("Unable to read " + key + ": it holds no upgrade count. The " + stored.ToString(CultureInfo.InvariantCulture) + " stored upgrade(s) are loaded instead.");
        return stored;
    }
}
