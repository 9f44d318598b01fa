/*
 * Covers how a Canvas gets its size, scale and place from the screen, a CanvasScaler or a camera,
 * and which canvas takes a hit when several overlap. The tests build canvases in code, change the
 * screen, a setting or the camera, and mostly step a frame or force an update before reading the
 * result. Placement is compared in screen pixels through GetScreenRect and AssertRect. Hits go
 * through EventSystem.Raycast, so the tests that ask for one also make an event system.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using TestKit;

namespace Platform.Tests.UI;

public sealed class CanvasTests : HostTestBase
{
    /// <summary>
    /// At match 0 the factor is width / 1920, at 1 it is height / 1080, and in between the two are
    /// blended geometrically: 2400 x 1080 at 0.5 gives sqrt(1.25 * 1) = 1.118034.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(1280, 720, 0f, 0.6666667f)]
    [InlineData(2400, 1080, 0f, 1.25f)]
    [InlineData(2400, 1080, 1f, 1f)]
    [InlineData(2400, 1080, 0.5f, 1.118034f)]
    [InlineData(1080, 1920, 0f, 0.5625f)]
    public void AScalerFitsTheReferenceResolutionAndNestedRectsFollowOnScreen(int width, int height, float match, float expectedScale)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = match;
        // The badge hangs in the top right corner: anchors and pivot are all (1, 1), so (-20, -20)
        // is the gap between its own corner and the canvas's.
        var badge = RectTransform.Create("Badge", canvas.RectTransform);
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(100, 50);
        badge.AnchoredPosition = new Vector2(-20, -20);
        var bar = RectTransform.Create("Bar", canvas.RectTransform);
        // Anchors that differ in x stretch the bar with the canvas, and SizeDelta then adds to
        // that width: -40 together with an offset of 20 leaves 20 units free on either side.
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = Vector2.Zero;
        bar.SizeDelta = new Vector2(-40, 60);
        bar.AnchoredPosition = new Vector2(20, 0);

        // The screen changes under a canvas that exists already; the next frame follows it.
        Screen.SetResolution(width, height);
        Host.StepFrame();

        var s = expectedScale;
        Assert.Equal(s, canvas.ScaleFactor, 4);
        // In its own units the canvas is the screen divided by the factor: 2400 x 1080 at 1.25 is
        // 1920 x 864.
        Assert.True(canvas.RectTransform.Rect.Size.ApproximatelyEquals(new Vector2(width / s, height / s), 0.05f), canvas.RectTransform.Rect.ToString());
        // Gaps scale along with sizes: the left edge lies 20 + 100 units in from the corner and
        // the lower edge 20 + 50. On 2400 x 1080 at 1.25 that is x 2250, y 992.5 and a size of 125
        // x 62.5.
        AssertRect(new Rect(width - (120 * s), height - (70 * s), 100 * s, 50 * s), badge.GetScreenRect());
        AssertRect(new Rect(20 * s, 0, width - (40 * s), 60 * s), bar.GetScreenRect());
    }

    // The factor is kept between frames: each step changes one input, and the next frame must follow it.
    [Fact]
    public void AScalersFactorFollowsEachChangeOfScreenOrSettingFrameByFrame()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        (string Change, Action Apply, float Expected)[] steps =
        [
            ("the first frame", () => Screen.SetResolution(1920, 1080), 1f),
            ("a smaller screen", () => Screen.SetResolution(1280, 720), 0.6666667f),
            ("matching the height", () => scaler.MatchWidthOrHeight = 1f, 0.6666667f),
            ("a wider screen", () => Screen.SetResolution(2400, 720), 0.6666667f),
            ("matching half-way", () => scaler.MatchWidthOrHeight = 0.5f, 0.912871f),
            ("shrinking to fit", () => scaler.ScreenMatchMode = ScreenMatchMode.Shrink, 1.25f),
            ("a new reference", () => scaler.ReferenceResolution = new Vector2(1200, 720), 2f),
            ("a constant size", () => scaler.UiScaleMode = CanvasScaleMode.ConstantPixelSize, 1f),
            ("its factor", () => scaler.ScaleFactor = 3f, 3f),
            ("the screen size again", () => scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize, 2f),
            ("back to the first screen", () => Screen.SetResolution(1920, 1080), 1.6f),
        ];
        // Each step builds on the ones before, so their order matters. On 2400 x 720 the reference
        // 1920 x 1080 gives 1.25 by width and 0.6666667 by height: half-way is sqrt(1.25 *
        // 0.6666667) = 0.912871, and Shrink takes the larger, 1.25. With the reference 1200 x 720
        // the last screen gives 1.6 and 1.5, hence 1.6.
        foreach (var (change, apply, expected) in steps)
        {
            apply();
            Host.StepFrame();
            Assert.True(MathF.Abs(expected - canvas.ScaleFactor) < 1e-4f, $"after {change}: {canvas.ScaleFactor}");
        }
    }

    [Fact]
    public void AConstantPixelSizeScalerKeepsItsFactorOnEveryScreen()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // The mode is left at its default, under which ScaleFactor applies as given.
        canvas.SceneObject.AddComponent<CanvasScaler>().ScaleFactor = 2f;
        foreach (var (width, height) in new[] { (1920, 1080), (800, 480) })
        {
            Screen.SetResolution(width, height);
            Canvas.ForceUpdateCanvases();
            Assert.Equal(2f, canvas.ScaleFactor);
            // The factor changes how many units the canvas measures, not the pixels it covers:
            // 1920 pixels at 2 are 960 units.
            AssertRect(new Rect(0, 0, width, height), canvas.RectTransform.GetScreenRect());
        }
    }

    [Fact]
    public void ACameraCanvasCoversItsCamerasViewportAndTakesTouchesOnlyThere()
    {
        var cameraObject = new SceneObject("UI camera");
        var camera = cameraObject.AddComponent<Camera>();
        // The middle half of the width at full height: on a 1920 x 1080 screen, x from 480 to
        // 1440.
        camera.Rect = new Rect(0.25f, 0f, 0.5f, 1f);
        var events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 10f;
        var panel = RectTransform.Create("Panel", canvas.RectTransform);
        // Anchors in opposite corners and no size difference make the panel exactly as large as
        // the canvas, so its screen rectangle must equal PixelRect.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        panel.SceneObject.AddComponent<Image>();

        Assert.Equal(new Rect(480, 0, 960, 1080), canvas.PixelRect);
        AssertRect(new Rect(480, 0, 960, 1080), panel.GetScreenRect());
        // The camera was not moved from the origin, so the canvas lies PlaneDistance ahead of it
        // along z.
        Assert.True(canvas.RectTransform.Position.ApproximatelyEquals(new Vector3(0, 0, 10), 1e-3f));
        Assert.True(events.Raycast(new Vector2(960, 540), out var hit));
        Assert.Same(panel.SceneObject, hit.Object);
        // This point is on the screen but left of the viewport, which begins at x = 480.
        Assert.False(events.Raycast(new Vector2(100, 540), out _));

        // The viewport moves: the canvas follows in the next frame.
        camera.Rect = new Rect(0f, 0f, 0.5f, 0.5f);
        Host.StepFrame();
        AssertRect(new Rect(0, 0, 960, 540), panel.GetScreenRect());
    }

    public static TheoryData<string> CameraChanges() => new()
    {
        "camera moved", "camera turned", "field of view", "orthographic", "plane distance", "screen size", "another camera",
    };

    // A camera canvas placed before a change lies, a frame later, exactly where one made after it lies.
    [Theory]
    [MemberData(nameof(CameraChanges))]
    public void ACameraCanvasFollowsEveryChangeOfItsCameraAsAFreshOneLiesThere(string change)
    {
        // The camera starts away from the origin and turned, so a canvas that ignored either its
        // position or its rotation would show up.
        Camera MakeCamera(string name)
        {
            var camera = new SceneObject(name).AddComponent<Camera>();
            camera.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 30f, 0f));
            return camera;
        }

        Canvas MakeCanvas(string name, Camera camera)
        {
            var canvas = new SceneObject(name).AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = camera;
            canvas.PlaneDistance = 10f;
            return canvas;
        }

        var camera = MakeCamera("Camera");
        var canvas = MakeCanvas("Placed", camera);
        Host.StepFrame();
        // Rotation can be left out: turning the camera swings a canvas 10 units ahead of it to
        // another position, so the comparison below still sees that change.
        var before = (canvas.RectTransform.Position, canvas.RectTransform.LocalScale, canvas.RectTransform.Rect);
        switch (change)
        {
            case "camera moved": camera.Transform.Position += new Vector3(0f, 0.5f, 0f); break;
            case "camera turned": camera.Transform.Rotation *= Quaternion.Euler(0f, 15f, 0f); break;
            case "field of view": camera.FieldOfView = 40f; break;
            case "orthographic": camera.Orthographic = true; break;
            case "plane distance": canvas.PlaneDistance = 25f; break;
            case "screen size": Screen.SetResolution(1080, 2400); break;
            case "another camera":
                // The local variable changes too, because the fresh canvas below must be made for
                // the new camera.
                camera = MakeCamera("Other");
                camera.Transform.Position = new Vector3(-4f, 0f, 0f);
                canvas.WorldCamera = camera;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such row");
        }

        Host.StepFrame();
        var fresh = MakeCanvas("Fresh", camera);
        // MakeCanvas sets 10, while the "plane distance" row has moved the placed canvas to 25.
        fresh.PlaneDistance = canvas.PlaneDistance;
        Host.StepFrame();
        var placed = canvas.RectTransform;
        // Without this check, a change that moved neither canvas would pass unnoticed.
        Assert.NotEqual(before, (placed.Position, placed.LocalScale, placed.Rect));
        // Within the canvas's own threshold for leaving a scale alone (a fresh canvas is placed a few times as it is set up).
        Assert.True(fresh.RectTransform.Position.ApproximatelyEquals(placed.Position, 1e-4f), $"{placed.Position} against {fresh.RectTransform.Position}");
        Assert.True(fresh.RectTransform.Rotation.ApproximatelyEquals(placed.Rotation, 1e-6f));
        Assert.True(fresh.RectTransform.LocalScale.ApproximatelyEquals(placed.LocalScale, 1e-7f), $"{placed.LocalScale} against {fresh.RectTransform.LocalScale}");
        Assert.Equal(fresh.RectTransform.Rect, placed.Rect);
    }

    [Fact]
    public void AnOverlayIsHitOverACameraCanvasAndSortingOrderRanksCanvasesOfAKind()
    {
        var ui = new UiFixture();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var behind = new SceneObject("Behind").AddComponent<Canvas>();
        behind.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        behind.WorldCamera = camera;
        // Far above the 1 that lifts Top over the fixture's canvas, yet an overlay is still hit
        // first: the order ranks only canvases of the same kind.
        behind.SortingOrder = 50;
        // Every image covers the whole screen, so the rank of its canvas alone decides the hit.
        var all = new Rect(0, 0, 1920, 1080);
        UiFixture.Place(RectTransform.Create("CameraImage", behind.RectTransform), all).SceneObject.AddComponent<Image>();
        ui.AddImage("OverlayImage", all);
        var top = new SceneObject("Top").AddComponent<Canvas>();
        top.SortingOrder = 1;
        UiFixture.Place(RectTransform.Create("TopImage", top.RectTransform), all).SceneObject.AddComponent<Image>();

        Assert.Equal("TopImage", TopHit(ui));
        top.SortingOrder = -1;
        Assert.Equal("OverlayImage", TopHit(ui));
        // With both overlays disabled, the camera canvas is the one left to hit.
        top.Enabled = false;
        ui.Canvas.Enabled = false;
        Assert.Equal("CameraImage", TopHit(ui));
    }

    private static string? TopHit(UiFixture ui) => ui.EventSystem.Raycast(new Vector2(500, 500), out var hit) ? hit.Object!.Name : null;

    /// <summary>
    /// The tolerance of 0.05 pixels absorbs the rounding of the expected factors, which are given
    /// to about seven digits.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual) => Assert.True(actual.ApproximatelyEquals(expected, 0.05f), $"expected {expected}, got {actual}");
}
