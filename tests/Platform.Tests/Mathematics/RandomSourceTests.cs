/*
 * Pins the seeded random generator, both as RandomGenerator instances and as the shared static
 * RandomSource, to exact outputs. The word sequence for a seed, the seeding step and the state
 * text are fixed by known values, so a change to any of them breaks these tests, as it would break
 * saved states and seeded results. The rest checks ranges, evenness and geometric samples from
 * fixed seeds, so the statistical bounds judge a repeatable sequence.
 */
using Platform.Mathematics;

namespace Platform.Tests.Mathematics;

public sealed class RandomSourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a test starts from seed 0 whatever the one
    /// before it drew.
    /// </summary>
    public RandomSourceTests() => RandomSource.InitState(0);

    // The shared source is process-wide: leave it as a fresh host would find it.
    public void Dispose() => RandomSource.InitState(0);

    [Theory]
    [InlineData(0, 0xDEC9045Du, 0x9A089D75u, 0xAB77D362u, 0xC3E16405u)]
    [InlineData(42, 0x69E85A2Au, 0xF843FAD0u, 0x0105185Fu, 0x8A1F1EA6u)]
    public void SequenceOfASeedIsPinned(int seed, uint first, uint second, uint third, uint fourth)
    {
        var generator = new RandomGenerator(seed);
        Assert.Equal(new[] { first, second, third, fourth }, new[] { generator.NextUInt(), generator.NextUInt(), generator.NextUInt(), generator.NextUInt() });

        RandomSource.InitState(seed);
        Assert.Equal(first, RandomSource.NextUInt());
    }

    /// <summary>
    /// Seeding fills the state from 64-bit outputs, low half first: 0xE220A8397B1DCDAF becomes the
    /// words 7b1dcdaf and e220a839.
    /// </summary>
    [Fact]
    public void SeedingUsesSplitMix64()
    {
        // 0xE220A8397B1DCDAF is SplitMix64's first output from state 0.
        Assert.Equal("7b1dcdaf-e220a839-a1b965f4-6e789e6a", new RandomGenerator(0).State.ToString());
    }

    [Fact]
    public void GeneratorIsXoshiro128StarStar()
    {
        // Reference outputs of xoshiro128** from the state {1, 2, 3, 4}.
        var generator = new RandomGenerator(0) { State = new RandomState(1, 2, 3, 4) };
        // The output is rotl(s1 * 5, 7) * 9: with s1 = 2 that is 10, then 1280, then 11520. The
        // step then makes s1 = 2 ^ (3 ^ 1) = 0, hence the next output of 0.
        Assert.Equal(11520u, generator.NextUInt());
        Assert.Equal(0u, generator.NextUInt());
        Assert.Equal(5927040u, generator.NextUInt());
    }

    [Fact]
    public void DerivedValuesOfASeedArePinned()
    {
        var generator = new RandomGenerator(42);
        Assert.Equal(0.41370168f, generator.Value);
        Assert.Equal(0.9697873f, generator.Value);
        Assert.Equal(0.003983975f, generator.Value);

        // Seeding again rewinds to the same words: the first is about 0.4137 of 2^32, which gives
        // Value 0.4137 and, scaled to 100, the integer 41.
        generator.InitState(42);
        Assert.Equal(new[] { 41, 96, 0, 53, 65, 59 }, Enumerable.Range(0, 6).Select(_ => generator.Range(0, 100)).ToArray());
    }

    [Fact]
    public void TwoGeneratorsWithOneSeedAgreeAndOtherSeedsDiffer()
    {
        var a = new RandomGenerator(9001);
        var b = new RandomGenerator(9001);
        var c = new RandomGenerator(9002);
        var differences = 0;
        for (var i = 0; i < 1000; i++)
        {
            var value = a.NextUInt();
            Assert.Equal(value, b.NextUInt());
            if (value != c.NextUInt())
            {
                differences++;
            }
        }

        Assert.True(differences > 990, $"seeds 9001 and 9002 agreed on {1000 - differences} of 1000 draws");
    }

    [Fact]
    public void SavedStateReplaysTheSequence()
    {
        RandomSource.InitState(5);
        RandomSource.Range(0, 10);
        var saved = RandomSource.State;
        // ToArray forces the draws now; Select is lazy and would otherwise draw only when
        // compared, after the state had moved.
        var first = Enumerable.Range(0, 20).Select(_ => RandomSource.Value).ToArray();

        RandomSource.InitState(77);
        RandomSource.State = saved;
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => RandomSource.Value).ToArray());

        Assert.True(RandomState.TryParse(saved.ToString(), out var parsed));
        Assert.Equal(saved, parsed);
    }

    /// <summary>
    /// The all-zero text is well formed but names a state the generator cannot use; the rows after
    /// it have a missing group, a wrong separator, a non-hex digit or an extra digit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("00000000-00000000-00000000-00000000")]
    [InlineData("7b1dcdaf-e220a839-a1b965f4")]
    [InlineData("7b1dcdaf:e220a839:a1b965f4:6e789e6a")]
    [InlineData("7b1dcdaf-e220a839-a1b965f4-6e789e6g")]
    [InlineData("7b1dcdaf-e220a839-a1b965f4-6e789e6a0")]
    public void BadSavedStateTextIsRejected(string? text)
    {
        Assert.False(RandomState.TryParse(text, out var state));
        Assert.False(state.IsValid);
    }

    /// <summary>
    /// From an all-zero state xoshiro yields 0 forever, so assigning one must throw and leave the
    /// old state in place. Two draws are combined at the end because a single 0 is a legal output.
    /// </summary>
    [Fact]
    public void TheAllZeroStateIsRefusedWithAClearMessage()
    {
        var error = Assert.Throws<ArgumentException>(() => RandomSource.State = default);
        Assert.Contains("all-zero", error.Message);

        // The source is unharmed.
        Assert.NotEqual(0u, RandomSource.NextUInt() | RandomSource.NextUInt());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(10, 17)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntegerRangeExcludesTheMaximum(int min, int maxExclusive)
    {
        var generator = new RandomGenerator(3);
        var seenMin = false;
        for (var i = 0; i < 2000; i++)
        {
            var value = generator.Range(min, maxExclusive);
            Assert.InRange(value, min, maxExclusive - 1);
            seenMin |= value == min;
        }

        // The widest range spans 2^32 - 1 values, so the width is taken in long to avoid int
        // overflow. Beyond 1000 values, 2000 draws may well miss the minimum, so seeing it is not
        // required.
        Assert.True(seenMin || (long)maxExclusive - min > 1000, "the minimum never came up");
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void IntegerRangeWithNothingInItGivesTheMinimum(int min, int maxExclusive)
        => Assert.Equal(min, new RandomGenerator(1).Range(min, maxExclusive));

    [Fact]
    public void IntegerRangeIsEven()
    {
        var generator = new RandomGenerator(11);
        var counts = new int[6];
        for (var i = 0; i < 60000; i++)
        {
            counts[generator.Range(0, 6)]++;
        }

        // 60000 draws over 6 values average 10000 each; the band allows 5 percent either way.
        Assert.All(counts, count => Assert.InRange(count, 9500, 10500));
    }

    [Theory]
    [InlineData(-0.1f, 0.3f)]
    [InlineData(2f, 2f)]
    [InlineData(5f, -5f)]
    [InlineData(1e-7f, 1e7f)]
    public void FloatRangeStaysWithinBothEnds(float min, float max)
    {
        var generator = new RandomGenerator(4);
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(generator.Range(min, max), MathF.Min(min, max), MathF.Max(min, max));
        }
    }

    [Fact]
    public void ValueIsInUnitRangeAndCentred()
    {
        var sum = 0.0;
        for (var i = 0; i < 20000; i++)
        {
            var value = RandomSource.Value;
            Assert.InRange(value, 0f, 1f);
            sum += value;
        }

        Assert.InRange(sum / 20000.0, 0.49, 0.51);
    }

    [Fact]
    public void GeometricSamplesLieWhereTheySay()
    {
        var generator = new RandomGenerator(8);
        var centre = Vector3.Zero;
        for (var i = 0; i < 2000; i++)
        {
            Assert.True(generator.InsideUnitSphere.Magnitude <= 1f + 1e-6f);
            var onSphere = generator.OnUnitSphere;
            MathAssert.Near(1f, onSphere.Magnitude, 1e-5f);
            centre += onSphere;
            Assert.True(generator.InsideUnitCircle.Magnitude <= 1f + 1e-6f);
            MathAssert.Near(1f, generator.Rotation.Magnitude, 1e-5f);
            MathAssert.Near(1f, generator.RotationUniform.Magnitude, 1e-5f);
        }

        // Uniform over the surface: no favoured side.
        Assert.True((centre / 2000f).Magnitude < 0.05f, $"mean of the sphere samples is {centre / 2000f}");
    }

    [Fact]
    public void ColorHsvStaysWithinTheLimits()
    {
        for (var i = 0; i < 500; i++)
        {
            // The pairs bound hue, saturation, value and alpha. Value stays at 0.25 or more, so
            // saturation can be recovered from the RGB; at black it could not. Alpha takes no part
            // in the HSV conversion, so it is checked without slack.
            var color = RandomSource.ColorHsv(0f, 1f, 0.5f, 1f, 0.25f, 0.75f, 0.2f, 0.4f);
            Color.RGBToHSV(color, out _, out var s, out var v);
            Assert.InRange(s, 0.5f - 1e-5f, 1f + 1e-5f);
            Assert.InRange(v, 0.25f - 1e-5f, 0.75f + 1e-5f);
            Assert.InRange(color.A, 0.2f, 0.4f);
        }
    }
}
