/*
 * Pins down the numeric behaviour of Vector3: orientation of cross products and angles,
 * interpolation and motion towards a target, projection, orthonormal bases, equality and
 * conversions. Tables of vectors sit in TheoryData properties, which the theory after each reads
 * through MemberData; plain floats come from InlineData and are built into vectors inside the
 * test. Assert.Equal holds a result to exact equality, while MathAssert.Near allows for rounding.
 * Where degenerate input has more than one right answer, the tests check properties such as length
 * and perpendicularity instead of one fixed vector.
 */
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

public class Vector3Tests
{
    /// <summary>
    /// The first three rows fix the handedness: right x up = forward, and so on round the cycle.
    /// Swapping the operands flips the sign, as up x right = back shows. For (1, 2, 3) x (4, 5, 6),
    /// x is 2*6 - 3*5 = -3, y is 3*4 - 1*6 = 6 and z is 1*5 - 2*4 = -3. Parallel vectors give
    /// exactly zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Crosses => new()
    {
        { Vector3.Right, Vector3.Up, Vector3.Forward },
        { Vector3.Up, Vector3.Forward, Vector3.Right },
        { Vector3.Forward, Vector3.Right, Vector3.Up },
        { Vector3.Up, Vector3.Right, Vector3.Back },
        { new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f), new Vector3(-3f, 6f, -3f) },
        { new Vector3(2f, 0f, 0f), new Vector3(4f, 0f, 0f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Crosses))]
    public void CrossFollowsTheComponentFormula(Vector3 a, Vector3 b, Vector3 expected) => Assert.Equal(expected, Vector3.Cross(a, b));

    public static TheoryData<Vector3, Vector3, float> Angles => new()
    {
        { Vector3.Right, Vector3.Up, 90f },
        { Vector3.Forward, Vector3.Back, 180f },
        { new Vector3(1f, 1f, 0f), new Vector3(5f, 5f, 0f), 0f },
        { new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), 45f },
        { Vector3.Zero, Vector3.Up, 0f },

        // 1e-4 rad: acos of a dot product rounded to 1 would say 0.
        { new Vector3(1f, 0f, 0f), new Vector3(1f, 1e-4f, 0f), 1e-4f * Mathf.Rad2Deg },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void AngleIsUnsignedDegrees(Vector3 from, Vector3 to, float expected)
    {
        // The tolerance must stay well below the smallest angle in the table, 1e-4 rad or about
        // 0.0057 degrees, or an answer of 0 would pass there. Both orders are tried because the
        // angle carries no sign.
        MathAssert.Near(expected, Vector3.Angle(from, to), 1e-4f);
        MathAssert.Near(expected, Vector3.Angle(to, from), 1e-4f);
    }

    /// <summary>
    /// The sign agrees with the cross product seen along the axis: forward x right is up, so that
    /// turn is +90. For exactly opposite vectors the cross product is zero and gives no sign; the
    /// last row expects +180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 1f, -45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    public void SignedAngleIsPositiveForTurnsFromForwardTowardsRightAboutUp(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
        => MathAssert.Near(expected, Vector3.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), Vector3.Up), 1e-4f);

    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, 0f, -2f, 0f, 0f, -1f)]
    [InlineData(1e-6f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void NormalizedIsUnitOrZeroForTinyVectors(float x, float y, float z, float ex, float ey, float ez)
    {
        var v = new Vector3(x, y, z);
        MathAssert.Near(new Vector3(ex, ey, ez), v.Normalized);
        // Normalized left v as it was, so the in-place Normalize starts from the same input and
        // must agree with it, tiny and zero vectors included.
        v.Normalize();
        MathAssert.Near(new Vector3(ex, ey, ez), v);
    }

    [Fact]
    public void SlerpTurnsDirectionAndInterpolatesLength()
    {
        var half = MathF.Sqrt(0.5f);
        MathAssert.Near(new Vector3(half, 0f, half), Vector3.Slerp(Vector3.Right, Vector3.Forward, 0.5f));

        // Direction and length are blended separately: halfway between lengths 2 and 4 is 3, at 45
        // degrees. A straight lerp would give (1, 0, 4 / 2), with length 2.24 and an angle of
        // about 63 degrees.
        var mixed = Vector3.Slerp(new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 4f), 0.5f);
        MathAssert.Near(3f, mixed.Magnitude);
        MathAssert.Near(45f, Vector3.Angle(mixed, Vector3.Right), 1e-3f);

        // A third of the way round a right angle is 30 degrees, not the 26.6 of a straight lerp.
        MathAssert.Near(30f, Vector3.Angle(Vector3.Slerp(Vector3.Right, Vector3.Up, 1f / 3f), Vector3.Right), 1e-3f);

        // t is held to 0..1, so 3 gives the end and -1 the start.
        MathAssert.Near(Vector3.Forward, Vector3.Slerp(Vector3.Right, Vector3.Forward, 3f));
        MathAssert.Near(Vector3.Right, Vector3.Slerp(Vector3.Right, Vector3.Forward, -1f));
    }

    [Fact]
    public void SlerpOfOppositeOrZeroVectorsStaysSound()
    {
        // Opposite vectors have no single plane to turn in, so any unit vector at right angles to
        // both is a valid middle; only length and angle are checked.
        var middle = Vector3.Slerp(Vector3.Right, Vector3.Left, 0.5f);
        MathAssert.Near(1f, middle.Magnitude);
        MathAssert.Near(0f, Vector3.Dot(middle, Vector3.Right));

        // The zero vector has no direction to turn from: the result takes the other's direction,
        // at half its length of 2.
        MathAssert.Near(new Vector3(0f, 1f, 0f), Vector3.Slerp(Vector3.Zero, new Vector3(0f, 2f, 0f), 0.5f));
    }

    [Fact]
    public void RotateTowardsTurnsByAtMostTheGivenRadiansAndNeverPast()
    {
        var half = MathF.Sqrt(0.5f);
        MathAssert.Near(new Vector3(half, 0f, half), Vector3.RotateTowards(Vector3.Forward, Vector3.Right, MathF.PI / 4f, 0f));
        // The right angle is about 1.57 rad, so a limit of 10 reaches the target, and exact
        // equality leaves no room for rounding.
        Assert.Equal(Vector3.Right, Vector3.RotateTowards(Vector3.Forward, Vector3.Right, 10f, 0f));
        // The last two arguments limit turn and length change separately. With no turn allowed,
        // the length still grows by 1 towards 3 while the direction stays forward.
        MathAssert.Near(Vector3.Forward * 2f, Vector3.RotateTowards(Vector3.Forward, Vector3.Right * 3f, 0f, 1f));
        MathAssert.Near(Vector3.Right * 3f, Vector3.RotateTowards(Vector3.Forward, Vector3.Right * 3f, 4f, 5f));

        // Turning away stops at the opposite direction.
        MathAssert.Near(Vector3.Left, Vector3.RotateTowards(Vector3.Forward, Vector3.Right, -10f, 0f));
        // From zero there is nothing to turn, so the result points along the target and grows only
        // by the length limit, from 0 to 1.
        MathAssert.Near(new Vector3(0f, 0f, 1f), Vector3.RotateTowards(Vector3.Zero, new Vector3(0f, 0f, 5f), 1f, 1f));
    }

    /// <summary>
    /// A step of 3 stops at the target 1 away, and a negative step moves straight away from it.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void MoveTowardsStopsOnTarget(float maxDelta, float expectedX)
        => MathAssert.Near(new Vector3(expectedX, 0f, 0f), Vector3.MoveTowards(Vector3.Zero, Vector3.Right, maxDelta));

    /// <summary>
    /// The second row takes steps ten times as long as the smoothing time, where a plain explicit
    /// integration would overshoot. Only the third has a finite speed limit; with infinity the
    /// speed check below cannot fail.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f / 60f, float.PositiveInfinity)]
    [InlineData(0.05f, 0.5f, float.PositiveInfinity)]
    [InlineData(0.5f, 1f / 60f, 4f)]
    public void SmoothDampConvergesWithoutOvershoot(float smoothTime, float deltaTime, float maxSpeed)
    {
        var target = new Vector3(10f, -2f, 5f);
        var position = new Vector3(-1f, 3f, 0f);
        // The start velocity points up while the target lies below, so the first steps may move
        // away; the distance check lets the first ten through for that.
        var velocity = new Vector3(0f, 4f, 0f);
        // Covers 20 seconds of motion whatever the step: 40 steps at 0.5 s, about 1200 at 1/60 s.
        for (var i = 0; i < (int)(20f / deltaTime); i++)
        {
            var previous = position;
            position = Vector3.SmoothDamp(position, target, ref velocity, smoothTime, maxSpeed, deltaTime);
            Assert.True(Vector3.Distance(position, target) <= Vector3.Distance(previous, target) + 1e-4f || i < 10, $"step {i} moved away: {position}");
            Assert.True(Vector3.Distance(previous, position) <= (maxSpeed * deltaTime) + 1e-3f, $"step {i} too fast: {Vector3.Distance(previous, position):R}");
        }

        MathAssert.Near(target, position, 1e-3f);
    }

    /// <summary>
    /// Columns are vector, normal, part along, part across, and the two parts add up to the vector.
    /// The normal need not be unit length: (2, 0, 0) on (1, 1, 0) has dot 2 over squared length 2,
    /// so the part along is (1, 1, 0). A zero normal leaves the whole vector across.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Projections => new()
    {
        { new Vector3(3f, 4f, 5f), new Vector3(0f, 2f, 0f), new Vector3(0f, 4f, 0f), new Vector3(3f, 0f, 5f) },
        { new Vector3(1f, 1f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f) },
        { new Vector3(2f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, -1f, 0f) },
        { new Vector3(1f, 2f, 3f), Vector3.Zero, Vector3.Zero, new Vector3(1f, 2f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void ProjectSplitsAVectorAlongAndAcrossANormal(Vector3 vector, Vector3 normal, Vector3 along, Vector3 across)
    {
        MathAssert.Near(along, Vector3.Project(vector, normal));
        MathAssert.Near(across, Vector3.ProjectOnPlane(vector, normal));
    }

    [Theory]
    [InlineData(1f, -1f, 0f, 0f, 1f, 0f, 1f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    public void ReflectMirrorsOffTheNormal(float dx, float dy, float dz, float nx, float ny, float nz, float ex, float ey, float ez)
        => MathAssert.Near(new Vector3(ex, ey, ez), Vector3.Reflect(new Vector3(dx, dy, dz), new Vector3(nx, ny, nz)));

    /// <summary>
    /// A negative limit gives zero, not a vector turned round.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 2f)]
    [InlineData(5f, 10f, 5f)]
    [InlineData(5f, -1f, 0f)]
    public void ClampMagnitudeShortensOnlyLongVectors(float length, float max, float expected)
        => MathAssert.Near(new Vector3(0f, 0f, expected), Vector3.ClampMagnitude(new Vector3(0f, 0f, length), max));

    /// <summary>
    /// Beside the ordinary first row, these are parallel, opposite and zero inputs, where removing
    /// the normal's part leaves no usable tangent or there is no normal to begin with.
    /// </summary>
    public static TheoryData<Vector3, Vector3> OrthoCases => new()
    {
        { new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 0f) },
        { new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 5f) },
        { new Vector3(1f, 2f, 3f), new Vector3(-2f, -4f, -6f) },
        { Vector3.Zero, Vector3.Up },
        { new Vector3(1f, 0f, 0f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(OrthoCases))]
    public void OrthoNormalizeGivesPerpendicularUnitVectorsEvenWhenParallel(Vector3 normal, Vector3 tangent)
    {
        // Starting the binormal at zero means the call has to find its direction itself.
        var binormal = Vector3.Zero;
        Vector3.OrthoNormalize(ref normal, ref tangent, ref binormal);
        MathAssert.Near(1f, normal.Magnitude);
        MathAssert.Near(1f, tangent.Magnitude);
        MathAssert.Near(1f, binormal.Magnitude);
        MathAssert.Near(0f, Vector3.Dot(normal, tangent));
        MathAssert.Near(0f, Vector3.Dot(normal, binormal));
        MathAssert.Near(0f, Vector3.Dot(tangent, binormal));
    }

    [Fact]
    public void OrthoNormalizeKeepsTheNormalDirection()
    {
        var normal = new Vector3(0f, 3f, 0f);
        var tangent = new Vector3(1f, 1f, 0f);
        Vector3.OrthoNormalize(ref normal, ref tangent);
        MathAssert.Near(Vector3.Up, normal);
        // Taking the part along up from (1, 1, 0) leaves (1, 0, 0).
        MathAssert.Near(Vector3.Right, tangent);
    }

    [Fact]
    public void EqualityIsExactAndApproximatelyEqualsTakesATolerance()
    {
        var sum = new Vector3(0.1f, 0f, 0f) + new Vector3(0.2f, 0f, 0f);
        var direct = new Vector3(0.3f, 0f, 0f);
        Assert.True(sum.ApproximatelyEquals(direct));
        Assert.False(new Vector3(1f, 2f, 3f).ApproximatelyEquals(new Vector3(1f, 2f, 3.1f)));
        Assert.True(new Vector3(1f, 2f, 3f).ApproximatelyEquals(new Vector3(1f, 2f, 3.1f), 0.2f));
        Assert.Equal(new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f));
        // The operator has no tolerance: a difference of 1e-4 in one component makes the vectors
        // unequal.
        Assert.True(new Vector3(1f, 2f, 3f) != new Vector3(1f, 2f, 3.0001f));
        Assert.Equal(new Vector3(1f, 2f, 3f).GetHashCode(), new Vector3(1f, 2f, 3f).GetHashCode());
    }

    [Fact]
    public void ConstructorsIndexerAndConversions()
    {
        // The initializer's indexer runs after the constructor, so z goes from 3 to 7; the checks
        // below rely on (1, 2, 7).
        var v = new Vector3(new Vector2(1f, 2f), 3f) { [2] = 7f };
        Assert.Equal(new Vector3(1f, 2f, 7f), v);
        Assert.Equal(new Vector3(4f, 5f, 0f), new Vector3(4f, 5f));
        Assert.Equal(new Vector2(1f, 2f), v.ToVector2());
        Assert.Equal(2f, v[1]);
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
        // Writing outside 0..2 must throw just as reading does, and leave v unchanged for the
        // arithmetic that follows.
        Assert.Throws<IndexOutOfRangeException>(() => v[-1] = 0f);
        Assert.Equal(new Vector3(2f, 4f, 14f), 2f * v);
        Assert.Equal(new Vector3(0.5f, 1f, 3.5f), v / 2f);
        Assert.Equal(new Vector3(-1f, -2f, -7f), -v);
        Assert.True(v.IsFinite());
        Assert.False(Vector3.PositiveInfinity.IsFinite());
        Assert.False(new Vector3(float.NaN, 0f, 0f).IsFinite());
    }
}
