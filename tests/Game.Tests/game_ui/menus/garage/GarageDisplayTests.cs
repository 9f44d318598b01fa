/*
 * Checks the garage's smaller displays against a garage of three cars, one engine upgrade and two
 * body skins, all written before Boot. Most tests reach the upgrade menu through OpenUpgradeMenu
 * and then tap their way to a state, reading colours, names or balances from the displays. The
 * slot box and the unlock indicator are built by the tests themselves, the box from a small
 * template and the indicator from bare scene objects.
 */
using Platform.Scenes;
using Quarvel.Gui.Garage;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.GameUi.Menus.Garage;

/// <summary>
/// The garage's displays as the shipped upgrade menu shows them, driven by taps: the stat bars' preview of an
/// upgrade (yellow where it adds, red where a skin would take away), the car selector's paging, the car slot box
/// for owned, locked and unsold cars, the greyed car of an achievement not yet reached, and the installed notice
/// sliding in when an installation is skipped.
/// </summary>
public sealed class GarageDisplayTests : GarageMenuTestBase
{
    /// <summary>
    /// Each $ref is resolved by the $id of a child. The two buttons sit at x -1 and 1 with
    /// colliders one unit wide, covering -1.5 to -0.5 and 0.5 to 1.5, so a tap on the centre of one
    /// cannot hit the other.
    /// </summary>
    private const string SlotBoxDocument = """
        { "kind": "template", "objects": [{ "name": "SlotBox", "layer": "UI", "components": [
            { "type": "Quarvel.Gui.Garage.CarSlotBox", "TextHeader": { "$ref": "header" }, "ButtonBuy": { "$ref": "buy" },
              "ButtonSelect": { "$ref": "select" }, "SpriteRendererPrice": { "$ref": "price" } } ],
          "children": [
            { "name": "Header", "$id": "header", "layer": "UI", "components": [{ "type": "Platform.Rendering.TextMesh" }] },
            { "name": "Price", "$id": "price", "layer": "UI", "components": [{ "type": "Platform.Rendering.SpriteRenderer" }] },
            { "name": "Buy", "$id": "buy", "layer": "UI", "position": [-1, 0, 0], "components": [
              { "type": "Platform.Physics.BoxCollider", "Size": [1, 1, 0.1] }, { "type": "UlvaneEngine.Gui.Components.Button" } ] },
            { "name": "Select", "$id": "select", "layer": "UI", "position": [1, 0, 0], "components": [
              { "type": "Platform.Physics.BoxCollider", "Size": [1, 1, 0.1] }, { "type": "UlvaneEngine.Gui.Components.Button" } ] } ] }] }
        """;

    public GarageDisplayTests()
    {
        AddCar("CAR_A");
        AddCar("CAR_B", priceDollars: 500, priceVc: 40);
        // A car without a product has no price to sell it by; it serves as the unsold case of the
        // slot box test.
        AddCar("CAR_C", withProduct: false);
        AddMaterial("Fast");
        // The names must match the skin arguments of the two skin upgrades below.
        AddMaterial("Plain");
        AddUpgrade("Engine", "ENGINE_1", levels: """{ "Engine": 3 }""", priceDollars: 300, paywallSeconds: 600, skipPriceVc: 5);
        AddUpgrade("Skins", "SKIN_FAST", levels: """{ "Engine": 2 }""", skin: "Fast", target: "Body", priceDollars: 100);
        AddUpgrade("Skins", "SKIN_PLAIN", skin: "Plain", target: "Body", priceDollars: 100);
        WriteContent("Assets/Test/SlotBox.json", SlotBoxDocument);
        Boot();
        Current.StepFrame();
    }

