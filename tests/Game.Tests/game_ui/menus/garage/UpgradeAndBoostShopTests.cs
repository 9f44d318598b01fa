using Quarvel.Gui.Garage;

namespace Game.Tests.GameUi.Menus.Garage;

/// <summary>
/// The shipped upgrade menu and boost shop by taps: an engine upgrade bought for dollars with an installation
/// time, its timer skipped for diamonds, the installation kept across a restart; boosts bought for 10
/// diamonds into the first free slot and refunded at their own price, never above those 10.
/// </summary>
public sealed class UpgradeAndBoostShopTests : GarageMenuTestBase
{
    public UpgradeAndBoostShopTests()
    {
        AddCar("CAR_A");
        AddUpgrade("Engine", "ENGINE_1", levels: """{ "Engine": 3 }""", priceDollars: 300, paywallSeconds: 600, skipPriceVc: 5);
        AddUpgrade("Engine", "ENGINE_2", levels: """{ "Engine": 5 }""", priceDollars: 600, paywallSeconds: 600);
        AddBoost("NITRO", priceVc: 15);
        AddBoost("ATTACK", kind: "AttackBoost");
        AddBoost("CHEAP", kind: "WheelsBoost", priceVc: 5);
        Boot();
        Current.StepFrame();
    }

    [Fact]
    public void BuyingAnUpgradeStartsItsTimerAndSkippingInstallsItForGood()
    {
        Open<CarSelectionMenu>();
        var selection = Menus.GetMenu<CarSelectionMenu>()!;
        Tap(selection.ButtonUpgrade);
        var menu = Menus.GetMenu<CarUpgradeMenu>()!;
        Assert.Equal(["CarSelectionMenu", "CarUpgradeMenu"], Stack());
        var selector = menu.CarUpgradeSelector!;
        var engine1 = Garage.GetCarUpgradeByID("ENGINE_1")!;
        Assert.Same(engine1, selector.SelectedUpgrade);

        Tap(menu.BuyBox!.ButtonBuy);
        Assert.Equal(700, Profile.Dollars);
        Assert.True(Garage.CarSlots[0].HasUpgrade(engine1));
        var group = selector.GetUpgradeSlot(engine1)!.UpgradeGroup;
        var timer = selector.GetPaywallTimer(group);
        Assert.NotNull(timer);
        Assert.Equal("10:00 min", timer.TextTimeLeft!.Text);

        // The other engine upgrade shares the group, which now shows a timer: nothing is left to select.
        Assert.Null(selector.SelectedUpgrade);

        Tap(timer.ButtonAvertPaywall);
        Assert.Equal(195, Profile.VCAmount);
        Assert.Null(selector.GetPaywallTimer(group));
        Assert.True(Shop.IsAvailable(engine1, Garage.CarSlots[0].ShopID));
        Assert.Equal(3, Garage.CarSlots[0].CalculateCombinedUpgradeLevels().Engine);

        var key = Quarvel.Shop.ShopManager.GetPreferencesPurchaseInfoKey(engine1, Garage.CarSlots[0].ShopID);
        Restart();
        Assert.Equal(1, Platform.Preferences.Prefs.GetInt(key + "_PAYWALLAVERTED", 0));
        engine1 = Garage.GetCarUpgradeByID("ENGINE_1")!;
        Assert.True(Garage.CarSlots[0].HasUpgrade(engine1));
        Assert.True(Shop.IsAvailable(engine1, Garage.CarSlots[0].ShopID));
        Assert.Equal(700, Profile.Dollars);
        Assert.Equal(195, Profile.VCAmount);
    }

    [Theory]
    [InlineData("NITRO", 190, 200)]
    [InlineData("ATTACK", 190, 200)]
    [InlineData("CHEAP", 190, 195)]
    public void BoostsCostTenDiamondsAndRefundTheirPriceButNeverMoreThanTheyCost(string id, int afterBuying, int afterRemoving)
    {
        var shop = Open<BoostShopMenu>();
        Assert.Equal(3, shop.BoostDisplays.Count);
        Assert.Equal(3, shop.BoostSlotDisplays.Count);
        var offer = shop.BoostDisplays.Single(d => d.Boost!.ID == id);

        Tap(offer.ButtonBuy);
        Assert.Equal(afterBuying, Profile.VCAmount);
        Assert.Same(offer.Boost, Garage.BoostStorage.GetBoost(0));
        Assert.Same(offer.Boost, shop.BoostSlotDisplays[0].CarBoost);
        Assert.False(IsShown(offer.ButtonBuy));
        Assert.Equal(offer.UnavailableColor, offer.SpriteRendererIcon!.Color);

        Tap(shop.BoostSlotDisplays[0].Button);
        Assert.Equal(afterRemoving, Profile.VCAmount);
        Assert.Null(Garage.BoostStorage.GetBoost(0));
        Assert.True(IsShown(offer.ButtonBuy));

        // An empty slot does nothing.
        Tap(shop.BoostSlotDisplays[1].Button);
        Assert.Equal(afterRemoving, Profile.VCAmount);
    }

    [Fact]
    public void BuyingAndRemovingABoostDearerThanTheShopsPriceTenTimesMakesNoDiamonds()
    {
        var shop = Open<BoostShopMenu>();
        var nitro = shop.BoostDisplays.Single(d => d.Boost!.ID == "NITRO");
        Assert.Equal(15, nitro.Boost!.PriceVC);
        for (var i = 0; i < 10; i++)
        {
            Tap(nitro.ButtonBuy);
            Tap(shop.BoostSlotDisplays[0].Button);
        }

        Assert.Equal(200, Profile.VCAmount);

        // Every removal was flushed with its refund: the next run has the same diamonds and an empty storage.
        Restart();
        Assert.Equal(200, Profile.VCAmount);
        Assert.Equal(0, Garage.BoostStorage.BoostCount);
    }
}
