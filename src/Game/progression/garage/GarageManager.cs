using System.Globalization;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.Boosts;
using Quarvel.Cars.DerbyCar;
using Quarvel.Cars.DerbyCar.Tuning;
using Quarvel.Profile;
using Quarvel.Management;
using Quarvel.Shop;
using UlvaneEngine;
using UlvaneEngine.Core;

namespace Quarvel.Garage;

/// <summary>
/// The player's garage, a persistent manager: the car, upgrade and boost databases indexed by ID, one
/// numbered <see cref="CarSlot"/> per car on sale (slot 1 unlocked with the first car for a new player),
/// the selected slot, the <see cref="CarBoostStorage"/> for the next match, buying slots, and spawning the
/// player's car with the selected slot's upgrades, skins and every stored boost. Stored under
/// "GARAGE_CARSLOT_TOTALUNLOCKED", "GARAGE_CARSLOT_ID_SELECTED", the slots' keys and the storage's; it never
/// flushes the store itself (the profile's save does). Main thread only.
/// </summary>
public class GarageManager : Manager<GarageManager>
{
    /// <summary>The key prefix of the boost storage.</summary>
    public const string CarBoostStorageKey = "GARAGE_CARBOOSTSTORAGE";

    private const string ppKeyTotalUnlocked = "GARAGE_CARSLOT_TOTALUNLOCKED";
    private const string ppKeySlotPrefix = "GARAGE_CARSLOT_ID_";
    private const string ppKeySelected = "GARAGE_CARSLOT_ID_SELECTED";

    /// <summary>The cars in slot order (template setting).</summary>
    public CarDatabase? CarDatabase;

    /// <summary>The upgrades on sale (template setting).</summary>
    public CarUpgradeDatabase? CarUpgradeDatabase;

    /// <summary>The boosts on sale (template setting).</summary>
    public CarBoostDatabase? CarBoostDatabase;

    /// <summary>How many boosts the storage holds (template setting).</summary>
    public int MaxBoostSlots = 3;

    /// <summary>Spawn <see cref="TestCarTemplate"/> whatever the selected slot holds (template setting).</summary>
    public bool ForceUseTestCar;

    /// <summary>The car spawned when forced or when the selected slot has no car (template setting).</summary>
    public DerbyCar? TestCarTemplate;

    private readonly Dictionary<string, DerbyCar> carsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CarUpgrade> upgradesById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CarBoost> boostsById = new(StringComparer.Ordinal);
    private readonly List<CarSlot> carSlots = [];

    [Authored]
    private bool isPostConsent;

    public GarageManager() => BoostStorage = new CarBoostStorage(CarBoostStorageKey, this);

    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    public override bool IsPersistentManager => true;

    /// <summary>The slots; slot n is at position n − 1.</summary>
    public IReadOnlyList<CarSlot> CarSlots => carSlots;

    /// <summary>The most slots the garage creates: one per product of the shop, set by the creation step.</summary>
    public int MaxCarSlots { get; private set; }

    /// <summary>The slots the garage makes sure exist, set by the creation step (as many as <see cref="MaxCarSlots"/>).</summary>
    public int DefaultUnlockedCarSlots { get; private set; }

    /// <summary>The boosts bought for the next match; made and loaded by the creation step.</summary>
    public CarBoostStorage BoostStorage { get; private set; }

    /// <summary>The index of the layer "Vehicles".</summary>
    public int VehicleLayer { get; private set; }

    /// <summary>
    /// The slot whose number is stored as selected. A number that names no slot (0 before the first start,
    /// or a damaged store) gives slot 1, with a warning; null only when the garage has no slot at all.
    /// </summary>
    public CarSlot? SelectedCarSlot
    {
        get
        {
            var number = GetSelectedCarSlotID();
            if (GetCarSlot(number) is { } slot)
            {
                return slot;
            }

            if (carSlots.Count == 0)
            {
                return null;
            }

            LogWarning("The selected car slot number " + Text(number) + " names no car slot; car slot 1 is used.", this);
            return carSlots[0];
        }
    }

