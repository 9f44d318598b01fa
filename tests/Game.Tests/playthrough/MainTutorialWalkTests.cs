using Platform.Preferences;
using Quarvel.GameModes;
using Quarvel.Garage;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using Quarvel.Tutorials;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Playthrough;

/// <summary>
/// The main tutorial as a new player meets it on the shipped game: every step walked by taps on what it points at
/// (the overlays the pointers lay over the buttons, since the box's panel covers everything else), the first match
/// won in between, with the money and the garage checked at each lesson; and a kill at each step, after which the
/// next run never offers the tutorial again and keeps what was paid for.
/// </summary>
public sealed class MainTutorialWalkTests : PlaythroughTestBase
{
    private const int StartDollars = 1000;
    private const int StartDiamonds = 200;

    // What the walk has paid and been paid so far, to check the profile against at every step.
    private int dollars = StartDollars;
    private int diamonds = StartDiamonds;

    private static TutorialManager Tutorials => Manager<TutorialManager>.Instance ?? throw new InvalidOperationException("No tutorial manager.");

    private static GarageManager Garage => Manager<GarageManager>.Instance ?? throw new InvalidOperationException("No garage manager.");

    /// <summary>The step indices of the walk, for the restart at each.</summary>
    public static TheoryData<int> StepIndices() => [.. Enumerable.Range(0, MainTutorial.MainSteps.Count)];

    [Fact]
    public void ANewPlayerWalksTheWholeTutorialByTapsAndKeepsWhatItBought()
    {
        BootToTutorialQuestion();
        for (var index = 0; index < MainTutorial.MainSteps.Count; index++)
        {
            Assert.Equal(index, TutorialManager.StepIndex);
            Walk(index);
        }

        Assert.False(TutorialManager.IsTutorialInProgress);
        Assert.True(MenuManager.UseHardwareBackButton);
        Assert.Null(TutorialStep.MessageBox);
        Assert.IsType<MissionSelectMenu>(Active);
        Assert.DoesNotContain(Warnings(), w => w.Contains("Tutorial step", StringComparison.Ordinal) || w.Contains("pointer", StringComparison.Ordinal));

        // The next run keeps the engine, its skipped installation and the money, and offers no tutorial.
        var engine = Garage.GetCarUpgradeByID(Step010.EngineUpgradeId)!;
        Restart();
        Assert.False(TutorialManager.IsTutorialInProgress);
        Assert.Equal((dollars, diamonds), (Profile.Dollars, Profile.VCAmount));
        engine = Garage.GetCarUpgradeByID(Step010.EngineUpgradeId)!;
        Assert.True(Garage.CarSlots[0].HasUpgrade(engine));
        Assert.True(Manager<Quarvel.Shop.ShopManager>.Instance!.IsAvailable(engine, Garage.CarSlots[0].ShopID));
    }

    [Theory]
    [MemberData(nameof(StepIndices))]
    public void KilledAtAnyStepTheNextRunKeepsWhatWasPaidForAndDoesNotOfferTheTutorialAgain(int stopAt)
    {
        BootToTutorialQuestion();
        for (var index = 0; index < stopAt; index++)
        {
            Walk(index);
        }

        Assert.Equal(stopAt, TutorialManager.StepIndex);
        var engineBought = stopAt > MainTutorial.MainSteps.ToList().FindIndex(s => s is Step010);
        var slot = Garage.CarSlots[0];
        var upgrades = slot.Upgrades.Select(u => u.ID).ToArray();

        // A kill: a new host on the same file, without a flush of what was only written.
        var menu = Restart(declineTutorial: false);
        Assert.False(TutorialManager.IsTutorialInProgress);
        Assert.Null(TutorialStep.MessageBox);
        Assert.True(MenuManager.UseHardwareBackButton);
        Assert.Equal(1, Prefs.GetInt(MainTutorial.StartedKey, 0));
        Assert.Equal((dollars, diamonds), (Profile.Dollars, Profile.VCAmount));
        Assert.Equal(upgrades, Garage.CarSlots[0].Upgrades.Select(u => u.ID));
        Assert.Equal(engineBought, Garage.CarSlots[0].HasUpgrade(Garage.GetCarUpgradeByID(Step010.EngineUpgradeId)));

        // The main menu asks for the tutorial at every push: refused, the player goes on freely.
        Tap(menu.StartButton!);
        StepUntilActive<MissionSelectMenu>();
        Assert.False(TutorialManager.IsTutorialInProgress);
    }

