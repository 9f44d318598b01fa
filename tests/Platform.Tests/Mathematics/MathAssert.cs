/*
 * Gives the maths tests one place for comparing with a tolerance. Plain floats are compared by
 * absolute difference, the vector, colour and matrix overloads defer to each type's own
 * ApproximatelyEquals, and rotations and angles are compared by the degrees between them. Each
 * method ends in Assert.True with a message naming both values.
 */
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

/// <summary>Tolerant assertions for the maths types, with messages that show both values in full.</summary>
internal static class MathAssert
{
    /// <summary>
    /// The tolerance is absolute and inclusive. NaN on either side fails, because a comparison with
    /// NaN is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-5f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected:R}, got {actual:R} (tolerance {tolerance:R})");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
        => Assert.True(expected.ApproximatelyEquals(actual, tolerance), $"expected {expected.ToString("R")}, got {actual.ToString("R")} (tolerance {tolerance:R})");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
        => Assert.True(expected.ApproximatelyEquals(actual, tolerance), $"expected {expected.ToString("R")}, got {actual.ToString("R")} (tolerance {tolerance:R})");

    public static void Near(Color expected, Color actual, float tolerance = 1e-5f)
        => Assert.True(expected.ApproximatelyEquals(actual, tolerance), $"expected {expected}, got {actual} (tolerance {tolerance:R})");

    public static void Near(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-5f)
        => Assert.True(expected.ApproximatelyEquals(actual, tolerance), $"expected {expected.ToString("R")}, got {actual.ToString("R")} (tolerance {tolerance:R})");

    /// <summary>Whether two quaternions are the same rotation (q and -q agree).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 1e-2f)
    {
        // Measured in degrees, so the tolerance means the same for any pair of rotations, where a
        // component-wise check would tell q from -q.
        var angle = Quaternion.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected rotation {expected.ToString("R")}, got {actual.ToString("R")}: {angle:R} degrees apart (tolerance {toleranceDegrees:R})");
    }

    /// <summary>Whether an angle in degrees equals the expected one modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        // DeltaAngle takes the short way round, so 10 and 370 are 0 apart; the absolute value
        // drops the direction.
        var difference = MathF.Abs(Mathf.DeltaAngle(expected, actual));
        Assert.True(difference <= tolerance, $"expected angle {expected:R}, got {actual:R} ({difference:R} degrees apart)");
    }
}
