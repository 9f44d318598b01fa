/*
 * Checks the 4x4 matrix as used for transforms and cameras: composing and splitting, products,
 * inverses, projections and element access. Expected values come from a second route, such as
 * rotating a point by quaternion, or from corners worked out by hand. Vectors are columns, so the
 * right-hand factor acts first and translation sits in column 3. View space looks along +z, and
 * both projections map depth to -1..1. Two MemberData tables supply the transforms and the
 * invertible matrices.
 */
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

public class Matrix4x4Tests
{
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Transforms => new()
    {
        // position, Euler degrees, scale, point.
        { new Vector3(1f, 2f, 3f), new Vector3(10f, 20f, 30f), new Vector3(2f, 3f, 4f), new Vector3(0.5f, -1f, 2f) },
        { Vector3.Zero, new Vector3(0f, 90f, 0f), Vector3.One, Vector3.Forward },
        { new Vector3(-5f, 0f, 8f), new Vector3(-60f, 135f, 200f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(3f, 3f, -3f) },
        { new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 45f), new Vector3(-2f, 1f, 1f), new Vector3(1f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void TrsScalesThenRotatesThenMoves(Vector3 position, Vector3 euler, Vector3 scale, Vector3 point)
    {
        var rotation = Quaternion.Euler(euler);
        var m = Matrix4x4.TRS(position, rotation, scale);
        // The same transform without a matrix: scale first, then rotate, then move. Another order
        // would stretch along turned axes or scale the offset.
        var expected = position + (rotation * Vector3.Scale(scale, point));
        MathAssert.Near(expected, m.MultiplyPoint3x4(point), 1e-4f);
        MathAssert.Near(expected, m.MultiplyPoint(point), 1e-4f);
        // Directions ignore the translation, so the position is missing here.
        MathAssert.Near(rotation * Vector3.Scale(scale, point), m.MultiplyVector(point), 1e-4f);
        MathAssert.Near(Matrix4x4.Translate(position) * Matrix4x4.Rotate(rotation) * Matrix4x4.Scale(scale), m, 1e-5f);
    }

    [Theory]
    [MemberData(nameof(Transforms))]
    public void TrsPartsComeBackOut(Vector3 position, Vector3 euler, Vector3 scale, Vector3 point)
    {
        var m = Matrix4x4.TRS(position, Quaternion.Euler(euler), scale);
        // Exact, because the position is stored unchanged in the last column.
        Assert.Equal(position, m.GetPosition());
        MathAssert.Near(m, Matrix4x4.TRS(m.GetPosition(), m.Rotation, m.LossyScale), 1e-4f);
        // A rotation has determinant 1, so only the scales remain: the mirrored row gives -2 * 1 *
        // 1 = -2.
        MathAssert.Near(scale.X * scale.Y * scale.Z, m.Determinant, 1e-4f);

        // A mirrored matrix can be split into rotation and scale in more than one way, so for a
        // negative X only the rebuilt matrix above is compared.
        if (scale.X > 0f)
        {
            MathAssert.SameRotation(Quaternion.Euler(euler), m.Rotation, 1e-2f);
            MathAssert.Near(scale, m.LossyScale, 1e-5f);
        }

        var p = m.MultiplyPoint3x4(point);
        MathAssert.Near(point, m.Inverse.MultiplyPoint3x4(p), 1e-4f);
    }

    [Fact]
    public void MirroredScaleComesBackOnX()
    {
        var rotation = Quaternion.Euler(0f, 30f, 0f);
        var m = Matrix4x4.TRS(Vector3.Zero, rotation, new Vector3(1f, -2f, 1f));
        // The flip went in on Y but comes out on X, with sizes kept. The returned rotation takes
        // up the difference, half a turn about Z, so rebuilding still gives the same matrix.
        MathAssert.Near(new Vector3(-1f, 2f, 1f), m.LossyScale);
        Assert.True(m.Determinant < 0f);
        MathAssert.Near(m, Matrix4x4.TRS(Vector3.Zero, m.Rotation, m.LossyScale), 1e-5f);
    }

    [Fact]
    public void ProductAppliesTheRightHandSideFirst()
    {
        var a = Matrix4x4.TRS(new Vector3(1f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f), Vector3.One);
        var b = Matrix4x4.TRS(new Vector3(0f, 0f, 2f), Quaternion.Identity, new Vector3(2f, 2f, 2f));
        var p = new Vector3(1f, 1f, 1f);
        // Worked through: b doubles (1, 1, 1) and moves it to (2, 2, 4); a turns that to (4, 2,
        // -2) and moves it to (5, 2, -2).
        MathAssert.Near(a.MultiplyPoint3x4(b.MultiplyPoint3x4(p)), (a * b).MultiplyPoint3x4(p), 1e-5f);

        // Translate then rotate, read right to left: rotate about the origin first.
        MathAssert.Near(new Vector3(1f, 0f, 0f) + Vector3.Right, (Matrix4x4.Translate(Vector3.Right) * Matrix4x4.Rotate(Quaternion.Euler(0f, 90f, 0f))).MultiplyPoint3x4(Vector3.Forward));
        MathAssert.Near(new Vector3(0f, 0f, -1f), (Matrix4x4.Rotate(Quaternion.Euler(0f, 90f, 0f)) * Matrix4x4.Translate(Vector3.Right)).MultiplyPoint3x4(Vector3.Zero));

        // W = 1 lets the translation take part, and the last row 0, 0, 0, 1 hands it back as
        // exactly 1.
        var column = a * new Vector4(p, 1f);
        MathAssert.Near(a.MultiplyPoint3x4(p), column.ToVector3(), 1e-5f);
        Assert.Equal(1f, column.W);
        Assert.Equal(a, a * Matrix4x4.Identity);
    }

    [Fact]
    public void EachElementOfAProductIsItsFourTermSumTakenLeftToRightBitForBit()
    {
        // Every transform's world matrix is such a product, and the simulation reads poses made from it:
        // a fused or reordered sum would change their bits. Signed zeros and tiny terms show a difference.
        var random = new Random(7);
        // Three in eight results are 0, -0 or 1; the others lie within ±1 times a power of ten
        // from -6 to 3, as the upper bound of Next is exclusive. The fixed seed repeats the same
        // matrices in each run.
        float Next() => random.Next(8) switch
        {
            0 => 0f,
            1 => -0f,
            2 => 1f,
            _ => (float)((random.NextDouble() * 2.0) - 1.0) * MathF.Pow(10f, random.Next(-6, 4)),
        };

        var pairs = new List<(Matrix4x4 A, Matrix4x4 B)>
        {
            (Matrix4x4.TRS(new Vector3(-0.8f, 0.5f, 1.35f), Quaternion.Euler(0f, 90f, 0f), Vector3.One), Matrix4x4.TRS(Vector3.Zero, Quaternion.Identity, Vector3.One)),
            (Matrix4x4.TRS(new Vector3(31.7f, 0.43f, -250.1f), Quaternion.Euler(3.1f, 117.4f, -1.9f), new Vector3(1.1f, 0.9f, 1.3f)), Matrix4x4.TRS(new Vector3(0.8f, -0.27f, 1.35f), Quaternion.Euler(0.5f, -2f, 0f), Vector3.One)),
        };
        for (var i = 0; i < 200; i++)
        {
            Matrix4x4 a = default, b = default;
            for (var e = 0; e < 16; e++)
            {
                // Splits 0..15 into row and column: e = 6 is row 1, column 2.
                a[e / 4, e % 4] = Next();
                b[e / 4, e % 4] = Next();
            }

            pairs.Add((a, b));
        }

        foreach (var (a, b) in pairs)
        {
            var product = a * b;
            for (var row = 0; row < 4; row++)
            {
                for (var col = 0; col < 4; col++)
                {
                    // Separate statements fix the order as ((first + second) + third) + fourth;
                    // float addition is not associative, so regrouping could change the last bits.
                    var sum = a[row, 0] * b[0, col];
                    sum += a[row, 1] * b[1, col];
                    sum += a[row, 2] * b[2, col];
                    sum += a[row, 3] * b[3, col];
                    // Compares bits because == treats 0 and -0 as equal and would miss a changed
                    // sign.
                    Assert.True(BitConverter.SingleToUInt32Bits(sum) == BitConverter.SingleToUInt32Bits(product[row, col]), $"element {row}{col} of {a} * {b}: {product[row, col]}, summed {sum}");
                }
            }
        }
    }

    /// <summary>
    /// The perspective matrix and the last entry do not end in the row 0, 0, 0, 1, so a shortcut
    /// meant for plain transforms would fail on them.
    /// </summary>
    public static TheoryData<Matrix4x4> Invertible => new()
    {
        Matrix4x4.TRS(new Vector3(3f, -2f, 7f), Quaternion.Euler(33f, -71f, 12f), new Vector3(0.5f, 2f, 3f)),
        Matrix4x4.Perspective(60f, 16f / 9f, 0.3f, 1000f),
        Matrix4x4.Ortho(-8f, 8f, -4.5f, 4.5f, 0.1f, 100f),
        Matrix4x4.LookAtView(new Vector3(1f, 5f, -10f), Vector3.Zero, Vector3.Up),
        new Matrix4x4(new Vector4(2f, 1f, 0f, 1f), new Vector4(0f, 3f, 1f, 0f), new Vector4(1f, 0f, 4f, 2f), new Vector4(5f, 1f, 0f, 1f)),
    };

    [Theory]
    [MemberData(nameof(Invertible))]
    public void InverseRoundTrips(Matrix4x4 m)
    {
        Assert.True(Matrix4x4.Invert(m, out var inverse));
        MathAssert.Near(Matrix4x4.Identity, inverse * m, 1e-4f);
        MathAssert.Near(Matrix4x4.Identity, m * inverse, 1e-4f);
        // Looser than the rest, since the rounding of two inversions adds up.
        MathAssert.Near(m, inverse.Inverse, 1e-2f);
        MathAssert.Near(1f, m.Determinant * inverse.Determinant, 1e-4f);
    }

    [Fact]
    public void SingularMatrixHasNoInverse()
    {
        // Zero scale on Y flattens space, so the determinant is 0. Invert reports false with a
        // zero matrix, and the Inverse property returns that same matrix without throwing.
        var flat = Matrix4x4.Scale(new Vector3(1f, 0f, 1f));
        Assert.False(Matrix4x4.Invert(flat, out var result));
        Assert.Equal(Matrix4x4.Zero, result);
        Assert.Equal(Matrix4x4.Zero, flat.Inverse);
        Assert.Equal(0f, flat.Determinant);
    }

    /// <summary>
    /// Half the height equals the depth at 90 degrees and half the width is twice that, so at z = 1
    /// the right edge is x = 2. Depth is 1.02 - 2.02 / z, which gives -1 at 1, 0.01 at 2 and 1 at
    /// 101.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 101f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, 0.01f)]
    [InlineData(2f, 0f, 1f, 1f, 0f, -1f)]
    [InlineData(0f, 1f, 1f, 0f, 1f, -1f)]
    [InlineData(-202f, -101f, 101f, -1f, -1f, 1f)]
    [InlineData(1f, 0.5f, 1f, 0.5f, 0.5f, -1f)]
    public void PerspectiveMapsTheFrustumToMinusOneToOne(float x, float y, float z, float ex, float ey, float ez)
    {
        // 90 degrees vertically, twice as wide as high, near 1, far 101.
        var projection = Matrix4x4.Perspective(90f, 2f, 1f, 101f);
        MathAssert.Near(new Vector3(ex, ey, ez), projection.MultiplyPoint(new Vector3(x, y, z)), 1e-5f);
        // W carries the view depth, the number MultiplyPoint divides by.
        Assert.Equal(z, (projection * new Vector4(x, y, z, 1f)).W);
    }

    [Fact]
    public void PerspectiveDepthGrowsWithDistance()
    {
        var projection = Matrix4x4.Perspective(60f, 1.5f, 0.3f, 500f);
        var previous = float.NegativeInfinity;
        // Steps grow by half each time, placing more samples close to the camera, where depth
        // changes fastest.
        for (var z = 0.3f; z <= 500f; z *= 1.5f)
        {
            var depth = projection.MultiplyPoint(new Vector3(0f, 0f, z)).Z;
            Assert.True(depth > previous, $"depth at {z:R} is {depth:R}, not beyond {previous:R}");
            previous = depth;
        }

        Assert.True(projection.MultiplyPoint(new Vector3(0f, 0f, 0.2f)).Z < -1f);
    }

    /// <summary>
    /// Depth is linear here, unlike in perspective: 25.25 is midway between 0.5 and 50 and maps to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(4f, 3f, 50f, 1f, 1f, 1f)]
    [InlineData(-4f, -3f, 0.5f, -1f, -1f, -1f)]
    [InlineData(0f, 0f, 25.25f, 0f, 0f, 0f)]
    [InlineData(2f, -1.5f, 50f, 0.5f, -0.5f, 1f)]
    public void OrthoMapsTheBoxToMinusOneToOne(float x, float y, float z, float ex, float ey, float ez)
    {
        var projection = Matrix4x4.Ortho(-4f, 4f, -3f, 3f, 0.5f, 50f);
        MathAssert.Near(new Vector3(ex, ey, ez), projection.MultiplyPoint(new Vector3(x, y, z)), 1e-5f);
    }

    /// <summary>
    /// The limits themselves are refused: 0 and 180 degrees, zero aspect, zero near, and far equal
    /// to near. NaN needs its row because a check such as fov &lt;= 0 is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 10f)]
    [InlineData(180f, 1f, 1f, 10f)]
    [InlineData(60f, 0f, 1f, 10f)]
    [InlineData(60f, 1f, 0f, 10f)]
    [InlineData(60f, 1f, 5f, 5f)]
    [InlineData(60f, 1f, 5f, 2f)]
    [InlineData(float.NaN, 1f, 1f, 10f)]
    public void PerspectiveRejectsImpossibleFrustums(float fov, float aspect, float near, float far)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Matrix4x4.Perspective(fov, aspect, near, far));
        Assert.StartsWith("Perspective:", error.Message);
    }

    /// <summary>
    /// Left equals right, so the width to divide by would be zero.
    /// </summary>
    [Fact]
    public void OrthoRejectsAFlatBox()
        => Assert.Throws<ArgumentOutOfRangeException>(() => Matrix4x4.Ortho(1f, 1f, 0f, 1f, 0f, 1f));

    [Fact]
    public void LookAtPlacesAnObjectAndLookAtViewIsItsInverse()
    {
        var eye = new Vector3(1f, 2f, 3f);
        var target = new Vector3(4f, 2f, 7f);
        var place = Matrix4x4.LookAt(eye, target, Vector3.Up);
        // Eye to target is (3, 0, 4), of length 5, so the target lies 5 along the object's own
        // forward axis.
        MathAssert.Near(target, place.MultiplyPoint3x4(new Vector3(0f, 0f, 5f)), 1e-5f);
        MathAssert.Near(Vector3.Up, place.MultiplyVector(Vector3.Up), 1e-5f);

        var view = Matrix4x4.LookAtView(eye, target, Vector3.Up);
        MathAssert.Near(new Vector3(0f, 0f, 5f), view.MultiplyPoint3x4(target), 1e-5f);
        MathAssert.Near(Matrix4x4.Identity, view * place, 1e-5f);

        // Something to the camera's right lands on +x in view space.
        var rightOfTarget = target + (Vector3.Cross(Vector3.Up, (target - eye).Normalized) * 2f);
        MathAssert.Near(new Vector3(2f, 0f, 5f), view.MultiplyPoint3x4(rightOfTarget), 1e-5f);
    }

    [Fact]
    public void ElementsRowsAndColumnsAgree()
    {
        var m = Matrix4x4.TRS(new Vector3(7f, 8f, 9f), Quaternion.Euler(10f, 20f, 30f), Vector3.One);
        // Indexes are row first, then column, and GetColumn(3) is the position with a 1 below it.
        Assert.Equal(new Vector4(7f, 8f, 9f, 1f), m.GetColumn(3));
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), m.GetRow(3));
        Assert.Equal(m.M12, m[1, 2]);
        Assert.Equal(m.M21, m.Transpose[1, 2]);
        Assert.Equal(m.GetRow(2), m.Transpose.GetColumn(2));
        Assert.Throws<IndexOutOfRangeException>(() => m[4, 0]);
        Assert.Throws<IndexOutOfRangeException>(() => m.GetColumn(-1));

        m.SetColumn(0, new Vector4(1f, 2f, 3f, 4f));
        m.SetRow(3, new Vector4(5f, 6f, 7f, 8f));
        // Column 0 and row 3 share one element; the row was set last, so its 5 replaces the 4.
        Assert.Equal(new Vector4(1f, 2f, 3f, 5f), m.GetColumn(0));
        Assert.Equal(8f, m.M33);
        Assert.True(Matrix4x4.Identity.IsIdentity);
        Assert.False(m.IsIdentity);
    }
}
