/*
 * Checks the mission selection menu against a scene the tests build themselves. The constructor
 * writes a car and four missions as content and then boots, so missions can be loaded by number
 * from then on. A test stores best positions in the preferences first and calls CreateMenu
 * afterwards, which wires slots, groups and details box and activates the menu; the assertions
 * then read what the menu made of the stored positions. Missions count from 1 and slots from 0, so
 * MissionSlots[1] holds mission 2.
 */
using Platform.Content;
using Platform.Preferences;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Gui.Garage;
using Quarvel.Missions;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.GameUi.Menus.Garage;

/// <summary>
/// A mission selection menu built in code over two groups of two missions each (the second group after the
/// first): stars of best positions, groups opening, the first unplayed slot, the fee check of the start
/// button and the car selection menu it opens.
/// </summary>
public sealed class MissionSelectMenuTests : GarageMenuTestBase
{
    public MissionSelectMenuTests()
    {
        AddCar("CAR_A");
        // Mission i gets i laps and an entry fee of i * 500, so mission 2 has 2 laps and costs
        // 1000. Mission 1 is the exception with 0 laps.
        for (var i = 1; i <= 4; i++)
        {
            WriteContent(
                $"Assets/Missions/M{i}.json",
                $$"""{ "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Missions.DerbyMission", "ID": "M{{i}}", "Name": "Mission {{i}}", "Laps": {{(i == 1 ? 0 : i)}}, "EntryFee": {{i * 500}}, "LevelName": "Level1" }] }] }""");
        }

        // Booting comes after the car and the missions are written, so the content is in place
        // when the game starts.
        Boot();
        Current.StepFrame();
    }

    /// <summary>
    /// Throws when the mission is missing, so a wrong path ends the test here and not later as an
    /// empty slot.
    /// </summary>
    private static DerbyMission Mission(int i) => Resources.Load<DerbyMission>($"Assets/Missions/M{i}") ?? throw new InvalidOperationException();

    /// <summary>
    /// The key comes from the mission itself, so the menu and the test share one entry. Call it
    /// before CreateMenu when the new menu is to show the position.
    /// </summary>
    private static void StoreBest(int mission, int position) => Prefs.SetInt(Mission(mission).GetBestPositionPPKey(), position);

    /// <summary>
    /// The stars shown are 4 minus the position, and none from fourth place on: position 2 gives
    /// two, filled from the first child.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, true, true })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(3, new[] { true, false, false })]
    [InlineData(4, new[] { false, false, false })]
    public void BestPositionsShowStars(int position, bool[] shown)
    {
        StoreBest(1, position);
        var menu = CreateMenu();
        var stars = menu.MissionSlots[0].StarsInstance!;
        Assert.Equal(shown, Enumerable.Range(0, 3).Select(i => stars.GetChild(i).SceneObject.ActiveSelf).ToArray());
        // Mission 2 has no stored position, and its slot has no stars instance, unlike a mission
        // finished fourth, whose instance exists with its three stars hidden.
        Assert.Null(menu.MissionSlots[1].StarsInstance);
    }

    [Fact]
    public void TheSecondGroupOpensWhenTheFirstIsFinishedInTheTopThree()
    {
        // Mission 2 has been played but came fourth, which is outside the top three: the second
        // group stays locked and the selection rests on mission 2.
        StoreBest(1, 2);
        StoreBest(2, 4);
        var menu = CreateMenu();
        Assert.True(menu.MissionSlots[0].IsUnlocked);
        Assert.False(menu.MissionSlots[2].IsUnlocked);
        Assert.Same(menu.MissionSlots[1], menu.SelectedMissionSlot);
        Assert.Equal("Mission 2", menu.MissionDetailsPopupBox!.MissionNameText!.Text);

        // Third place is the lowest that counts. A second menu is built to read the changed
        // position, and the selection moves on to mission 3, the first slot of the opened group.
        StoreBest(2, 3);
        menu = CreateMenu();
        Assert.True(menu.MissionSlots[2].IsUnlocked);
        Assert.Same(menu.MissionSlots[2], menu.SelectedMissionSlot);
    }