    [Fact]
    public void TheStatBarsPreviewATappedUpgradeYellowWhereItAddsAndRedWhereASkinTakesAway()
    {
        // An engine at level 5 of its own: four segments before any upgrade.
        Garage.CarSlots[0].Car!.GetComponent<Quarvel.Cars.DerbyCar.Tuning.CarConfigurator>()!.UpgradeLevels = new Quarvel.Cars.DerbyCar.Tuning.UpgradeLevels(0, 0, 5, 0);
        // Opened only after the car's own levels are set, so that the bars start from them.
        var menu = OpenUpgradeMenu();
        var stats = menu.CarStatsDisplay!;
        var speed = stats.BarSpeed!;
        var selector = menu.CarUpgradeSelector!;
        var engine = Garage.GetCarUpgradeByID("ENGINE_1");
        Assert.Same(engine, selector.SelectedUpgrade);
        const int before = 4;

        // The engine upgrade, selected on opening and tapped again, adds three yellow segments.
        Tap(selector.GetUpgradeSlot(engine)!.Button);
        Assert.Equal(before + 3, speed.Segments);
        // Owned segments come first and the preview follows: 4 green, then 3 yellow, 7 in all.
        Assert.Equal(Sprites(before, "green").Concat(Sprites(3, "yellow")), Colours(stats, speed));

        // Bought and selected at once, the fast skin's two levels count.
        Tap(selector.GetUpgradeSlot(Garage.GetCarUpgradeByID("SKIN_FAST"))!.Button);
        Tap(menu.BuyBox!.ButtonBuy);
        Assert.Equal("SKIN_FAST", Garage.CarSlots[0].SelectedBodySkin?.ID);
        // The engine was only previewed, so its 3 segments are gone again; the bought skin gives 4
        // + 2 = 6.
        Assert.Equal(before + 2, speed.Segments);
        Assert.Equal(Sprites(before + 2, "green"), Colours(stats, speed));

        // The plain skin would replace it: the two segments it would lose turn red, the bar keeps its length.
        Tap(selector.GetUpgradeSlot(Garage.GetCarUpgradeByID("SKIN_PLAIN"))!.Button);
        Assert.Equal(before + 2, speed.Segments);
        // The plain skin has no levels, so 4 segments would remain; the bar still shows 6, the
        // last 2 of them red.
        Assert.Equal(Sprites(before, "green").Concat(Sprites(2, "red")), Colours(stats, speed));

        // The selected skin previews as no change.
        Tap(selector.GetUpgradeSlot(Garage.GetCarUpgradeByID("SKIN_FAST"))!.Button);
        Assert.Equal(Sprites(before + 2, "green"), Colours(stats, speed));
        // Only the fast skin was paid for: 1000 - 100 = 900. Tapping the engine and the plain skin
        // cost nothing.
        Assert.Equal(900, Profile.Dollars);
    }

    [Fact]
    public void TheCarSelectorPagesThroughTheSlotsWithItsButtonsAndShowsEachCarWithItsName()
    {
        var menu = OpenUpgradeMenu();
        var selector = menu.CarSelector!;
        Assert.Equal(("CAR_A", false, true), (selector.TextCarName!.Text, IsShown(selector.ButtonPrevious), IsShown(selector.ButtonNext)));
        Assert.Equal("CAR_A", selector.SpawnedCar!.Name);

        Tap(selector.ButtonNext);
        Assert.Same(Garage.CarSlots[1], selector.CarSlot);
        // Next is already hidden on CAR_B, although CAR_C was added after it without a product.
        Assert.Equal(("CAR_B", true, false), (selector.TextCarName.Text, IsShown(selector.ButtonPrevious), IsShown(selector.ButtonNext)));
        Assert.Equal("CAR_B", selector.SpawnedCar!.Name);

        Tap(selector.ButtonPrevious);
        Assert.Same(Garage.CarSlots[0], selector.CarSlot);
    }

    /// <summary>
    /// The first value is a slot number counted from 1. The second row has no listener for select,
    /// and an owned car then offers no button at all.
    /// </summary>
    [Theory]
    [InlineData(1, true, "CAR_A", false, true)]
    [InlineData(1, false, "CAR_A", false, false)]
    [InlineData(2, true, "CAR_B", true, false)]
    [InlineData(3, true, "CAR_C", true, false)]
    public void ACarSlotBoxOffersBuyForALockedOrUnsoldCarAndSelectForAnOwnedOne(int number, bool listens, string header, bool buy, bool select)
    {
        var box = MakeSlotBox();
        var clicks = new List<string>();
        box.OnBuyClicked += n => clicks.Add("buy " + n);
        // Subscribed before SetCarSlot, because whether select is shown depends on someone
        // listening for it.
        if (listens)
        {
            box.OnSelectClicked += n => clicks.Add("select " + n);
        }

        box.SetCarSlot(number);

        // The price sprite is expected to go with the buy button, hence buy stands in the tuple
        // twice.
        Assert.Equal((header, buy, select, buy), (box.TextHeader!.Text, IsShown(box.ButtonBuy), IsShown(box.ButtonSelect), box.SpriteRendererPrice!.Enabled));
        if (buy || select)
        {
            Tap(buy ? box.ButtonBuy : box.ButtonSelect);
        }

        // The event must carry the slot number, for example "buy 2" for CAR_B. With neither button
        // shown nothing is tapped and the list stays empty.
        Assert.Equal(buy ? ["buy " + number] : select ? ["select " + number] : [], clicks);
    }

