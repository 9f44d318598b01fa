/*
 * Drives the shipped garage menus by taps and checks which menu becomes active after each. One
 * test buys an upgrade and restarts the game, the other two check the ways in and out of the
 * garage. Each boots to the main menu and holds on to the menu objects it meets, so a later
 * Assert.Same shows that Back led to the same instance and not to a new one. Garage buttons go
 * through TapWorld, those of the main menu and the map through Tap.
 */
using Platform.Hosting;
using Quarvel.GameModes;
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
        // Read before the purchase, so both later checks expect this balance less the price,
        // whatever amount the profile starts with.
        var dollars = Profile.Dollars;

        Tap(mainMenu.GarageButton!);
        var cars = StepUntilActive<CarSelectionMenu>();
        Current.StepFrames(2);
        Assert.False(cars.ButtonNext!.SceneObject.ActiveInHierarchy);

        TapWorld(cars.ButtonUpgrade!);
        var upgrades = StepUntilActive<CarUpgradeMenu>();
        Current.StepFrames(2);
        // Buys whatever the menu has already selected, so the test names no upgrade but fails if
        // nothing is selected on opening.
        var upgrade = upgrades.CarUpgradeSelector!.SelectedUpgrade;
        Assert.NotNull(upgrade);
        var slot = upgrades.CarSlot!;
        TapWorld(upgrades.BuyBox!.ButtonBuy!);
        Current.StepFrames(2);
        // The confirmation is optional: Yes is tapped only if a box with that content is active,
        // otherwise the tap on Buy must have completed the purchase.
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

        // Only the ID crosses the restart; the garage manager is fetched again afterwards and
        // looks up its own upgrade by it.
        var id = upgrade.ID;
        Restart();
        var garage = Manager<GarageManager>.Instance!;
        Assert.True(garage.CarSlots[0].HasUpgrade(garage.GetCarUpgradeByID(id)!));
        Assert.Equal(dollars - upgrade.PriceDollars, Profile.Dollars);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// On a 4:3, 16:9 and 20:9 screen the career's way through the garage goes by taps alone: every step taps
    /// a world-space button where the GUI camera shows it, which fails for one off the screen.
    /// </summary>
    [Theory]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)]
    public void TheCareersWayThroughTheGarageToTheMatchGoesByTapsOnEveryScreenShape(int width, int height)
    {
        // Set before booting, so the menus are met at this screen shape from the first one on.
        Screen.SetResolution(width, height);
        var mainMenu = BootToMainMenu();
        Tap(mainMenu.StartButton!);
        var map = StepUntilActive<MissionSelectMenu>();
        Tap(map.MissionDetailsPopupBox!.StartButton!);
        TapWorld(StepUntilActive<CarSelectionMenu>().ButtonBack!);
        Assert.Same(map, StepUntilActive<MissionSelectMenu>());
        Tap(map.MissionDetailsPopupBox!.StartButton!);
        var cars = StepUntilActive<CarSelectionMenu>();

        TapWorld(cars.ButtonUpgrade!);
        TapWorld(StepUntilActive<CarUpgradeMenu>().ButtonBack!);
        Assert.Same(cars, StepUntilActive<CarSelectionMenu>());
        // Next is tapped twice: the first visit to the boost shop tries its Back button, the
        // second goes on to the match.
        TapWorld(cars.ButtonNext!);
        TapWorld(StepUntilActive<BoostShopMenu>().ButtonBack!);
        Assert.Same(cars, StepUntilActive<CarSelectionMenu>());
        TapWorld(cars.ButtonNext!);
        TapWorld(StepUntilActive<BoostShopMenu>().ButtonStart!);

        StepUntilScene("DerbyArena", 1800);
        // A null Instance compares as not true, so the wait also covers frames in which no game
        // mode exists yet.
        Current.StepUntil(() => DerbyGameMode.Instance?.IsCountdownFinished == true, 900, "the countdown to end");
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
