using Quarvel.Gui.Garage;
using Quarvel.Shop;

namespace Game.Tests.GameUi.Menus.Garage;

/// <summary>
/// Every way the shipped garage menus take the player's money, by taps: a car bought from the car selection or
/// from the upgrade menu in either currency, an upgrade bought and its installation skipped. Each is charged once
/// (an owned upgrade tapped again is not bought again), and a kill right after it (a new run on the same profile without a flush) finds what
/// was paid for together with the money it cost.
/// </summary>
public sealed class GaragePurchasePathTests : GarageMenuTestBase
{
    public GaragePurchasePathTests()
    {
        AddCar("CAR_A");
        AddCar("CAR_B", priceDollars: 500, priceVc: 40);
        AddUpgrade("Engine", "ENGINE_1", levels: """{ "Engine": 3 }""", priceDollars: 300, paywallSeconds: 600, skipPriceVc: 5);
        AddUpgrade("Brakes", "BRAKES_1", levels: """{ "Brakes": 2 }""", priceDollars: 200, paywallSeconds: 60);
        Boot();
        Current.StepFrame();
    }

    [Theory]
    [InlineData(CurrencyType.Dollars, 500, 200)]
    [InlineData(CurrencyType.VC, 1000, 160)]
    public void ACarBoughtFromTheCarSelectionIsChargedOnceAndKeptAfterAKill(CurrencyType currency, int dollars, int diamonds)
    {
        var menu = Open<CarSelectionMenu>();
        Tap(menu.ButtonNextCar);
        var entry = currency == CurrencyType.Dollars ? menu.PriceBox!.BoxCoins : menu.PriceBox!.BoxVC;

        // Declined first: nothing changes.
        Tap(entry.Button);
        AnswerConfirmation(yes: false);
        Current.StepUntil(() => Driver.FindButton("No") is null, 120, "the declined box to go");
        Assert.False(Garage.CarSlots[1].IsUnlocked);
        Assert.Equal((1000, 200), (Profile.Dollars, Profile.VCAmount));

        Tap(entry.Button);
        AnswerConfirmation(yes: true);
        Current.StepFrames(2);
        Assert.Equal(["CarSelectionMenu"], Stack());
        Assert.True(Garage.CarSlots[1].IsUnlocked);
        Assert.Equal((dollars, diamonds), (Profile.Dollars, Profile.VCAmount));
        Assert.Equal(2, Garage.GetSelectedCarSlotID());
        Assert.True(IsShown(menu.ButtonUpgrade));

        Restart();
        Assert.True(Garage.CarSlots[1].IsUnlocked);
        Assert.Equal((dollars, diamonds), (Profile.Dollars, Profile.VCAmount));
    }

    [Theory]
    [InlineData(CurrencyType.Dollars, 500, 200)]
    [InlineData(CurrencyType.VC, 1000, 160)]
    public void ACarBoughtFromTheUpgradeMenuUnlocksItsUpgradesAndIsKeptAfterAKill(CurrencyType currency, int dollars, int diamonds)
    {
        var upgrades = OpenUpgradeMenu();
        Tap(upgrades.CarSelector!.ButtonNext);
        Assert.Equal(1, upgrades.CarSlotIndex);
        Assert.True(IsShown(upgrades.BuyCarOverlay));
        Assert.False(IsShown(upgrades.BuyBox));
        Assert.Null(upgrades.CarUpgradeSelector!.SelectedUpgrade);

        Tap(currency == CurrencyType.Dollars ? upgrades.BuyCarPriceBox!.BoxCoins.Button : upgrades.BuyCarPriceBox!.BoxVC.Button);
        AnswerConfirmation(yes: true);

        Assert.True(Garage.CarSlots[1].IsUnlocked);
        Assert.Equal(2, Garage.GetSelectedCarSlotID());
        Assert.False(IsShown(upgrades.BuyCarOverlay));
        Assert.True(IsShown(upgrades.BuyBox));
        Assert.Equal("ENGINE_1", upgrades.CarUpgradeSelector.SelectedUpgrade?.ID);
        Assert.Equal((dollars, diamonds), (Profile.Dollars, Profile.VCAmount));

        Restart();
        Assert.True(Garage.CarSlots[1].IsUnlocked);
        Assert.Equal((dollars, diamonds), (Profile.Dollars, Profile.VCAmount));
    }

