using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using TestKit;

namespace Platform.Tests.UI;

public sealed class HitTestTests : HostTestBase
{
    private static readonly Vector2 Point = new(150, 150);

    private readonly UiFixture ui;

    public HitTestTests()
    {
        ui = new UiFixture();
    }

    private string? TopHit() => ui.EventSystem.Raycast(Point, out var hit) ? hit.Object!.Name : null;

    [Fact]
    public void TheLaterSiblingIsOnTopAndReorderingChangesWhichIsHit()
    {
        var back = ui.AddImage("Back", new Rect(100, 100, 100, 100));
        ui.AddImage("Front", new Rect(100, 100, 100, 100));
        Assert.Equal("Front", TopHit());

        back.RectTransform.SetAsLastSibling();
        Assert.Equal("Back", TopHit());

        var all = new List<RaycastResult>();
        ui.EventSystem.RaycastAll(Point, all);
        Assert.Equal(["Back", "Front"], all.Select(r => r.Object!.Name));
        Assert.True(all[0].Depth > all[1].Depth);
    }

    [Fact]
    public void AChildIsDrawnOverItsParentAndOnlyItsRectangleCounts()
    {
        var panel = ui.AddImage("Panel", new Rect(0, 0, 400, 400));
        ui.AddImage("Icon", new Rect(100, 100, 100, 100), panel.RectTransform);
        Assert.Equal("Icon", TopHit());
        Assert.True(ui.EventSystem.Raycast(new Vector2(50, 50), out var outside));
        Assert.Equal("Panel", outside.Object!.Name);
        Assert.True(ui.EventSystem.Raycast(new Vector2(100, 100), out var edge));
        Assert.Equal("Icon", edge.Object!.Name);
        Assert.True(ui.EventSystem.Raycast(new Vector2(200, 150), out var farEdge));
        Assert.Equal("Panel", farEdge.Object!.Name);
    }

    public static TheoryData<string, Action<Image>, string?> Blockers => new()
    {
        { "a fully transparent image still catches the touch", b => b.Color = Color.Clear, "Blocker" },
        { "a canvas group at alpha 0 still catches it", b => b.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f, "Blocker" },
        { "an image that is no raycast target lets it through", b => b.RaycastTarget = false, "Button" },
        { "a disabled image lets it through", b => b.Enabled = false, "Button" },
        { "an inactive image lets it through", b => b.SceneObject.SetActive(false), "Button" },
        { "a canvas group that does not block lets it through", b => b.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false, "Button" },
        { "a group that does not block, above a group that ignores it, still blocks", b =>
            {
                b.RectTransform.Parent!.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                b.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
            }, "Blocker" },
        { "a disabled group has no effect", b =>
            {
                var group = b.SceneObject.AddComponent<CanvasGroup>();
                group.BlocksRaycasts = false;
                group.Enabled = false;
            }, "Blocker" },
        { "a disabled sub-canvas hides its tree", b => b.SceneObject.AddComponent<Canvas>().Enabled = false, "Button" },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void BlockersAreHitOrPassedAsTheirGroupsAndFlagsSay(string rule, Action<Image> setUp, string? expected)
    {
        ui.AddButton("Button", new Rect(100, 100, 100, 100));
        var holder = ui.AddPanel("Holder", new Rect(0, 0, 1920, 1080));
        var blocker = ui.AddImage("Blocker", new Rect(0, 0, 1920, 1080), holder);

        // Hit-tested once before the change too: what the walk learnt of these objects must not outlive it.
        Assert.Equal("Blocker", TopHit());
        setUp(blocker);
        Assert.True(expected == TopHit(), rule);
    }

    public static TheoryData<string, Func<UiFixture, RectTransform, Action>, string?> ComponentChanges => new()
    {
        { "an image added to a plain panel is hit", (_, panel) => () => panel.SceneObject.AddComponent<Image>(), "Panel" },
        { "a copy of an image made under the panel is hit", (f, panel) =>
            {
                var original = f.AddImage("Original", new Rect(0, 0, 100, 100));
                return () => EngineObject.Instantiate(original.SceneObject, panel).Name = "Copy";
            }, "Copy" },
        { "a mask added above the image clips it", (_, panel) => () => panel.Parent!.SceneObject.AddComponent<RectMask2D>(), null },
        { "a group added above the image lets it through", (_, panel) => () => panel.Parent!.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false, null },
        { "a disabled canvas added above the image hides it", (_, panel) => () => panel.Parent!.SceneObject.AddComponent<Canvas>().Enabled = false, null },
    };

    // The panel sits inside a small holder that misses the point, so a mask on the holder clips the point away.
    [Theory]
    [MemberData(nameof(ComponentChanges))]
    public void ComponentsAddedToObjectsAlreadyWalkedCountAtTheNextHitTest(string rule, Func<UiFixture, RectTransform, Action> arrange, string? expected)
    {
        var holder = ui.AddPanel("Holder", new Rect(0, 0, 100, 100));
        var panel = ui.AddPanel("Panel", new Rect(100, 100, 100, 100), holder);
        if (expected is null)
        {
            panel.SceneObject.AddComponent<Image>();
        }

        var change = arrange(ui, panel);
        var before = TopHit();
        Assert.Equal(expected is null ? "Panel" : null, before);
        change();
        Assert.True(expected == TopHit(), rule);
    }

    [Fact]
    public void ADestroyedImageIsNoLongerHit()
    {
        var image = ui.AddImage("Image", new Rect(100, 100, 100, 100));
        Assert.Equal("Image", TopHit());
        EngineObject.DestroyImmediate(image);
        Assert.Null(TopHit());
    }

    [Fact]
    public void ASubCanvasWithItsOwnSortingOrderIsHitByThatOrder()
    {
        var low = ui.AddPanel("Low", new Rect(0, 0, 400, 400));
        var lowCanvas = low.SceneObject.AddComponent<Canvas>();
        lowCanvas.OverrideSorting = true;
        lowCanvas.SortingOrder = 5;
        ui.AddImage("InLow", new Rect(0, 0, 400, 400), low);
        ui.AddImage("Later", new Rect(0, 0, 400, 400));
        Assert.Equal("InLow", TopHit());

        lowCanvas.SortingOrder = -5;
        Assert.Equal("Later", TopHit());
    }

    [Fact]
    public void AMaskClipsTheTargetsUnderItOutsideItsRectangle()
    {
        var viewport = ui.AddPanel("Viewport", new Rect(0, 0, 200, 120));
        viewport.SceneObject.AddComponent<RectMask2D>();
        ui.AddImage("Row", new Rect(0, 100, 200, 100), viewport);

        Assert.True(ui.EventSystem.Raycast(new Vector2(50, 110), out var inside));
        Assert.Equal("Row", inside.Object!.Name);
        Assert.False(ui.EventSystem.Raycast(new Vector2(50, 150), out _));
    }

    [Fact]
    public void TheEventSystemKnowsWhenAFingerIsOverTheUi()
    {
        ui.AddImage("Pad", new Rect(0, 0, 200, 200));
        Host.Input.TouchDown(0, new Vector2(100, 100));
        Host.Input.TouchDown(1, new Vector2(1000, 500));
        Host.StepFrame();
        Assert.True(ui.EventSystem.IsPointerOverUiObject(0));
        Assert.False(ui.EventSystem.IsPointerOverUiObject(1));
        Assert.False(ui.EventSystem.IsPointerOverUiObject(2));
    }
}
