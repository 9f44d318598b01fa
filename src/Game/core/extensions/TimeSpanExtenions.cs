using System.Globalization;

/// <summary>Short duration texts (the class name keeps the framework's spelling). Pure functions; any thread.</summary>
public static class TimeSpanExtenions
{
    /// <summary>
    /// "{h} hrs" (whole hours, rounded down) from one hour on; below that "{m}:{ss} min" with the minutes and
    /// seconds parts: 5 min 7 s gives "5:07 min", a zero duration "0:00 min", 95 min "1 hrs".
    /// </summary>
    public static string ToFormattedString(this TimeSpan timeSpan)
    {
        if (timeSpan.TotalHours >= 1d)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} hrs", MathF.Floor((float)timeSpan.TotalHours));
        }

        var minutes = timeSpan.Minutes;
        var seconds = timeSpan.Seconds;
        return seconds >= 10
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1} min", minutes, seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:0{1} min", minutes, seconds);
    }
}
