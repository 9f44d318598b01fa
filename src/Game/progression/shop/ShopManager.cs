using Platform.Scenes;
using Platform.Timing;
using Quarvel.Profile;
using Quarvel.Shop.Gui;
using UlvaneEngine;
using UlvaneEngine.Core;

namespace Quarvel.Shop;

/// <summary>
/// The persistent shop: the products on sale by ID and the currency descriptions, purchases charged to
/// the player's profile, one purchase record per owner and product (in the preference store and in a
/// per-owner cache), and the running installation timers, checked once per
/// <see cref="PaywallTrackingInterval"/> of frame time. Main thread only.
/// </summary>
public class ShopManager : Manager<ShopManager>
{
    private const string ppKeySegPurchaseInfo = "SHOP_PURCHASEINFO_";

    // Room for every value the currency type may take, so a lookup by type is an index.
    private const int CurrencySlots = 10;

    /// <summary>The products on sale (template setting).</summary>
    public ShopProductDatabase? ProductDatabase;

    /// <summary>The plural name of the diamonds, for lines that speak of them.</summary>
    public string VCNamePlural = "diamonds";

    /// <summary>Seconds of frame time (scaled) between two checks of the running installation timers.</summary>
    public float PaywallTrackingInterval = 1f;

    /// <summary>The currency plates (template setting); a later plate of a currency replaces an earlier one.</summary>
    public CurrencyPlate[] CurrencyPlates = [];

    /// <summary>The currency descriptions (template setting); a later one of a currency replaces an earlier one.</summary>
    public Currency[] Currencies = [];

    private readonly Dictionary<string, ShopProduct> productsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OwnerPurchaseHistory> purchaseHistoriesByOwner = new(StringComparer.Ordinal);
    private readonly List<PurchaseInformation> trackedTimers = new();
    private readonly List<PurchaseInformation> removalBuffer = new();
    private readonly Dictionary<CurrencyType, CurrencyPlate> platesByType = new();
    private Currency?[] currenciesByType = new Currency?[CurrencySlots];
    private float trackingTime;

    /// <summary>Handler of the shop's installation-timer notifications.</summary>
    public delegate void PaywallEventHandler(PurchaseInformation purchaseInfo);

    /// <summary>Raised at a timer check for each tracked installation that has ended or was skipped, once per record.</summary>
    public event PaywallEventHandler? OnPaywallRemoved;

    public override bool IsPersistentManager => true;

    /// <summary>The running installation timers, in the order they started being tracked.</summary>
    public IReadOnlyList<PurchaseInformation> TrackedPaywalls => trackedTimers;

    /// <summary>The key of a purchase record: "SHOP_PURCHASEINFO_" + owner + ":" + product ID.</summary>
    public static string GetPreferencesPurchaseInfoKey(ShopProduct product, string ownerID)
        => ppKeySegPurchaseInfo + GetFullProductID(product, ownerID);

