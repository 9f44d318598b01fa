using Platform.Mathematics;

namespace UlvaneEngine.Tools;

/// <summary>
/// Weighted random choice and random uneven division, drawing from the host's seeded
/// <see cref="RandomSource"/>. The weighted choice shares one weight buffer: main thread only.
/// </summary>
public static class RandomTools
{
    private const int InitialWeightBufferLength = 10;

    // Grown by a quarter over the need so lists that grow one item at a time do not regrow every call.
    private const float WeightBufferGrowth = 1.25f;

    private static float[] weights = new float[InitialWeightBufferLength];

    static RandomTools()
    {
        Platform.Hosting.Host.Started += _ => weights = new float[InitialWeightBufferLength];
    }

    /// <summary>Gives an item's weight in a weighted choice.</summary>
    public delegate float ItemWeightFetchDelegate<in T>(T item);

    /// <summary>The length of the shared weight buffer.</summary>
    internal static int WeightBufferLength => weights.Length;

    /// <summary>
    /// Picks one of <paramref name="items"/> with a probability proportional to its weight (each fetched
    /// once, in order) and reports success. A single item is picked whatever its weight; no items, or
    /// weights that sum to 0 or less, fail with the default value. Allocates nothing once the shared
    /// buffer holds the list.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="items"/> or <paramref name="fetchWeightDelegate"/> is null.</exception>
    public static bool TryGetRandomWeightedItem<T>(IReadOnlyList<T> items, ItemWeightFetchDelegate<T> fetchWeightDelegate, ref T? randomItem)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(fetchWeightDelegate);

        var count = items.Count;
        if (count == 1)
        {
            randomItem = items[0];
            return true;
        }

        if (count == 0)
        {
            randomItem = default;
            return false;
        }

        if (weights.Length < count)
        {
            weights = new float[Mathf.RoundToInt(count * WeightBufferGrowth)];
        }

        var sum = 0f;
        for (var i = 0; i < count; i++)
        {
            var weight = fetchWeightDelegate(items[i]);
            weights[i] = weight;
            sum += weight;
        }

        if (sum <= 0f)
        {
            randomItem = default;
            return false;
        }

        // The draw includes the sum itself, which no running total exceeds: that draw belongs to the
        // last item that has any weight, so a positive sum never fails.
        var draw = RandomSource.Range(0f, sum);
        var runningTotal = 0f;
        var lastWeighted = -1;
        for (var i = 0; i < count; i++)
        {
            runningTotal += weights[i];
            if (draw < runningTotal)
            {
                randomItem = items[i];
                return true;
            }

            if (weights[i] > 0f)
            {
                lastWeighted = i;
            }
        }

        if (lastWeighted < 0)
        {
            // Only when a weight was not a number: the sum passed the test above but no item has weight.
            randomItem = default;
            return false;
        }

        randomItem = items[lastWeighted];
        return true;
    }

    /// <summary>Splits <paramref name="amount"/> into <paramref name="denominator"/> random parts; see the overload with an average.</summary>
    /// <exception cref="DivideByZeroException"><paramref name="denominator"/> is 0.</exception>
    public static float[] DivideUnevenly(float amount, int denominator, float maxDeviationFromAverage, Vector2 limits)
    {
        EnsureDenominator(denominator);
        var output = new float[denominator];
        DivideUnevenly(amount, denominator, maxDeviationFromAverage, limits, ref output);
        return output;
    }

    /// <summary>Splits <paramref name="amount"/> into <paramref name="denominator"/> random parts around amount / denominator.</summary>
    /// <exception cref="DivideByZeroException"><paramref name="denominator"/> is 0.</exception>
    public static void DivideUnevenly(float amount, int denominator, float maxDeviationFromAverage, Vector2 limits, ref float[] output)
    {
        // Checked before the average: a float division by zero would give infinity, not an error.
        EnsureDenominator(denominator);
        DivideUnevenly(amount, denominator, amount / denominator, maxDeviationFromAverage, limits, ref output);
    }

    /// <summary>
    /// Splits <paramref name="amount"/> into <paramref name="denominator"/> random parts written to
    /// <paramref name="output"/>[0 .. denominator - 1]. Parts from the last down to the second are each
    /// drawn within the limits (x lowest, y highest) and within <paramref name="maxDeviationFromAverage"/>
    /// of <paramref name="average"/>, as far as the parts still to come can cover the rest; the first
    /// part takes what remains, so the parts always add up to the amount.
    /// </summary>
    /// <exception cref="DivideByZeroException"><paramref name="denominator"/> is 0.</exception>
    /// <exception cref="ArgumentException">The limits are crossed, the upper limit is below the average, or <paramref name="output"/> is too short.</exception>
    public static void DivideUnevenly(float amount, int denominator, float average, float maxDeviationFromAverage, Vector2 limits, ref float[] output)
    {
        EnsureDenominator(denominator);
        if (limits.X > limits.Y)
        {
            throw new ArgumentException("The provided limits overlap each other.", nameof(limits));
        }

        if (limits.Y < average)
        {
            throw new ArgumentException("The resulting fractions can never fall within the provided limits using the supplied amount and denominator.", nameof(limits));
        }

        ArgumentNullException.ThrowIfNull(output);
        if (output.Length < denominator)
        {
            throw new ArgumentException($"The output holds {output.Length} parts but {denominator} were asked for.", nameof(output));
        }

        var lowest = MathF.Max(limits.X, average - maxDeviationFromAverage);
        var highest = MathF.Min(limits.Y, average + maxDeviationFromAverage);
        for (var i = denominator - 1; i >= 1; i--)
        {
            // The i parts still to come must be able to take the rest within [lowest, highest].
            var smallest = MathF.Max(amount - (highest * i), lowest);
            var largest = MathF.Min(amount - (lowest * i), highest);
            var part = RandomSource.Range(smallest, largest);
            output[i] = part;
            amount -= part;
        }

        output[0] = amount;
    }

    private static void EnsureDenominator(int denominator)
    {
        if (denominator == 0)
        {
            throw new DivideByZeroException("DivideUnevenly: the denominator is 0; an amount cannot be divided into no parts.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(denominator);
    }
}
