/*
 * Covers the two steps of buying a car slot: BuyCarSlot checks the product and the balance and
 * then waits for a confirmation, while CompleteCarSlotPurchase charges, unlocks, stores and
 * reports. Each test sets the balance after Boot and collects the callback's results in a list, so
 * the number of reports is checked as well as their value. An empty list means that the caller was
 * told nothing, which differs from a reported failure.
 */
using Platform.Preferences;
using Quarvel.Shop;

namespace Game.Tests.Progression.Garage;

public sealed class GaragePurchaseTests : GarageTestBase
{
    [Fact]
    public void AConfirmedPurchaseChargesSavesUnlocksAndStoresTheSlotAndReportsSuccess()
    {
        AddCar("car1");
        AddCar("car2", priceVc: 250);
        Boot();
        Profile.VCAmount = 300;
        var results = new List<bool>();

        Garage.CompleteCarSlotPurchase(Garage.CarSlots[1], CurrencyType.VC, 250, results.Add);

        Assert.Equal([true], results);
        // Reloading drops values held only in memory. The test never calls Profile.Save, so the
        // checks below pass only if the purchase itself flushed: 300 - 250 leaves 50.
        Current.Preferences.ReloadFromDisk();
        Assert.Equal(50, Prefs.GetInt("tk.vc.amount"));
        Assert.Equal(1, Prefs.GetInt("GARAGE_CARSLOT_ID_2_UNLOCKED"));
        Assert.True(Garage.CarSlots[1].IsUnlocked);
        Assert.Contains("Player profile saved.", Current.Log.Messages());
    }

    /// <summary>
    /// The first two rows are one short of the price (250 and 3000). In the third both balances are
    /// ample, so the refusal comes from the currency value alone.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.VC, 249, 0)]
    [InlineData(CurrencyType.Dollars, 2999, 0)]
    [InlineData((CurrencyType)7, 1_000_000, 1_000_000)]
    public void APurchaseThePlayerCannotPayForReportsFailureAndChangesNothing(CurrencyType currency, int diamonds, int dollars)
    {
        AddCar("car1");
        AddCar("car2", priceDollars: 3000, priceVc: 250);
        Boot();
        Profile.VCAmount = diamonds;
        Profile.Dollars = dollars;
        var results = new List<bool>();

        Garage.BuyCarSlot(Garage.CarSlots[1], currency, results.Add);

        Assert.Equal([false], results);
        Assert.Equal((diamonds, dollars), (Profile.VCAmount, Profile.Dollars));
        Assert.False(Garage.CarSlots[1].IsUnlocked);
        Assert.Equal(0, Prefs.GetInt("GARAGE_CARSLOT_ID_2_UNLOCKED"));
    }

    [Fact]
    public void AnAffordablePurchaseWaitsForAConfirmationAndBuysNothingWithoutOne()
    {
        AddCar("car1");
        AddCar("car2", priceVc: 250);
        Boot();
        Profile.VCAmount = 300;
        var results = new List<bool>();

        Garage.BuyCarSlot(Garage.CarSlots[1], CurrencyType.VC, results.Add);

        // The balance covers the price, but nothing answers the confirmation, so neither success
        // nor failure is reported.
        Assert.Empty(results);
        Assert.Equal(300, Profile.VCAmount);
        Assert.False(Garage.CarSlots[1].IsUnlocked);
    }

    [Fact]
    public void ASlotWhoseCarIsNotOnSaleIsRefusedWithAWarningAndNoReport()
    {
        AddCar("car1");
        AddCar("car2", withProduct: false);
        // Slots are counted by products, so this second product makes slot 2 exist and receive
        // car2, although no product has the ID "car2".
        AddProduct("other");
        Boot();
        var results = new List<bool>();

        Garage.BuyCarSlot(Garage.CarSlots[1], CurrencyType.Dollars, results.Add);

        Assert.Empty(results);
        Assert.Equal(
            ["[GarageManager] Can't purchase CarSlot \"[CarSlot] Car: car2, upgrades: 2, selected skin: Upgrade BODY_car2\" because the ShopProduct for its car with ID \"car2\" could not be found."],
            Warnings());
    }

    [Fact]
    public void AConfirmationThatComesAfterTheMoneyWasSpentReportsFailure()
    {
        AddCar("car1");
        AddCar("car2", priceDollars: 800);
        Boot();
        Profile.Dollars = 500;
        var results = new List<bool>();

        // Completion is called directly with 500 dollars against a price of 800, as if the balance
        // had dropped while the question was open. The balance is checked again at this point, not
        // only in BuyCarSlot.
        Garage.CompleteCarSlotPurchase(Garage.CarSlots[1], CurrencyType.Dollars, 800, results.Add);

        Assert.Equal([false], results);
        Assert.Equal(500, Profile.Dollars);
        Assert.False(Garage.CarSlots[1].IsUnlocked);
    }
}
