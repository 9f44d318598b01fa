namespace Platform.Physics.Simulation;

/// <summary>
/// Single-precision arc tangent in managed code, for the tyres' slip angle (solved several times a
/// substep per wheel). It is fdlibm's float algorithm: reduction about 0.5, 1, 1.5 and infinity, an
/// odd polynomial of eleven terms, each tail corrected by a split table value; float operations in
/// its order, so results are those of the C library's atan2f built from it, bit for bit, without the
/// call and its wrappers, and the same on every platform. Arguments outside the tyres' range (x not
/// positive and finite, y not finite) go to <see cref="MathF.Atan2"/>.
/// </summary>
internal static class ArcTangent
{
    // Polynomial coefficients (the shortest literals of the exact floats); the odd-index ones
    // negated, as they are subtracted.
    private const float P0 = 0.33333334f;
    private const float P2 = 0.14285715f;
    private const float P4 = 0.09090887f;
    private const float P6 = 0.06661073f;
    private const float P8 = 0.04976878f;
    private const float P10 = 0.01628582f;
    private const float P9 = -0.03653157f;
    private const float N7 = 0.058335703f;
    private const float N5 = 0.07691876f;
    private const float N3 = 0.111111104f;
    private const float N1 = 0.2f;

    // atan(0.5), atan(1), atan(1.5) and atan(∞), each as a high part and the rest.
    private const float High0 = 0.4636476f;
    private const float High1 = 0.7853981f;
    private const float High2 = 0.9827937f;
    private const float High3 = 1.5707963f;
    private const float Low0 = 5.0121582E-09f;
    private const float Low1 = 3.7748947E-08f;
    private const float Low2 = 3.4473217E-08f;
    private const float Low3 = 7.5497894E-08f;

    // The quotient's bound: y/x beyond 2^60 is a right angle.
    private const float HalfPi = 1.5707964f;
    private const float HalfPiLowHalf = 4.371139E-08f;

    /// <summary>atan(y / x) in the quadrant of (x, y), as <see cref="MathF.Atan2"/>.</summary>
    public static float Atan2(float y, float x)
    {
        var hx = BitConverter.SingleToInt32Bits(x);
        var hy = BitConverter.SingleToInt32Bits(y);
        var iy = hy & 0x7fffffff;
        if (hx <= 0 || hx >= 0x7f800000 || iy >= 0x7f800000)
        {
            return MathF.Atan2(y, x);
        }

        if (hx == 0x3f800000)
        {
            return Atan(y);
        }

        if (iy == 0)
        {
            return y;
        }

        var z = iy - hx > 0x1e7fffff ? HalfPi - HalfPiLowHalf : Atan(MathF.Abs(y / x));
        return hy < 0 ? -z : z;
    }

    private static float Atan(float x)
    {
        var hx = BitConverter.SingleToInt32Bits(x);
        var ix = hx & 0x7fffffff;
        if (ix >= 0x4c000000)
        {
            if (ix > 0x7f800000)
            {
                return x + x;
            }

            return hx > 0 ? Low3 + High3 : -High3 - Low3;
        }

        int range;
        if (ix < 0x3ee00000)
        {
            // Below 2^-29 the arc tangent rounds to its argument.
            if (ix < 0x31000000)
            {
                return x;
            }

            range = -1;
        }
        else
        {
            x = MathF.Abs(x);
            if (ix < 0x3f300000)
            {
                range = 0;
                x = (x + x - 1f) / (x + 2f);
            }
            else if (ix < 0x3f980000)
            {
                range = 1;
                x = (x - 1f) / (x + 1f);
            }
            else if (ix < 0x401c0000)
            {
                range = 2;
                x = (x - 1.5f) / ((x * 1.5f) + 1f);
            }
            else
            {
                range = 3;
                x = -1f / x;
            }
        }

        var z = x * x;
        var w = z * z;
        var odd = ((((((((((P10 * w) + P8) * w) + P6) * w) + P4) * w) + P2) * w) + P0) * z;
        var even = ((((((((P9 * w) - N7) * w) - N5) * w) - N3) * w) - N1) * w;
        var tail = (odd + even) * x;
        if (range < 0)
        {
            return x - tail;
        }

        var r = range switch
        {
            0 => High0 - ((tail - Low0) - x),
            1 => High1 - ((tail - Low1) - x),
            2 => High2 - ((tail - Low2) - x),
            _ => High3 - ((tail - Low3) - x),
        };
        return hx < 0 ? -r : r;
    }
}