    [Fact]
    public void AnUpgradeIsBoughtOnceAndItsSkippedInstallationIsKeptAfterAKill()
    {
        var menu = OpenUpgradeMenu();
        var selector = menu.CarUpgradeSelector!;
        var engine = Garage.GetCarUpgradeByID("ENGINE_1")!;
        var slot = Garage.CarSlots[0];
        Tap(selector.GetUpgradeSlot(engine)!.Button);
        Assert.Same(engine, selector.SelectedUpgrade);

        Tap(menu.BuyBox!.ButtonBuy);
        Assert.Equal(700, Profile.Dollars);
        Assert.True(slot.HasUpgrade(engine));
        Assert.Equal(0, slot.CalculateCombinedUpgradeLevels().Engine);

        // The engine is still tappable while it installs; selected again, the buy box is left as it was, and a
        // second tap on buy must not charge for it again nor start its installation over.
        Tap(selector.GetUpgradeSlot(engine)!.Button);
        Assert.Same(engine, selector.SelectedUpgrade);
        Tap(menu.BuyBox.ButtonBuy);
        Assert.Equal(700, Profile.Dollars);
        Assert.Single(slot.Upgrades, u => u == engine);

        var timer = selector.GetPaywallTimer(selector.GetUpgradeSlot(engine)!.UpgradeGroup)!;
        Tap(timer.ButtonAvertPaywall);
        Assert.Equal(195, Profile.VCAmount);
        Assert.Equal(3, slot.CalculateCombinedUpgradeLevels().Engine);

        Restart();
        engine = Garage.GetCarUpgradeByID("ENGINE_1")!;
        Assert.True(Garage.CarSlots[0].HasUpgrade(engine));
        Assert.True(Shop.IsAvailable(engine, Garage.CarSlots[0].ShopID));
        Assert.Equal(3, Garage.CarSlots[0].CalculateCombinedUpgradeLevels().Engine);
        Assert.Equal((700, 195), (Profile.Dollars, Profile.VCAmount));
    }

    [Fact]
    public void SkippingWithTooFewDiamondsChargesNothingAndTheInstallationGoesOnAfterAKill()
    {
        var menu = OpenUpgradeMenu();
        var selector = menu.CarUpgradeSelector!;
        var engine = Garage.GetCarUpgradeByID("ENGINE_1")!;
        Tap(menu.BuyBox!.ButtonBuy);
        Profile.VCAmount = 4;
        Profile.Save();

        var timer = selector.GetPaywallTimer(selector.GetUpgradeSlot(engine)!.UpgradeGroup)!;
        Tap(timer.ButtonAvertPaywall);
        Assert.Equal(4, Profile.VCAmount);
        Assert.Equal(["CarSelectionMenu", "CarUpgradeMenu", "MessageBox"], Stack());
        Assert.NotNull(selector.GetPaywallTimer(selector.GetUpgradeSlot(engine)!.UpgradeGroup));

        Restart();
        engine = Garage.GetCarUpgradeByID("ENGINE_1")!;
        Assert.True(Garage.CarSlots[0].HasUpgrade(engine));
        Assert.False(Shop.IsAvailable(engine, Garage.CarSlots[0].ShopID));
        Assert.Equal((700, 4), (Profile.Dollars, Profile.VCAmount));

        // Its time comes on the local clock: installed without a skip.
        Now = Now.AddMinutes(11);
        Assert.True(Shop.IsAvailable(engine, Garage.CarSlots[0].ShopID));
    }

    private CarUpgradeMenu OpenUpgradeMenu()
    {
        var cars = Open<CarSelectionMenu>();
        Tap(cars.ButtonUpgrade);
        var menu = Menus.GetMenu<CarUpgradeMenu>()!;
        Assert.Equal(["CarSelectionMenu", "CarUpgradeMenu"], Stack());
        return menu;
    }
}
