using Platform.Mathematics;
using Platform.UI;

/// <summary>Scrolling a scroll view to a point of its content. Main thread only.</summary>
public static class ScrollRectExtensions
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary><see cref="GetNormalizedScrollPosition(ScrollRect, Vector2, Vector2)"/> with the view's centre as the anchor.</summary>
    public static Vector2 GetNormalizedScrollPosition(this ScrollRect scrollRect, Vector2 position) => scrollRect.GetNormalizedScrollPosition(position, Centre);

    /// <summary>
    /// The normalised scroll position (each axis clamped to 0..1) that puts the content point
    /// <paramref name="position"/> + view size × (<paramref name="viewportAnchor"/> - the content's pivot) at
    /// the centre of the view: with a centred pivot and the centre anchor, <paramref name="position"/> itself.
    /// Content points run from 0 at the content's left edge to its width, and from minus its height at the
    /// bottom to 0 at the top; the view is the scroll view's own rectangle. An axis on which the content is
    /// no larger than the view gives 0; no content gives (0, 0).
    /// </summary>
    public static Vector2 GetNormalizedScrollPosition(this ScrollRect scrollRect, Vector2 position, Vector2 viewportAnchor)
    {
        ArgumentNullException.ThrowIfNull(scrollRect);
        var content = scrollRect.Content;
        if (content is null)
        {
            return Vector2.Zero;
        }

        var view = scrollRect.RectTransform.Rect;
        var contentRect = content.Rect;
        GetRange(view.Width, contentRect.Width, out var lowX, out var highX);
        GetRange(view.Height, contentRect.Height, out var lowY, out var highY);
        lowY -= contentRect.Height;
        highY -= contentRect.Height;

        var shift = viewportAnchor - content.Pivot;
        var x = position.X + (view.Width * shift.X);
        var y = position.Y + (view.Height * shift.Y);

        // InverseLerp clamps to 0..1 and gives 0 for an empty range.
        return new Vector2(Mathf.InverseLerp(lowX, highX, x), Mathf.InverseLerp(lowY, highY, y));
    }

    /// <summary><see cref="ScrollTo(ScrollRect, Vector2, Vector2)"/> with the view's centre as the anchor.</summary>
    public static void ScrollTo(this ScrollRect scrollRect, Vector2 position) => scrollRect.ScrollTo(position, Centre);

    /// <summary>
    /// Sets the scroll view's normalised position to <see cref="GetNormalizedScrollPosition(ScrollRect, Vector2, Vector2)"/>
    /// on each axis it scrolls (horizontal, vertical); nothing moves when it has no content.
    /// </summary>
    public static void ScrollTo(this ScrollRect scrollRect, Vector2 position, Vector2 viewportAnchor)
    {
        ArgumentNullException.ThrowIfNull(scrollRect);
        if (scrollRect.Content is null)
        {
            return;
        }

        var normalized = scrollRect.GetNormalizedScrollPosition(position, viewportAnchor);
        if (scrollRect.Horizontal)
        {
            scrollRect.HorizontalNormalizedPosition = normalized.X;
        }

        if (scrollRect.Vertical)
        {
            scrollRect.VerticalNormalizedPosition = normalized.Y;
        }
    }

    // The content points that sit at the view's centre at the two ends of the scroll: one point when the
    // view is wider (or taller) than the content, which then cannot scroll.
    private static void GetRange(float viewSize, float contentSize, out float low, out float high)
    {
        if (viewSize > contentSize)
        {
            low = high = contentSize / 2f;
            return;
        }

        low = viewSize / 2f;
        high = (viewSize / 2f) + (contentSize - viewSize);
    }
}
