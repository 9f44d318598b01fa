using Game.Tests.GameUi.Menus.Garage;
using Platform.Content;
using Quarvel.Gui.Garage;
using Quarvel.Tutorials;
using UlvaneEngine.Core;

namespace Game.Tests.Progression.Tutorials;

/// <summary>
/// The boost and upgrade lessons over the shipped garage menus: the refund and the gift on entering the boost
/// shop, the nitro bought through its pointer, and the engine upgrade with or without an installation timer.
/// </summary>
public sealed class MainTutorialGarageLessonTests : GarageMenuTestBase
{
    public MainTutorialGarageLessonTests()
    {
        const string manager = "Assets/Managers/TutorialManager.json";
        WriteContent(manager, File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, manager)));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentLoader.DefaultRoot, "Assets/Gui/Tutorials")))
        {
            WriteContent("Assets/Gui/Tutorials/" + Path.GetFileName(file), File.ReadAllText(file));
        }

        const string messages = "Assets/Tutorials/MainMessages.xml";
        WriteContent(messages, File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, messages)));
        AddCar("CAR_A");
        AddBoost("NITRO_001");
        AddBoost("ATTACK_001", kind: "AttackBoost");
    }

    private static TutorialManager Tutorials => Manager<TutorialManager>.Instance ?? throw new InvalidOperationException("No tutorial manager.");

    [Theory]
    [InlineData(2, 5, 25)]
    [InlineData(0, 3, 13)]
    [InlineData(0, 9, 19)]
    [InlineData(0, 10, 10)]
    [InlineData(1, 0, 10)]
    public void EnteringTheBoostShopRefundsStoredBoostsAndGivesThePriceOfOneWhenShort(int stored, int diamonds, int expected)
    {
        BootGarage();
        for (var i = 0; i < stored; i++)
        {
            Garage.BoostStorage.AddBoost(Garage.GetCarBoostByID(i == 0 ? "NITRO_001" : "ATTACK_001")!);
        }

        Profile.VCAmount = diamonds;
        StartAt<Step005>();
        Open<BoostShopMenu>();

        Assert.Equal(expected, Profile.VCAmount);
        Assert.Equal(0, Garage.BoostStorage.BoostCount);
        Assert.Equal(stored > 0, Current.Log.Messages().Contains($"Refunding {stored * 10} diamonds for clearing boosts."));
        if (stored > 0)
        {
            Assert.Equal(1, Platform.Preferences.Prefs.GetInt(Garage.BoostStorage.PreferencesKey, 0));
        }
    }

    [Fact]
    public void TheGiftComesOnceInARunHoweverOftenTheShopComesBackToTheFront()
    {
        BootGarage();
        Profile.VCAmount = 3;
        StartAt<Step005>();
        Open<BoostShopMenu>();
        Assert.Equal(13, Profile.VCAmount);

        // Spent down again, then another menu over the shop and gone: the lesson enters its context anew.
        Profile.VCAmount = 3;
        Open<CarSelectionMenu>();
        Assert.False(TutorialManager.Step!.IsInCorrectContext);
        Menus.DeactivateMenu();
        Current.StepFrame();
        Assert.True(TutorialManager.Step!.IsInCorrectContext);
        Assert.Equal(3, Profile.VCAmount);
        Assert.IsType<LegacyTutorialPointer>(Assert.Single(Tutorials.Pointers));

        // A new run of the tutorial may give it again.
        TutorialManager.StopTutorial();
        StartAt<Step005>();
        Current.StepFrame();
        Assert.Equal(13, Profile.VCAmount);
    }

    [Fact]
    public void TheNitroPointerBuysTheNitroAndTheStartPointerComesNext()
    {
        BootGarage();
        Profile.VCAmount = 0;
        StartAt<Step005>();
        var shop = Open<BoostShopMenu>();
        var nitro = shop.BoostDisplays.Single(d => d.Boost!.ID == "NITRO_001");
        var pointer = Assert.Single(Tutorials.Pointers);
        Assert.Same(nitro.ButtonBuy, ((LegacyTutorialPointer)pointer).Button);

        Current.StepFrames(2);
        Driver.StepUntilTappable(pointer.OverlayButton!);
        Driver.Tap(pointer.OverlayButton!);

        Assert.Same(nitro.Boost, Garage.BoostStorage.GetBoost(0));
        Assert.Equal(0, Profile.VCAmount);
        Assert.Equal(TutorialManager.GetTutorialMessage("MAIN_005_CONT")!.Text, TutorialStep.MessageBox!.MessageText!.Text);
        var start = Assert.Single(Tutorials.Pointers);
        Assert.Same(shop.ButtonStart, ((LegacyTutorialPointer)start).Button);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheUpgradeLessonEndsOnceWithOrWithoutAnInstallationTimer(bool withTimer)
    {
        AddUpgrade("Engine", "ENGINE_001", levels: """{ "Engine": 3 }""", priceDollars: 250, paywallSeconds: withTimer ? 120 : 0, skipPriceVc: 2);
        AddUpgrade("Engine", "ENGINE_002", levels: """{ "Engine": 5 }""", priceDollars: 300);
        BootGarage();
        Open<CarSelectionMenu>();
        StartAt<Step010>();
        var menu = Open<CarUpgradeMenu>();
        var selector = menu.CarUpgradeSelector!;
        var slot = selector.GetUpgradeSlot(Garage.GetCarUpgradeByID("ENGINE_001"))!;
        Assert.Equal(TutorialManager.GetTutorialMessage("MAIN_010_1")!.Text, TutorialStep.MessageBox!.MessageText!.Text);

        TapPointer();
        Assert.Equal(TutorialManager.GetTutorialMessage("MAIN_010_2")!.Text, TutorialStep.MessageBox!.MessageText!.Text);
        TapPointer();

        var ending = TutorialManager.GetTutorialMessage("MAIN_010_4")!.Text;
        if (withTimer)
        {
            Assert.DoesNotContain("No paywall timer found. Skipping paywall lesson.", Warnings());
            Assert.Equal(TutorialManager.GetTutorialMessage("MAIN_010_3")!.Text, TutorialStep.MessageBox!.MessageText!.Text);
            Assert.NotNull(selector.GetPaywallTimer(slot.UpgradeGroup));
            TapPointer();
        }
        else
        {
            Assert.Contains("No paywall timer found. Skipping paywall lesson.", Warnings());
        }

        Assert.Equal(ending, TutorialStep.MessageBox!.MessageText!.Text);
        var back = Assert.Single(Tutorials.Pointers);
        Assert.Same(menu.ButtonBack, ((LegacyTutorialPointer)back).Button);

        // The timer's removal reported later, and another purchase, leave the lesson's end as it is.
        StepSeconds(2);
        TutorialStep.MessageBox!.MessageText!.Text = "unchanged";
        selector.SetSelectedUpgrade(Garage.GetCarUpgradeByID("ENGINE_002"));
        StepSeconds(2);
        Assert.Equal("unchanged", TutorialStep.MessageBox!.MessageText!.Text);
        Assert.Same(back, Assert.Single(Tutorials.Pointers));
        Assert.IsType<Step010>(TutorialManager.Step);
    }

    [Theory]
    [InlineData("MAIN_005", typeof(Step007))]
    [InlineData("MAIN_010", typeof(Step011))]
    public void AStepWhoseButtonIsMissingIsSkippedAndThePanelLifted(string stepId, Type next)
    {
        // No nitro on sale, or no engine upgrade: nothing for the lesson to point at.
        RemoveBoost("NITRO_001");
        BootGarage();
        Open<CarSelectionMenu>();
        var diamonds = Profile.VCAmount;
        StartAt(stepId);
        var back = stepId switch
        {
            "MAIN_005" => Open<BoostShopMenu>().ButtonBack,
            "MAIN_010" => Open<CarUpgradeMenu>().ButtonBack,
            _ => throw new ArgumentOutOfRangeException(nameof(stepId), stepId, "no such row"),
        };

        Assert.IsType(next, TutorialManager.Step);
        Assert.Contains($"Tutorial step \"{stepId}\" cannot find the button it points at; the step is skipped.", Warnings());
        Assert.Empty(Tutorials.Pointers);
        Current.StepFrame();
        Assert.Null(TutorialStep.MessageBox);
        Assert.Equal(diamonds, Profile.VCAmount);
        Assert.True(TutorialManager.IsTutorialInProgress);

        // Nothing covers the menu now: its own back button takes the player out.
        Tap(back);
        Assert.Equal(["CarSelectionMenu"], Stack());
    }

    // The message box's panel covers the menu: the player presses what the tutorial points at through its
    // overlay. This fixture's upgrade slots draw no sprite, so the overlay has no area to tap: it is submitted.
    private void TapPointer()
    {
        var pointer = Assert.Single(Tutorials.Pointers);
        Current.StepFrames(2);
        pointer.OverlayButton!.Submit();
        Current.StepFrame();
    }

    private void BootGarage()
    {
        Boot();
        Current.StepFrame();
    }

    // Runs the main tutorial from the step of type T, as if the player had come that far.
    private static void StartAt<T>()
        where T : TutorialStep
        => StartAt(MainTutorial.MainSteps.Single(s => s is T).Id);

    private static void StartAt(string stepId)
    {
        Assert.True(TutorialManager.StartTutorial(MainTutorial.TutorialId, false));
        var index = TutorialManager.Steps!.ToList().FindIndex(s => s.Id == stepId);
        TutorialManager.SetStep(index, false);
    }
}
