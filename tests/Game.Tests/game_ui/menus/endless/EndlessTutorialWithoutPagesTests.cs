/*
 * Boots the endless arena from a content variant whose tutorial template has lost its pages and
 * texts, and checks that the player can still get out of the paused game. CreateOptions puts the
 * variant's root into the host options, and the single test then boots, reads the tutorial menu,
 * taps start and waits for the first wave's cutscene.
 */
using System.Text.Json.Nodes;
using Game.Tests.Content;
using Game.Tests.Gameplay.Modes;
using Platform.Hosting;
using Platform.Scenes;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;

namespace Game.Tests.GameUi.Menus.Endless;

/// <summary>The shipped endless arena on its first run, with a tutorial menu whose template holds no pages.</summary>
public sealed class EndlessTutorialWithoutPagesTests : EndlessModeTestBase
{
    private static string Content => ShippedContentVariant.Get(
        "endless tutorial without pages",
        ("Assets/Gui/Menus/Endless/EndlessTutorialMenu", template =>
        {
            // The page objects and the component's own text list are separate data in the
            // template, so both are emptied.
            ShippedContentVariant.ObjectNamed(template, "Pages")["children"] = new JsonArray();
            ShippedContentVariant.ComponentOfType(template, "Quarvel.Gui.Menus.EndlessTutorialMenu")["GameServiceTexts"] = new JsonArray();
        }));

    [Fact]
    public void WithoutPagesTheTutorialCountsNoPageAndItsStartLeavesThePauseAndBeginsTheWaves()
    {
        Boot(tutorialCompleted: false);
        Host.StepFrames(2);
        var menu = Assert.IsType<EndlessTutorialMenu>(Menus.ActiveMenu);
        var mode = Mode;
        Assert.True(UlvaneCore.IsPaused);
        Assert.Empty(menu.Texts);

        // No page of none: nothing to go back or on to, and start is the way out of the paused game.
        Assert.Equal("0/0", menu.TextCurrentStep!.Text);
        Assert.Null(menu.CurrentText);
        Assert.Equal((false, false, true), (Shown(menu.ButtonBack), Shown(menu.ButtonNext), Shown(menu.ButtonStart)));

        TapWorld(menu.ButtonStart!);

        Assert.False(menu.IsStacked);
        Assert.False(UlvaneCore.IsPaused);
        Assert.True(mode.TutorialCompleted);
        Host.StepUntil(() => Menus.ActiveMenu is CutsceneControlMenu, 60, "the first wave's cutscene");
        Assert.True(mode.SpawnOpponentCutscene!.IsPlaying);
    }

    protected override HostOptions CreateOptions()
    {
        var options = base.CreateOptions();
        // Only these values are taken over from the base options; another one set there has to be
        // copied here too, or this test runs without it.
        return new HostOptions { PreferencesPath = options.PreferencesPath, FrameDelta = options.FrameDelta, Scenes = options.Scenes, ContentRoot = Content };
    }

    /// <summary>
    /// A null or destroyed element counts as hidden. ActiveSelf reads the object's own flag and
    /// ignores its parents.
    /// </summary>
    private static bool Shown(Component? element) => element.IsAlive() && element.SceneObject.ActiveSelf;
}
