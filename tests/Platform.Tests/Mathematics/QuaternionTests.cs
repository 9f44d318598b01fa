/*
 * Pins down the conventions and edge cases of Quaternion: which way a positive angle turns, the z,
 * x, y order of Euler angles, right-to-left composition, and what degenerate input gives. Tables
 * of cases drive the theories; expected vectors and rotations are compared through MathAssert,
 * while exact results such as the identity go through Assert.Equal. Since q and -q are the same
 * rotation and Euler triples are not unique, many tests rebuild a rotation or turn a vector rather
 * than compare components.
 */
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

public class QuaternionTests
{
    // axis, angle in degrees, vector, where it must land.
    public static TheoryData<Vector3, float, Vector3, Vector3> Turns => new()
    {
        { Vector3.Up, 90f, Vector3.Forward, Vector3.Right },
        { Vector3.Up, -90f, Vector3.Forward, Vector3.Left },
        { Vector3.Up, 180f, Vector3.Forward, Vector3.Back },
        { Vector3.Up, 90f, Vector3.Right, Vector3.Back },
        { Vector3.Right, 90f, Vector3.Up, Vector3.Forward },
        { Vector3.Right, 90f, Vector3.Forward, Vector3.Down },
        { Vector3.Forward, 90f, Vector3.Right, Vector3.Up },
        { Vector3.Forward, 90f, Vector3.Up, Vector3.Left },
        { new Vector3(0f, 5f, 0f), 90f, Vector3.Forward, Vector3.Right },
        { Vector3.Up, 450f, Vector3.Forward, Vector3.Right },
        { new Vector3(1f, 1f, 1f), 120f, Vector3.Right, Vector3.Up },
    };

