/*
 * Checks how the menu manager finds, places and refuses menus. Templates are registered by type,
 * opening a type makes a live copy of its template, and the stack holds the copy and not the
 * template. The constructor boots the host for every test, since xUnit builds a new instance each
 * time, so no registration carries over between tests. Tests then add templates, step a frame,
 * open menus and compare the manager's lookups, its stack and the host's log.
 */
using Game.Tests.Gui.Menus.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gui.Menus;

public sealed class MenuRegistrationTests : MenuTestBase
{
    public MenuRegistrationTests()
    {
        Boot();
    }

    [Fact]
    public void MenusAreFoundByTheirExactTypeAndALaterTemplateOfATypeWins()
    {
        var a = AddTemplate<MenuA>();
        var sub = AddTemplate<SubMenuA>();
        // A second MenuA template, registered after the first, takes over the type. Its own name,
        // LaterA, makes it possible to tell below which template a copy came from.
        var later = SceneObject.CreateTemplate("LaterA").AddComponent<MenuA>();
        Register(later);
        Host.StepFrame();

        Assert.Same(later, Menus.GetMenuTemplate<MenuA>());
        Assert.Same(sub, Menus.GetMenuTemplate(typeof(SubMenuA)));
        Assert.True(Menus.TryGetMenuTemplate(typeof(SubMenuA), out var found) && found == sub);
        Assert.Null(Menus.GetMenuTemplate<MenuB>());
        Assert.False(Menus.TryGetMenuTemplate(typeof(MenuB), out _));
        _ = a;

        // Template lookups and live lookups are separate: MenuA has templates by now, but GetMenu
        // gives null for it until a copy is opened, and an open SubMenuA does not answer for it.
        var subMenu = Open<SubMenuA>();
        Assert.Null(Menus.GetMenu<MenuA>());
        Assert.False(Menus.TryGetMenu<MenuA>(out var none));
        Assert.Null(none);
        Assert.Same(subMenu, Menus.GetMenu<SubMenuA>());
        Assert.True(Menus.TryGetMenu<SubMenuA>(out var live) && live == subMenu);
        Assert.True(Menus.TryGetMenu(typeof(SubMenuA), out var byType) && byType == subMenu);
        // A copy is named after its template with "(Clone)" added, so this shows that the later
        // template was the one copied.
        Assert.Equal("LaterA(Clone)", Open<MenuA>().Name);
    }

