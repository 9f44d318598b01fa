/*
 * Checks rays and planes against hand-worked values, mostly on the horizontal plane y = 2, where
 * an upward normal makes the signed distance simply y - 2. The plane convention pinned here is
 * distance = dot(normal, point) + Distance, so that plane stores -2. The tests share no state.
 */
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

public class PlaneAndRayTests
{
    [Fact]
    public void RayNormalisesItsDirection()
    {
        var ray = new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 5f));
        Assert.Equal(Vector3.Forward, ray.Direction);
        Assert.Equal(new Vector3(1f, 0f, 3f), ray.GetPoint(3f));
        // A zero direction must stay zero, not become NaN through a division by zero length.
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, Vector3.Zero).Direction);
    }

    [Fact]
    public void PlaneFromThreePointsFacesCrossOfTheEdges()
    {
        // Winding decides the facing: (b - a) × (c - a) is Forward × Right = Up; swapping the last
        // two points would give Down.
        var ground = new Plane(Vector3.Zero, Vector3.Forward, Vector3.Right);
        MathAssert.Near(Vector3.Up, ground.Normal);
        Assert.Equal(0f, ground.Distance);

        var raised = new Plane(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 1f), new Vector3(1f, 2f, 0f));
        MathAssert.Near(Vector3.Up, raised.Normal);
        MathAssert.Near(-2f, raised.Distance);
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 3f, true)]
    [InlineData(4f, 2f, -7f, 0f, false)]
    [InlineData(0f, -1f, 0f, -3f, false)]
    public void DistanceAndSide(float x, float y, float z, float distance, bool side)
    {
        // The normal has length 4 on purpose: without normalising, y = 5 would give 12, not 3.
        var plane = new Plane(new Vector3(0f, 4f, 0f), new Vector3(0f, 2f, 0f));
        var point = new Vector3(x, y, z);
        MathAssert.Near(distance, plane.GetDistanceToPoint(point));
        Assert.Equal(side, plane.GetSide(point));
        MathAssert.Near(new Vector3(x, 2f, z), plane.ClosestPointOnPlane(point));
    }

    // origin, direction, hit, enter.
    public static TheoryData<Vector3, Vector3, bool, float> Casts => new()
    {
        { new Vector3(0f, 10f, 0f), Vector3.Down, true, 8f },
        { new Vector3(0f, 10f, 0f), new Vector3(0f, -1f, 1f), true, 8f * MathF.Sqrt(2f) },
        { new Vector3(0f, 10f, 0f), Vector3.Up, false, -8f },
        { new Vector3(0f, 10f, 0f), Vector3.Right, false, 0f },
        { new Vector3(0f, -4f, 0f), Vector3.Up, true, 6f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void RaycastReportsAheadBehindAndParallel(Vector3 origin, Vector3 direction, bool hit, float enter)
    {
        // Enter is measured along the unit ray, so the diagonal cast travels 8√2 to drop 8. A
        // plane behind gives false with a negative enter, a parallel ray false with 0.
        var plane = new Plane(Vector3.Up, new Vector3(0f, 2f, 0f));
        Assert.Equal(hit, plane.Raycast(new Ray(origin, direction), out var actual));
        MathAssert.Near(enter, actual, 1e-4f);
    }

    [Fact]
    public void FlipTurnsThePlaneAround()
    {
        var plane = new Plane(Vector3.Up, new Vector3(0f, 2f, 0f));
        var above = new Vector3(0f, 3f, 0f);
        Assert.True(plane.GetSide(above));
        // Flipped must leave the plane itself unchanged, or the Flip below would turn it back and
        // GetSide would stay true.
        Assert.Equal(plane.Flipped, new Plane(Vector3.Down, 2f));
        plane.Flip();
        Assert.False(plane.GetSide(above));
        MathAssert.Near(-1f, plane.GetDistanceToPoint(above));
        Assert.True(plane.SameSide(above, new Vector3(5f, 2.5f, 5f)));
        Assert.False(plane.SameSide(above, Vector3.Zero));
    }
}
