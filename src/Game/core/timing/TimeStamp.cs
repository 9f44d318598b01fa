using System.Globalization;
using System.Text;

namespace UlvaneEngine.Tools.Timing;

/// <summary>
/// A number of seconds with a minutes-and-seconds text ("mm:ss", at least two digits each) and an
/// order that puts the longest time first. Formatting shares one builder: main thread only.
/// </summary>
public sealed class TimeStamp : IComparable<TimeStamp>
{
    // "mm:ss" needs 5; room for hours of minutes without regrowth.
    private static readonly StringBuilder Builder = new(10);

    public TimeStamp()
    {
    }

    public TimeStamp(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }

    /// <summary>The whole minutes of <see cref="Seconds"/>, rounded down.</summary>
    public int Minutes => SecondsToMinutes(Seconds);

    /// <summary>The largest whole number not above <paramref name="seconds"/> / 60.</summary>
    public static int SecondsToMinutes(float seconds) => (int)MathF.Floor(seconds / 60f);

    /// <summary>
    /// Whole minutes, ":" and the whole seconds left over, each with a leading "0" when it is 9 or
    /// less: 75.9 s gives "01:15", 3600 s gives "60:00". Allocates only the result.
    /// </summary>
    public static string FormatTime(float seconds)
    {
        var minutes = SecondsToMinutes(seconds);
        var wholeSeconds = (int)MathF.Floor(seconds - (minutes * 60f));
        var builder = Builder.Clear();
        AppendTwoDigits(builder, minutes);
        builder.Append(':');
        AppendTwoDigits(builder, wholeSeconds);
        return builder.ToString();
    }

    /// <summary>-1 when this time is longer than <paramref name="other"/>, 1 when shorter, 0 when equal: sorting puts the longest first.</summary>
    public int CompareTo(TimeStamp? other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (Seconds > other.Seconds)
        {
            return -1;
        }

        return Seconds < other.Seconds ? 1 : 0;
    }

    public override string ToString() => FormatTime(Seconds);

    private static void AppendTwoDigits(StringBuilder builder, int value)
    {
        if (value <= 9)
        {
            builder.Append('0');
        }

        builder.Append(CultureInfo.InvariantCulture, $"{value}");
    }
}
