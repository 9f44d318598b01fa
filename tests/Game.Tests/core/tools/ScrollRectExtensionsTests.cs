/*
 * Tests the ScrollRect extensions that turn a point of the content into a normalised scroll
 * position and scroll there. The constructor builds a 400 x 300 view over a 1000 x 800 content,
 * which leaves 600 units of travel across and 500 down; the expected numbers follow from these
 * sizes. Points are measured from the content's top-left corner with Y negative downwards, while a
 * normalised Y of 1 is the top. Tests change the pivot, size or scroll settings before they call.
 */
using Platform.Mathematics;
using Platform.UI;
using TestKit;

namespace Game.Tests.Core.Tools;

public sealed class ScrollRectExtensionsTests : HostTestBase
{
    private readonly ScrollRect scrollRect;
    private readonly RectTransform content;

    public ScrollRectExtensionsTests()
    {
        // A 400 x 300 scroll view over a 1000 x 800 content.
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var view = RectTransform.Create("Map", canvas);
        view.SizeDelta = new Vector2(400f, 300f);
        scrollRect = view.SceneObject.AddComponent<ScrollRect>();
        content = RectTransform.Create("Content", view);
        content.SizeDelta = new Vector2(1000f, 800f);
        scrollRect.Content = content;
        // Clamped movement without inertia keeps the position where a test puts it, with no spring
        // or glide to change it afterwards.
        scrollRect.MovementType = ScrollMovementType.Clamped;
        scrollRect.Inertia = false;
    }

    /// <summary>
    /// Point (200, -650) gives (200 - 200) / 600 = 0 across and 1 - (650 - 150) / 500 = 0 down;
    /// results beyond 0 to 1 are clamped. Anchor minus pivot then shifts by that share of the view:
    /// -0.1 × 400 / 600 turns 0.5 into 0.43333, and pivot (0, 1) with a centre anchor gives 0.5 +
    /// 0.5 × 400 / 600 = 0.83333.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2> Positions => new()
    {
        // Pivot, point of the content (from its top-left corner), anchor, normalised position.
        { new(0.5f, 0.5f), new(500f, -400f), new(0.5f, 0.5f), new(0.5f, 0.5f) },
        { new(0.5f, 0.5f), new(200f, -650f), new(0.5f, 0.5f), new(0f, 0f) },
        { new(0.5f, 0.5f), new(800f, -150f), new(0.5f, 0.5f), new(1f, 1f) },
        { new(0.5f, 0.5f), new(0f, 0f), new(0.5f, 0.5f), new(0f, 1f) },
        { new(0.5f, 0.5f), new(2000f, -2000f), new(0.5f, 0.5f), new(1f, 0f) },
        { new(0.5f, 0.5f), new(500f, -400f), new(0.4f, 0.5f), new(0.43333f, 0.5f) },
        { new(0f, 1f), new(500f, -400f), new(0.5f, 0.5f), new(0.83333f, 0.2f) },
        { new(0f, 1f), new(500f, -400f), new(0f, 1f), new(0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void APointOfTheContentGivesTheNormalisedPositionThatCentresItShiftedByAnchorMinusPivot(Vector2 pivot, Vector2 point, Vector2 anchor, Vector2 expected)
    {
        content.Pivot = pivot;

        var normalized = scrollRect.GetNormalizedScrollPosition(point, anchor);

        Assert.Equal(expected.X, normalized.X, 4);
        Assert.Equal(expected.Y, normalized.Y, 4);
    }

    [Fact]
    public void TheShortFormsUseTheCentreAnchor()
    {
        var point = new Vector2(350f, -300f);
        Assert.Equal(scrollRect.GetNormalizedScrollPosition(point, new Vector2(0.5f, 0.5f)), scrollRect.GetNormalizedScrollPosition(point));

        scrollRect.ScrollTo(point);
        // (350 - 200) / 600 = 0.25 across, and 1 - (300 - 150) / 500 = 0.7 down.
        Assert.Equal(0.25f, scrollRect.HorizontalNormalizedPosition, 3);
        Assert.Equal(0.7f, scrollRect.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(150f)]
    [InlineData(1000f)]
    public void AContentNarrowerThanItsViewGivesZeroAcrossForEveryPoint(float x)
    {
        // 300 is less than the view's 400, so there is no travel across to divide by; the result
        // must be 0 and not NaN or infinity. The height is unchanged and still gives 0.5.
        content.SizeDelta = new Vector2(300f, 800f);

        var normalized = scrollRect.GetNormalizedScrollPosition(new Vector2(x, -400f));

        Assert.Equal(0f, normalized.X);
        Assert.Equal(0.5f, normalized.Y, 4);
    }

    [Fact]
    public void ScrollingMovesOnlyTheAxesTheViewScrolls()
    {
        // The point below would give 0 down, so starting from 1 makes an unwanted vertical move
        // visible.
        scrollRect.VerticalNormalizedPosition = 1f;
        scrollRect.Vertical = false;

        scrollRect.ScrollTo(new Vector2(800f, -650f), new Vector2(0.5f, 0.5f));

        Assert.Equal(1f, scrollRect.HorizontalNormalizedPosition, 3);
        Assert.Equal(1f, scrollRect.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void WithoutContentThePositionIsZeroAndNothingMoves()
    {
        scrollRect.HorizontalNormalizedPosition = 0.5f;
        scrollRect.Content = null;

        Assert.Equal(Vector2.Zero, scrollRect.GetNormalizedScrollPosition(new Vector2(500f, -400f)));
        scrollRect.ScrollTo(new Vector2(900f, -100f));
        // The content is put back so that the position can be read again; it must still be 0.5,
        // although the point asked for lies near the right edge.
        scrollRect.Content = content;
        Assert.Equal(0.5f, scrollRect.HorizontalNormalizedPosition, 3);
    }
}