    /// <summary>Owner + ":" + product ID.</summary>
    public static string GetFullProductID(ShopProduct product, string ownerID)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(ownerID);
        return ownerID + ":" + product.ID;
    }

    /// <summary>The product with that ID, or null.</summary>
    public ShopProduct? GetProductByID(string productID)
        => productID is not null && productsById.TryGetValue(productID, out var product) ? product : null;

    public bool HasProduct(string productID) => productID is not null && productsById.ContainsKey(productID);

    /// <summary>The description registered for the currency, or null.</summary>
    public Currency? GetCurrencyInfo(CurrencyType currencyType)
        => (uint)currencyType < (uint)currenciesByType.Length ? currenciesByType[(int)currencyType] : null;

    /// <summary>The currency's singular name; empty when the currency has no description.</summary>
    public string GetCurrencyName(CurrencyType currencyType) => GetCurrencyInfo(currencyType)?.Name ?? string.Empty;

    /// <summary>The currency's plural name; empty when the currency has no description.</summary>
    public string GetCurrencyNamePlural(CurrencyType currencyType) => GetCurrencyInfo(currencyType)?.NamePlural ?? string.Empty;

    /// <summary>The plate registered for the currency, or null.</summary>
    public CurrencyPlate? GetCurrencyPlate(CurrencyType currencyType)
        => platesByType.TryGetValue(currencyType, out var plate) && plate.IsAlive() ? plate : null;

    /// <summary>Whether the player holds at least the product's price in the currency; false for any other currency or without a profile.</summary>
    public bool CanPlayerAfford(ShopProduct product, CurrencyType currencyType)
    {
        ArgumentNullException.ThrowIfNull(product);
        var profile = PlayerProfile.Instance;
        return currencyType switch
        {
            CurrencyType.VC => profile is not null && profile.GetVCAmount() >= product.PriceVC,
            CurrencyType.Dollars => profile is not null && profile.Dollars >= product.PriceDollars,
            _ => false,
        };
    }

    /// <summary>
    /// Buys <paramref name="product"/> for <paramref name="ownerID"/> with the currency: false, changing
    /// nothing, when the player cannot pay (or the currency is neither dollars nor diamonds); otherwise the
    /// price is charged, a new record starts now (its installation timer running when the product has one)
    /// and the profile is saved, which flushes the charge and the record to disk together.
    /// </summary>
    public bool Purchase(ShopProduct product, string ownerID, CurrencyType currencyType)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(ownerID);
        var profile = PlayerProfile.Instance;
        if (profile is null)
        {
            LogWarning("Cannot buy \"" + product.ID + "\": there is no player profile to charge.", this);
            return false;
        }

        switch (currencyType)
        {
            case CurrencyType.VC:
                var diamonds = profile.GetVCAmount();
                if (diamonds < product.PriceVC)
                {
                    return false;
                }

                profile.SetVCAmount(diamonds - product.PriceVC);
                break;
            case CurrencyType.Dollars:
                if (profile.Dollars < product.PriceDollars)
                {
                    return false;
                }

                profile.SetDollars(profile.Dollars - product.PriceDollars);
                break;
            default:
                return false;
        }

        // The record is written before the profile's flush, so a kill can never keep the charge without the purchase.
        PurchaseNoCharge(product, ownerID, false);
        profile.Save();
        return true;
    }

    /// <summary>Records a purchase without charging, its timer running.</summary>
    public PurchaseInformation PurchaseNoCharge(ShopProduct product, string ownerID) => PurchaseNoCharge(product, ownerID, false);

    /// <summary>
    /// Records a purchase made now without charging (with the timer skipped from the start when
    /// <paramref name="avertPaywall"/> is set), writes it to the store (not flushed) and caches it. An
    /// earlier record of the same owner and product is overwritten and replaced.
    /// </summary>
    public PurchaseInformation PurchaseNoCharge(ShopProduct product, string ownerID, bool avertPaywall)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(ownerID);
        var record = new PurchaseInformation(product, ownerID);

        // Saved once, below: the flag's own setter would save as well.
        if (avertPaywall)
        {
            record.PaywallAverted = true;
        }
        else
        {
            record.Save();
        }

        CachePurchaseInformation(ownerID, record);
        return record;
    }

    /// <summary>True when the owner's cached history holds the product, else whether its record's key is stored.</summary>
    public bool IsPurchased(ShopProduct shopProduct, string ownerID)
    {
        ArgumentNullException.ThrowIfNull(shopProduct);
        ArgumentNullException.ThrowIfNull(ownerID);
        return GetCachedPurchaseInformation(shopProduct, ownerID) is not null
               || Platform.Preferences.Prefs.HasKey(GetPreferencesPurchaseInfoKey(shopProduct, ownerID));
    }

    /// <summary>The record of a purchased product: the cached one, else the one read from the store (then cached); null when not purchased.</summary>
    public PurchaseInformation? GetPurchaseInformation(ShopProduct shopProduct, string ownerID)
    {
        if (!IsPurchased(shopProduct, ownerID))
        {
            return null;
        }

        var cached = GetCachedPurchaseInformation(shopProduct, ownerID);
        if (cached is not null)
        {
            return cached;
        }

        var loaded = PurchaseInformation.LoadFromPreferences(shopProduct, ownerID);
        CachePurchaseInformation(ownerID, loaded);
        return loaded;
    }

    /// <summary>The cached record, or null.</summary>
    public PurchaseInformation? GetCachedPurchaseInformation(ShopProduct product, string ownerID)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(ownerID);
        return purchaseHistoriesByOwner.TryGetValue(ownerID, out var history) ? history.GetPurchaseInformation(product) : null;
    }

    /// <summary>False when not purchased; true without an installation timer; otherwise whether the record's installation is done.</summary>
    public bool IsAvailable(ShopProduct product, string ownerID)
    {
        if (!IsPurchased(product, ownerID))
        {
            return false;
        }

        return !product.HasPaywall || (GetPurchaseInformation(product, ownerID)?.IsAvailable() ?? false);
    }

    /// <summary>Puts the record into its owner's history (made when missing) and tracks its timer when one runs.</summary>
    public void CachePurchaseInformation(string ownerID, PurchaseInformation purchaseInfo)
    {
        ArgumentNullException.ThrowIfNull(ownerID);
        ArgumentNullException.ThrowIfNull(purchaseInfo);
        if (!purchaseHistoriesByOwner.TryGetValue(ownerID, out var history))
        {
            history = new OwnerPurchaseHistory(ownerID);
            purchaseHistoriesByOwner.Add(ownerID, history);
        }

        var replaced = history.GetPurchaseInformation(purchaseInfo.Product);
        if (replaced is not null && replaced != purchaseInfo)
        {
            replaced.IsDetached = true;
        }

        history.SavePurchaseInformation(purchaseInfo);
        purchaseInfo.IsDetached = false;
        if (purchaseInfo.HasActivePaywall && !trackedTimers.Contains(purchaseInfo))
        {
            trackedTimers.Add(purchaseInfo);
        }
    }

    /// <summary>Deletes the stored records of every cached purchase of the owner and forgets the owner; owners not in the cache are left alone.</summary>
    public void UndoPurchasesForOwner(string ownerID)
    {
        ArgumentNullException.ThrowIfNull(ownerID);
        if (!purchaseHistoriesByOwner.TryGetValue(ownerID, out var history))
        {
            return;
        }

        UeDebug.Log("Undoing purchases for owner ID " + ownerID + "...");
        foreach (var record in history.History.Values)
        {
            record.IsDetached = true;
        }

        history.UndoPurchases();
        purchaseHistoriesByOwner.Remove(ownerID);
    }

    /// <summary>
    /// The timer check: once <see cref="PaywallTrackingInterval"/> of frame time has gathered, ends every
    /// tracked timer whose time has come and announces each record found ended or skipped, in tracking
    /// order, before dropping it from the tracked list. Allocates nothing.
    /// </summary>
    public void UpdatePaywalls()
    {
        trackingTime += Time.DeltaTime;
        if (trackingTime < PaywallTrackingInterval)
        {
            return;
        }

        trackingTime = 0f;

        // By index, reading the count afresh: a listener may start tracking a new purchase during the walk.
        for (var i = 0; i < trackedTimers.Count; i++)
        {
            var record = trackedTimers[i];
            if (record.IsDetached)
            {
                removalBuffer.Add(record);
                continue;
            }

            record.UpdatePaywallTimer();
            if (!record.HasPaywall || record.PaywallAverted || record.PaywallExpired)
            {
                removalBuffer.Add(record);
                RaisePaywallRemoved(record);
            }
        }

        foreach (var record in removalBuffer)
        {
            trackedTimers.Remove(record);
        }

        removalBuffer.Clear();
    }

    /// <summary>Indexes the currency descriptions by type; a later one of a type replaces an earlier one.</summary>
    protected virtual void LoadCurrencies()
    {
        foreach (var currency in Currencies ?? [])
        {
            if (currency is null)
            {
                continue;
            }

            if ((uint)currency.CurrencyType >= (uint)currenciesByType.Length)
            {
                LogWarning("Currency \"" + currency.Name + "\" has an unknown CurrencyType (" + (int)currency.CurrencyType + ") and is ignored.", this);
                continue;
            }

            currenciesByType[(int)currency.CurrencyType] = currency;
        }
    }

    /// <summary>The creation step: currencies, products by ID and currency plates.</summary>
    protected override void AwakeManager()
    {
        currenciesByType = new Currency?[CurrencySlots];
        LoadCurrencies();
        purchaseHistoriesByOwner.Clear();
        trackedTimers.Clear();
        removalBuffer.Clear();

        productsById.Clear();
        if (ProductDatabase is null)
        {
            LogWarning("No ShopProductDatabase provided. Please provide one.", this);
        }
        else
        {
            foreach (var product in ProductDatabase.Products ?? [])
            {
                if (!product.IsAlive())
                {
                    continue;
                }

                if (product.ID is null)
                {
                    LogWarning("ShopProduct \"" + product.Name + "\" has no ID and is not on sale.", this);
                    continue;
                }

                productsById[product.ID] = product;
            }
        }

        platesByType.Clear();
        foreach (var plate in CurrencyPlates ?? [])
        {
            if (!plate.IsAlive())
            {
                continue;
            }

            if (platesByType.ContainsKey(plate.CurrencyType))
            {
                LogWarning("CurrencyPlate \"" + plate.Name + "\" has the same CurrencyType (\"" + plate.CurrencyType + "\") as a previously registered CurrencyPlate.", this);
            }

            platesByType[plate.CurrencyType] = plate;
        }
    }

    /// <summary>Each frame: the timer check.</summary>
    protected override void Tick() => UpdatePaywalls();

    // Each listener on its own: one that throws must not keep the others from hearing of the installation.
    private void RaisePaywallRemoved(PurchaseInformation record)
    {
        var handler = OnPaywallRemoved;
        if (handler is null)
        {
            return;
        }

        foreach (var single in Delegate.EnumerateInvocationList(handler))
        {
            try
            {
                single(record);
            }
            catch (Exception ex)
            {
                Platform.Hosting.Log.Exception(ex, this);
            }
        }
    }
}