    /// <summary>The key of the boost storage, "GARAGE_CARBOOSTSTORAGE".</summary>
    public static string GetCarBoostStorageKey() => CarBoostStorageKey;

    /// <summary>The stored number of the selected slot; 0 when none is stored.</summary>
    public int GetSelectedCarSlotID() => Prefs.GetInt(ppKeySelected, 0);

    /// <summary>Stores <paramref name="slotNumber"/> as the selected slot (not flushed).</summary>
    public void SetSelectedCarSlot(int slotNumber) => Prefs.SetInt(ppKeySelected, slotNumber);

    /// <summary>Stores the slot's number as the selected slot (not flushed).</summary>
    public void SetSelectedCarSlot(CarSlot carSlot)
    {
        ArgumentNullException.ThrowIfNull(carSlot);
        SetSelectedCarSlot(carSlot.SlotNumber);
    }

    /// <summary>The slot with that number; null below 1 or above the slot count.</summary>
    public CarSlot? GetCarSlot(int slotNumber)
        => slotNumber >= 1 && slotNumber <= carSlots.Count ? carSlots[slotNumber - 1] : null;

    /// <summary>The car template with that ID; null, with a warning, when the car database has none.</summary>
    public DerbyCar? GetCarTemplateByID(string carID)
    {
        if (carID is not null && carsById.TryGetValue(carID, out var car) && car.IsAlive())
        {
            return car;
        }

        LogWarning("Unable to find car with ID \"" + carID + "\".", this);
        return null;
    }

    /// <summary>The upgrade with that product ID, or null.</summary>
    public CarUpgrade? GetCarUpgradeByID(string upgradeID)
        => upgradeID is not null && upgradesById.TryGetValue(upgradeID, out var upgrade) ? upgrade.OrNull() : null;

    /// <summary>The boost with that product ID, or null.</summary>
    public CarBoost? GetCarBoostByID(string boostID)
        => boostID is not null && boostsById.TryGetValue(boostID, out var boost) ? boost.OrNull() : null;

    /// <summary>The shop's product of the slot's car (whose price is the slot's); null for no slot, a slot without a car, or a car not on sale.</summary>
    public ShopProduct? GetCarShopProduct(CarSlot? carSlot)
        => carSlot?.Car is { } car ? GetCarShopProduct(car.ID) : null;

    /// <summary>The shop's product with the car's ID, or null.</summary>
    public ShopProduct? GetCarShopProduct(string carID) => Manager<ShopManager>.Instance?.GetProductByID(carID);

    /// <summary>
    /// Creates the next slot (number = the stored count + 1) with the car of that position, unlocked only
    /// for slot 1, stores it and the new count (not flushed) and appends it; null, with a warning, once
    /// <see cref="MaxCarSlots"/> slots exist.
    /// </summary>
    public CarSlot? CreateCarSlot()
    {
        var total = ReadTotalUnlocked();
        var number = total + 1;
        if (number > MaxCarSlots)
        {
            LogWarning("Tried to create a CarSlot but the cap (" + Text(MaxCarSlots) + ") has already been reached.", this);
            return null;
        }

        UeDebug.Log("Increasing unlocked car slots from " + Text(total) + " to " + Text(number) + ".");
        Prefs.SetInt(ppKeyTotalUnlocked, number);
        var slot = MakeSlot(number);
        carSlots.Add(slot);
        return slot;
    }

    /// <summary>
    /// Makes sure <see cref="DefaultUnlockedCarSlots"/> slots exist (creating the missing ones selects slot 1),
    /// then reads every stored slot, slot n at position n − 1.
    /// </summary>
    public void LoadCarSlots()
    {
        carSlots.Clear();
        var count = ReadTotalUnlocked();
        if (count < DefaultUnlockedCarSlots)
        {
            var missing = DefaultUnlockedCarSlots - count;
            UeDebug.Log("Found new car(s). Assigning " + Text(missing) + " more CarSlot(s).");
            for (var i = 0; i < missing; i++)
            {
                CreateCarSlot();
            }

            SetSelectedCarSlot(1);
            count = ReadTotalUnlocked();
        }

        carSlots.Clear();
        for (var n = 1; n <= count; n++)
        {
            var key = GetCarSlotKey(n);
            if (!Prefs.HasKey(key))
            {
                // Slot n must sit at position n − 1, so a missing slot is made again in its place.
                LogWarning("Creating missing car slot. This should never happen.", this);
                carSlots.Add(MakeSlot(n));
                continue;
            }

            var slot = new CarSlot(n, key, this);
            slot.LoadFromPreferences();
            carSlots.Add(slot);
        }

        UeDebug.Log("Loaded " + Text(carSlots.Count) + " car slot(s).");
    }

