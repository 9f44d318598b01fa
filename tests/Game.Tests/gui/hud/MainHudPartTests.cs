/*
 * Checks the main HUD part's pause button from a tap on the screen to the opened menu, and that
 * the part may have no such button. The templates are built in code and handed to the manager,
 * which makes the live copy.
 */
using Game.Tests.Gui.Fixtures;
using Game.Tests.Gui.Hud.Fixtures;
using Game.Tests.Gui.Menus.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Hud;

namespace Game.Tests.Gui.Hud;

public sealed class MainHudPartTests : HudTestBase
{
    [Fact]
    public void TappingThePauseButtonOfTheShownHudOpensThePauseMenu()
    {
        Boot();
        Menus.PauseMenu = AddTemplate<PauseFixture>();
        var template = SceneObject.CreateTemplate("MainHud").AddComponent<MainHudPart>();
        var pause = new SceneObject("Pause", template.Transform);
        pause.Transform.LocalPosition = new Vector3(-6f, 3.5f, 0f);
        // The tap needs a box to hit at the button's place in the world.
        PickBoxes.Add(pause, Vector3.One);
        template.ButtonPause = pause.AddComponent<Button>();

        var part = Hud.ActivateHudPart(template);
        // The HUD starts hidden, so it is shown and given a frame before the tap.
        Hud.IsHudEnabled = true;
        Host.StepFrame();
        Driver.TapScreen(ScreenPointOf(part.ButtonPause!));

        Assert.Same(Menus.ActiveMenu, Menus.GetMenu<PauseFixture>());
        Assert.IsType<PauseFixture>(Menus.ActiveMenu);
        // The copy's field must point to the copy's own child, not back into the template.
        Assert.NotSame(template.ButtonPause, part.ButtonPause);
        Assert.Empty(Problems());
    }

    [Fact]
    public void APartWithoutAPauseButtonIsMadeWithoutComplaint()
    {
        Boot();

        var part = Hud.ActivateHudPart(SceneObject.CreateTemplate("MainHud").AddComponent<MainHudPart>());

        Assert.Null(part.ButtonPause);
        Assert.Empty(Problems());
    }
}
