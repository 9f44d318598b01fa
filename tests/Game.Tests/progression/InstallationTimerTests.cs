/*
 * Covers the timer that holds back a bought product until its installation time has passed or been
 * skipped. Two clocks are involved: Now is the local clock that end times are compared with, while
 * StepSeconds runs game time, which triggers the shop's periodic check but leaves Now alone.
 * IsAvailable follows the clock directly; the check is what marks a timer that ran out as
 * PaywallExpired, raises OnPaywallRemoved and drops the record from TrackedPaywalls. BuyEngine
 * boots the game and buys a one-hour installation at 12:00 for the tests that need one.
 */
using Platform.Preferences;
using Platform.Timing;
using Quarvel.Shop;

namespace Game.Tests.Progression;

public sealed class InstallationTimerTests : ProgressionTestBase
{
    private const string Slot = "CARSLOT1";
    private const string Key = "SHOP_PURCHASEINFO_CARSLOT1:ENGINE_001";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this list starts empty.
    /// </summary>
    private readonly List<string> removed = [];

    /// <summary>
    /// Evaluated at each use, so after Restart it asks again instead of holding a product from the
    /// previous run.
    /// </summary>
    private ShopProduct Engine => Product("ENGINE_001");

    [Fact]
    public void AnHourLongInstallationEndsAtTheFirstCheckAfterTheHourOnTheLocalClock()
    {
        var record = BuyEngine();
        var expired = 0;
        // Another record would add 100, so a total of 1 proves a single event for this very
        // record.
        record.OnPaywallExpired += r => expired += r == record ? 1 : 100;

        // One second short of the hour. The two seconds stepped next let a check run but do not
        // move Now, so one second still remains.
        Now = new DateTime(2026, 6, 1, 12, 59, 59);
        StepSeconds(2);
        Assert.False(Shop.IsAvailable(Engine, Slot));
        Assert.Empty(removed);
        Assert.Equal(TimeSpan.FromSeconds(1), record.GetTimeTillAvailable());

        // Available the moment its time comes, before the shop's next check.
        Now = new DateTime(2026, 6, 1, 13, 0, 0);
        Assert.True(Shop.IsAvailable(Engine, Slot));
        Assert.False(record.PaywallExpired);

        StepSeconds(1.1);
        Assert.Equal([Key], removed);
        Assert.Equal(1, expired);
        Assert.True(record.PaywallExpired);
        Assert.Equal(1, Prefs.GetInt(Key + "_PAYWALLEXPIRED"));
        Assert.Contains("Paywall expired for Product ENGINE_001", Current.Log.Messages());
        Assert.Empty(Shop.TrackedPaywalls);

        // Now is 15:00, two hours past the end and three past the purchase. The remaining time
        // goes negative instead of stopping at zero, and nothing is announced again.
        Now = Now.AddHours(2);
        StepSeconds(3);
        Assert.Equal([Key], removed);
        Assert.Equal(TimeSpan.FromHours(-2), record.GetTimeTillAvailable());
        Assert.Equal(TimeSpan.FromHours(3), record.GetTimeSincePurchase());
    }

    [Fact]
    public void AProductWithoutATimerIsAvailableAtOnceAndNeverTracked()
    {
        // No paywallSeconds are given, so the purchase has nothing to wait for and nothing to
        // announce.
        AddProduct("ENGINE_001");
        Boot();
        Shop.OnPaywallRemoved += r => removed.Add(r.PreferencesKey);

        Shop.Purchase(Engine, Slot, CurrencyType.Dollars);
        StepSeconds(2);

        Assert.True(Shop.IsAvailable(Engine, Slot));
        Assert.Empty(Shop.TrackedPaywalls);
        Assert.Empty(removed);
        // Availability is per slot: nothing was bought for CARSLOT7.
        Assert.False(Shop.IsAvailable(Engine, "CARSLOT7"));
    }

    [Fact]
    public void ASkippedInstallationIsAnnouncedOnceAtTheNextCheck()
    {
        var record = BuyEngine();
        StepSeconds(1.5);

        // Setting the flag writes it to the preferences and frees the product at once; the
        // announcement waits for the next check.
        record.PaywallAverted = true;
        Assert.Equal(1, Prefs.GetInt(Key + "_PAYWALLAVERTED"));
        Assert.True(Shop.IsAvailable(Engine, Slot));
        Assert.Empty(removed);

        StepSeconds(1.1);
        StepSeconds(3);

        Assert.Equal([Key], removed);
        Assert.False(record.PaywallExpired);
        Assert.Empty(Shop.TrackedPaywalls);
    }