    /// <summary><see cref="BuyCarSlot(CarSlot, CurrencyType, Action{bool})"/> without a callback.</summary>
    public void BuyCarSlot(CarSlot carSlot, CurrencyType currencyType) => BuyCarSlot(carSlot, currencyType, null);

    /// <summary>
    /// Buys the slot for its car's price in the currency: when the player can pay, the purchase waits for
    /// the confirmation box, whose Yes charges the price, saves the profile (a flush), unlocks and stores the
    /// slot and reports true; declining reports nothing. When the player cannot pay, reports false and shows
    /// the insufficient-currency box. A slot whose car is not on sale is refused with a warning and no report.
    /// </summary>
    public void BuyCarSlot(CarSlot carSlot, CurrencyType currencyType, Action<bool>? wasSuccessful)
    {
        ArgumentNullException.ThrowIfNull(carSlot);
        var product = GetCarShopProduct(carSlot);
        if (product is null)
        {
            LogWarning("Can't purchase CarSlot \"" + carSlot + "\" because the ShopProduct for its car with ID \"" + (carSlot.Car?.ID ?? string.Empty) + "\" could not be found.", this);
            return;
        }

        var price = product.GetPrice(currencyType);
        var profile = PlayerProfile.Instance;
        if (profile is not null && currencyType is CurrencyType.Dollars or CurrencyType.VC && profile.CanAfford(price, currencyType))
        {
            ConfirmCarSlotPurchase(carSlot, currencyType, price, wasSuccessful);
            return;
        }

        wasSuccessful.SafeInvoke(false);
        QvMenuManager.ShowInsufficientCurrency(currencyType);
    }

    /// <summary>A new instance of the car template at the spawn point's position and rotation; null, with a warning, without a template or a spawn point.</summary>
    public DerbyCar? SpawnCar(DerbyCar? car, Transform? spawnPoint)
    {
        if (!car.IsAlive())
        {
            LogWarning("Unable to spawn a car: no car template was given.", this);
            return null;
        }

        if (!spawnPoint.IsAlive())
        {
            LogWarning("Unable to spawn car \"" + car.Name + "\": there is no spawn point for it.", this);
            return null;
        }

        return EngineObject.Instantiate(car, spawnPoint.Position, spawnPoint.Rotation);
    }

    /// <summary>
    /// <see cref="SpawnCar(DerbyCar?, Transform?)"/>, then the instance moves under the scene root "Players"
    /// (keeping its pose) and its configurator's levels become its own plus <paramref name="upgradeLevels"/>
    /// (each within 0..15), applied on the car's next frame.
    /// </summary>
    public DerbyCar? SpawnCar(DerbyCar? car, Transform? spawnPoint, UpgradeLevels upgradeLevels)
    {
        var instance = SpawnCar(car, spawnPoint);
        if (instance is null)
        {
            return null;
        }

        if (UlvaneCore.GetTransform(CoreTransforms.Players) is { } players && players.IsAlive())
        {
            instance.Transform.SetParent(players, true);
        }

        if (instance.Configurator.OrNull() is { } configurator)
        {
            configurator.UpgradeLevels = configurator.UpgradeLevels + upgradeLevels;
        }
        else
        {
            LogWarning("Car \"" + instance.Name + "\" has no CarConfigurator; its upgrade levels are not applied.", instance);
        }

        return instance;
    }