    // One step of the walk: the taps that take the tutorial past the step at that index, with its checks.
    private void Walk(int index)
    {
        var step = TutorialManager.Step!;
        Assert.Same(MainTutorial.MainSteps[index], step);
        ExpectMoney();
        switch (step)
        {
            case Step001:
                ExpectMessage("MAIN_001");
                Assert.Equal(["Yes", "No"], TutorialStep.MessageBox!.Buttons.Select(b => b.Text!.Text));
                Tap(TutorialStep.MessageBox.Buttons[0]);
                break;

            case Step002:
                ExpectMessage("MAIN_002");
                ExpectPointerAt(StepUntilActive<QvMainMenu>().StartButton!);
                TapPointer();
                Assert.False(StepUntilActive<MissionSelectMenu>().AutoSelectFirstSlot);
                break;

            case Step003 or Step008:
                WalkMissionLesson(step is Step003 ? 0 : 2, step.Id);
                break;

            case Step004:
                var cars = StepUntilActive<CarSelectionMenu>();
                ExpectMessage("MAIN_004");
                Assert.Same(Garage.CarSlots[0], Garage.SelectedCarSlot);
                ExpectPointerAt(cars.ButtonNext!);
                TapPointer();
                StepUntilActive<BoostShopMenu>();
                break;

            case Step005:
                WalkBoostLesson();
                break;

            case Step007:
                var results = StepUntilActive<GeneralGameOverMenu>();
                ExpectMessage("MAIN_007");
                ExpectPointerAt(results.ButtonNext!);
                TapPointer();
                Assert.False(StepUntilActive<MissionSelectMenu>().AutoSelectFirstSlot);
                break;

            case Step009:
                var career = StepUntilActive<CarSelectionMenu>();
                ExpectMessage("MAIN_009");
                ExpectPointerAt(career.ButtonUpgrade!);
                TapPointer();
                StepUntilActive<CarUpgradeMenu>();
                break;

            case Step010:
                WalkUpgradeLesson();
                break;

            case Step011:
                WalkCarBrowsing();
                break;

            case Step012:
                StepUntilActive<MissionSelectMenu>();
                ExpectMessage("MAIN_012");
                var close = Assert.Single(TutorialStep.MessageBox!.Buttons);
                Assert.Equal(Step012.CloseLabel, close.Text!.Text);
                Tap(close);
                Current.StepFrames(2);
                break;

            default:
                throw new InvalidOperationException("The walk does not know step " + step.Id + ".");
        }

        ExpectMoney();
    }

    private void WalkMissionLesson(int slotIndex, string id)
    {
        var map = StepUntilActive<MissionSelectMenu>();
        ExpectMessage(id);
        Assert.Null(map.SelectedMission);
        Assert.False(map.AllowDeselecting);
        var slot = map.MissionSlots[slotIndex];
        ExpectPointerAt(slot.Button!);
        TapPointer();

        ExpectMessage(id + "_CONT");
        Assert.Same(slot.Mission, map.SelectedMission);
        ExpectPointerAt(map.MissionDetailsPopupBox!.StartButton!);
        TapPointer();
        StepUntilActive<CarSelectionMenu>();
        Assert.Same(slot.Mission, MissionManager.Mission);
    }

    private void WalkBoostLesson()
    {
        var shop = StepUntilActive<BoostShopMenu>();
        ExpectMessage("MAIN_005");

        // A new player has no boosts stored and more diamonds than a boost costs: nothing refunded or given.
        Assert.Equal(0, Garage.BoostStorage.BoostCount);
        var nitro = shop.BoostDisplays.Single(d => d.Boost!.ID == Step005.NitroBoostId);
        ExpectPointerAt(nitro.ButtonBuy!);
        TapPointer();
        diamonds -= BoostShopMenu.BoostPrice;
        Assert.Same(nitro.Boost, Garage.BoostStorage.GetBoost(0));

        ExpectMessage("MAIN_005_CONT");
        ExpectPointerAt(shop.ButtonStart!);
        TapPointer();
        dollars -= ((Quarvel.Missions.DerbyMission)MissionManager.Mission!).EntryFee;

        // The first match: no step menu while it runs; the bots are broken once it has begun.
        StepUntilScene("DerbyArena", 1800);
        Current.StepUntil(() => DerbyGameMode.Instance?.IsCountdownFinished == true, 900, "the countdown to end");
        var mode = Mode;
        Assert.True(mode.PlayerCar!.HasNitro);
        foreach (var bot in mode.SpawnedCars.Where(c => !ReferenceEquals(c, mode.PlayerCar)).ToArray())
        {
            bot.VehicleDamage!.Break();
        }

        var end = StepUntilActive<EndPositionMenu>(900);
        var rewards = mode.Rewards;
        dollars += rewards.CompletionMoney + rewards.CrashMoney;
        diamonds += rewards.VcGained;
        TapWorld(end.ButtonNext!);
        Current.StepUntil(() => Menus.GetMenu<GeneralGameOverMenu>() is not null, 120, "the results");
        CloseMessageBoxes();
        StepUntilActive<GeneralGameOverMenu>();

        // The match's end empties the boost storage.
        Assert.Equal(0, Garage.BoostStorage.BoostCount);
    }

