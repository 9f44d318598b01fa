using System.Globalization;

namespace Play;

/// <summary>
/// The inputs of a drive test: parts separated by commas, each "ACTIONS SECONDS", where ACTIONS joins
/// with "+" any of throttle, reverse, brake, coast, left and right (for example "throttle+left 3").
/// </summary>
internal sealed class DriveScript
{
    /// <summary>Full throttle up to the speed cap, a full stop, reverse, and a stop again.</summary>
    public const string Default = "throttle 25, brake 5, reverse 8, brake 3";

    private DriveScript(IReadOnlyList<DriveSegment> segments) => Segments = segments;

    public IReadOnlyList<DriveSegment> Segments { get; }

    /// <summary>Seconds the whole script takes.</summary>
    public double TotalSeconds => Segments.Sum(s => s.Seconds);

    /// <summary>Parses a script; a bad one throws a <see cref="FormatException"/> that says what is wrong.</summary>
    public static DriveScript Parse(string text)
    {
        var segments = new List<DriveSegment>();
        foreach (var raw in text.Split([',', ';'], StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var words = raw.Split(' ', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (words.Length != 2)
            {
                throw new FormatException($"--drive-test: \"{raw}\" is not \"ACTIONS SECONDS\" (for example \"throttle 10\").");
            }

            if (!double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds <= 0 || seconds > 600)
            {
                throw new FormatException($"--drive-test: \"{words[1]}\" in \"{raw}\" is not a number of seconds from above 0 to 600.");
            }

            float motor = 0f, brake = 0f, steer = 0f;
            foreach (var action in words[0].Split('+'))
            {
                switch (action.ToLowerInvariant())
                {
                    case "throttle":
                        motor = 1f;
                        break;
                    case "reverse":
                        motor = -1f;
                        break;
                    case "brake":
                        brake = 1f;
                        break;
                    case "coast":
                        break;
                    case "left":
                        steer = -1f;
                        break;
                    case "right":
                        steer = 1f;
                        break;
                    default:
                        throw new FormatException($"--drive-test: unknown action \"{action}\" in \"{raw}\"; use throttle, reverse, brake, coast, left or right.");
                }
            }

            segments.Add(new DriveSegment(words[0].ToLowerInvariant(), motor, brake, steer, seconds));
        }

        return segments.Count > 0 ? new DriveScript(segments) : throw new FormatException("--drive-test: the script is empty.");
    }
}
