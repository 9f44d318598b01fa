/*
 * Checks which UI object a point or a held finger hits, and that the answer follows changes to the
 * scene. Simple cases build a few overlapping rectangles and ask the event system directly, mostly
 * through TopHit at one shared point. The table-driven cases hit-test once, apply a change handed
 * in as a delegate, and hit-test again, so that a result remembered from the first walk would show
 * up as a failure. The held-finger cases go through touch input and frame steps instead, and also
 * compare the pointer events that the pressed object received.
 */
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using TestKit;

namespace Platform.Tests.UI;

public sealed class HitTestTests : HostTestBase
{
    /// <summary>
    /// Lies inside the 100 to 200 squares used below and outside the 0 to 100 ones, so a
    /// rectangle's position alone decides whether it can be hit.
    /// </summary>
    private static readonly Vector2 Point = new(150, 150);

    private readonly UiFixture ui;

    public HitTestTests()
    {
        ui = new UiFixture();
    }

    /// <summary>
    /// Gives null when nothing is hit; the object's name is read only after Raycast has returned
    /// true.
    /// </summary>
    private string? TopHit() => ui.EventSystem.Raycast(Point, out var hit) ? hit.Object!.Name : null;

    [Fact]
    public void TheLaterSiblingIsOnTopAndReorderingChangesWhichIsHit()
    {
        var back = ui.AddImage("Back", new Rect(100, 100, 100, 100));
        ui.AddImage("Front", new Rect(100, 100, 100, 100));
        Assert.Equal("Front", TopHit());

        // Siblings are drawn in order, so moving the first one to the end puts it on top without
        // changing either rectangle.
        back.RectTransform.SetAsLastSibling();
        Assert.Equal("Back", TopHit());

        var all = new List<RaycastResult>();
        ui.EventSystem.RaycastAll(Point, all);
        // RaycastAll lists the hits from front to back, and the one in front has the greater
        // depth.
        Assert.Equal(["Back", "Front"], all.Select(r => r.Object!.Name));
        Assert.True(all[0].Depth > all[1].Depth);
    }

    [Fact]
    public void AChildIsDrawnOverItsParentAndOnlyItsRectangleCounts()
    {
        var panel = ui.AddImage("Panel", new Rect(0, 0, 400, 400));
        ui.AddImage("Icon", new Rect(100, 100, 100, 100), panel.RectTransform);
        Assert.Equal("Icon", TopHit());
        // This point is in the panel but outside the icon, so the parent is hit even though its
        // child is drawn over it.
        Assert.True(ui.EventSystem.Raycast(new Vector2(50, 50), out var outside));
        Assert.Equal("Panel", outside.Object!.Name);
        // The lower edge belongs to the rectangle and the upper edge does not: x = 100 hits the
        // icon, which spans 100 to 200, while x = 200 falls through to the panel. Adjacent
        // rectangles therefore do not both claim their shared edge.
        Assert.True(ui.EventSystem.Raycast(new Vector2(100, 100), out var edge));
        Assert.Equal("Icon", edge.Object!.Name);
        Assert.True(ui.EventSystem.Raycast(new Vector2(200, 150), out var farEdge));
        Assert.Equal("Panel", farEdge.Object!.Name);
    }

