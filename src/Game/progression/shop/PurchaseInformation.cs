using System.Globalization;
using Platform.Preferences;
using Platform.Timing;
using UlvaneEngine;

namespace Quarvel.Shop;

/// <summary>
/// The record of one product bought by one owner, kept in the preference store under
/// "SHOP_PURCHASEINFO_" + owner + ":" + product ID and its segments, with the installation timer that
/// started at the purchase. Every write goes to the store's memory only; the next flush makes it durable.
/// Main thread only.
/// </summary>
public class PurchaseInformation
{
    private const string ppKeySegPaywallAverted = "_PAYWALLAVERTED";
    private const string ppKeySegPaywallExpired = "_PAYWALLEXPIRED";
    private const string ppKeySegPurchaseDate = "_PURCHASEDATE";

    // The invariant culture's general date-and-time form: the text reads back to the same second
    // whatever culture the device has when it is read.
    private const string PurchaseDateFormat = "G";

    private readonly string preferencesKey;
    private DateTime? purchaseDate;
    private bool paywallAverted;
    private bool paywallExpired;

    /// <summary>A new record bought now: its purchase date is the device's local time and its timer starts now.</summary>
    public PurchaseInformation(ShopProduct product, string ownerID)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(ownerID);
        preferencesKey = ShopManager.GetPreferencesPurchaseInfoKey(product, ownerID);
        OwnerID = ownerID;
        Product = product;
        purchaseDate = Time.LocalNow;
        UpdateTimeAvailable();
    }

    /// <summary>Raised with this record when its installation timer ends.</summary>
    public event Action<PurchaseInformation>? OnPaywallExpired;

    /// <summary>What was bought.</summary>
    public ShopProduct Product { get; }

    /// <summary>Who bought it.</summary>
    public string OwnerID { get; }

    /// <summary>The record's key in the preference store; its other keys add a segment to it.</summary>
    public string PreferencesKey => preferencesKey;

    /// <summary>When it was bought (device local time); null when the stored date could not be read and none replaced it.</summary>
    public DateTime? PurchaseDate
    {
        get => purchaseDate;
        set
        {
            purchaseDate = value;
            UpdateTimeAvailable();
        }
    }

    /// <summary>When the installation ends on the device's local clock: the purchase date plus the installation duration.</summary>
    public DateTime TimeAvailable { get; private set; }

    /// <summary>When the installation ends on the start-up clock (seconds of real time since start-up).</summary>
    public float TargetPaywallTime { get; private set; }

    /// <summary>The product's flag: whether buying it starts an installation timer.</summary>
    public bool HasPaywall => Product.HasPaywall;

    /// <summary>True while the installation timer runs: the product has one and it was neither skipped nor has ended.</summary>
    public bool HasActivePaywall => HasPaywall && !paywallAverted && !paywallExpired;

    /// <summary>Whether the timer was skipped; setting it saves the record.</summary>
    public bool PaywallAverted
    {
        get => paywallAverted;
        set => SetPaywallAverted(value);
    }

    /// <summary>Whether the timer has ended; setting it saves the record, and setting it true announces the end.</summary>
    public bool PaywallExpired
    {
        get => paywallExpired;
        set => SetPaywallExpired(value);
    }

    /// <summary>
    /// Set when the shop let go of this record (its purchase was undone, or a newer record of the same
    /// product replaced it): the shop's timer checks then drop it without writing it again, so an old
    /// record cannot bring back keys that were deleted or overwrite its successor's.
    /// </summary>
    internal bool IsDetached { get; set; }

    /// <summary>A record of <paramref name="product"/> for <paramref name="ownerID"/> read from the preference store.</summary>
    public static PurchaseInformation LoadFromPreferences(ShopProduct product, string ownerID)
    {
        var record = new PurchaseInformation(product, ownerID);
        record.Load();
        return record;
    }

    /// <summary>Reads the purchase date, then the skip flag and the end flag (each set only when stored as exactly 1).</summary>
    public void Load()
    {
        LoadPurchaseDate();
        paywallAverted = Prefs.GetInt(preferencesKey + ppKeySegPaywallAverted, 0) == 1;
        paywallExpired = Prefs.GetInt(preferencesKey + ppKeySegPaywallExpired, 0) == 1;
    }

    /// <summary>Writes the skip flag, the end flag, the purchased marker and the purchase date, in this order. Not flushed.</summary>
    public void Save()
    {
        Prefs.SetInt(preferencesKey + ppKeySegPaywallAverted, paywallAverted ? 1 : 0);
        Prefs.SetInt(preferencesKey + ppKeySegPaywallExpired, paywallExpired ? 1 : 0);
        SavePurchaseDate();
    }

    /// <summary>Sets the skip flag and saves the record.</summary>
    public void SetPaywallAverted(bool averted)
    {
        paywallAverted = averted;
        Save();
    }

    /// <summary>Sets the end flag and saves the record; when it is set true, raises <see cref="OnPaywallExpired"/> and logs the end.</summary>
    public void SetPaywallExpired(bool expired)
    {
        paywallExpired = expired;
        Save();
        if (expired)
        {
            OnPaywallExpired.SafeInvoke(this);
            UeDebug.Log("Paywall expired for " + Product.Name);
        }
    }

    /// <summary>The time left until the installation ends on the local clock; negative once it has.</summary>
    public TimeSpan GetTimeTillAvailable() => TimeAvailable - Time.LocalNow;

    /// <summary>The time since the purchase on the local clock; zero without a purchase date.</summary>
    public TimeSpan GetTimeSincePurchase() => purchaseDate is { } date ? Time.LocalNow - date : TimeSpan.Zero;

    /// <summary>True when the product has no timer, the timer was skipped or has ended, or its end time has come on the local clock.</summary>
    public bool IsAvailable()
        => !HasPaywall || paywallAverted || paywallExpired || GetTimeTillAvailable() <= TimeSpan.Zero;

    /// <summary>
    /// Ends a running timer whose end has come, on the device's local clock or on the start-up clock,
    /// whichever comes first: the end flag is stored and <see cref="OnPaywallExpired"/> is raised.
    /// </summary>
    public void UpdatePaywallTimer()
    {
        if (paywallAverted || paywallExpired)
        {
            return;
        }

        // The local clock is the one availability and the timer widgets follow; the start-up clock
        // still ends a timer whose device clock was set back after the purchase.
        if (GetTimeTillAvailable() <= TimeSpan.Zero || Time.RealtimeSinceStartup > TargetPaywallTime)
        {
            SetPaywallExpired(true);
        }
    }

    /// <summary>Deletes every stored key of the record (not flushed).</summary>
    public void UndoPurchase()
    {
        Prefs.DeleteKey(preferencesKey);
        Prefs.DeleteKey(preferencesKey + ppKeySegPaywallAverted);
        Prefs.DeleteKey(preferencesKey + ppKeySegPaywallExpired);
        Prefs.DeleteKey(preferencesKey + ppKeySegPurchaseDate);
    }

    public override string ToString() => preferencesKey;

    private static DateTime AddClamped(DateTime date, TimeSpan duration)
    {
        var ticks = date.Ticks + (double)duration.Ticks;
        if (ticks >= DateTime.MaxValue.Ticks)
        {
            return DateTime.MaxValue;
        }

        return ticks <= DateTime.MinValue.Ticks ? DateTime.MinValue : date.Add(duration);
    }

    private void UpdateTimeAvailable()
    {
        if (purchaseDate is not { } date)
        {
            return;
        }

        var now = Time.LocalNow;
        TimeAvailable = AddClamped(date, Product.PaywallSettings.InstallationDuration.ToTimeSpan());
        TargetPaywallTime = Time.RealtimeSinceStartup + (float)(TimeAvailable - now).TotalSeconds;
    }

    private void LoadPurchaseDate()
    {
        if (!Prefs.HasKey(preferencesKey))
        {
            UeDebug.LogWarning("PurchaseInformation tried to load but no purchase info could be found for product with ID \"" + Product.ID + "\".");
            return;
        }

        // The times computed at construction (a timer from now) stay unless a readable date replaces them.
        purchaseDate = null;
        var dateKey = preferencesKey + ppKeySegPurchaseDate;
        if (!Prefs.HasKey(dateKey))
        {
            return;
        }

        var text = Prefs.GetString(dateKey, string.Empty);
        if (DateTime.TryParseExact(text, PurchaseDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            PurchaseDate = date;
            return;
        }

        UeDebug.LogWarning("Unable to read purchase date for product with ID \"" + Product.ID + "\".");

        // The timer restarts from now; storing that start keeps it from restarting again at every load,
        // which would keep a bought upgrade from ever arriving for a player whose sessions are shorter.
        var restart = Time.LocalNow;
        PurchaseDate = restart;
        Prefs.SetString(dateKey, restart.ToString(PurchaseDateFormat, CultureInfo.InvariantCulture));
    }

    private void SavePurchaseDate()
    {
        Prefs.SetInt(preferencesKey, 1);
        if (purchaseDate is { } date)
        {
            Prefs.SetString(preferencesKey + ppKeySegPurchaseDate, date.ToString(PurchaseDateFormat, CultureInfo.InvariantCulture));
            return;
        }

        UeDebug.LogWarning("Unable to save purchase date for product with ID \"" + Product.ID + "\" because it has not been set.");
    }
}
