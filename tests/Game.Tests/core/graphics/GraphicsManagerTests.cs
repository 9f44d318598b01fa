/*
 * Checks the render area, the frame rate figures and the change events of GraphicsManager against
 * a simulated screen, device and clock. Most tests boot the core, change the screen or a setting,
 * and read the manager either at once or after stepping frames. The static helpers for swapping
 * edges and computing the area are called directly, without Boot. Event tests subscribe before
 * Boot and compare the order of names collected in one list.
 */
using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using UlvaneEngine.Graphics;

namespace Game.Tests.Core.Graphics;

public sealed class GraphicsManagerTests : CoreManagersTestBase
{
    /// <summary>
    /// Holds "area" and "size" in the order they were raised. xUnit makes a new instance of the
    /// class for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> events = [];

    /// <summary>
    /// Looks the manager up again at each use; the tests that use it call Boot first.
    /// </summary>
    private static GraphicsManager Graphics => Get<GraphicsManager>();

    /// <summary>
    /// Anchors are fractions of the screen with the origin at the bottom left. The edge mask is
    /// written for LandscapeLeft and Portrait; LandscapeRight swaps left with right, and
    /// PortraitUpsideDown swaps top with bottom only. For example, mask Left with 80 of 2400 pixels
    /// cut gives a minimum x of 80/2400 in LandscapeLeft, but a maximum x of (80 + 2240)/2400 in
    /// LandscapeRight.
    /// </summary>
    public static TheoryData<ScreenOrientation, ScreenEdge, int, int, Rect, Vector2, Vector2> SafeAreaRules => new()
    {
        // 80 pixels cut at each side of a landscape phone: only the clipping edge keeps its cut.
        { ScreenOrientation.LandscapeLeft, ScreenEdge.Left, 2400, 1080, new Rect(80f, 0f, 2240f, 1080f), new Vector2(80f / 2400f, 0f), new Vector2(1f, 1f) },
        { ScreenOrientation.LandscapeRight, ScreenEdge.Left, 2400, 1080, new Rect(80f, 0f, 2240f, 1080f), new Vector2(0f, 0f), new Vector2(2320f / 2400f, 1f) },
        { ScreenOrientation.LandscapeRight, ScreenEdge.Right, 2400, 1080, new Rect(80f, 0f, 2240f, 1080f), new Vector2(80f / 2400f, 0f), new Vector2(1f, 1f) },
        { ScreenOrientation.LandscapeLeft, ScreenEdge.None, 2400, 1080, new Rect(80f, 0f, 2240f, 1080f), new Vector2(0f, 0f), new Vector2(1f, 1f) },
        { ScreenOrientation.LandscapeLeft, ScreenEdge.Left | ScreenEdge.Right, 2400, 1080, new Rect(80f, 0f, 2240f, 1080f), new Vector2(80f / 2400f, 0f), new Vector2(2320f / 2400f, 1f) },

        // A portrait phone with a notch on top and a bar of 100 pixels at the bottom.
        { ScreenOrientation.Portrait, ScreenEdge.Top, 1080, 2400, new Rect(0f, 100f, 1080f, 2200f), new Vector2(0f, 0f), new Vector2(1f, 2300f / 2400f) },
        { ScreenOrientation.PortraitUpsideDown, ScreenEdge.Top, 1080, 2400, new Rect(0f, 100f, 1080f, 2200f), new Vector2(0f, 100f / 2400f), new Vector2(1f, 1f) },
        { ScreenOrientation.Portrait, ScreenEdge.Top | ScreenEdge.Bottom, 1080, 2400, new Rect(0f, 100f, 1080f, 2200f), new Vector2(0f, 100f / 2400f), new Vector2(1f, 2300f / 2400f) },
        { ScreenOrientation.PortraitUpsideDown, ScreenEdge.Bottom | ScreenEdge.Left, 1080, 2400, new Rect(10f, 100f, 1060f, 2200f), new Vector2(10f / 1080f, 0f), new Vector2(1f, 2300f / 2400f) },
        { ScreenOrientation.Portrait, ScreenEdge.Left, 1080, 2400, new Rect(10f, 100f, 1060f, 2200f), new Vector2(10f / 1080f, 0f), new Vector2(1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(SafeAreaRules))]
    public void TheSafeAreaClipsOnlyAtTheClippingEdgesOfTheCurrentOrientation(
        ScreenOrientation orientation, ScreenEdge clippingEdges, int width, int height, Rect safeArea, Vector2 expectedMin, Vector2 expectedMax)
    {
        Boot();
        Screen.SetResolution(width, height);
        Screen.Orientation = orientation;
        Screen.SetSafeArea(safeArea);
        Graphics.SafeAreaSettings.ClippingEdges = clippingEdges;

        Graphics.GetRenderArea(out var min, out var max);

        AssertNear(expectedMin, min);
        AssertNear(expectedMax, max);
        // The Rect overload carries the same area as position and size, so its size is max minus
        // min and not max.
        var rect = Graphics.GetRenderArea();
        AssertNear(expectedMin, rect.Position);
        AssertNear(expectedMax - expectedMin, rect.Size);

        // This setting overrides the clipping edges, which are still set from above, and gives the
        // full 0 to 1 area.
        Graphics.SafeAreaSettings.RenderOutsideSafeArea = true;
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), Graphics.GetRenderArea());
    }

    /// <summary>
    /// A flag moves to the other edge of the pair and flags outside the pair stay. Top and Left
    /// with Top and Bottom swapped become Bottom and Left; when both edges of the pair are set, or
    /// neither, the mask does not change.
    /// </summary>
    [Theory]
    [InlineData(ScreenEdge.Top | ScreenEdge.Left, ScreenEdge.Top, ScreenEdge.Bottom, ScreenEdge.Bottom | ScreenEdge.Left)]
    [InlineData(ScreenEdge.Top | ScreenEdge.Bottom, ScreenEdge.Top, ScreenEdge.Bottom, ScreenEdge.Top | ScreenEdge.Bottom)]
    [InlineData(ScreenEdge.Right, ScreenEdge.Left, ScreenEdge.Right, ScreenEdge.Left)]
    [InlineData(ScreenEdge.None, ScreenEdge.Left, ScreenEdge.Right, ScreenEdge.None)]
    public void SwappingTwoEdgesExchangesTheirFlagsOnly(ScreenEdge mask, ScreenEdge in1, ScreenEdge in2, ScreenEdge expected)
    {
        GraphicsManager.SwapClippingEdges(ref mask, in1, in2);
        Assert.Equal(expected, mask);
    }

    [Fact]
    public void AnInvalidSafeAreaGivesTheWholeScreenWithAWarningEachTime()
    {
        Boot();
        Screen.SetSafeArea(new Rect(float.NaN, 0f, 100f, 100f));

        Assert.Equal(new Rect(0f, 0f, 1f, 1f), Graphics.GetRenderArea());
        // The second call is deliberate: the warning is repeated for each request, so two calls
        // give two lines.
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), Graphics.GetRenderArea());
        Assert.Equal(2, Warnings().Count(w => w.StartsWith("[GraphicsManager] The screen reported an invalid safe area", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0f, 1080f)]
    [InlineData(2400f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 1080f)]
    public void AScreenWithoutAreaNeverGivesInfiniteOrNaNAnchors(float width, float height)
    {
        // Dividing the 80 pixel inset by a width of 0 would give infinity, and a NaN width would
        // spread into the anchors. The result has to be the full area for every mask, including
        // None.
        foreach (var edges in new[] { ScreenEdge.None, ScreenEdge.Left, ScreenEdge.Top | ScreenEdge.Right | ScreenEdge.Bottom | ScreenEdge.Left })
        {
            GraphicsManager.ComputeRenderArea(new Rect(80f, 0f, 2240f, 1080f), width, height, edges, out var min, out var max);

            Assert.Equal((Vector2.Zero, Vector2.One), (min, max));
        }

        Assert.All(Warnings(), w => Assert.StartsWith("[GraphicsManager] The screen reported a size of ", w));
    }

    [Fact]
    public void TheFrameRateIsMeasuredEveryHalfSecondOfUnscaledTime()
    {
        Boot();
        // With scaled time stopped, only unscaled time can complete a window.
        Platform.Timing.Time.TimeScale = 0f;

        Host.StepFrames(15);
        Assert.Equal(0f, Graphics.Fps);

        // The frame that ends a window counts for the next one: 15 frames in the first, 16 in the others.
        Host.StepFrame();
        // A window's frames are divided by its half second: 15 / 0.5 = 30 at frame 16, then 16 /
        // 0.5 = 32 at frame 32. Between those points the last figure stays.
        Assert.Equal(30f, Graphics.Fps);
        Host.StepFrames(15);
        Assert.Equal(30f, Graphics.Fps);
        Host.StepFrame();
        Assert.Equal(32f, Graphics.Fps);
        Host.StepFrames(16);
        Assert.Equal(32f, Graphics.Fps);
    }

    /// <summary>
    /// Sixteen of these frames make exactly half a second. 1/32 has an exact binary form, so the
    /// sum carries no rounding error that could shift the window's end by a frame.
    /// </summary>
    protected override float FrameDelta => 1f / 32f;

    /// <summary>
    /// Columns are the change, then the expected maximum, limit flag and target. The first row
    /// shows the defaults: 60, limited. A maximum of 0 is raised to 5 while -1 is kept, and a
    /// minimum above the maximum pulls it up, as 90 does with 60. Turning the limit off sets only
    /// the target to -1; the maximum of 60 is kept for when it is turned on again. In the last row
    /// the minimum of 120 is remembered while uncapped and then lifts 50 to 120.
    /// </summary>
    public static TheoryData<Action<GraphicsManager>, int, bool, int> FrameRateSetters => new()
    {
        { _ => { }, 60, true, 60 },
        { g => g.SetMaxFps(0, false), 5, true, 5 },
        { g => g.SetMaxFps(-1, false), -1, true, -1 },
        { g => g.MaxFps = 30, 30, true, 30 },
        { g => g.SetLimitFps(false), 60, false, -1 },
        { g => { g.LimitFps = false; g.LimitFps = true; }, 60, true, 60 },
        { g => g.SetMinFps(90), 90, true, 90 },
        { g => g.MinFps = 10, 60, true, 60 },

        // "No cap" stays uncapped when the minimum changes.
        { g => { g.SetMaxFps(-1, false); g.SetMinFps(10); }, -1, true, -1 },
        { g => { g.SetMaxFps(-1, false); g.MinFps = 120; g.SetMaxFps(50, false); }, 120, true, 120 },
    };

    [Theory]
    [MemberData(nameof(FrameRateSetters))]
    public void TheTargetFrameRateFollowsTheLimits(Action<GraphicsManager> change, int expectedMax, bool expectedLimit, int expectedTarget)
    {
        Boot();

        change(Graphics);

        Assert.Equal((expectedMax, expectedLimit, expectedTarget), (Graphics.MaxFps, Graphics.LimitFps, Application.TargetFrameRate));
    }

    [Fact]
    public void TheRenderAreaIsAnnouncedAtTheFirstFrameAndBeforeEachScreenSizeChange()
    {
        // Subscribing before Boot would also catch an event raised during start-up, so the single
        // "area" covers Boot and the first frame together.
        Subscribe();
        Boot();

        Host.StepFrame();
        Assert.Equal(["area"], events);

        Screen.SetResolution(1080, 2400);
        Host.StepFrames(3);
        Assert.Equal(["area", "area", "size"], events);

        Screen.SetResolution(2400, 1080);
        Host.StepFrame();
        // Raises the event at once, with no frame stepped between the call and the comparison, and
        // without a "size".
        Graphics.InvalidateRenderArea();
        Assert.Equal(["area", "area", "size", "area", "size", "area"], events);
    }

    [Fact]
    public void ADeviceTurnTheScreenHasNotFollowedWaitsAndIsAnnouncedWhenItDoes()
    {
        Subscribe();
        Boot();
        Host.StepFrames(2);
        events.Clear();
        var mark = Host.Log.Count;

        // Lying flat names no screen orientation to wait for, so nothing is logged.
        Host.Input.SetDeviceOrientation(DeviceOrientation.FaceUp);
        Host.StepFrames(2);
        Assert.Empty(LinesSince(mark));

        Host.Input.SetDeviceOrientation(DeviceOrientation.Portrait);
        Host.StepFrames(3);
        Assert.Empty(events);
        // Both names read Portrait because the second is the orientation the screen is expected to
        // reach, not the landscape one it still has.
        Assert.Contains("Waiting for the device orientation (Portrait) to match the screen orientation (Portrait).", LinesSince(mark));

        // The resolution is left alone, so the event comes from the orientation match and no
        // "size" accompanies it. The two further frames show that it is raised once.
        Screen.Orientation = ScreenOrientation.Portrait;
        Host.StepFrame();
        Assert.Equal(["area"], events);
        Assert.Equal("Device and screen orientations have been matched to Portrait. ", LinesSince(mark)[^1]);
        Host.StepFrames(2);
        Assert.Equal(["area"], events);
    }

    /// <summary>
    /// Width and height are equal before and after a half turn, so comparing sizes cannot detect
    /// it, although the clipped side changes. Both orders are covered: the screen turning first is
    /// announced in the same frame, while the device turning first waits until the screen follows.
    /// </summary>
    [Fact]
    public void AHalfTurnKeepsTheSizeAndIsAnnouncedByTheOrientationStep()
    {
        Subscribe();
        Boot();
        Host.StepFrames(2);
        events.Clear();

        // The screen has already turned when the device reports it.
        Screen.Orientation = ScreenOrientation.LandscapeRight;
        Host.Input.SetDeviceOrientation(DeviceOrientation.LandscapeRight);
        Host.StepFrame();
        Assert.Equal(["area"], events);

        // Back to where it started: the native orientation changes again.
        Host.Input.SetDeviceOrientation(DeviceOrientation.LandscapeLeft);
        Host.StepFrame();
        Assert.Equal(["area"], events);
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
        Host.StepFrame();
        Assert.Equal(["area", "area"], events);
        // Back in LandscapeLeft the mask is read without a swap, so the left edge is the clipping
        // one again.
        Assert.Equal(ScreenEdge.Left, Graphics.GetAdjustedClippingEdges());
    }

    /// <summary>
    /// The events are static, so handlers can be attached before Boot has created a manager.
    /// </summary>
    private void Subscribe()
    {
        GraphicsManager.OnRenderAreaChanged += () => events.Add("area");
        GraphicsManager.OnScreenSizeChanged += () => events.Add("size");
    }

    /// <summary>
    /// Anchors are float quotients, so they are compared with a tolerance; 1e-5 of a 2400 pixel
    /// side is 0.024 pixels.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"Expected {expected}, got {actual}.");
}
