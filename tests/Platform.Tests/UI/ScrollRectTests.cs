/*
 * Drives a vertical scroll view with simulated touches and checks where its content ends up while
 * held, after release and when set from code. The constructor builds the view and runs one frame,
 * and xUnit creates a new instance for each test case, so no scroll state carries over. Input is
 * set up on the host first and takes effect as frames are stepped, so the frame counts belong to
 * the expected numbers. A normalised position of 1 is the top of the content and 0 its end.
 */
using Platform.Mathematics;
using Platform.UI;
using TestKit;

namespace Platform.Tests.UI;

public sealed class ScrollRectTests : HostTestBase
{
    // A 300 x 300 viewport at (100, 100) over a content 900 high, its top at the viewport's top: 600 can scroll.
    private readonly UiFixture ui;
    private readonly ScrollRect scroll;
    private readonly RectTransform content;

    public ScrollRectTests()
    {
        ui = new UiFixture();
        var view = ui.AddImage("View", new Rect(100, 100, 300, 300));
        view.SceneObject.AddComponent<RectMask2D>();
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        content = RectTransform.Create("Content", view.RectTransform);
        // With the anchors and the pivot all on the top edge, AnchoredPosition.Y reads directly as
        // the distance scrolled, from 0 to 600.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 900);
        scroll.Content = content;
        scroll.Horizontal = false;
        // Inertia is off so that the content stops with the finger and positions can be compared
        // exactly; the gliding test turns it on again.
        scroll.Inertia = false;
        Host.StepFrame();
    }

    [Fact]
    public void TheContentFollowsTheFingerFromWhereTheDragBegan()
    {
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        // 25 px a frame: the drag begins after the first frame's 25 px and follows the remaining 175.
        Host.Input.Drag(new Vector2(250, 150), new Vector2(250, 350), moveFrames: 8);
        Host.StepFrames(10);

        Assert.Equal(175f, content.AnchoredPosition.Y, 3);
        Assert.Equal(1f - (175f / 600f), scroll.VerticalNormalizedPosition, 4);
        Assert.False(scroll.IsDragging);
    }

    /// <summary>
    /// The finger travels 900 px in 36 steps of 25, of which the first starts the drag, leaving 875
    /// to follow. Unrestricted content takes all of it, clamped content stops at 600, and elastic
    /// content may overshoot to at most 720 while held before it springs back.
    /// </summary>
    [Theory]
    [InlineData(ScrollMovementType.Clamped, 600f, 600f)]
    [InlineData(ScrollMovementType.Elastic, 600f, 720f)]
    [InlineData(ScrollMovementType.Unrestricted, 875f, 875f)]
    public void DraggingPastTheEndStopsThereSpringsBackOrGoesOn(ScrollMovementType movement, float settled, float atMostWhileHeld)
    {
        scroll.MovementType = movement;
        Host.Input.TouchDown(0, new Vector2(250, 110));
        Host.StepFrame();
        for (var y = 135; y <= 1010; y += 25)
        {
            Host.Input.TouchMove(0, new Vector2(250, y));
            Host.StepFrame();
        }

        var held = content.AnchoredPosition.Y;
        Assert.InRange(held, Math.Min(settled, atMostWhileHeld) - 0.01f, atMostWhileHeld + 0.01f);
        Host.Input.TouchUp(0);
        Host.StepSeconds(1);

        Assert.Equal(settled, content.AnchoredPosition.Y, 1);
        if (movement != ScrollMovementType.Unrestricted)
        {
            Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        }
    }

    [Fact]
    public void PullingDownPastTheTopResistsAndSpringsBackToTheTop()
    {
        Host.Input.Drag(new Vector2(250, 350), new Vector2(250, 100), moveFrames: 10);
        // Eleven frames cover the press and the ten moves, so the finger is still down here. An
        // undamped pull would reach -225, the 250 px less the first 25.
        Host.StepFrames(11);
        Assert.InRange(content.AnchoredPosition.Y, -225f, -1f);
        Assert.True(content.AnchoredPosition.Y > -150f, "the pull is damped");
        Host.StepSeconds(1);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void TheNormalisedPositionIsReadAndWrittenAndReportedInTheLateTick()
    {
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);

        scroll.VerticalNormalizedPosition = 0.25f;

        // The position changes at once, (1 - 0.25) * 600 = 450, but listeners hear of it in the
        // next frame, and a frame without a change brings no further report.
        Assert.Equal(450f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 4);
        Assert.Empty(reported);
        Host.StepFrame();
        Assert.Single(reported);
        Assert.Equal(0.25f, reported[0].Y, 4);
        Host.StepFrame();
        Assert.Single(reported);
    }

    [Fact]
    public void WithInertiaAFlungContentGlidesOnAfterTheReleaseAndStopsAtTheEnd()
    {
        scroll.Inertia = true;
        scroll.MovementType = ScrollMovementType.Clamped;
        Host.Input.Drag(new Vector2(250, 110), new Vector2(250, 310), moveFrames: 4);
        Host.StepFrames(6);
        // Read after the frames for the press, four moves and the release, so movement beyond this
        // point comes from the remaining velocity and not from the finger.
        var atRelease = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0f);
        Host.StepFrames(5);
        Assert.True(content.AnchoredPosition.Y > atRelease, $"{content.AnchoredPosition.Y} after {atRelease}");

        Host.StepSeconds(5);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, atRelease, 600f);
    }

    [Fact]
    public void AButtonInTheContentDoesNotClickWhenADragStartsOnIt()
    {
        // The row fills the top 100 of the content, so its centre starts at screen y 350. The drag
        // of 100 scrolls by 75, which lifts that centre to 425, past the viewport's top edge at
        // 400.
        var row = ui.AddButton("Row", new Rect(0, 800, 300, 100), content);
        var clicks = 0;
        row.OnClick.AddListener(() => clicks++);
        var driver = new UiDriver(Host);

        driver.Drag(row, new Vector2(0, 100), moveFrames: 4);
        Assert.Equal(0, clicks);
        Assert.Equal(75f, content.AnchoredPosition.Y, 3);

        // Scrolled up by 75, the top row's centre has left the viewport: a person cannot tap it there.
        var refused = Assert.Throws<UiDriverException>(() => driver.Tap(row));
        Assert.Contains("clipped away by the mask on \"View\"", refused.Message, StringComparison.Ordinal);
        scroll.VerticalNormalizedPosition = 1f;
        driver.Tap(row);
        Assert.Equal(1, clicks);
    }
}
