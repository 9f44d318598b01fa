using System.Globalization;

namespace Bench.Soak;

/// <summary>The numbers the long-run entries take by position: a bad one is named, and nothing runs.</summary>
internal static class BenchArguments
{
    /// <summary>A whole number of at least 1 at <paramref name="index"/>, or <paramref name="fallback"/> when there is none.</summary>
    public static bool TryCount(IReadOnlyList<string> args, int index, int fallback, out int value)
        => TryRead(args, index, fallback, 1, "a count of at least 1", out value);

    /// <summary>A whole number at <paramref name="index"/>, or <paramref name="fallback"/> when there is none.</summary>
    public static bool TrySeed(IReadOnlyList<string> args, int index, int fallback, out int value)
        => TryRead(args, index, fallback, int.MinValue, "a whole number", out value);

    /// <summary>Seconds above 0 at <paramref name="index"/>, or <paramref name="fallback"/> when there is none.</summary>
    public static bool TrySeconds(IReadOnlyList<string> args, int index, double fallback, out double value)
    {
        value = fallback;
        if (index >= args.Count)
        {
            return true;
        }

        if (double.TryParse(args[index], NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value > 0)
        {
            return true;
        }

        Console.Error.WriteLine($"\"{args[index]}\" is not a number of seconds above 0.");
        return false;
    }

    private static bool TryRead(IReadOnlyList<string> args, int index, int fallback, int minimum, string what, out int value)
    {
        value = fallback;
        if (index >= args.Count)
        {
            return true;
        }

        if (int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= minimum)
        {
            return true;
        }

        Console.Error.WriteLine($"\"{args[index]}\" is not {what}.");
        return false;
    }
}