    /// <summary>
    /// Spawns the player's car at the spawn point: the selected slot's car (the test car when forced or when
    /// the slot has none) with the slot's combined upgrade levels, every stored boost applied (those that add
    /// levels first, then the tuning, then the others; they stay stored: the match's end empties the
    /// storage) and the slot's selected skins. Null, with a warning,
    /// when there is no car to spawn or no spawn point.
    /// </summary>
    public DerbyCar? SpawnPlayerCar(Transform? spawnPoint)
    {
        var slot = SelectedCarSlot;
        var template = ForceUseTestCar || slot?.Car is null ? TestCarTemplate.OrNull() : slot.Car;
        if (template is null)
        {
            LogWarning("No suitable car template was found to spawn the player car.", this);
            return null;
        }

        var levels = slot?.CalculateCombinedUpgradeLevels() ?? UpgradeLevels.Min;
        var car = SpawnCar(template, spawnPoint, levels);
        if (car is null)
        {
            return null;
        }

        // Boosts that add levels come first and the car is tuned for its final levels before the others:
        // the tuning sets the maximum health, of which the armour boost gives a share, and the tuning would
        // otherwise run only in the car's next frame, after every boost.
        ApplyBoosts(car, changingUpgradeLevels: true);
        car.Configurator.OrNull()?.ProcessLevelChanges();
        ApplyBoosts(car, changingUpgradeLevels: false);

        var visuals = car.VehicleVisuals.OrNull();
        if (slot?.SelectedBodySkin is { } body && visuals is not null)
        {
            visuals.SetBodySkin(body.Skin);
        }
        else
        {
            LogWarning("Unable to find body skin for the player car.", this);
        }

        if (slot?.SelectedWheelsSkin is { } wheels && visuals is not null)
        {
            visuals.SetWheelSkin(wheels.Skin);
        }
        else
        {
            LogWarning("Unable to find wheels skin for the player car.", this);
        }

        return car;
    }

    /// <summary>
    /// The creation step: the "Vehicles" layer, one car slot per product of the shop, the car, upgrade and
    /// boost maps (a repeated car or upgrade ID throws: the databases are broken), the boost storage loaded
    /// from the store, then the car slots.
    /// </summary>
    protected override void AwakeManager()
    {
        VehicleLayer = Layers.NameToLayer("Vehicles");
        var products = Manager<ShopManager>.Instance?.ProductDatabase?.Products;
        MaxCarSlots = products?.Count(static p => p.IsAlive()) ?? 0;
        DefaultUnlockedCarSlots = MaxCarSlots;
        if (products is null)
        {
            LogWarning("The shop lists no products, so the garage has no car slots.", this);
        }

        IndexCars();
        IndexUpgrades();
        IndexBoosts();
        BoostStorage = new CarBoostStorage(CarBoostStorageKey, this);
        BoostStorage.LoadFromPreferences();
        LoadCarSlots();
    }

    // Every stored boost of the one kind, in slot order, each logged; they stay stored.
    private void ApplyBoosts(DerbyCar car, bool changingUpgradeLevels)
    {
        var storage = BoostStorage;
        var boostSlots = storage.MaxSlots;
        for (var i = 0; i < boostSlots; i++)
        {
            if (storage.GetBoost(i) is { } boost && boost.ChangesUpgradeLevels == changingUpgradeLevels)
            {
                boost.ApplyToCar(car);
                Log("Applied boost to player: " + boost.Name, this);
            }
        }
    }

    private static string GetCarSlotKey(int slotNumber) => ppKeySlotPrefix + Text(slotNumber);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void ConfirmCarSlotPurchase(CarSlot carSlot, CurrencyType currencyType, int price, Action<bool>? wasSuccessful)
    {
        var confirmation = QvMenuManager.ShowPurchaseConfirmation(currencyType, price);
        if (confirmation is null)
        {
            return;
        }

        confirmation.OnYesClicked += () => CompleteCarSlotPurchase(carSlot, currencyType, price, wasSuccessful);
    }