    [Fact]
    public void WhileTheGameIsPausedNoCheckRunsButAvailabilityFollowsTheClock()
    {
        var record = BuyEngine();
        // A time scale of zero stops the game time that drives the check, so five stepped seconds
        // trigger none, although by Now the installation ended an hour ago.
        Time.TimeScale = 0f;
        Now = Now.AddHours(2);

        StepSeconds(5);

        Assert.True(Shop.IsAvailable(Engine, Slot));
        Assert.False(record.PaywallExpired);
        Assert.Empty(removed);

        Time.TimeScale = 1f;
        StepSeconds(1.1);
        Assert.Equal([Key], removed);
    }

    [Fact]
    public void AnInstallationWhoseEndPassedWhileTheGameWasClosedEndsAtTheFirstCheckAfterItsRecordLoads()
    {
        BuyEngine();
        removed.Clear();

        Now = Now.AddHours(5);
        // No Profile.Save is needed, because the purchase has already flushed its record. The
        // listener is added again below, since the restarted game does not keep the old one.
        Restart();
        Shop.OnPaywallRemoved += r => removed.Add(r.PreferencesKey);
        StepSeconds(2);
        Assert.Empty(removed);

        // Fetching the record loads it and puts it under the check; until then its ended timer
        // goes unnoticed. HasActivePaywall is still true although the product is available,
        // because no check has marked it expired yet.
        var record = Shop.GetPurchaseInformation(Engine, Slot)!;
        Assert.True(record.HasActivePaywall);
        Assert.True(Shop.IsAvailable(Engine, Slot));
        StepSeconds(1.1);

        Assert.Equal([Key], removed);
        Assert.True(record.PaywallExpired);
    }

    [Fact]
    public void AnInstallationStillRunningAtTheEndOfARunGoesOnFromItsPurchaseDate()
    {
        BuyEngine();
        // 40 of the 60 minutes pass before the restart, so 20 remain: the end is counted from the
        // stored purchase date, not from the load.
        Now = Now.AddMinutes(40);

        Restart();
        var record = Shop.GetPurchaseInformation(Engine, Slot)!;

        Assert.Equal(TimeSpan.FromMinutes(20), record.GetTimeTillAvailable());
        Assert.False(Shop.IsAvailable(Engine, Slot));
        Assert.Equal([record], Shop.TrackedPaywalls);
    }

    /// <summary>
    /// Dates are stored in the form 06/01/2026 12:00:00, so the dotted one is refused even though
    /// it looks like a date.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("01.06.2026 11:00:00")]
    [InlineData("")]
    public void AnUnreadablePurchaseDateRestartsTheInstallationOnceFromTheMomentItLoads(string storedDate)
    {
        BuyEngine();
        Prefs.SetString(Key + "_PURCHASEDATE", storedDate);
        Profile.Save();
        // The record loads at 12:30, so the one-hour timer restarted there ends at 13:30.
        Now = Now.AddMinutes(30);

        Restart();
        var record = Shop.GetPurchaseInformation(Engine, Slot)!;

        Assert.Equal(["Unable to read purchase date for product with ID \"ENGINE_001\"."], Warnings());
        Assert.Equal(new DateTime(2026, 6, 1, 13, 30, 0), record.TimeAvailable);
        Assert.False(Shop.IsAvailable(Engine, Slot));

        // The restart is stored: a later run goes on with it instead of starting over again.
        Profile.Save();
        // Now is 13:29, one minute before the stored end. Had the timer started over again, 60
        // minutes would remain instead of one.
        Now = Now.AddMinutes(59);
        Restart();
        record = Shop.GetPurchaseInformation(Engine, Slot)!;
        Assert.Empty(Warnings());
        Assert.Equal(TimeSpan.FromMinutes(1), record.GetTimeTillAvailable());
        Now = Now.AddMinutes(1);
        Assert.True(Shop.IsAvailable(Engine, Slot));
    }

    [Fact]
    public void AReplacedRecordsTimerDoesNotOverwriteItsSuccessor()
    {
        var first = BuyEngine();
        Now = Now.AddMinutes(30);
        var second = Shop.PurchaseNoCharge(Engine, Slot);

        // The first record would have ended at 13:00; the second, bought at 12:30, ends at 13:30.
        // At 13:10 a timer still held by the first would expire and write over the keys both
        // records share.
        Now = new DateTime(2026, 6, 1, 13, 10, 0);
        StepSeconds(1.1);

        Assert.False(first.PaywallExpired);
        Assert.False(second.PaywallExpired);
        Assert.Equal([second], Shop.TrackedPaywalls);
        Assert.Equal("06/01/2026 12:30:00", Prefs.GetString(Key + "_PURCHASEDATE"));
        Assert.Equal(0, Prefs.GetInt(Key + "_PAYWALLEXPIRED"));
        Assert.Empty(removed);
    }

