/*
 * Checks how the HUD manager turns templates into live HUD parts, shows and hides them, and starts
 * afresh in a new scene. The base class writes the template files before Boot, which has to run
 * before a test asks for Hud. A request by type looks for a live part first and then for a
 * template, while a request with a given template makes a new part. Screen-space parts hang under
 * the UI root and world-space parts under a separate root, and both roots are switched together.
 */
using Game.Tests.Gui.Hud.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Hud;

namespace Game.Tests.Gui.Hud;

public sealed class HudManagerTests : HudTestBase
{
    private const string MissingWarning = "[HudManager] Could not activate hud part \"MissingPart\" because its prefab could not be found.";

    [Fact]
    public void TheTemplatesLoadOnceGameFolderFirstAndEachTypeGivesOneLivePartUnderItsRoot()
    {
        Boot();

        // The template files give no names of their own, so these are the file names. The order
        // matters to the lookups by type tested further down.
        Assert.Equal(["GameWorldPart", "DerivedPart", "ScreenPart", "WorldPart"], Hud.HudPartTemplates.Select(t => t.Name));

        var screen = Hud.ActivateHudPart<ScreenPart>()!;
        var world = Hud.ActivateHudPart<WorldPart>()!;

        // A second request by type hands back the live part and adds nothing to HudParts, which
        // keeps the order of activation.
        Assert.Same(screen, Hud.ActivateHudPart<ScreenPart>());
        Assert.Same(world, Hud.ActivateHudPart<WorldPart>());
        Assert.Equal([screen, world], Hud.HudParts);

        // A screen-space part goes under the UI root's HUD rectangle with the template's rectangle.
        Assert.Same(Gui.UiRoot!.HudRoot, screen.Transform.Parent);
        Assert.Same(Hud.HudRoot, screen.Transform.Parent);
        var rect = Assert.IsType<RectTransform>(screen.Transform);
        Assert.Equal(new Vector2(300f, 120f), rect.SizeDelta);
        Assert.Equal(new Vector2(40f, -20f), rect.AnchoredPosition);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), rect.LocalScale);

        // A world-space part goes under "Gui/Hud", 5 units in front of the GUI camera, at its local place.
        var legacy = Hud.LegacyHudRoot!;
        Assert.Equal("Hud", legacy.Name);
        Assert.Same(GuiRoot, legacy.Parent);
        Assert.Equal(5f, legacy.LocalPosition.Z);
        Assert.Same(legacy, world.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 0f), world.Transform.LocalPosition);

        // Of two templates of one type, the later in load order answers for the type itself.
        Assert.Equal("engine", world.Source);
        Assert.Empty(Problems());
    }

    [Fact]
    public void ABaseTypeWithOnlyADerivedTemplateGivesTheDerivedPartWhicheverTypeIsAskedAfter()
    {
        Boot();

        // No template is exactly a BasePart, so the lookup falls back to the one that derives from
        // it. The part then answers for both types, and the request for DerivedPart does not make
        // a second copy.
        var first = Hud.ActivateHudPart<BasePart>();

        var derived = Assert.IsType<DerivedPart>(first);
        Assert.Same(derived, Hud.ActivateHudPart<BasePart>());
        Assert.Same(derived, Hud.ActivateHudPart<DerivedPart>());
        Assert.Single(Hud.HudParts);
        Assert.Empty(Problems());
    }

    [Fact]
    public void ATypeThatOccursTwiceGivesTheLaterForItsOwnTypeAndTheFirstFittingForABaseType()
    {
        Boot();

        // Without inheritance only the exact type counts, and the later of two equals wins. With
        // inheritance the first template in load order that fits is taken: each one fits HudPart,
        // so GameWorldPart, which was loaded first, is the answer.
        Assert.Equal("engine", ((WorldPart)Hud.GetHudPartTemplate(typeof(WorldPart), includeInheritance: false)!).Source);
        Assert.Equal("GameWorldPart", Hud.GetHudPartTemplate<HudPart>(includeInheritance: true)!.Name);
        Assert.Null(Hud.GetHudPartTemplate<HudPart>(includeInheritance: false));
        Assert.Null(Hud.GetHudPartTemplate<BasePart>(includeInheritance: false));
        Assert.IsType<DerivedPart>(Hud.GetHudPartTemplate<BasePart>(includeInheritance: true));

        // Asked for the base of all parts, the first fitting template makes it; the live part is found after.
        var any = Hud.ActivateHudPart<HudPart>();
        Assert.Equal("game", Assert.IsType<WorldPart>(any).Source);
        // The part made from the game's template is returned, although the template lookup for
        // WorldPart alone would choose the engine's: a live part goes before a template.
        Assert.Same(any, Hud.ActivateHudPart<WorldPart>());
    }

    [Fact]
    public void APartWithoutATemplateIsNothingWithAWarningAtEveryRequest()
    {
        Boot();

        Assert.Null(Hud.ActivateHudPart<MissingPart>());
        Assert.Null(Hud.ActivateHudPart<MissingPart>());

        // Two requests give two warnings, so a failed lookup is not remembered and no empty entry
        // is left in HudParts.
        Assert.Equal([MissingWarning, MissingWarning], Array.ConvertAll(Host.Log.AtLeast(Platform.Hosting.LogLevel.Warning), e => e.Message));
        Assert.Empty(Hud.HudParts);
    }

    [Fact]
    public void AGivenTemplateMakesANewPartThatTakesItsTypesPlace()
    {
        Boot();
        var world = Hud.ActivateHudPart<WorldPart>()!;
        // This template is built in code and is not among the loaded ones, so it can reach the
        // manager only as an argument.
        var template = SceneObject.CreateTemplate("CodePart").AddComponent<WorldPart>();
        template.Source = "code";
        template.Transform.LocalPosition = new Vector3(-3f, 0.5f, 1f);

        var made = Hud.ActivateHudPart(template);

        Assert.NotSame(world, made);
        Assert.Equal("code", made.Source);
        Assert.Equal(new Vector3(-3f, 0.5f, 1f), made.Transform.LocalPosition);
        Assert.Same(Hud.LegacyHudRoot, made.Transform.Parent);
        // The newest part now answers for the type. The earlier one is neither destroyed nor taken
        // off the list; it is just no longer what a request by type returns.
        Assert.Same(made, Hud.ActivateHudPart<WorldPart>());
        Assert.Equal([world, made], Hud.HudParts);
        Assert.True(world.IsAlive());
    }

    [Fact]
    public void TheHudStartsHiddenInEverySceneAndShowsAndHidesBothRootsTogether()
    {
        Boot();
        var screen = Hud.ActivateHudPart<ScreenPart>()!;
        var world = Hud.ActivateHudPart<WorldPart>()!;

        AssertShown(false);
        // A part can be made while the HUD is hidden; it exists but stays inactive through its
        // root.
        Assert.False(screen.SceneObject.ActiveInHierarchy);

        Hud.IsHudEnabled = true;
        AssertShown(true);
        Assert.True(screen.SceneObject.ActiveInHierarchy && world.SceneObject.ActiveInHierarchy);

        Hud.SetHudEnabled(false);
        AssertShown(false);
        Assert.True(screen.IsAlive() && world.IsAlive());

        // Switched on just before the scene change, so that the hidden state found afterwards must
        // come from the new scene and not from the call above.
        Hud.IsHudEnabled = true;
        Load(Other);
        AssertShown(false);
        Assert.False(Hud.IsHudEnabled);
    }

    [Fact]
    public void AfterASceneChangeTheFirstRequestMakesANewPartUnderTheNewScenesRoots()
    {
        Boot();
        var oldScreen = Hud.ActivateHudPart<ScreenPart>()!;
        var oldWorld = Hud.ActivateHudPart<WorldPart>()!;
        // Kept from before the load, because Hud.HudRoot gives the new scene's root afterwards.
        var oldRoot = Hud.HudRoot;

        Load(Other);

        // Read before any new request, which shows that the list is already empty after the load
        // and not tidied by the next activation.
        Assert.Empty(Hud.HudParts);
        Assert.False(oldScreen.IsAlive() || oldWorld.IsAlive());
        var screen = Hud.ActivateHudPart<ScreenPart>()!;
        var world = Hud.ActivateHudPart<WorldPart>()!;
        Assert.NotSame(oldScreen, screen);
        Assert.False(oldRoot.IsAlive());
        Assert.Same(Gui.UiRoot!.HudRoot, screen.Transform.Parent);
        Assert.Same(GuiRoot, world.Transform.Parent!.Parent);
        Assert.Equal(Other, screen.SceneObject.Scene!.Name);
        Assert.Equal([screen, world], Hud.HudParts);
        Assert.Empty(Problems());
    }

    [Fact]
    public void TheShippedManagerIsPersistentAndNotHeldBackForConsent()
    {
        Boot();

        Assert.True(Hud.IsPersistentManager);
        Assert.False(Hud.IsPostConsent);
        // Being persistent is what lets the manager outlive a scene whose parts and roots do not.
        Assert.Same(UlvaneCore.GetTransform(CoreTransforms.PersistentManagers), Hud.Transform.Parent);
    }

    private static void AssertShown(bool shown)
    {
        // ActiveSelf is each root's own switch; ActiveInHierarchy would also depend on the objects
        // above it.
        Assert.Equal(shown, Hud.HudRoot!.SceneObject.ActiveSelf);
        Assert.Equal(shown, Hud.LegacyHudRoot!.SceneObject.ActiveSelf);
    }
}
