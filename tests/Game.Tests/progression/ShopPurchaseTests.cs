/*
 * Exercises the shop from product lookup and pricing to purchase, reload and undo, checking both
 * the managers' state and the raw preference keys. Each test writes its products or templates
 * first and then calls Boot, because the managers are built from those files at that point. A
 * purchase lives in two places, a cached record in the shop and a group of keys in the
 * preferences, and the tests use ReloadFromDisk or Restart to tell flushed values from those held
 * only in memory.
 */
using Platform.Preferences;
using Quarvel.Shop;

namespace Game.Tests.Progression;

public sealed class ShopPurchaseTests : ProgressionTestBase
{
    private const string Slot = "CARSLOT2";
    /// <summary>
    /// The key is the prefix, the owner's ID, a colon and the product's ID, so it must change
    /// together with Slot. The record's other values sit under the same key with a suffix.
    /// </summary>
    private const string Key = "SHOP_PURCHASEINFO_CARSLOT2:ENGINE_001";

    [Fact]
    public void ABoughtProductIsChargedAndRecordedAndBothSurviveAKillRightAfter()
    {
        AddProduct("ENGINE_001", priceDollars: 300);
        Boot();

        Assert.True(Shop.Purchase(Product("ENGINE_001"), Slot, CurrencyType.Dollars));

        // Reloading drops whatever was not flushed, so the reads below show what Purchase put on
        // disk by itself: 1000 − 300 = 700 dollars, and the record.
        Current.Preferences.ReloadFromDisk();
        Assert.Equal(700, Prefs.GetInt("PROFILE_DOLLARS"));
        Assert.Equal(1, Prefs.GetInt(Key));
        // The fallback of −1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt(Key + "_PAYWALLAVERTED", -1));
        Assert.Equal(0, Prefs.GetInt(Key + "_PAYWALLEXPIRED", -1));
        Assert.Equal("06/01/2026 12:00:00", Prefs.GetString(Key + "_PURCHASEDATE"));
        Assert.Contains("Player profile saved.", Current.Log.Messages());
    }

    /// <summary>
    /// One price is set in both currencies against 100 diamonds and 1000 dollars. A price equal to
    /// the balance is paid and leaves 0, one more is refused, and currency value 4 is refused even
    /// at price 0.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.VC, 100, true, 0, 1000)]
    [InlineData(CurrencyType.VC, 101, false, 100, 1000)]
    [InlineData(CurrencyType.Dollars, 1000, true, 100, 0)]
    [InlineData(CurrencyType.Dollars, 1001, false, 100, 1000)]
    [InlineData((CurrencyType)4, 0, false, 100, 1000)]
    public void APurchaseTheProfileCannotPayForChangesNothing(CurrencyType currency, int price, bool bought, int diamondsLeft, int dollarsLeft)
    {
        AddProduct("ENGINE_001", priceDollars: price, priceVc: price);
        Boot();
        Profile.VCAmount = 100;
        // Flushes the balance set above, so that the IsDirty check at the end speaks only of the
        // purchase.
        Profile.Save();

        Assert.Equal(bought, Shop.CanPlayerAfford(Product("ENGINE_001"), currency));
        Assert.Equal(bought, Shop.Purchase(Product("ENGINE_001"), Slot, currency));

        Assert.Equal(diamondsLeft, Profile.VCAmount);
        Assert.Equal(dollarsLeft, Profile.Dollars);
        Assert.Equal(bought, Shop.IsPurchased(Product("ENGINE_001"), Slot));
        Assert.Equal(bought, Prefs.HasKey(Key));
        Assert.Equal(bought, Shop.GetPurchaseInformation(Product("ENGINE_001"), Slot) is not null);
        // Holds for both outcomes: a refused purchase writes nothing, and a successful one has
        // already flushed its writes.
        Assert.False(Current.Preferences.IsDirty);
    }