    private void WalkUpgradeLesson()
    {
        var menu = StepUntilActive<CarUpgradeMenu>();
        var selector = menu.CarUpgradeSelector!;
        var engine = Garage.GetCarUpgradeByID(Step010.EngineUpgradeId)!;
        var engineSlot = selector.GetUpgradeSlot(engine)!;
        var carSlot = Garage.CarSlots[0];
        var levelsBefore = carSlot.CalculateCombinedUpgradeLevels().Engine;
        ExpectMessage("MAIN_010_1");
        ExpectPointerAt(engineSlot.Button!);
        TapPointer();
        Assert.Same(engine, selector.SelectedUpgrade);

        ExpectMessage("MAIN_010_2");
        ExpectPointerAt(menu.BuyBox!.ButtonBuy!);
        TapPointer();
        dollars -= engine.PriceDollars;
        Assert.True(carSlot.HasUpgrade(engine));
        Assert.Equal(levelsBefore, carSlot.CalculateCombinedUpgradeLevels().Engine);

        ExpectMessage("MAIN_010_3");
        var timer = selector.GetPaywallTimer(engineSlot.UpgradeGroup)!;
        ExpectPointerAt(timer.ButtonAvertPaywall!);
        ExpectMoney();
        TapPointer();
        diamonds -= engine.PaywallSettings.SkipPriceVC;
        Assert.Equal(levelsBefore + engine.Levels.Engine, carSlot.CalculateCombinedUpgradeLevels().Engine);

        ExpectMessage("MAIN_010_4");
        ExpectPointerAt(menu.ButtonBack!);
        TapPointer();
        StepUntilActive<CarSelectionMenu>();
    }

    private void WalkCarBrowsing()
    {
        var cars = StepUntilActive<CarSelectionMenu>();
        foreach (var (id, shown) in new[] { ("MAIN_011_1", 1), ("MAIN_011_2", 2) })
        {
            ExpectMessage(id);
            ExpectPointerAt(cars.ButtonNextCar!);
            TapPointer();
            Assert.Same(Garage.CarSlots[shown], cars.CarSlot);
        }

        // Browsing onto locked cars leaves the first car the one of the next match.
        Assert.Same(Garage.CarSlots[0], Garage.SelectedCarSlot);
        ExpectMessage("MAIN_011_3");
        ExpectPointerAt(cars.ButtonBack!);
        TapPointer();
        StepUntilActive<MissionSelectMenu>();
    }

    private void ExpectMoney() => Assert.Equal((dollars, diamonds), (Profile.Dollars, Profile.VCAmount));

    private void ExpectMessage(string id)
    {
        Current.StepUntil(() => TutorialStep.MessageBox is not null, 120, "the tutorial box");
        Assert.Equal(TutorialManager.GetTutorialMessage(id)!.Text, TutorialStep.MessageBox!.MessageText!.Text);
    }

    private static void ExpectPointerAt(Platform.Scenes.Component button)
    {
        var pointer = Assert.Single(Tutorials.Pointers);
        var target = pointer switch
        {
            TutorialPointer screen => (Platform.Scenes.Component?)screen.Button,
            LegacyTutorialPointer world => world.Button,
            _ => null,
        };
        Assert.Same(button, target);
    }

    // The player presses the one thing the panel lets through: the pointer's overlay over the button, once the
    // button is on screen (an interstitial ad after a match hides the menus for a while).
    private void TapPointer()
    {
        var pointer = Assert.Single(Tutorials.Pointers);
        var target = pointer.GetButtonTransform()!;
        Current.StepUntil(() => target.SceneObject.ActiveInHierarchy && pointer.OverlayButton is not null && Driver.IsVisible(pointer.OverlayButton), 600, "the pointed button and its overlay");
        Tap(pointer.OverlayButton!);
    }

    private void BootToTutorialQuestion()
    {
        BootToFirstMenu();
        Current.StepUntil(() => TutorialManager.Step is Step001 && TutorialStep.MessageBox is not null, 120, "the tutorial's question");
        Assert.Equal(1, Prefs.GetInt(MainTutorial.StartedKey, 0));
    }
}