    /// <summary>The Yes of the purchase confirmation: charge, save the profile, unlock and store the slot, report true.</summary>
    internal void CompleteCarSlotPurchase(CarSlot carSlot, CurrencyType currencyType, int price, Action<bool>? wasSuccessful)
    {
        var profile = PlayerProfile.Instance;
        if (profile is null)
        {
            LogWarning("Can't purchase CarSlot \"" + carSlot + "\": there is no player profile to charge.", this);
            return;
        }

        // A second box for the same slot answered after the first: the slot is owned, nothing more to pay.
        if (carSlot.IsUnlocked)
        {
            wasSuccessful.SafeInvoke(true);
            return;
        }

        // The money may have gone while the box was open (a second purchase through another box).
        if (!profile.CanAfford(price, currencyType))
        {
            wasSuccessful.SafeInvoke(false);
            return;
        }

        profile.DeductCurrency(price, currencyType);

        // The slot's keys go into the store before the profile's flush, so a kill keeps both or neither.
        carSlot.IsUnlocked = true;
        carSlot.SaveToPreferences();
        profile.Save();
        wasSuccessful.SafeInvoke(true);
    }

    // Slot n as a new player gets it: car n when there is one, unlocked only for slot 1; stored at once.
    private CarSlot MakeSlot(int number)
    {
        var slot = new CarSlot(number, GetCarSlotKey(number), this);
        var cars = CarDatabase?.Cars;
        if (cars is not null && cars.Count >= number)
        {
            slot.SetCar(cars[number - 1]);
            slot.IsUnlocked = number == 1;
        }

        slot.SaveToPreferences();
        return slot;
    }

    // The stored slot count. Text, a negative number or more slots than the store holds mean a damaged
    // store: recreating slots over stored ones would wipe the player's cars, so the stored slots are counted.
    private int ReadTotalUnlocked()
    {
        if (!Prefs.HasKey(ppKeyTotalUnlocked))
        {
            return 0;
        }

        var total = Prefs.GetInt(ppKeyTotalUnlocked, 0);
        var readable = total == Prefs.GetInt(ppKeyTotalUnlocked, 1);
        if (readable && total >= 0 && (total <= MaxCarSlots || Prefs.HasKey(GetCarSlotKey(total))))
        {
            return total;
        }

        var stored = 0;
        while (Prefs.HasKey(GetCarSlotKey(stored + 1)))
        {
            stored++;
        }

        LogWarning("The stored car slot count (\"" + ppKeyTotalUnlocked + "\") is not a usable number; the " + Text(stored) + " stored car slot(s) are counted instead.", this);
        Prefs.SetInt(ppKeyTotalUnlocked, stored);
        return stored;
    }

    private void IndexCars()
    {
        carsById.Clear();
        foreach (var car in CarDatabase?.Cars ?? [])
        {
            if (!car.IsAlive())
            {
                LogWarning("The car database holds an empty entry; it is skipped.", this);
                continue;
            }

            if (!carsById.TryAdd(car.ID ?? string.Empty, car))
            {
                throw new InvalidOperationException("The car database holds the car ID \"" + car.ID + "\" more than once.");
            }
        }
    }

    private void IndexUpgrades()
    {
        upgradesById.Clear();
        var database = CarUpgradeDatabase;
        if (database is null)
        {
            LogWarning("No CarUpgradeDatabase is set; no upgrade can be found by its ID.", this);
            return;
        }

        foreach (var list in (ReadOnlySpan<CarUpgrade[]?>)[database.Armor, database.Brakes, database.Engine, database.Skins, database.Wheels])
        {
            foreach (var upgrade in list ?? [])
            {
                if (!upgrade.IsAlive())
                {
                    LogWarning("The upgrade database holds an empty entry; it is skipped.", this);
                    continue;
                }

                if (!upgradesById.TryAdd(upgrade.ID ?? string.Empty, upgrade))
                {
                    throw new InvalidOperationException("The upgrade database holds the upgrade ID \"" + upgrade.ID + "\" more than once.");
                }
            }
        }
    }

    private void IndexBoosts()
    {
        boostsById.Clear();
        foreach (var boost in CarBoostDatabase?.Boosts ?? [])
        {
            if (!boost.IsAlive())
            {
                LogWarning("The boost database holds an empty entry; it is skipped.", this);
                continue;
            }

            boostsById[boost.ID ?? string.Empty] = boost;
        }
    }
}
