/*
 * Checks that menus, buttons and the manager written as JSON load and work together under real
 * taps. The constructor writes sprites, two menu templates and the manager's template, then boots,
 * so the single test starts with that content in place. The test follows one round trip: the main
 * menu comes up, a tap on its second button makes the pause menu active and pauses the game, and a
 * tap on the resume button undoes both. Showing and hiding may take several frames, so those
 * states are waited for.
 */
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus.Samples;

namespace Game.Tests.Gui.Components;

/// <summary>
/// The framework's sample menus authored as world-space menus whose buttons are world-space buttons: the main
/// menu starts, its "more games" button opens the pause menu through its menu field, and the pause menu's
/// resume button closes it again.
/// </summary>
public sealed class SampleMenuButtonTests : ButtonTestBase
{
    public SampleMenuButtonTests()
    {
        // The menus below name these two sprites by path without the .json ending. They have to
        // exist because the buttons' renderers and the spritePressed field refer to them.
        WriteContent("EngineAssets/Gui/Sprites/Key.json", """{ "kind": "asset", "type": "Platform.Rendering.Sprite", "rect": [0, 0, 100, 100] }""");
        WriteContent("EngineAssets/Gui/Sprites/KeyDown.json", """{ "kind": "asset", "type": "Platform.Rendering.Sprite", "rect": [0, 0, 100, 100] }""");

        // World-space menus keep their world position under the menu root, which sits 5 units in front of the GUI camera.
        WriteContent(
            "EngineAssets/Gui/Menus/SampleMain.json",
            """
            {
              "kind": "template",
              "objects": [{
                "position": [1000, 1000, 1005],
                "components": [{
                  "type": "UlvaneEngine.Gui.Menus.Samples.MainMenu",
                  "buttonPlay": { "$ref": "play" }, "buttonMoreGames": { "$ref": "more" }
                }],
                "children": [
                  { "name": "Play", "$id": "play", "layer": "UI", "position": [-3, 2, 0], "scale": [2, 2, 1], "components": [
                    { "type": "Platform.Rendering.SpriteRenderer", "sprite": { "$asset": "EngineAssets/Gui/Sprites/Key" } },
                    { "type": "Platform.Physics.BoxCollider", "Size": [1, 1, 1] },
                    { "type": "UlvaneEngine.Gui.Components.Button" }
                  ] },
                  { "name": "More", "$id": "more", "layer": "UI", "position": [3, 2, 0], "scale": [2, 2, 1], "components": [
                    { "type": "Platform.Rendering.SpriteRenderer", "sprite": { "$asset": "EngineAssets/Gui/Sprites/Key" } },
                    { "type": "Platform.Physics.BoxCollider", "Size": [1, 1, 1] },
                    { "type": "UlvaneEngine.Gui.Components.Button", "menuEnable": { "$asset": "EngineAssets/Gui/Menus/SamplePause" },
                      "spritePressed": { "$asset": "EngineAssets/Gui/Sprites/KeyDown" }, "pressDownScale": [0.5, 0.5, 1] }
                  ] }
                ]
              }]
            }
            """);
        // The resume button sits at (1000, 998, 1005). With a scale of 2 its collider covers y 997
        // to 999, clear of the main menu's buttons at y 1001 to 1003, so a tap on one menu's
        // button cannot land on the other's.
        WriteContent(
            "EngineAssets/Gui/Menus/SamplePause.json",
            """
            {
              "kind": "template",
              "objects": [{
                "position": [1000, 1000, 1005],
                "components": [{ "type": "UlvaneEngine.Gui.Menus.Samples.PauseMenu", "buttonResume": { "$ref": "resume" } }],
                "children": [
                  { "name": "Resume", "$id": "resume", "layer": "UI", "position": [0, -2, 0], "scale": [2, 2, 1], "components": [
                    { "type": "Platform.Rendering.SpriteRenderer", "sprite": { "$asset": "EngineAssets/Gui/Sprites/Key" } },
                    { "type": "Platform.Physics.BoxCollider", "Size": [1, 1, 1] },
                    { "type": "UlvaneEngine.Gui.Components.Button" }
                  ] }
                ]
              }]
            }
            """);
        // The manager's object refers to itself by "$id": the MenuDatabase field resolves to the
        // component of that type on the same object. The starting menu and the pause menu are both
        // listed in that database as well.
        WriteContent(
            "EngineAssets/Managers/MenuManager.json",
            """
            {
              "kind": "template",
              "objects": [{
                "$id": "manager",
                "components": [
                  { "type": "UlvaneEngine.Gui.Menus.MenuManager", "MenuDatabase": { "$ref": "manager" },
                    "StartingMenu": { "$asset": "EngineAssets/Gui/Menus/SampleMain" }, "PauseMenu": { "$asset": "EngineAssets/Gui/Menus/SamplePause" } },
                  { "type": "UlvaneEngine.Gui.Menus.MenuDatabase", "Menus": [
                    { "$asset": "EngineAssets/Gui/Menus/SampleMain" }, { "$asset": "EngineAssets/Gui/Menus/SamplePause" }
                  ] }
                ]
              }]
            }
            """);
        // Boots last, because the starting menu, its buttons and their sprites are looked up in
        // the files written above.
        Boot();
    }

    [Fact]
    public void TheMoreGamesButtonOpensThePauseMenuAndItsResumeButtonClosesIt()
    {
        // One frame brings up the starting menu; ActiveMenu is read after it.
        Host.StepFrame();
        var main = Assert.IsType<MainMenu>(Menus.ActiveMenu);
        Assert.NotNull(main.ButtonPlay);
        var more = main.ButtonMoreGames!;
        // A scale other than one shows that the value came from the template. The position adds
        // the button's (3, 2, 0) to the menu root's (1000, 1000, 1005).
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), more.PressDownScale);
        Assert.Equal(new Vector3(1003, 1002, 1005), more.Transform.Position);

        Driver.TapWorldPoint(Gui.GuiCamera!, more.Transform.Position);
        var pause = Assert.IsType<PauseMenu>(Menus.ActiveMenu);
        Assert.True(UlvaneCore.IsPaused);
        Assert.Equal(1, Played());
        // The pause menu is already active here, while the main menu may still be on its way out,
        // so its hiding is waited for.
        Driver.StepUntil(() => !main.SceneObject.ActiveSelf, 60, "the main menu to hide");

        // Paused, the menus still answer: they run on unscaled time.
        Driver.TapWorldPoint(Gui.GuiCamera!, pause.ButtonResume!.Transform.Position);
        Assert.False(UlvaneCore.IsPaused);
        // The same instance must come back: the main menu was only deactivated, whereas the pause
        // menu is destroyed on closing.
        Assert.Same(main, Menus.ActiveMenu);
        Driver.StepUntil(() => main.SceneObject.ActiveSelf && !pause.IsAlive(), 60, "the main menu to show again and the pause menu to go");
        Assert.Equal(2, Played());
        Assert.Empty(Problems());
    }
}
