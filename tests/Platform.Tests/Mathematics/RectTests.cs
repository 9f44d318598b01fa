/*
 * Checks Rect as a half-open area: minimum edges belong to it, maximum edges do not, so adjoining
 * rectangles never share a point. Contains and Overlaps follow that rule, edge setters resize
 * while Center moves, and normalised coordinates map to points and back. Width and height may be
 * negative, in which case the tests expect a match only with allowInverse.
 */
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

public class RectTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.999f, 4.999f, true)]
    [InlineData(5f, 2.5f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(0f, 5f, false)]
    [InlineData(-0.001f, 1f, false)]
    [InlineData(3f, -0.001f, false)]
    public void ContainsIncludesTheMinEdgesAndExcludesTheMaxEdges(float x, float y, bool expected)
    {
        var rect = new Rect(0f, 0f, 10f, 5f);
        Assert.Equal(expected, rect.Contains(new Vector2(x, y)));
        Assert.Equal(expected, rect.Contains(new Vector3(x, y, 99f)));
    }

    [Fact]
    public void NeighboursNeverBothContainTheSharedEdge()
    {
        var left = new Rect(0f, 0f, 10f, 10f);
        var right = new Rect(10f, 0f, 10f, 10f);
        var onEdge = new Vector2(10f, 5f);
        Assert.False(left.Contains(onEdge));
        Assert.True(right.Contains(onEdge));
    }

    [Fact]
    public void NegativeSizeContainsNothingUnlessInverseIsAllowed()
    {
        // From 10 with size -4 the maximum edge is 6, so no x is both >= 10 and < 6; allowInverse
        // reads the span as 6 to 10, which holds 8.
        var flipped = new Rect(10f, 10f, -4f, -4f);
        Assert.False(flipped.Contains(new Vector2(8f, 8f)));
        Assert.True(flipped.Contains(new Vector2(8f, 8f), allowInverse: true));
        Assert.True(flipped.Overlaps(new Rect(7f, 7f, 2f, 2f), allowInverse: true));
        Assert.False(flipped.Overlaps(new Rect(7f, 7f, 2f, 2f)));
    }

    [Theory]
    [InlineData(5f, 5f, 10f, 10f, true)]
    [InlineData(2f, 2f, 1f, 1f, true)]
    [InlineData(-5f, -5f, 20f, 20f, true)]
    [InlineData(10f, 0f, 5f, 5f, false)]
    [InlineData(0f, 10f, 5f, 5f, false)]
    [InlineData(-5f, 0f, 5f, 5f, false)]
    [InlineData(11f, 11f, 1f, 1f, false)]
    public void OverlapsNeedsSharedAreaNotJustAnEdge(float x, float y, float w, float h, bool expected)
    {
        var rect = new Rect(0f, 0f, 10f, 10f);
        var other = new Rect(x, y, w, h);
        Assert.Equal(expected, rect.Overlaps(other));
        Assert.Equal(expected, other.Overlaps(rect));
    }

    [Fact]
    public void EdgeSettersKeepTheOppositeEdge()
    {
        var rect = new Rect(0f, 0f, 10f, 10f) { XMin = 2f };
        Assert.Equal(new Rect(2f, 0f, 8f, 10f), rect);
        rect.XMax = 5f;
        Assert.Equal(new Rect(2f, 0f, 3f, 10f), rect);
        rect.YMin = 4f;
        Assert.Equal(new Rect(2f, 4f, 3f, 6f), rect);
        rect.YMax = 5f;
        Assert.Equal(new Rect(2f, 4f, 3f, 1f), rect);

        // Setting Min keeps Max at (5, 5), so the size becomes 5 by 5; the Max setter in turn
        // keeps Min.
        rect.Min = new Vector2(0f, 0f);
        Assert.Equal(new Vector2(5f, 5f), rect.Max);
        rect.Max = new Vector2(8f, 6f);
        Assert.Equal(Rect.MinMaxRect(0f, 0f, 8f, 6f), rect);

        // Moving Center keeps the 8 by 6 size, so the corner lands at (10 - 4, 10 - 3).
        rect.Center = new Vector2(10f, 10f);
        Assert.Equal(new Rect(6f, 7f, 8f, 6f), rect);
        rect.Position = Vector2.Zero;
        rect.Size = new Vector2(1f, 2f);
        Assert.Equal(new Rect(0f, 0f, 1f, 2f), rect);
    }

    /// <summary>
    /// In the last row u = 2 clamps to 1 and v = -1 to 0, giving x = 10 + 10 = 20 and y = 20. The
    /// way back yields the clamped pair, not the input.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 15f, 30f)]
    [InlineData(0f, 1f, 10f, 40f)]
    [InlineData(2f, -1f, 20f, 20f)]
    public void NormalizedCoordinatesMapIntoTheRectAndClamp(float u, float v, float x, float y)
    {
        var rect = new Rect(10f, 20f, 10f, 20f);
        Assert.Equal(new Vector2(x, y), Rect.NormalizedToPoint(rect, new Vector2(u, v)));
        MathAssert.Near(new Vector2(Mathf.Clamp01(u), Mathf.Clamp01(v)), Rect.PointToNormalized(rect, new Vector2(x, y)));
    }

    /// <summary>
    /// Dividing by a zero width or height would give infinity or NaN; zero is expected instead.
    /// </summary>
    [Fact]
    public void PointToNormalizedOfAZeroSizeRectIsZero()
        => Assert.Equal(Vector2.Zero, Rect.PointToNormalized(new Rect(3f, 3f, 0f, 0f), new Vector2(7f, 1f)));
}