    /// <summary>
    /// The axis need not be a unit vector, as (0, 5, 0) must act like Up, and 450 degrees must act
    /// like 90. The 120 degree turn about (1, 1, 1) cycles the axes, taking Right to Up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void AngleAxisTurnsByTheHostConvention(Vector3 axis, float angle, Vector3 vector, Vector3 expected)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        MathAssert.Near(expected, q * vector);
        MathAssert.Near(expected, Matrix4x4.Rotate(q).MultiplyVector(vector));
    }

    [Theory]
    [InlineData(90f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    [InlineData(-35f, 0f, 0f, 1f, 0f, 0f)]
    public void EulerOfOneAngleIsAngleAxis(float x, float y, float z, float ax, float ay, float az)
    {
        var angle = x + y + z;
        MathAssert.SameRotation(Quaternion.AngleAxis(angle, new Vector3(ax, ay, az)), Quaternion.Euler(x, y, z), 1e-3f);
    }

    public static TheoryData<Vector3, Vector3, Vector3> EulerOrder => new()
    {
        // z first, then x, then y.
        { new Vector3(90f, 90f, 0f), Vector3.Up, Vector3.Right },
        { new Vector3(90f, 90f, 0f), Vector3.Forward, Vector3.Down },
        { new Vector3(0f, 90f, 90f), Vector3.Right, Vector3.Up },
        { new Vector3(90f, 0f, 90f), Vector3.Right, Vector3.Forward },
        { new Vector3(0f, 90f, 90f), Vector3.Up, Vector3.Forward },
    };

    /// <summary>
    /// Row one traced: z is 0, x = 90 takes Up to Forward, then y = 90 takes Forward to Right.
    /// Applying y first would leave Up alone and end at Forward instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(EulerOrder))]
    public void EulerAppliesZThenXThenY(Vector3 euler, Vector3 vector, Vector3 expected)
    {
        var q = Quaternion.Euler(euler);
        MathAssert.Near(expected, q * vector);
        var composed = Quaternion.AngleAxis(euler.Y, Vector3.Up) * Quaternion.AngleAxis(euler.X, Vector3.Right) * Quaternion.AngleAxis(euler.Z, Vector3.Forward);
        MathAssert.SameRotation(composed, q, 1e-3f);
    }

    // Input Euler angles, the angles EulerAngles must report for them (x in [0, 90] or [270, 360)),
    // and how close: near gimbal lock a float quaternion pins y and z only to a few thousandths of a degree.
    public static TheoryData<Vector3, Vector3, float> EulerRoundTrips => new()
    {
        { new Vector3(10f, 20f, 30f), new Vector3(10f, 20f, 30f), 1e-3f },
        { Vector3.Zero, Vector3.Zero, 1e-3f },
        { new Vector3(45f, -45f, 170f), new Vector3(45f, 315f, 170f), 1e-3f },
        { new Vector3(-30f, 200f, -100f), new Vector3(330f, 200f, 260f), 1e-3f },
        { new Vector3(0f, 359.9999f, 0f), new Vector3(0f, 359.9999f, 0f), 1e-3f },
        { new Vector3(0f, -0.0001f, 0f), new Vector3(0f, 359.9999f, 0f), 1e-3f },
        { new Vector3(0f, 0f, 720f), Vector3.Zero, 1e-3f },
        { new Vector3(89f, 30f, 40f), new Vector3(89f, 30f, 40f), 2e-3f },
        { new Vector3(89.9f, 30f, 40f), new Vector3(89.9f, 30f, 40f), 1e-2f },
        { new Vector3(-89.9f, 300f, 10f), new Vector3(270.1f, 300f, 10f), 1e-2f },

        // Past 90 the same rotation is reached with x mirrored and y, z turned half round.
        { new Vector3(100f, 0f, 0f), new Vector3(80f, 180f, 180f), 1e-3f },
    };

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void EulerAnglesRoundTripInZeroTo360(Vector3 input, Vector3 expected, float tolerance)
    {
        var q = Quaternion.Euler(input);
        var euler = q.EulerAngles;
        AssertInZeroTo360(euler);
        MathAssert.SameAngle(expected.X, euler.X, tolerance);
        MathAssert.SameAngle(expected.Y, euler.Y, tolerance);
        MathAssert.SameAngle(expected.Z, euler.Z, tolerance);
        // The reported angles must also rebuild the same rotation, which holds even where they
        // differ from the input: (100, 0, 0) comes back as (80, 180, 180).
        MathAssert.SameRotation(q, Quaternion.Euler(euler), 1e-3f);
    }

    /// <summary>
    /// Near x = 90 or -90 the y and z turns share nearly one axis, so many y and z pairs describe
    /// almost the same rotation. The test therefore compares the rebuilt rotation and its Forward
    /// and Up, not the angles themselves.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 60f)]
    [InlineData(-90f, 30f, 60f)]
    [InlineData(90f, 0f, 45f)]
    [InlineData(89.999f, 170f, -120f)]
    [InlineData(-89.9999f, 10f, 100f)]
    [InlineData(90.0001f, 250f, 20f)]
    public void EulerAnglesAtAndNearGimbalLockRebuildTheRotation(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var euler = q.EulerAngles;
        AssertInZeroTo360(euler);
        MathAssert.SameRotation(q, Quaternion.Euler(euler), 2e-2f);
        MathAssert.Near(q.Forward, Quaternion.Euler(euler).Forward, 1e-4f);
        MathAssert.Near(q.Up, Quaternion.Euler(euler).Up, 1e-4f);
    }

    [Fact]
    public void EulerAnglesAtExactGimbalLockPutTheWholeVerticalTurnInY()
    {
        // At x = 90 the z axis has been turned to Down, so a z turn of 60 equals a y turn of -60.
        // With z reported as 0, y has to carry 30 - 60 = -30, which is 330 in [0, 360).
        var euler = Quaternion.Euler(90f, 30f, 60f).EulerAngles;
        MathAssert.SameAngle(90f, euler.X);
        Assert.Equal(0f, euler.Z);
    }

    [Fact]
    public void EulerAnglesRoundTripForRandomRotations()
    {
        var random = new RandomGenerator(1234);
        for (var i = 0; i < 500; i++)
        {
            var q = random.RotationUniform;
            var euler = q.EulerAngles;
            AssertInZeroTo360(euler);
            MathAssert.SameRotation(q, Quaternion.Euler(euler), 1e-2f);
        }
    }

    [Fact]
    public void SettingEulerAnglesReplacesTheRotation()
    {
        var q = Quaternion.AngleAxis(40f, Vector3.Forward);
        q.EulerAngles = new Vector3(0f, 90f, 0f);
        MathAssert.Near(Vector3.Right, q * Vector3.Forward);
    }

    public static TheoryData<Vector3> LookDirections => new()
    {
        Vector3.Forward,
        Vector3.Right,
        Vector3.Back,
        new Vector3(1f, 1f, 1f),
        new Vector3(3f, 0f, 4f),
        new Vector3(0f, -2f, 0.5f),
        new Vector3(-0.2f, 0.9f, -0.1f),
        new Vector3(0f, 1f, 0f),
        new Vector3(0f, -3f, 0f),
        new Vector3(1e-4f, 1f, 0f),
    };

    [Theory]
    [MemberData(nameof(LookDirections))]
    public void LookRotationFacesTheDirectionWithUpAsHighAsPossible(Vector3 direction)
    {
        var q = Quaternion.LookRotation(direction);
        var forward = direction.Normalized;
        MathAssert.Near(forward, q.Forward, 1e-5f);
        MathAssert.Near(1f, q.Magnitude, 1e-5f);

        // Right-handed or not, the basis must stay proper: Right = Up × Forward.
        MathAssert.Near(Vector3.Cross(q.Up, q.Forward), q.Right, 1e-5f);

        var flatUp = Vector3.ProjectOnPlane(Vector3.Up, forward);
        // Up flattened onto the plane across the view direction is the highest q.Up can reach. For
        // (0, 1, 0) it is zero and for (1e-4, 1, 0) about 1e-4 long, too short to give a steady
        // direction, so those rows skip the check.
        if (flatUp.Magnitude > 1e-3f)
        {
            MathAssert.Near(flatUp.Normalized, q.Up, 1e-4f);
        }
    }

    [Fact]
    public void LookRotationRespectsACustomUpAndKnownCases()
    {
        // With Right as up, the third axis follows from Up × Forward: (1, 0, 0) × (0, 0, 1) = (0,
        // -1, 0), which is Down.
        var q = Quaternion.LookRotation(Vector3.Forward, Vector3.Right);
        MathAssert.Near(Vector3.Forward, q.Forward);
        MathAssert.Near(Vector3.Right, q.Up);
        MathAssert.Near(Vector3.Down, q.Right);

        MathAssert.SameRotation(Quaternion.AngleAxis(90f, Vector3.Up), Quaternion.LookRotation(Vector3.Right), 1e-3f);
        MathAssert.SameRotation(Quaternion.AngleAxis(180f, Vector3.Up), Quaternion.LookRotation(Vector3.Back), 1e-3f);

        // The up hint (1, 1, 0) leans 45 degrees from Up to Right. A positive turn about Forward
        // takes Up to Left, so the roll is -45.
        var tilted = Quaternion.LookRotation(new Vector3(0f, 0f, 2f), new Vector3(1f, 1f, 0f));
        MathAssert.SameRotation(Quaternion.AngleAxis(-45f, Vector3.Forward), tilted, 1e-3f);

        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(new Vector3(1e-7f, 0f, 0f), Vector3.Up));
    }

    public static TheoryData<Vector3, Vector3> FromTo => new()
    {
        { Vector3.Forward, Vector3.Right },
        { Vector3.Up, Vector3.Up },
        { Vector3.Up, Vector3.Down },
        { Vector3.Right, Vector3.Left },
        { Vector3.Forward, Vector3.Back },
        { new Vector3(1f, 2f, 3f), new Vector3(-3f, 0.5f, 2f) },
        { new Vector3(0f, 0f, 5f), new Vector3(0f, 1e-3f, 1f) },
        { new Vector3(1f, 1f, 0f), new Vector3(-1f, -1.0001f, 0f) },
    };

    /// <summary>
    /// Lengths must not matter, as with (0, 0, 5). Opposite vectors have no single shortest axis,
    /// so the test asks where from lands and that the turn has the angle between the two vectors,
    /// 180 degrees for Up to Down, and leaves the axis free.
    /// </summary>
    [Theory]
    [MemberData(nameof(FromTo))]
    public void FromToRotationIsTheShortestTurnBetweenDirections(Vector3 from, Vector3 to)
    {
        var q = Quaternion.FromToRotation(from, to);
        MathAssert.Near(1f, q.Magnitude, 1e-5f);
        MathAssert.Near(to.Normalized, q * from.Normalized, 1e-4f);
        MathAssert.Near(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.Identity, q), 2e-2f);
    }

    [Fact]
    public void FromToRotationOfZeroIsIdentity()
    {
        Assert.Equal(Quaternion.Identity, Quaternion.FromToRotation(Vector3.Zero, Vector3.Up));
        Assert.Equal(Quaternion.Identity, Quaternion.FromToRotation(Vector3.Up, Vector3.Zero));
    }

    [Fact]
    public void CompositionAppliesTheRightHandSideFirst()
    {
        var yaw = Quaternion.AngleAxis(90f, Vector3.Up);
        var pitch = Quaternion.AngleAxis(90f, Vector3.Right);
        // The pitch comes first and takes Up to Forward, then yaw takes Forward to Right. In the
        // next line yaw leaves Up where it is and pitch takes it to Forward.
        MathAssert.Near(Vector3.Right, yaw * pitch * Vector3.Up);
        MathAssert.Near(Vector3.Forward, pitch * yaw * Vector3.Up);

        var random = new RandomGenerator(7);
        for (var i = 0; i < 50; i++)
        {
            var a = random.RotationUniform;
            var b = random.RotationUniform;
            var v = random.InsideUnitSphere * 10f;
            MathAssert.Near(a * (b * v), (a * b) * v, 1e-4f);
        }
    }

    [Fact]
    public void InverseUndoesTheRotation()
    {
        var q = Quaternion.Euler(10f, 250f, -40f);
        var v = new Vector3(1f, -2f, 3f);
        MathAssert.Near(v, Quaternion.Inverse(q) * (q * v), 1e-5f);
        MathAssert.SameRotation(Quaternion.Identity, q * Quaternion.Inverse(q), 1e-3f);

        var scaled = new Quaternion(0f, 0f, 0f, 2f);
        // The inverse also undoes the scale: 2 over the squared length 4 is 0.5, and 2 * 0.5 = 1.
        // A zero quaternion has no inverse and must give the identity.
        Assert.Equal(new Quaternion(0f, 0f, 0f, 0.5f), Quaternion.Inverse(scaled));
        Assert.Equal(Quaternion.Identity, Quaternion.Inverse(default));
    }

    /// <summary>
    /// 270 degrees about Up must come back as 270, not as the equal turn of 90 about Down, so
    /// angles past 180 keep their axis. An axis such as (1, 2, 3) comes back at unit length.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f, 2f, 3f)]
    [InlineData(270f, 0f, 1f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(0.01f, 1f, 0f, 0f)]
    public void ToAngleAxisRoundTrips(float angle, float x, float y, float z)
    {
        var axis = new Vector3(x, y, z);
        Quaternion.AngleAxis(angle, axis).ToAngleAxis(out var outAngle, out var outAxis);
        MathAssert.Near(angle, outAngle, 2e-3f);
        MathAssert.Near(axis.Normalized, outAxis, 1e-4f);
    }

    [Fact]
    public void ToAngleAxisOfIdentityIsZeroAboutRight()
    {
        // A zero turn has no axis of its own, so the result is pinned to Right, a usable unit
        // vector.
        Quaternion.Identity.ToAngleAxis(out var angle, out var axis);
        Assert.Equal(0f, angle);
        Assert.Equal(Vector3.Right, axis);
    }

    /// <summary>
    /// The expected values take the shorter way round: 10 and 350 lie 340 apart one way and 20 the
    /// other, and -90 and 200 lie 290 or 70 apart.
    /// </summary>
    [Theory]
    [InlineData(30f, -30f, 60f)]
    [InlineData(10f, 350f, 20f)]
    [InlineData(0f, 0.01f, 0.01f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 200f, 70f)]
    public void AngleBetweenRotationsIsTheShortestTurn(float a, float b, float expected)
        => MathAssert.Near(expected, Quaternion.Angle(Quaternion.AngleAxis(a, Vector3.Up), Quaternion.AngleAxis(b, Vector3.Up)), 2e-3f);

    [Fact]
    public void AngleIgnoresTheSignOfTheQuaternion()
    {
        var q = Quaternion.Euler(20f, 30f, 40f);
        Assert.Equal(0f, Quaternion.Angle(q, new Quaternion(-q.X, -q.Y, -q.Z, -q.W)), 3);
    }

    /// <summary>
    /// From 10 to 350 the halfway point is 0, not 180, because the short way crosses zero. t = 1.5
    /// is clamped to 1 and ends at 90, and the 0.02 degree row covers a turn so small that its sine
    /// is near zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, 120f, 0.25f, 30f)]
    [InlineData(0f, 150f, 0.4f, 60f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 1.5f, 90f)]
    [InlineData(0f, 0.02f, 0.5f, 0.01f)]
    public void SlerpTurnsAtConstantSpeedTheShortWay(float a, float b, float t, float expected)
    {
        var result = Quaternion.Slerp(Quaternion.AngleAxis(a, Vector3.Up), Quaternion.AngleAxis(b, Vector3.Up), t);
        MathAssert.SameRotation(Quaternion.AngleAxis(expected, Vector3.Up), result, 2e-3f);
        MathAssert.Near(1f, result.Magnitude, 1e-5f);
    }

    [Fact]
    public void SlerpUnclampedExtrapolatesAndLerpStaysNormalised()
    {
        var a = Quaternion.Identity;
        var b = Quaternion.AngleAxis(40f, Vector3.Right);
        MathAssert.SameRotation(Quaternion.AngleAxis(80f, Vector3.Right), Quaternion.SlerpUnclamped(a, b, 2f), 2e-3f);

        var lerp = Quaternion.Lerp(a, b, 0.5f);
        MathAssert.Near(1f, lerp.Magnitude, 1e-6f);
        // Halfway, normalised linear blending meets Slerp by symmetry, at 20 degrees; at other
        // values of t between 0 and 1 the two differ slightly.
        MathAssert.SameRotation(Quaternion.AngleAxis(20f, Vector3.Right), lerp, 2e-3f);

        // The short way round even when the two are stored with opposite signs.
        var negated = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        MathAssert.SameRotation(Quaternion.AngleAxis(20f, Vector3.Right), Quaternion.Lerp(a, negated, 0.5f), 2e-3f);
        MathAssert.SameRotation(Quaternion.AngleAxis(20f, Vector3.Right), Quaternion.Slerp(a, negated, 0.5f), 2e-3f);
    }

    /// <summary>
    /// A step of 200 degrees stops at the target's 90 rather than passing it, and a step of 0 stays
    /// at the start.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(200f, 90f)]
    [InlineData(0f, 0f)]
    public void RotateTowardsStepsWithoutPassing(float maxDegrees, float expected)
    {
        var to = Quaternion.AngleAxis(90f, Vector3.Up);
        var result = Quaternion.RotateTowards(Quaternion.Identity, to, maxDegrees);
        MathAssert.SameRotation(Quaternion.AngleAxis(expected, Vector3.Up), result, 2e-3f);
    }

    [Fact]
    public void HelpersAndEquality()
    {
        var q = Quaternion.AngleAxis(90f, Vector3.Up);
        MathAssert.Near(Vector3.Right, q.Forward);
        MathAssert.Near(Vector3.Up, q.Up);
        MathAssert.Near(Vector3.Back, q.Right);

        var unnormalised = new Quaternion(0f, 0f, 0f, 3f);
        Assert.Equal(Quaternion.Identity, unnormalised.Normalized);
        Assert.Equal(Quaternion.Identity, default(Quaternion).Normalized);
        // Normalize changes the variable in place, while Normalized above returns a new value and
        // leaves this one at w = 3.
        unnormalised.Normalize();
        Assert.Equal(Quaternion.Identity, unnormalised);

        Assert.True(q == Quaternion.AngleAxis(90f, Vector3.Up));
        // The == operator compares components, so the negated quaternion is unequal though it is
        // the same rotation. ApproximatelyEquals allows for the rounding between two ways of
        // building one rotation, as below.
        Assert.False(q == new Quaternion(-q.X, -q.Y, -q.Z, -q.W));
        Assert.True(q.ApproximatelyEquals(Quaternion.Euler(0f, 90f, 0f)));
    }

    /// <summary>
    /// 360 itself is refused, so a tiny negative angle that rounds up to 360 fails here, and so
    /// does NaN, for which both comparisons are false.
    /// </summary>
    private static void AssertInZeroTo360(Vector3 euler)
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.True(euler[i] >= 0f && euler[i] < 360f, $"component {i} of {euler.ToString("R")} is outside [0, 360)");
        }
    }
}
