/*
 * Tests the weighted random choice and the uneven division of an amount in RandomTools. Draws come
 * from the shared RandomSource, so tests whose result hangs on the draw call InitState first and
 * then repeat exactly. The weighted tests pass a list, a weight delegate and a ref variable, and
 * check both the returned bool and what was written to that variable. The division tests check
 * that parts stay within deviation and limits while still adding up to the amount, and that
 * impossible arguments throw.
 */
using Platform.Hosting;
using Platform.Mathematics;
using TestKit;
using UlvaneEngine.Tools;

namespace Game.Tests.Core.Tools;

public sealed class RandomToolsTests : HostTestBase
{
    // The first Value drawn after InitState(19333426) is exactly 1, so a range draw lands on its top end.
    private const int SeedDrawingOne = 19333426;

    /// <summary>
    /// Lets a float list serve as both items and weights, so the picked value shows which weight
    /// won.
    /// </summary>
    private static readonly RandomTools.ItemWeightFetchDelegate<float> OwnWeight = w => w;

    [Fact]
    public void WeightedChoiceFollowsTheWeights()
    {
        RandomSource.InitState(1234);
        float[] weights = [1f, 3f, 0f, 4f];
        var counts = new int[weights.Length];
        var indices = new[] { 0, 1, 2, 3 };

        for (var i = 0; i < 8000; i++)
        {
            // Starts outside the index range, so a call that returned true without writing a pick
            // would fail at counts[-1].
            var picked = -1;
            Assert.True(RandomTools.TryGetRandomWeightedItem(indices, index => weights[index], ref picked));
            counts[picked]++;
        }

        // Expected 1000, 3000, 0 and 4000; the seed makes the draw repeatable, the margin is ~4 sigma.
        Assert.InRange(counts[0], 880, 1120);
        Assert.InRange(counts[1], 2830, 3170);
        Assert.Equal(0, counts[2]);
        Assert.InRange(counts[3], 3820, 4180);
    }

