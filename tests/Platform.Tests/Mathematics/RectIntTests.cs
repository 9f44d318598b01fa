/*
 * Checks that RectInt contains its minimum edges but not its maximum ones, and that moving one
 * edge resizes the rectangle.
 */
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

public class RectIntTests
{
    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(5, 7, true)]
    [InlineData(6, 3, false)]
    [InlineData(2, 8, false)]
    [InlineData(1, 3, false)]
    public void ContainsIsHalfOpen(int x, int y, bool expected)
        => Assert.Equal(expected, new RectInt(2, 3, 4, 5).Contains(new Vector2Int(x, y)));

    [Fact]
    public void EdgesOverlapAndConversions()
    {
        // The right edge stays at 2 + 4 = 6, so moving XMin to 0 widens the rectangle from 4 to 6.
        var rect = new RectInt(2, 3, 4, 5) { XMin = 0 };
        Assert.Equal(new RectInt(0, 3, 6, 5), rect);
        rect.YMax = 4;
        Assert.Equal(new RectInt(0, 3, 6, 1), rect);
        Assert.True(rect.Overlaps(new RectInt(5, 3, 1, 1)));
        Assert.False(rect.Overlaps(new RectInt(6, 3, 1, 1)));
        Assert.Equal(new Vector2(3f, 3.5f), rect.Center);
        Assert.Equal(new Rect(0f, 3f, 6f, 1f), rect.ToRect());
        Assert.Equal("(x:0, y:3, width:6, height:1)", rect.ToString());
    }
}