    [Fact]
    public void APurchaseWithoutChargeIsRecordedButOnlyTheNextFlushMakesItDurable()
    {
        AddProduct("ENGINE_001", paywallSeconds: 3600);
        Boot();

        // The last argument averts the hour-long paywall, so the product is available at once and
        // no timer is tracked for it.
        var record = Shop.PurchaseNoCharge(Product("ENGINE_001"), Slot, true);

        Assert.True(record.PaywallAverted);
        Assert.True(Shop.IsAvailable(Product("ENGINE_001"), Slot));
        Assert.Empty(Shop.TrackedPaywalls);
        Assert.Equal(1000, Profile.Dollars);
        Assert.Equal(1, Prefs.GetInt(Key + "_PAYWALLAVERTED"));

        // Nothing has flushed the record yet, so the new run does not find it. The second round
        // differs only in Profile.Save, which flushes the shared store and the purchase record
        // with it.
        Restart();
        Assert.False(Shop.IsPurchased(Product("ENGINE_001"), Slot));

        Shop.PurchaseNoCharge(Product("ENGINE_001"), Slot, true);
        Profile.Save();
        Restart();
        Assert.True(Shop.IsAvailable(Product("ENGINE_001"), Slot));
    }

    [Fact]
    public void APurchaseFromAnEarlierRunCountsBeforeItsRecordIsLoaded()
    {
        AddProduct("ENGINE_001", paywallSeconds: 60);
        Boot();
        Shop.Purchase(Product("ENGINE_001"), Slot, CurrencyType.VC);

        Restart();

        // These checks must come before GetPurchaseInformation: IsPurchased answers from the
        // stored key without caching a record, while GetPurchaseInformation loads the record and
        // keeps it, as the Same check below shows.
        Assert.True(Shop.IsPurchased(Product("ENGINE_001"), Slot));
        Assert.Null(Shop.GetCachedPurchaseInformation(Product("ENGINE_001"), Slot));
        Assert.False(Shop.IsPurchased(Product("ENGINE_001"), "CARSLOT3"));
        Assert.Null(Shop.GetPurchaseInformation(Product("ENGINE_001"), "CARSLOT3"));

        var record = Shop.GetPurchaseInformation(Product("ENGINE_001"), Slot);
        Assert.NotNull(record);
        Assert.Same(record, Shop.GetCachedPurchaseInformation(Product("ENGINE_001"), Slot));
        Assert.Equal(Now, record.PurchaseDate);
        // The paywall is 60 seconds, so the product becomes available one minute after the
        // purchase date.
        Assert.Equal(Now.AddMinutes(1), record.TimeAvailable);
        Assert.Equal("CARSLOT2:ENGINE_001", ShopManager.GetFullProductID(record.Product, Slot));
        // The default price of 10 diamonds was charged once, in the first run: 200 − 10 = 190.
        Assert.Equal(190, Profile.VCAmount);
    }

    [Fact]
    public void UndoingAnOwnersPurchasesDeletesTheirRecordsAndARunningTimerDoesNotBringThemBack()
    {
        AddProduct("ENGINE_001", paywallSeconds: 60);
        AddProduct("WHEELS_001");
        Boot();
        Shop.Purchase(Product("ENGINE_001"), Slot, CurrencyType.Dollars);
        Shop.Purchase(Product("WHEELS_001"), Slot, CurrencyType.Dollars);
        Shop.Purchase(Product("WHEELS_001"), "CARSLOT3", CurrencyType.Dollars);
        // This owner has bought nothing, so the call must not even log that it is undoing
        // purchases.
        Shop.UndoPurchasesForOwner("CARSLOT9");

        Shop.UndoPurchasesForOwner(Slot);
        // Moves the clock well past the 60-second paywall and steps frames so that the shop's
        // timer check runs. A purchase still tracked after the undo would expire here and could
        // write its keys back.
        Now = Now.AddMinutes(5);
        StepSeconds(2);

        Assert.Contains("Undoing purchases for owner ID CARSLOT2...", Current.Log.Messages());
        Assert.DoesNotContain(Current.Log.Messages(), m => m.StartsWith("Undoing purchases for owner ID CARSLOT9", StringComparison.Ordinal));
        Assert.Empty(Shop.TrackedPaywalls);
        Assert.False(Shop.IsPurchased(Product("ENGINE_001"), Slot));
        Assert.False(Shop.IsPurchased(Product("WHEELS_001"), Slot));
        Assert.True(Shop.IsPurchased(Product("WHEELS_001"), "CARSLOT3"));
        foreach (var suffix in new[] { "", "_PAYWALLAVERTED", "_PAYWALLEXPIRED", "_PURCHASEDATE" })
        {
            Assert.False(Prefs.HasKey(Key + suffix), Key + suffix);
        }
    }