    [Fact]
    public void ARecordWithoutADateWarnsWhenSavedAndStillWritesItsFlags()
    {
        var record = BuyEngine();

        // Clearing the date does not save by itself; setting PaywallAverted does. The missing date
        // causes the warning and leaves the earlier one in the preferences, while the flag is
        // written.
        record.PurchaseDate = null;
        record.PaywallAverted = true;

        Assert.Equal(["Unable to save purchase date for product with ID \"ENGINE_001\" because it has not been set."], Warnings());
        Assert.Equal(1, Prefs.GetInt(Key + "_PAYWALLAVERTED"));
        Assert.Equal("06/01/2026 12:00:00", Prefs.GetString(Key + "_PURCHASEDATE"));
        Assert.Equal(TimeSpan.Zero, record.GetTimeSincePurchase());
    }

    [Fact]
    public void LoadingARecordThatWasNeverStoredWarnsAndKeepsANewTimer()
    {
        AddProduct("ENGINE_001", paywallSeconds: 600);
        Boot();

        // Nothing was bought, so there are no keys to read. The fallback is a record bought now,
        // whose 600 seconds end in ten minutes.
        var record = PurchaseInformation.LoadFromPreferences(Engine, Slot);

        Assert.Equal(["PurchaseInformation tried to load but no purchase info could be found for product with ID \"ENGINE_001\"."], Warnings());
        Assert.Equal(Now, record.PurchaseDate);
        Assert.Equal(Now.AddMinutes(10), record.TimeAvailable);
        Assert.True(record.HasActivePaywall);
    }

    /// <summary>
    /// The second row stores 2 and 7, which both read as unset, so the product stays locked and its
    /// record tracked. One flag of exactly 1 is enough to free it.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(2, 7, false, false)]
    [InlineData(0, 1, false, true)]
    public void StoredFlagsCountOnlyWhenTheyAreExactlyOne(int averted, int expired, bool isAverted, bool isExpired)
    {
        BuyEngine();
        Prefs.SetInt(Key + "_PAYWALLAVERTED", averted);
        Prefs.SetInt(Key + "_PAYWALLEXPIRED", expired);
        Profile.Save();

        Restart();
        var record = Shop.GetPurchaseInformation(Engine, Slot)!;

        Assert.Equal((isAverted, isExpired), (record.PaywallAverted, record.PaywallExpired));
        Assert.Equal(isAverted || isExpired, Shop.IsAvailable(Engine, Slot));
        Assert.Equal(!(isAverted || isExpired), Shop.TrackedPaywalls.Contains(record));
    }

    [Fact]
    public void AListenerThatThrowsDoesNotKeepTheOthersFromHearingOfTheInstallation()
    {
        AddProduct("ENGINE_001", paywallSeconds: 60);
        AddProduct("ENGINE_002", paywallSeconds: 60);
        Boot();
        // Registered first, so it throws before the recording listener gets its turn, for both
        // products.
        Shop.OnPaywallRemoved += _ => throw new InvalidOperationException("notice failed");
        Shop.OnPaywallRemoved += r => removed.Add(r.Product.ID);
        Shop.Purchase(Engine, Slot, CurrencyType.Dollars);
        Shop.Purchase(Product("ENGINE_002"), Slot, CurrencyType.Dollars);

        Now = Now.AddMinutes(1);
        StepSeconds(1.1);

        Assert.Equal(["ENGINE_001", "ENGINE_002"], removed);
        Assert.Empty(Shop.TrackedPaywalls);
    }

    /// <summary>
    /// Boots the game itself, so content a test needs has to be written before the call. The
    /// returned record has been checked to be locked, tracked and due at 13:00.
    /// </summary>
    private PurchaseInformation BuyEngine()
    {
        AddProduct("ENGINE_001", priceVc: 10, paywallSeconds: 3600, skipPriceVc: 4);
        Boot();
        Shop.OnPaywallRemoved += r => removed.Add(r.PreferencesKey);
        Assert.True(Shop.Purchase(Engine, Slot, CurrencyType.VC));
        var record = Shop.GetPurchaseInformation(Engine, Slot)!;
        Assert.Equal(new DateTime(2026, 6, 1, 13, 0, 0), record.TimeAvailable);
        Assert.Equal(4, Engine.PaywallSettings.SkipPriceVC);
        Assert.False(Shop.IsAvailable(Engine, Slot));
        Assert.Equal([record], Shop.TrackedPaywalls);
        return record;
    }
}
