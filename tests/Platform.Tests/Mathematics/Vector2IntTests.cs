/*
 * Checks the integer vector against values worked out by hand. One test runs the operators on (3,
 * -4), whose length is exactly 5; the others cover conversion from the float Vector2 and a length
 * whose squares are too big for an int.
 */
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

public class Vector2IntTests
{
    [Fact]
    public void ArithmeticAndEquality()
    {
        var a = new Vector2Int(3, -4);
        Assert.Equal(new Vector2Int(4, -3), a + Vector2Int.One);
        Assert.Equal(new Vector2Int(3, -5), a + Vector2Int.Down);
        Assert.Equal(new Vector2Int(2, -4), a + Vector2Int.Left);
        Assert.Equal(new Vector2Int(6, -8), a * 2);
        Assert.Equal(new Vector2Int(6, -8), 2 * a);
        Assert.Equal(new Vector2Int(9, 16), a * a);
        Assert.Equal(new Vector2Int(-3, 4), Vector2Int.Zero - a);
        Assert.Equal(5f, a.Magnitude);
        Assert.True(a == new Vector2Int(3, -4));
        Assert.True(a != Vector2Int.Up);
        Assert.Equal("(3, -4)", a.ToString());
        Assert.Equal(new Vector2(3f, -4f), a.ToVector2());
    }

    /// <summary>
    /// The halves show ties going to the even neighbour: 2.5 gives 2 and 3.5 gives 4, while -2.5
    /// gives -2, floors to -3 and ceils to -2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, -2.5f, 2, -2, 2, -3, 3, -2)]
    [InlineData(3.5f, 0.2f, 4, 0, 3, 0, 4, 1)]
    public void RoundingFromFloats(float x, float y, int rx, int ry, int fx, int fy, int cx, int cy)
    {
        var v = new Vector2(x, y);
        Assert.Equal(new Vector2Int(rx, ry), Vector2Int.RoundToInt(v));
        Assert.Equal(new Vector2Int(fx, fy), Vector2Int.FloorToInt(v));
        Assert.Equal(new Vector2Int(cx, cy), Vector2Int.CeilToInt(v));
    }

    /// <summary>
    /// The length is about 2147483647 * 1.414 = 3.04e9. Squares taken in int would wrap and give a
    /// tiny length.
    /// </summary>
    [Fact]
    public void MagnitudeOfLargeComponentsDoesNotOverflow() => Assert.True(new Vector2Int(int.MaxValue, int.MaxValue).Magnitude > 3e9f);
}