    [Fact]
    public void ProductsAreFoundByIdAndPricedPerCurrency()
    {
        AddProduct("ENGINE_001", priceDollars: 250, priceVc: 12);
        AddProduct("ENGINE_002");
        Boot();
        var product = Product("ENGINE_001");

        Assert.True(Shop.HasProduct("ENGINE_002"));
        Assert.False(Shop.HasProduct("ENGINE_003"));
        Assert.Null(Shop.GetProductByID("ENGINE_003"));
        // A currency value the product has no price for gives 0 instead of throwing, so a price of
        // 0 alone does not mean the product can be bought.
        Assert.Equal((250, 12, 0), (product.GetPrice(CurrencyType.Dollars), product.GetPrice(CurrencyType.VC), product.GetPrice((CurrencyType)3)));
        Assert.Equal("Product ENGINE_001", product.Name);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void TheCurrenciesAreDescribedByTypeAndALaterDescriptionWins()
    {
        // Shares the type VC with the diamonds asset and is listed after it below, which is what
        // makes it the later description.
        WriteContent("Assets/Shop/Currencies/Gems.json", """{ "kind": "asset", "type": "Quarvel.Shop.Currency", "CurrencyType": "VC", "Name": "gem", "NamePlural": "gems" }""");
        // Replaces the template written by the base constructor. Calling AddProduct after this
        // would overwrite it again, and leaving out ProductDatabase is what causes the warning
        // checked below.
        WriteContent(
            "Assets/Managers/ShopManager.json",
            """
            { "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Shop.ShopManager",
              "Currencies": [{ "$asset": "Assets/Shop/Currencies/Dollars" }, { "$asset": "Assets/Shop/Currencies/Diamonds" }, { "$asset": "Assets/Shop/Currencies/Gems" }] }] }] }
            """);
        Boot();

        Assert.Equal(("dollar", "dollars"), (Shop.GetCurrencyName(CurrencyType.Dollars), Shop.GetCurrencyNamePlural(CurrencyType.Dollars)));
        Assert.Equal(("gem", "gems"), (Shop.GetCurrencyName(CurrencyType.VC), Shop.GetCurrencyNamePlural(CurrencyType.VC)));
        Assert.Null(Shop.GetCurrencyInfo((CurrencyType)5));
        Assert.Null(Shop.GetCurrencyInfo((CurrencyType)(-1)));
        // This property still gives the diamonds' name, although the lookup by type now gives the
        // gems'.
        Assert.Equal("diamonds", Shop.VCNamePlural);

        // No product database: a warning, and no products.
        Assert.Equal(["[ShopManager] No ShopProductDatabase provided. Please provide one."], Warnings());
        Assert.False(Shop.HasProduct("ENGINE_001"));
    }

    [Fact]
    public void ALaterProductWithTheSameIdReplacesTheEarlierOne()
    {
        AddProduct("A_FIRST");
        AddProduct("B_SECOND");
        // Overwrites the second product's file with a copy of the first, renamed, so both files
        // now carry the ID A_FIRST. It must follow the AddProduct calls, which write the files and
        // list them in the database in this order.
        WriteContent("Assets/Shop/Products/B_SECOND.json", File.ReadAllText(Path.Combine(Current.Options.ContentRoot!, "Assets/Shop/Products/A_FIRST.json")).Replace("\"Product A_FIRST\"", "\"Second\"", StringComparison.Ordinal));
        Boot();

        Assert.Equal("Second", Product("A_FIRST").Name);
        // No file carries this ID any more: products are found by the ID inside the template, not
        // by file name.
        Assert.False(Shop.HasProduct("B_SECOND"));
    }
}
