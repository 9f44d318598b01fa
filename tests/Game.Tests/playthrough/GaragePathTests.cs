using Quarvel.Garage;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;

namespace Game.Tests.Playthrough;

/// <summary>
/// The garage as it ships, from the main menu and from the mission map: the car selection without its Next
/// button, an upgrade bought in the upgrade menu, the way back, and the purchase kept across a restart.
/// </summary>
public sealed class GaragePathTests : PlaythroughTestBase
{
    [Fact]
    public void TheMainMenusGarageBuysAnUpgradeAndBackReturnsToTheMainMenuWithThePurchaseKept()
    {
        var mainMenu = BootToMainMenu();
        var dollars = Profile.Dollars;

        Tap(mainMenu.GarageButton!);
        var cars = StepUntilActive<CarSelectionMenu>();
        Current.StepFrames(2);
        Assert.False(cars.ButtonNext!.SceneObject.ActiveInHierarchy);

        TapWorld(cars.ButtonUpgrade!);
        var upgrades = StepUntilActive<CarUpgradeMenu>();
        Current.StepFrames(2);
        var upgrade = upgrades.CarUpgradeSelector!.SelectedUpgrade;
        Assert.NotNull(upgrade);
        var slot = upgrades.CarSlot!;
        TapWorld(upgrades.BuyBox!.ButtonBuy!);
        Current.StepFrames(2);
        if (Active is UlvaneEngine.Gui.Menus.MessageBox box && box.GetComponentInChildren<BuyConfirmationMessageBoxContent>() is { } confirmation)
        {
            Tap(confirmation.YesButton!);
            Current.StepFrames(2);
        }

        Assert.True(slot.HasUpgrade(upgrade));
        Assert.Equal(dollars - upgrade.PriceDollars, Profile.Dollars);

        TapWorld(upgrades.ButtonBack!);
        Assert.Same(cars, StepUntilActive<CarSelectionMenu>());
        TapWorld(cars.ButtonBack!);
        StepUntilActive<QvMainMenu>();

        var id = upgrade.ID;
        Restart();
        var garage = Manager<GarageManager>.Instance!;
        Assert.True(garage.CarSlots[0].HasUpgrade(garage.GetCarUpgradeByID(id)!));
        Assert.Equal(dollars - upgrade.PriceDollars, Profile.Dollars);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void TheMapsGarageButtonOpensTheCareerCarSelectionWhoseBackReturnsToTheMap()
    {
        var mainMenu = BootToMainMenu();
        Tap(mainMenu.StartButton!);
        var map = StepUntilActive<MissionSelectMenu>();

        Tap(map.ButtonGarage!);
        var cars = StepUntilActive<CarSelectionMenu>();
        Current.StepFrames(2);
        Assert.True(cars.HeaderCareer!.SceneObject.ActiveInHierarchy);
        Assert.False(cars.HeaderEndless!.SceneObject.ActiveInHierarchy);

        TapWorld(cars.ButtonBack!);
        Assert.Same(map, StepUntilActive<MissionSelectMenu>());
        Tap(map.ButtonBack!);
        StepUntilActive<QvMainMenu>();
        Assert.Empty(Warnings());
    }
}
