using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar.Tuning;
using Quarvel.Garage;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using Quarvel.Profile;
using Quarvel.Shop;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.GameUi.Menus.Garage;

/// <summary>
/// The shipped garage from the shipped main menu, by taps, on a profile as a new player starts it (1,000
/// dollars, 200 diamonds) and a local clock the test moves: purchases that come a second time, or after what
/// they pay for has come anyway, charge nothing.
/// </summary>
public sealed class ShippedGaragePurchaseTests : ShippedMenusTestBase
{
    private DateTime now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    public static TheoryData<bool> Routes => new(true, false);

    private static PlayerProfile Profile => PlayerProfile.Instance ?? throw new InvalidOperationException("No player profile.");

    private static GarageManager Garage => Manager<GarageManager>.Instance ?? throw new InvalidOperationException("No garage.");

    [Theory]
    [MemberData(nameof(Routes))]
    public void ASecondConfirmationForACarSlotBoughtAlreadyChargesNothing(bool fromCarSelection)
    {
        var cars = OpenGarage();
        var slot = Garage.CarSlots[1];
        var price = Garage.GetCarShopProduct(slot)!.PriceVC;
        Action buyAgain;
        if (fromCarSelection)
        {
            TapWorld(cars.ButtonNextCar!);
            TapWorld(cars.PriceBox!.BoxVC.Button!);
            buyAgain = () => cars.OnBuyClicked(CurrencyType.VC);
        }
        else
        {
            TapWorld(cars.ButtonUpgrade!);
            var upgrades = StepUntilActive<CarUpgradeMenu>();
            TapWorld(upgrades.CarSelector!.ButtonNext!);
            Assert.Same(slot, upgrades.CarSlot);
            TapWorld(upgrades.BuyCarPriceBox!.BoxVC.Button!);
            buyAgain = () => upgrades.BuyCarSlot(CurrencyType.VC);
        }

        AnswerPurchaseConfirmation();
        Assert.True(slot.IsUnlocked);
        Assert.Equal(200 - price, Profile.VCAmount);

        // A second confirmation for the same slot, as the slot's hidden buy button would ask for it: its Yes
        // finds the slot owned and charges nothing more.
        buyAgain();
        AnswerPurchaseConfirmation();
        Assert.True(slot.IsUnlocked);
        Assert.Same(slot, Garage.SelectedCarSlot);
        Assert.Equal((1000, 200 - price), (Profile.Dollars, Profile.VCAmount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASkipIsChargedOnlyWhileTheInstallationStillRuns(bool installationEndsWhileHeld)
    {
        var cars = OpenGarage();
        TapWorld(cars.ButtonUpgrade!);
        var menu = StepUntilActive<CarUpgradeMenu>();
        Host.StepFrames(2);
        var selector = menu.CarUpgradeSelector!;
        var upgrade = selector.SelectedUpgrade!;
        Assert.Equal("ENGINE_001", upgrade.ID);
        var charged = installationEndsWhileHeld ? 0 : upgrade.PaywallSettings.SkipPriceVC;
        Assert.True(upgrade.PaywallSettings.SkipPriceVC > 0);
        TapWorld(menu.BuyBox!.ButtonBuy!);
        if (Active is FrameworkMessageBox)
        {
            AnswerPurchaseConfirmation();
        }

        var group = selector.GetUpgradeSlot(upgrade)!.UpgradeGroup;
        var timer = selector.GetPaywallTimer(group)!;
        Assert.NotNull(timer);
        Assert.Equal(200, Profile.VCAmount);

        // The finger goes down on skip; the installation's two minutes end, or not, before it lifts.
        var point = ScreenPoint(timer.ButtonAvertPaywall!);
        Host.Input.TouchDown(0, point);
        Host.StepFrame();
        if (installationEndsWhileHeld)
        {
            now = now.AddMinutes(3);
        }

        Host.Input.TouchUp(0, point);
        Host.StepFrames(2);

        Assert.Equal(200 - charged, Profile.VCAmount);
        Assert.Null(selector.GetPaywallTimer(group));
        Assert.True(Manager<ShopManager>.Instance!.IsAvailable(upgrade, menu.CarSlot!.ShopID));
        Assert.Equal(3, menu.CarSlot.CalculateCombinedUpgradeLevels().Engine);
    }

    /// <summary>Screens held in landscape, by their shape: 4:3 (the narrowest), 16:9 and 20:9.</summary>
    public static TheoryData<int, int> Screens => new() { { 1440, 1080 }, { 1920, 1080 }, { 2400, 1080 } };

    /// <summary>
    /// On every screen shape each upgrade button lies wholly on the screen and selects its upgrade when tapped,
    /// an installation's skip button is on the screen, and the menu's back button leads back to the car selection.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryUpgradeButtonIsOnTheScreenAndSelectsItsUpgradeWhenTapped(int width, int height)
    {
        Screen.SetResolution(width, height);
        var cars = OpenGarage();
        TapWorld(cars.ButtonUpgrade!);
        var menu = StepUntilActive<CarUpgradeMenu>();
        Host.StepFrames(2);
        var selector = menu.CarUpgradeSelector!;
        Assert.Equal(22, selector.UpgradeSlots.Count);
        var missed = new List<string>();
        foreach (var slot in selector.UpgradeSlots)
        {
            if (ScreenFit.OffScreen(slot.Button) is { } where)
            {
                missed.Add(slot.Upgrade.ID + ": " + where);
                continue;
            }

            TapWorld(slot.Button);
            Host.StepFrames(2);
            if (!ReferenceEquals(selector.SelectedUpgrade, slot.Upgrade))
            {
                missed.Add(slot.Upgrade.ID + ": tapped, not selected");
            }
        }

        Assert.Empty(missed);

        // The first engine upgrade installs for two minutes: its group's timer and skip button come up.
        var engine = selector.UpgradeSlots[0];
        TapWorld(engine.Button);
        TapWorld(menu.BuyBox!.ButtonBuy!);
        if (Active is FrameworkMessageBox)
        {
            AnswerPurchaseConfirmation();
        }

        var timer = selector.GetPaywallTimer(engine.UpgradeGroup)!;
        Assert.NotNull(timer);
        Assert.Null(ScreenFit.OffScreen(timer.ButtonAvertPaywall!));
        Assert.Null(ScreenFit.OffScreen(menu.ButtonBack!));
        TapWorld(menu.ButtonBack!);
        Assert.Same(cars, StepUntilActive<CarSelectionMenu>());
    }

    /// <summary>
    /// The upgrade menu sells for dollars only: an upgrade that raises the car, bought from it by taps, costs
    /// dollars, or it would come for nothing whatever its diamond price says.
    /// </summary>
    [Fact]
    public void EveryUpgradeThatRaisesTheCarCostsDollarsWhenBought()
    {
        var cars = OpenGarage();
        Profile.SetDollars(100_000);
        TapWorld(cars.ButtonUpgrade!);
        var menu = StepUntilActive<CarUpgradeMenu>();
        Host.StepFrames(2);
        var selector = menu.CarUpgradeSelector!;
        var free = new List<string>();
        var bought = 0;
        foreach (var slot in selector.UpgradeSlots)
        {
            if (slot.Upgrade.Levels == UpgradeLevels.Min || Manager<ShopManager>.Instance!.IsPurchased(slot.Upgrade, menu.CarSlot!.ShopID))
            {
                continue;
            }

            TapWorld(slot.Button);
            Host.StepFrames(2);
            var before = Profile.Dollars;
            TapWorld(menu.BuyBox!.ButtonBuy!);
            if (Active is FrameworkMessageBox)
            {
                AnswerPurchaseConfirmation();
            }

            Host.StepFrames(2);
            Assert.True(Manager<ShopManager>.Instance!.IsPurchased(slot.Upgrade, menu.CarSlot!.ShopID), slot.Upgrade.ID + " was not bought");
            bought++;
            if (Profile.Dollars >= before)
            {
                free.Add(slot.Upgrade.ID);
            }
        }

        Assert.True(bought >= 10, $"only {bought} upgrades bought");
        Assert.Empty(free);
    }

    protected override HostOptions CreateOptions()
    {
        var options = base.CreateOptions();
        return new HostOptions { PreferencesPath = options.PreferencesPath, Scenes = options.Scenes, LocalClock = () => now };
    }

    private CarSelectionMenu OpenGarage()
    {
        var mainMenu = BootToMainMenu();
        Assert.Equal((1000, 200), (Profile.Dollars, Profile.VCAmount));
        Driver.Tap(mainMenu.GarageButton!);
        var cars = StepUntilActive<CarSelectionMenu>();
        Host.StepFrames(2);
        return cars;
    }

    private void AnswerPurchaseConfirmation()
    {
        Host.StepUntil(() => Active is FrameworkMessageBox box && box.GetComponentInChildren<BuyConfirmationMessageBoxContent>() is not null, 60, "the purchase confirmation");
        var yes = Active!.GetComponentInChildren<BuyConfirmationMessageBoxContent>()!.YesButton!;
        Driver.StepUntilTappable(yes);
        Driver.Tap(yes);
        Host.StepUntil(() => Active is not FrameworkMessageBox, 60, "the confirmation to close");
    }

    private void TapWorld(Component element)
    {
        Host.StepUntil(() => element.SceneObject.ActiveInHierarchy, 300, element.Name + " to show");
        Driver.TapWorldPoint(Manager<GuiManager>.Instance!.GuiCamera!, element.Transform.Position);
    }

    private static Vector2 ScreenPoint(Component element)
    {
        var screen = Manager<GuiManager>.Instance!.GuiCamera!.WorldToScreenPoint(element.Transform.Position);
        return new Vector2(screen.X, screen.Y);
    }
}
