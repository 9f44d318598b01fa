/*
 * Checks the box type's point, box and ray queries, then the methods and setters that resize it.
 * The queries run against UnitBox, which spans -1 to 1 on each axis, so the expected values can be
 * worked out by hand. The resizing tests change a local copy step by step, and each assertion
 * builds on the steps before it.
 */
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

public class BoundsTests
{
    /// <summary>
    /// The second argument is the full size, so a size of 2 reaches 1 to either side of the centre.
    /// A new box is made on each read, so changes in one test cannot reach another.
    /// </summary>
    private static Bounds UnitBox => new(Vector3.Zero, new Vector3(2f, 2f, 2f));

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(-1f, 0.5f, -1f, true)]
    [InlineData(1.0001f, 0f, 0f, false)]
    [InlineData(0f, -1.0001f, 0f, false)]
    public void ContainsIncludesTheFaces(float x, float y, float z, bool expected) => Assert.Equal(expected, UnitBox.Contains(new Vector3(x, y, z)));

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(3f, 4f, -5f, 1f, 1f, -1f)]
    [InlineData(0.5f, 2f, 0f, 0.5f, 1f, 0f)]
    public void ClosestPointAndSqrDistance(float x, float y, float z, float cx, float cy, float cz)
    {
        var point = new Vector3(x, y, z);
        var closest = new Vector3(cx, cy, cz);
        Assert.Equal(closest, UnitBox.ClosestPoint(point));
        // The point is clamped on each axis separately: (3, 4, -5) gives (1, 1, -1), and the
        // squared distance is 4 + 9 + 16 = 29. A point inside is its own closest point, at
        // distance 0.
        Assert.Equal((point - closest).SqrMagnitude, UnitBox.SqrDistance(point));
    }

    [Theory]
    [InlineData(2f, 0f, 0f, true)]
    [InlineData(1.5f, 1.5f, 1.5f, true)]
    [InlineData(2.001f, 0f, 0f, false)]
    [InlineData(0f, 0f, -3f, false)]
    [InlineData(0f, 0f, 0f, true)]
    public void IntersectsCountsTouchingBoxes(float x, float y, float z, bool expected)
    {
        var other = new Bounds(new Vector3(x, y, z), new Vector3(2f, 2f, 2f));
        // Two boxes of half-size 1 touch when their centres are 2 apart, which still counts; 2.001
        // does not. The test asks both ways round, because the answer must not depend on the
        // order.
        Assert.Equal(expected, UnitBox.Intersects(other));
        Assert.Equal(expected, other.Intersects(UnitBox));
    }

    // origin, direction, hit, distance.
    public static TheoryData<Vector3, Vector3, bool, float> Rays => new()
    {
        { new Vector3(-5f, 0f, 0f), Vector3.Right, true, 4f },
        { new Vector3(0f, 10f, 0f), Vector3.Down, true, 9f },
        { Vector3.Zero, Vector3.Forward, true, 0f },
        { new Vector3(-5f, 0f, 0f), Vector3.Left, false, 0f },
        { new Vector3(-5f, 2f, 0f), Vector3.Right, false, 0f },
        { new Vector3(-5f, 1f, 0f), Vector3.Right, true, 4f },
        { new Vector3(-3f, -3f, 0f), new Vector3(1f, 1f, 0f), true, 2f * MathF.Sqrt(2f) },
        { new Vector3(-3f, 0f, -3f), new Vector3(1f, 0f, 0.1f), false, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void IntersectRayGivesTheEntryDistance(Vector3 origin, Vector3 direction, bool hit, float distance)
    {
        Assert.Equal(hit, UnitBox.IntersectRay(new Ray(origin, direction), out var actual));
        MathAssert.Near(distance, actual, 1e-5f);
    }

    [Fact]
    public void EncapsulateAndExpandGrowTheBox()
    {
        var box = UnitBox;
        box.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, -1f, -1f), box.Min);
        Assert.Equal(new Vector3(3f, 1f, 1f), box.Max);
        box.Encapsulate(new Vector3(0f, 0f, 0f));
        Assert.Equal(new Vector3(3f, 1f, 1f), box.Max);

        box.Encapsulate(new Bounds(new Vector3(0f, 5f, 0f), Vector3.One));
        // The added box spans 4.5 to 5.5 on y, so just the top moves; x and z already reach
        // further.
        Assert.Equal(new Vector3(3f, 5.5f, 1f), box.Max);

        var grown = UnitBox;
        grown.Expand(2f);
        // Expand adds to the full size, so 2 becomes 4 and each face moves out by 1.
        Assert.Equal(new Vector3(4f, 4f, 4f), grown.Size);
        grown.Expand(new Vector3(0f, -2f, 2f));
        // Amounts are applied per axis, and a negative one shrinks the box.
        Assert.Equal(new Vector3(4f, 2f, 6f), grown.Size);
        Assert.Equal(Vector3.Zero, grown.Center);
    }

    [Fact]
    public void CornerSettersKeepTheOtherCorner()
    {
        var box = UnitBox;
        box.Min = new Vector3(0f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 1f, 1f), box.Max);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), box.Center);
        box.Max = new Vector3(4f, 2f, 1f);
        Assert.Equal(Vector3.Zero, box.Min);
        Assert.Equal(new Vector3(4f, 2f, 1f), box.Size);
        box.Size = new Vector3(2f, 2f, 2f);
        // Unlike the corner setters, setting Size keeps the centre and moves both corners.
        Assert.Equal(new Vector3(2f, 1f, 0.5f), box.Center);
    }
}