    /// <summary>
    /// Each row holds the rule shown on failure, the change made to the blocker, and the name then
    /// expected on top: the blocker itself, or the button beneath it if the touch passes through.
    /// </summary>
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
                // The holder's group would let the touch through, but the blocker's own group
                // stops the search for parent groups, and it blocks by default.
                b.RectTransform.Parent!.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                b.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
            }, "Blocker" },
        { "a disabled group has no effect", b =>
            {
                var group = b.SceneObject.AddComponent<CanvasGroup>();
                group.BlocksRaycasts = false;
                // BlocksRaycasts stays false here, so the blocker can only be hit if a disabled
                // group is skipped altogether.
                group.Enabled = false;
            }, "Blocker" },
        { "a disabled sub-canvas hides its tree", b => b.SceneObject.AddComponent<Canvas>().Enabled = false, "Button" },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void BlockersAreHitOrPassedAsTheirGroupsAndFlagsSay(string rule, Action<Image> setUp, string? expected)
    {
        // The button is made first, so the full-size blocker covers it. The holder between them is
        // a plain panel with no graphic, so it is not hit itself and only serves as a parent that
        // can carry a group.
        ui.AddButton("Button", new Rect(100, 100, 100, 100));
        var holder = ui.AddPanel("Holder", new Rect(0, 0, 1920, 1080));
        var blocker = ui.AddImage("Blocker", new Rect(0, 0, 1920, 1080), holder);

        // Hit-tested once before the change too: what the walk learnt of these objects must not outlive it.
        Assert.Equal("Blocker", TopHit());
        setUp(blocker);
        Assert.True(expected == TopHit(), rule);
    }

    /// <summary>
    /// Works in two steps: the outer function prepares the scene before the first hit test, and the
    /// action it returns makes the change after it. Adding the component in the outer function
    /// would leave nothing for the second hit test to notice.
    /// </summary>
    public static TheoryData<string, Func<UiFixture, RectTransform, Action>, string?> ComponentChanges => new()
    {
        { "an image added to a plain panel is hit", (_, panel) => () => panel.SceneObject.AddComponent<Image>(), "Panel" },
        { "a copy of an image made under the panel is hit", (f, panel) =>
            {
                // The original covers 0 to 100 and misses the point, so the first hit test still
                // finds nothing; only the copy placed under the panel can be hit.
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
        // A null expectation means the change must take a hit away, so the panel needs an image
        // from the start. Otherwise it stays bare, and the change has to produce the hit.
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
        // Only the image component is destroyed, and at once, so no frame has to be stepped before
        // the next hit test.
        EngineObject.DestroyImmediate(image);
        Assert.Null(TopHit());
    }

    [Fact]
    public void ASubCanvasWithItsOwnSortingOrderIsHitByThatOrder()
    {
        var low = ui.AddPanel("Low", new Rect(0, 0, 400, 400));
        var lowCanvas = low.SceneObject.AddComponent<Canvas>();
        // Without the override the sub-canvas would sort with its parent, and the later sibling
        // would be on top. With it, order 5 lifts the whole subtree above that sibling and -5
        // drops it below.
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
        // The row spans y from 100 to 200 but the viewport ends at 120, so only the strip between
        // 100 and 120 can be hit: y = 110 does, y = 150 does not.
        ui.AddImage("Row", new Rect(0, 100, 200, 100), viewport);

        Assert.True(ui.EventSystem.Raycast(new Vector2(50, 110), out var inside));
        Assert.Equal("Row", inside.Object!.Name);
        Assert.False(ui.EventSystem.Raycast(new Vector2(50, 150), out _));
    }

    /// <summary>A pedal under a held finger, in a HUD panel with a group, and a cover over the pedal that starts hidden.</summary>
    public sealed record HeldHud(UiFixture Ui, RectTransform Hud, CanvasGroup Group, Image Pedal, Image Cover);

    /// <summary>
    /// Each row gives the changes, one per frame, then the object under the finger before release
    /// and the events the pedal hears over the whole touch. The pressed pedal gets Up even when the
    /// finger is no longer over it, but Click only if the finger is over it at release. A change
    /// that is undone a frame later therefore adds an Exit and Enter pair and still ends in a
    /// click.
    /// </summary>
    public static TheoryData<string, Action<HeldHud>[], string?, string> HudChangesUnderAHeldFinger => new()
    {
        { "nothing changes", [_ => { }], "Pedal", "Enter, Down, Up, Click, Exit" },
        { "the cover is shown over the pedal", [h => h.Cover.SceneObject.SetActive(true)], "Cover", "Enter, Down, Exit, Up" },
        { "the cover is shown, then hidden again", [h => h.Cover.SceneObject.SetActive(true), h => h.Cover.SceneObject.SetActive(false)], "Pedal", "Enter, Down, Exit, Enter, Up, Click, Exit" },
        { "the HUD's group lets pointers through", [h => h.Group.BlocksRaycasts = false], null, "Enter, Down, Exit, Up" },
        { "the HUD's group lets them through, then blocks again", [h => h.Group.BlocksRaycasts = false, h => h.Group.BlocksRaycasts = true], "Pedal", "Enter, Down, Exit, Enter, Up, Click, Exit" },
        { "the HUD's group is switched off while letting them through", [h => h.Group.BlocksRaycasts = false, h => h.Group.Enabled = false], "Pedal", "Enter, Down, Exit, Enter, Up, Click, Exit" },
        { "the pedal moves away from the finger", [h => h.Pedal.RectTransform.AnchoredPosition = new Vector2(600, 100)], null, "Enter, Down, Exit, Up" },
        { "the pedal's image is disabled", [h => h.Pedal.Enabled = false], null, "Enter, Down, Exit, Up" },
        { "the pedal stops being a raycast target", [h => h.Pedal.RaycastTarget = false], null, "Enter, Down, Exit, Up" },
        // An inactive object gets no events: the pedal hears no exit while hidden.
        { "the whole HUD is hidden and shown again", [h => h.Hud.SceneObject.SetActive(false), h => h.Hud.SceneObject.SetActive(true)], "Pedal", "Enter, Down, Enter, Up, Click, Exit" },
        { "a new image is made over the pedal", [h => h.Ui.AddImage("New", new Rect(0, 0, 400, 400), h.Hud)], "New", "Enter, Down, Exit, Up" },
        { "the cover is shown and the pedal brought over it", [h => h.Cover.SceneObject.SetActive(true), h => h.Pedal.RectTransform.SetAsLastSibling()], "Pedal", "Enter, Down, Exit, Enter, Up, Click, Exit" },
        { "the pedal moves out of the HUD into a panel that misses the finger under a mask", [h =>
            {
                var clip = h.Ui.AddPanel("Clip", new Rect(0, 0, 50, 50));
                clip.SceneObject.AddComponent<RectMask2D>();
                // The pedal keeps its world position and still lies under the finger, so only the
                // mask, which ends at 50, can take the hit away.
                h.Pedal.RectTransform.SetParent(clip, worldPositionStays: true);
            }], null, "Enter, Down, Exit, Up" },
        { "the cover is destroyed after being shown (it goes at the end of its frame)", [h => h.Cover.SceneObject.SetActive(true), h => EngineObject.Destroy(h.Cover.SceneObject), _ => { }], "Pedal", "Enter, Down, Exit, Enter, Up, Click, Exit" },
    };

    // The touch controls are held for whole matches: what the hit test keeps between frames must follow the
    // HUD as it changes under the finger, one change a frame, driven through the input driver.
    [Theory]
    [MemberData(nameof(HudChangesUnderAHeldFinger))]
    public void AHeldFingerFollowsTheHudAsItChangesBetweenFrames(string rule, Action<HeldHud>[] changes, string? expectedHit, string expectedLog)
    {
        var hud = ui.AddPanel("Hud", new Rect(0, 0, 1920, 1080));
        var group = hud.SceneObject.AddComponent<CanvasGroup>();
        var pedal = ui.AddImage("Pedal", new Rect(100, 100, 100, 100), hud);
        var log = new CallLog();
        // Only the pedal has a recorder, so the log holds nothing about the cover or any new
        // image.
        ui.AddRecorder<PointerRecorder>(pedal, log);
        var cover = ui.AddImage("Cover", new Rect(100, 100, 100, 100), hud);
        // Hidden before the touch begins; the cover is the later sibling and would otherwise take
        // the press from the pedal.
        cover.SceneObject.SetActive(false);
        var held = new HeldHud(ui, hud, group, pedal, cover);

        Host.Input.TouchDown(0, Point);
        Host.StepFrame();
        Assert.Equal("Pedal", ui.EventSystem.GetPointerData(0)!.PointerCurrentRaycast.Object?.Name);
        foreach (var change in changes)
        {
            change(held);
            // Each change gets its own frame, so an effect that a later change undoes still
            // reaches the event log.
            Host.StepFrame();
        }

        // Read before the release, while the finger's pointer data still describes the held touch.
        Assert.True(expectedHit == ui.EventSystem.GetPointerData(0)!.PointerCurrentRaycast.Object?.Name, rule);
        Host.Input.TouchUp(0, Point);
        Host.StepFrame();
        // Cuts the object's name and the dot from each entry, leaving the bare event names that
        // the table lists.
        Assert.True(expectedLog == string.Join(", ", log.Calls.Select(c => c["Pedal.".Length..])), rule + ": " + log);
    }

    [Fact]
    public void TheEventSystemKnowsWhenAFingerIsOverTheUi()
    {
        ui.AddImage("Pad", new Rect(0, 0, 200, 200));
        Host.Input.TouchDown(0, new Vector2(100, 100));
        Host.Input.TouchDown(1, new Vector2(1000, 500));
        Host.StepFrame();
        // Finger 0 is on the pad, finger 1 is down but beside it, and finger 2 never touched; the
        // last must give false rather than fail.
        Assert.True(ui.EventSystem.IsPointerOverUiObject(0));
        Assert.False(ui.EventSystem.IsPointerOverUiObject(1));
        Assert.False(ui.EventSystem.IsPointerOverUiObject(2));
    }
}