    /// <summary>
    /// A single item wins whatever its weight, even 0 or -5, while several items need a positive
    /// sum: 0 - 2 + 1 = -1 fails although the last weight is positive.
    /// </summary>
    public static TheoryData<float[], bool, int> Choices => new()
    {
        // weights, succeeds, the only index it may pick (-1: the default value)
        { [0f, 0f, 3f], true, 2 },
        { [0f, 0f], false, -1 },
        { [0f], true, 0 },
        { [-5f], true, 0 },
        { [], false, -1 },
        { [0f, -2f, 1f], false, -1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void WeightedChoiceEdgeCases(float[] weights, bool succeeds, int onlyIndex)
    {
        RandomSource.InitState(7);
        var indices = Enumerable.Range(0, weights.Length).ToArray();

        for (var i = 0; i < 50; i++)
        {
            // 99 is neither a valid index nor the default, so the last assertion shows that a
            // failed draw overwrites the variable with 0 instead of leaving it alone.
            var picked = 99;
            Assert.Equal(succeeds, RandomTools.TryGetRandomWeightedItem(indices, index => weights[index], ref picked));
            Assert.Equal(succeeds ? onlyIndex : 0, picked);
        }
    }

    /// <summary>
    /// With weights 2 and 3 the draw is 5, equal to the whole sum, and must still land on the 3.
    /// The row with a trailing 0 shows that an item without weight is not picked even there, and
    /// the fractions bring in sums that binary floats cannot hold exactly.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f, 3f }, 3f)]
    [InlineData(new[] { 2f, 3f, 0f }, 3f)]
    [InlineData(new[] { 0.1f, 0.2f, 0.3f }, 0.3f)]
    public void DrawEqualToTheSumPicksTheLastWeightedItem(float[] weights, float expected)
    {
        // Checks the premise on a separate generator, so that the shared source still has its
        // first value left for the draw below.
        Assert.Equal(1f, new RandomGenerator(SeedDrawingOne).Value);
        RandomSource.InitState(SeedDrawingOne);
        var picked = -1f;

        Assert.True(RandomTools.TryGetRandomWeightedItem(weights, OwnWeight, ref picked));
        Assert.Equal(expected, picked);
    }

    [Fact]
    public void EachWeightIsFetchedOnceInListOrder()
    {
        var fetched = new List<string>();
        string[] items = ["a", "b", "c"];
        var picked = string.Empty;

        // The result is ignored; only the recorded calls matter. A second fetch or another order
        // would make the list differ from the items.
        RandomTools.TryGetRandomWeightedItem(items, item =>
        {
            fetched.Add(item);
            return 1f;
        }, ref picked);

        Assert.Equal(items, fetched);
    }

    [Fact]
    public void SingleItemIsPickedWithoutFetchingItsWeight()
    {
        var fetches = 0;
        var picked = string.Empty;

        // The delegate counts its own calls, so the zero below proves that a lone item is returned
        // before any weight is asked for.
        Assert.True(RandomTools.TryGetRandomWeightedItem(["only"], _ => ++fetches, ref picked));
        Assert.Equal("only", picked);
        Assert.Equal(0, fetches);
    }

    /// <summary>
    /// The buffer length is shared static state, so these calls build on one another and their
    /// order matters. The arrays hold only zeros: the draws find nothing to pick, but the buffer
    /// still has to hold their weights.
    /// </summary>
    [Fact]
    public void WeightBufferGrowsAQuarterOverTheNeed()
    {
        var picked = 0f;
        Assert.Equal(10, RandomTools.WeightBufferLength);

        RandomTools.TryGetRandomWeightedItem(new float[10], OwnWeight, ref picked);
        Assert.Equal(10, RandomTools.WeightBufferLength);

        // One more than fits: 11 × 1.25 = 13.75, which rounds to 14.
        RandomTools.TryGetRandomWeightedItem(new float[11], OwnWeight, ref picked);
        Assert.Equal(14, RandomTools.WeightBufferLength);

        // 18 × 1.25 = 22.5, rounded half to even.
        RandomTools.TryGetRandomWeightedItem(new float[18], OwnWeight, ref picked);
        Assert.Equal(22, RandomTools.WeightBufferLength);

        // A new run starts with the small buffer again.
        using (new Host(CreateOptions()))
        {
            Assert.Equal(10, RandomTools.WeightBufferLength);
        }
    }

    [Fact]
    public void WeightedChoiceNeedsItemsAndADelegate()
    {
        var picked = 0f;

        // ParamName is compared as text, so renaming either parameter of the method breaks this
        // test.
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => RandomTools.TryGetRandomWeightedItem(null!, OwnWeight, ref picked)).ParamName);
        Assert.Equal("fetchWeightDelegate", Assert.Throws<ArgumentNullException>(() => RandomTools.TryGetRandomWeightedItem([1f], null!, ref picked)).ParamName);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(SeedDrawingOne)]
    public void DivisionOfTenIntoFourStaysInTheBandAndAddsUp(int seed)
    {
        RandomSource.InitState(seed);

        // The even share is 10 / 4 = 2.5, and a deviation of 0.5 gives the band 2 to 3. The limits
        // 0 to 5 are wider and do not bind here.
        var parts = RandomTools.DivideUnevenly(10f, 4, 0.5f, new Vector2(0f, 5f));

        Assert.Equal(4, parts.Length);
        Assert.All(parts, part => Assert.InRange(part, 2f - 1e-4f, 3f + 1e-4f));
        Assert.Equal(10f, parts.Sum(), 1e-4f);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void LimitsNarrowerThanTheDeviationHoldForEveryPart(int seed)
    {
        RandomSource.InitState(seed);
        // Two elements longer than the three parts asked for, and filled with -1, which lies
        // outside the limits, so both a missing and a surplus write would show.
        var output = new[] { -1f, -1f, -1f, -1f, -1f };

        // The share is about 3.33 and the deviation 10, so only the limits 0 to 4 hold the parts
        // back. Three parts of at most 4 can reach 12, which leaves room for a sum of 10.
        RandomTools.DivideUnevenly(10f, 3, 10f, new Vector2(0f, 4f), ref output);

        Assert.All(output[..3], part => Assert.InRange(part, -1e-4f, 4f + 1e-4f));
        Assert.Equal(10f, output[0] + output[1] + output[2], 1e-4f);

        // Only the asked-for parts are written.
        Assert.Equal([-1f, -1f], output[3..]);
    }

    [Fact]
    public void DivisionIntoOnePartIsTheAmount()
    {
        // With one part there is nothing to vary, so the result is compared exactly and no seed is
        // needed.
        var parts = RandomTools.DivideUnevenly(7.5f, 1, 0f, new Vector2(0f, 10f));

        Assert.Equal([7.5f], parts);
    }

    /// <summary>
    /// Dividing a float by zero gives infinity in C# and does not throw, so the exception is a
    /// deliberate part of the contract. The third form is also given a share of 2.5 and must still
    /// refuse the zero.
    /// </summary>
    [Fact]
    public void ZeroDenominatorIsADivisionByZeroInEveryForm()
    {
        var output = new float[4];
        var limits = new Vector2(0f, 5f);

        Assert.Throws<DivideByZeroException>(() => RandomTools.DivideUnevenly(10f, 0, 0.5f, limits));
        Assert.Throws<DivideByZeroException>(() => RandomTools.DivideUnevenly(10f, 0, 0.5f, limits, ref output));
        Assert.Throws<DivideByZeroException>(() => RandomTools.DivideUnevenly(10f, 0, 2.5f, 0.5f, limits, ref output));
    }

    /// <summary>
    /// In the first row the lowest limit, 3, is above the highest, 2. In the second the limits are
    /// in order, but four parts of at most 2 reach only 8, short of 10.
    /// </summary>
    [Theory]
    [InlineData(10f, 4, 3f, 2f, "The provided limits overlap each other.")]
    [InlineData(10f, 4, 0f, 2f, "The resulting fractions can never fall within the provided limits using the supplied amount and denominator.")]
    public void ImpossibleLimitsAreRefused(float amount, int denominator, float lowest, float highest, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => RandomTools.DivideUnevenly(amount, denominator, 1f, new Vector2(lowest, highest)));

        // Compares only the start, because ArgumentException appends the parameter name to its
        // message when it has one.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void BadDenominatorOrOutputGetsAClearError()
    {
        var shortOutput = new float[2];

        Assert.Throws<ArgumentOutOfRangeException>(() => RandomTools.DivideUnevenly(10f, -1, 1f, new Vector2(0f, 5f)));
        // Assert.Throws accepts only the exact type, so a too short output must give a plain
        // ArgumentException and not the ArgumentOutOfRangeException of the line before.
        var error = Assert.Throws<ArgumentException>(() => RandomTools.DivideUnevenly(10f, 4, 1f, new Vector2(0f, 5f), ref shortOutput));
        Assert.Equal("output", error.ParamName);
    }
}