    /// <summary>
    /// The kind of copy decides its parent. The world template is built without a RectTransform,
    /// and its copy goes under MenuTransform instead of the UI root's menu rectangle.
    /// </summary>
    [Fact]
    public void ScreenSpaceCopiesGoUnderTheMenuRectangleAndWorldSpaceOnesUnderTheMenuTransformInFrontOfTheGuiCamera()
    {
        AddTemplate<MenuA>();
        var world = SceneObject.CreateTemplate("WorldMenu");
        world.Transform.Position = new Vector3(1f, 2f, 3f);
        Register(world.AddComponent<MenuB>());
        Host.StepFrame();

        var a = Open<MenuA>();
        var b = Open<MenuB>();

        Assert.Same(Gui.UiRoot!.MenuRoot, a.Transform.Parent);
        Assert.NotNull(a.RectTransform);
        var menuTransform = Menus.MenuTransform!;
        Assert.Equal(MenuManager.MenuTransformName, menuTransform.SceneObject.Name);
        Assert.Same(GuiRoot, menuTransform.Parent);
        Assert.Equal(5f, menuTransform.LocalPosition.Z);
        Assert.Same(menuTransform, b.Transform.Parent);
        Assert.Null(b.RectTransform);
        // The world position survives the new parent: the copy stays at the template's (1, 2, 3)
        // although MenuTransform itself sits 5 units along Z.
        Assert.Equal(new Vector3(1f, 2f, 3f), b.Transform.Position);
        Assert.True(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheStartingMenuOpensAtTheManagersFirstFrameThroughItsRegisteredTemplate()
    {
        var template = AddTemplate<MenuA>();
        // Has to be set before the frame below, because that frame is the one that opens the
        // starting menu. The manager is given the template but opens a copy of it.
        Menus.StartingMenu = template;

        Host.StepFrame();

        var a = Menus.ActiveMenu;
        Assert.IsType<MenuA>(a);
        Assert.NotSame(template, a);
        Assert.False(template.IsStacked);
        Assert.Equal(["pending:MenuA", "activated:MenuA"], Lines("pending:", "activated:"));
    }

    [Fact]
    public void AMenuWithoutATemplateANullMenuAndADestroyedOneAreRefusedWithAWarning()
    {
        AddTemplate<MenuA>();
        AddTemplate<MenuB>();
        Host.StepFrame();
        var a = Open<MenuA>();
        var b = Open<MenuB>();
        // The frame after Destroy lets the destruction take effect, so that b is a dead reference
        // when it is handed in again below. The manager then answers it with the same warning as a
        // real null.
        EngineObject.Destroy(b.SceneObject);
        Host.StepFrame();

        Assert.Null(Menus.ActivateMenu<MenuC>());
        Menus.ActivateMenu((Menu?)null);
        Menus.ActivateMenu(b);

        Assert.Equal(
            [
                "[MenuManager] Unable to show menu MenuC because its prefab could not be found.",
                "[MenuManager] Unable to activate menu because it is null.",
                "[MenuManager] Unable to activate menu because it is null.",
            ],
            Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message));

        // The destroyed menu left the stack with its registration; the one below is on top again.
        Assert.Equal(["MenuA"], Stack());
        Assert.Same(a, Menus.ActiveMenu);
        Assert.Null(Menus.GetMenu<MenuB>());
    }

    [Fact]
    public void ClosingAMenuThatIsNotOnTopAndLookingUpAnUnknownTypeDoNothingQuietly()
    {
        AddTemplate<MenuA>();
        // MenuA stays visible under MenuB, yet its Close is still ignored, because being on top of
        // the stack is what counts and not being on screen.
        AddTemplate<MenuB>(m => m.HidePreviousMenu = false);
        Host.StepFrame();
        var a = Open<MenuA>();
        Open<MenuB>();

        Do(a.Close);

        Assert.Equal(["MenuA", "MenuB"], Stack());
        Assert.Null(Menus.GetMenu<MenuC>());
        Assert.Null(Menus.GetMenuTemplate<MenuC>());
        Assert.Empty(Problems());
    }

    [Fact]
    public void PushingATemplateOpensItsLiveCopyAndLeavesTheTemplateAlone()
    {
        var template = AddTemplate<MenuA>();
        Host.StepFrame();

        // Passing a template works like asking for its type: the manager opens a copy on the first
        // call, and on the second finds that copy already on top and adds no entry.
        Do(() => Menus.ActivateMenu(template));

        var live = Menus.ActiveMenu;
        Assert.IsType<MenuA>(live);
        Assert.NotSame(template, live);
        Assert.Same(live, Menus.GetMenu<MenuA>());
        Assert.False(template.IsStacked);
        Assert.True(template.SceneObject.IsTemplate);

        // Once a copy lives, the template stands for it.
        Do(() => Menus.ActivateMenu(template));
        Assert.Equal(["MenuA"], Stack());
    }

    [Fact]
    public void AFailingDestructionHookOrDeactivatedHandlerIsLoggedAndTheCloseGoesOn()
    {
        AddTemplate<MenuA>(m => m.ThrowOnDestroy = true);
        Host.StepFrame();
        var a = Open<MenuA>();
        var destroyedHeard = false;
        a.OnDestroyed += _ => destroyedHeard = true;
        // The throwing handler is subscribed before the logging one on purpose. A plain multicast
        // invocation stops at the first exception, so the second handler is reached only if the
        // failure of the first is contained.
        Menus.OnMenuDeactivated += _ => throw new InvalidOperationException("handler fails");
        Menus.OnMenuDeactivated += m => Log.Add("after the failing handler:" + m.GetType().Name);

        Do(() => Menus.DeactivateMenu());

        Assert.Empty(Stack());
        Assert.False(a.IsAlive());
        Assert.True(destroyedHeard);
        Assert.Equal(["after the failing handler:MenuA"], Log.Where("after"));
        var errors = Host.Log.AtLeast(LogLevel.Error);
        // One error comes from the handler and one from the destruction hook. Their order is left
        // open, since each is searched for by its text.
        Assert.Equal(2, errors.Length);
        Assert.Contains(errors, e => e.Message.Contains("handler fails", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Message.Contains("MenuA fails at destruction", StringComparison.Ordinal));
    }

    [Fact]
    public void EachSceneHasItsOwnManagerWithAnEmptyStack()
    {
        AddTemplate<MenuA>();
        Host.StepFrame();
        var a = Open<MenuA>();
        // Kept because Menus gives another manager once the second scene is loaded.
        var first = Menus;

        Load(Other);

        Assert.NotSame(first, Menus);
        Assert.Empty(Menus.MenuStack);
        Assert.Null(Menus.ActiveMenu);
        Assert.Null(Menus.GetMenuTemplate<MenuA>());
        Assert.False(a.IsAlive());
    }
}