    [Fact]
    public void StartChecksTheFeeThenOpensTheCarSelectionWithTheCareerHeaderAndNext()
    {
        var menu = CreateMenu();
        menu.SetSelectedMissionSlot(menu.MissionSlots[1]);
        Assert.Equal("2", menu.MissionDetailsPopupBox!.LapsText!.Text);
        // One dollar below mission 2's fee of 1000: the tap may neither set the mission nor open
        // the car selection, only bring up a message box.
        Profile.SetDollars(999);
        Driver.Tap(menu.MissionDetailsPopupBox.StartButton!);
        Assert.Null(MissionManager.Mission);
        Assert.DoesNotContain("CarSelectionMenu", Stack());
        Assert.Equal("MessageBox", Stack()[^1]);
        var ok = Driver.FindButton("OK")!;
        // The box has to be answered and gone before the start button under it is tapped again,
        // hence the wait for OK and the 60 frames after it.
        Driver.StepUntilTappable(ok, 120);
        Driver.Tap(ok);
        Current.StepFrames(60);

        // Exactly the fee is enough, so together with 999 this pins the limit from both sides.
        Profile.SetDollars(1000);
        Driver.Tap(menu.MissionDetailsPopupBox.StartButton!);
        Assert.Same(Mission(2), MissionManager.Mission);
        var selection = Menus.GetMenu<CarSelectionMenu>()!;
        Assert.Equal("CarSelectionMenu", Stack()[^1]);
        Assert.True(IsShown(selection.ButtonNext));
        Assert.True(IsShown(selection.HeaderCareer));
    }

    // Two groups of two slots: each slot a button with an image and a three-star template; a details box with texts and a start button.
    private MissionSelectMenu CreateMenu()
    {
        var rect = RectTransform.Create("MissionSelect", UlvaneEngine.Core.Manager<UlvaneEngine.Gui.GuiManager>.Instance!.UiRoot!.MenuRoot!);
        var obj = rect.SceneObject;
        // The object stays inactive while its components are added and their fields set;
        // Menus.ActivateMenu brings it up only once the wiring is complete.
        obj.SetActive(false);
        rect.FullStretch();
        var menu = obj.AddComponent<MissionSelectMenu>();
        var slotsRoot = RectTransform.Create("Slots", rect);
        menu.MissionSlotsRoot = slotsRoot;
        // One template with three children serves all four slots; the star test reads the children
        // of a slot's own instance by index.
        var stars = SceneObject.CreateTemplate("Stars").AddComponent<RectTransform>();
        for (var s = 0; s < 3; s++)
        {
            RectTransform.Create("Star" + s, stars);
        }

        MissionSlotGroup? previous = null;
        for (var g = 0; g < 2; g++)
        {
            var groupRect = RectTransform.Create("Group" + g, slotsRoot);
            var group = groupRect.SceneObject.AddComponent<MissionSlotGroup>();
            // The first group gets null here and so waits for no other; the second gets the first,
            // whose results decide whether it opens.
            group.PrecedingGroup = previous;
            previous = group;
            for (var s = 0; s < 2; s++)
            {
                // Group and place give a running number: the first slot of the second group is (1
                // * 2) + 0 + 1 = 3, which names it Slot3 and gives it mission 3.
                var slotRect = RectTransform.Create("Slot" + ((g * 2) + s + 1), groupRect);
                slotRect.SizeDelta = new Platform.Mathematics.Vector2(100f, 100f);
                // The centres lie at -300, -100, 100 and 300. With slots 100 wide that leaves gaps
                // of 100, so no slot covers another.
                slotRect.AnchoredPosition = new Platform.Mathematics.Vector2(-300f + (200f * ((g * 2) + s)), 0f);
                var image = slotRect.SceneObject.AddComponent<Image>();
                var slot = slotRect.SceneObject.AddComponent<MissionSlot>();
                slot.ArenaImage = image;
                slot.Button = slotRect.SceneObject.AddComponent<Button>();
                slot.StarsTemplate = stars;
                slot.Mission = Mission((g * 2) + s + 1);
            }
        }

        var boxRect = RectTransform.Create("Details", rect);
        boxRect.SizeDelta = new Platform.Mathematics.Vector2(300f, 300f);
        var box = boxRect.SceneObject.AddComponent<MissionDetailsPopupBox>();
        box.MissionNameText = RectTransform.Create("Name", boxRect).SceneObject.AddComponent<Label>();
        box.LapsText = RectTransform.Create("Laps", boxRect).SceneObject.AddComponent<Label>();
        var start = RectTransform.Create("Start", boxRect);
        start.SizeDelta = new Platform.Mathematics.Vector2(120f, 60f);
        start.SceneObject.AddComponent<Image>();
        box.StartButton = start.SceneObject.AddComponent<Button>();
        menu.MissionDetailsPopupBox = box;
        Menus.ActivateMenu(menu);
        // Callers get the menu after 30 frames, so they can read slots and tap buttons without
        // stepping first.
        Current.StepFrames(30);
        return menu;
    }
}
