/*
 * Boots the GUI from JSON documents, so that loading, reference resolving and the manager's start
 * are tested together. The first test uses the shipped manager template, which the base
 * constructor copies into the test content; the second overwrites it and adds a menu document.
 * Content has to be written before Boot, which loads the scene and its manager.
 */
using Game.Tests.Gui.Menus.Fixtures;
using Platform.Scenes;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gui.Menus;

/// <summary>Menus authored as documents: the manager's template with its database and starting menu, menu templates with their handler and back button.</summary>
public sealed class MenuContentTests : MenuTestBase
{
    [Fact]
    public void TheShippedManagerMakesAnEmptyStackInEveryScene()
    {
        Boot();
        Host.StepFrame();

        Assert.Empty(Menus.MenuStack);
        Assert.Null(Menus.StartingMenu);
        Assert.Null(Menus.PauseMenu);
        Assert.NotNull(Menus.MenuDatabase);
        // Closing with nothing on the stack returns null and does not throw.
        Assert.Null(Menus.DeactivateMenu());

        Load(Other);
        Assert.NotNull(Menus.MenuTransform);
        Assert.Empty(Problems());
    }

    [Fact]
    public void AnAuthoredStartingMenuSlidesInAndItsBackButtonClosesIt()
    {
        // The menu's BackButton points by id to a child declared further down, so the reference
        // can be resolved only once the whole document is known.
        WriteContent(
            "EngineAssets/Gui/Menus/Options.json",
            """
            {
              "kind": "template",
              "objects": [{
                "layer": "UI",
                "components": [
                  { "type": "Platform.UI.RectTransform", "SizeDelta": [400, 300] },
                  { "type": "Platform.UI.Image" },
                  { "type": "UlvaneEngine.Gui.Menus.SlideTransitionHandler", "Direction": "Up", "Speed": 30 },
                  { "type": "Game.Tests.Gui.Menus.Fixtures.MenuA", "title": "Options", "BackButton": { "$ref": "back" } }
                ],
                "children": [{
                  "name": "Back", "$id": "back", "layer": "UI",
                  "components": [
                    { "type": "Platform.UI.RectTransform", "SizeDelta": [120, 80] },
                    { "type": "Platform.UI.Image" },
                    { "type": "Platform.UI.Button" }
                  ]
                }]
              }]
            }
            """);
        // Replaces the shipped template at the same path. The menu is named twice: in the
        // database, which registers it, and as the starting menu, which opens it.
        WriteContent(
            "EngineAssets/Managers/MenuManager.json",
            """
            {
              "kind": "template",
              "objects": [{
                "$id": "manager",
                "components": [
                  { "type": "UlvaneEngine.Gui.Menus.MenuManager", "MenuDatabase": { "$ref": "manager" }, "StartingMenu": { "$asset": "EngineAssets/Gui/Menus/Options" } },
                  { "type": "UlvaneEngine.Gui.Menus.MenuDatabase", "Menus": [{ "$asset": "EngineAssets/Gui/Menus/Options" }] }
                ]
              }]
            }
            """);
        Boot();
        Host.StepFrame();

        // No call here opens the menu; it is active after one frame because the manager opened its
        // starting menu.
        var options = Assert.IsType<MenuA>(Menus.ActiveMenu);
        Assert.Equal("Options", options.Title);
        var slide = Assert.IsType<SlideTransitionHandler>(options.TransitionHandler);
        Assert.Equal(SlideTransitionDirection.Up, slide.Direction);
        // Sliding up means arriving from below, so the start lies 1080 units under the resting
        // place.
        Assert.Equal(new Platform.Mathematics.Vector2(0f, -1080f), slide.StartPosition);
        // The button moves with its menu, so the tap waits until the slide is over.
        Driver.StepUntil(() => !slide.IsTransitioning, 60, "the menu to slide in");

        Driver.Tap(options.BackButton!);
        // The tap only begins the closing; the menu is destroyed after it has slid out, so the
        // test waits for that and not for a fixed frame.
        Driver.StepUntil(() => !options.IsAlive(), 60, "the menu to slide out and go");

        Assert.Empty(Menus.MenuStack);
        Assert.Empty(Problems());
    }
}