    [Fact]
    public void ASkippedInstallationSlidesTheNoticeInForAMomentOverTheOpenMenu()
    {
        var menu = OpenUpgradeMenu();
        var notifier = Manager<UlvaneEngine.Gui.GuiManager>.Instance!.UiRoot!.MenuRoot!.GetComponentInChildren<UpgradeInstalledNotifier>()!;
        // ENGINE_1 is already selected when the menu opens, so buy applies to it. Its 600 seconds
        // of installation bring up the timer fetched below, which therefore has to be looked up
        // after the purchase.
        Tap(menu.BuyBox!.ButtonBuy);
        var engine = Garage.GetCarUpgradeByID("ENGINE_1")!;
        var timer = menu.CarUpgradeSelector!.GetPaywallTimer(menu.CarUpgradeSelector.GetUpgradeSlot(engine)!.UpgradeGroup)!;
        Assert.False(notifier.IsShowing);

        Tap(timer.ButtonAvertPaywall);
        StepSeconds(1.1);
        Assert.True(notifier.IsShowing);
        Assert.True(notifier.SlidePanel!.Show);
        // The last sibling index puts the notice after the other children of its parent, over the
        // open menu.
        Assert.Equal(notifier.Transform.Parent!.ChildCount - 1, notifier.Transform.GetSiblingIndex());

        // The extra 0.1 seconds carries the clock past the end of the idle time.
        StepSeconds(notifier.IdleTime + 0.1);
        Assert.False(notifier.IsShowing);
        Assert.False(notifier.SlidePanel.Show);
        // The upgrade cost 300 dollars and the skip 5 diamonds: 1000 - 300 = 700 and 200 - 5 =
        // 195.
        Assert.Equal((700, 195), (Profile.Dollars, Profile.VCAmount));
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void ACarUnlockIndicatorShowsItsCarGreyedAndLockedUntilItsAchievementIsUnlocked(bool unlocked, bool lockShown, bool greyed)
    {
        var achievement = SceneObject.CreateTemplate("Achievement").AddComponent<Quarvel.Missions.MissionAchievement>();
        achievement.ID = "UNLOCK_CAR_B";
        // Unlocked before the indicator exists, so the indicator finds the final state when it is
        // activated.
        if (unlocked)
        {
            UlvaneEngine.Gameplay.Achievement.AchievementManager.UnlockAchievement(achievement);
        }

        var obj = new SceneObject("Indicator");
        // Kept inactive until the achievement and both sprites are assigned, so that activation
        // meets a complete indicator.
        obj.SetActive(false);
        var car = new SceneObject("Car", obj.Transform).AddComponent<Platform.Rendering.SpriteRenderer>();
        var padlock = new SceneObject("Lock", obj.Transform).AddComponent<Platform.Rendering.SpriteRenderer>();
        var indicator = obj.AddComponent<CarUnlockIndicator>();
        indicator.CarAchievement = achievement;
        indicator.SpriteCar = car;
        indicator.SpriteUnlock = padlock;
        obj.SetActive(true);

        Assert.Equal(lockShown, padlock.Enabled);
        Assert.Equal(greyed ? CarUnlockIndicator.LockedColor : Platform.Mathematics.Color.White, car.Color);
    }

    private static IEnumerable<string> Sprites(int count, string colour) => Enumerable.Repeat(colour, count);

    /// <summary>
    /// Reads only the first Segments slots, so unused slots behind them do not count. Sprites are
    /// matched by reference, and an unknown one becomes "other", which fails the comparison instead
    /// of passing unnoticed.
    /// </summary>
    private static string[] Colours(CarStatsDisplay stats, SegmentedBar bar)
        => bar.Slots.Take(bar.Segments).Select(slot =>
            ReferenceEquals(slot.Sprite, stats.SpriteBarGreen) ? "green"
            : ReferenceEquals(slot.Sprite, stats.SpriteBarYellow) ? "yellow"
            : ReferenceEquals(slot.Sprite, stats.SpriteBarRed) ? "red"
            : "other").ToArray();

    private CarSlotBox MakeSlotBox()
    {
        var template = Platform.Content.Resources.Load<SceneObject>("Assets/Test/SlotBox")!;
        var box = EngineObject.Instantiate(template).GetComponent<CarSlotBox>()!;
        // Tap sends its ray from the GUI camera, so the box is placed relative to that camera, 5
        // units along z, where its colliders can be hit.
        box.Transform.Position = Manager<UlvaneEngine.Gui.GuiManager>.Instance!.GuiCamera!.Transform.Position + new Platform.Mathematics.Vector3(0f, 0f, 5f);
        return box;
    }

    /// <summary>
    /// Goes through the car selection as a player would, which leaves that menu beneath the upgrade
    /// menu. Tap fails on a hidden button, so the slot shown at first has to be an unlocked one.
    /// </summary>
    private CarUpgradeMenu OpenUpgradeMenu()
    {
        var cars = Open<CarSelectionMenu>();
        Tap(cars.ButtonUpgrade);
        return Menus.GetMenu<CarUpgradeMenu>()!;
    }
}
