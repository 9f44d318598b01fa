using System.Globalization;

namespace Play;

/// <summary>The player program's command line.</summary>
internal sealed class PlayOptions
{
    public const string Usage = """
        Usage: dotnet run --project src/Play -- [options]

        Boots the game from its first scene and plays it, printing what happens.

        Options:
          --frames N        run N frames (default: 600, ten seconds at 60 frames a second)
          --seconds S       run S seconds of game time instead of a number of frames
          --seed N          seed of the game's randomness (default: 0)
          --realtime        pace frames by the wall clock instead of stepping as fast as possible
          --profile PATH    the preference file that keeps the player's progress
                            (default: the user's data folder)
          --content DIR     the content folder (default: Content next to the program)
          --drive-test [SCRIPT]
                            drop the first car into the arena and drive it by a script of
                            inputs, printing speed, gear and rpm each second; SCRIPT is parts
                            "ACTIONS SECONDS" separated by commas, ACTIONS joining with "+" any
                            of throttle, reverse, brake, coast, left, right (default:
                            "throttle 25, brake 5, reverse 8, brake 3")
          --derby [MISSION] play a destruction derby in the derby arena (MISSION is a mission id,
                            default DERBY_001) until it finishes or --seconds of game time pass
                            (default 180), printing the match's events, result and rewards
          --playthrough     play the career path from the splash: main menu, mission map, car
                            selection, boost shop, the first derby (its opponents broken once
                            the countdown is over), the after-match menus and home, printing
                            each step; exits with 1 when a step does not come
          --quiet           print only the summary
          --help            show this text
        """;

    public int? Frames { get; private set; }

    public double? Seconds { get; private set; }

    public int Seed { get; private set; }

    public bool RealTime { get; private set; }

    public string? ProfilePath { get; private set; }

    public string? ContentRoot { get; private set; }

    public bool Quiet { get; private set; }

    /// <summary>The script of a drive test, or null for a normal run.</summary>
    public DriveScript? DriveTest { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Play the career path from the splash to a match and back to the main menu.</summary>
    public bool Playthrough { get; private set; }

    /// <summary>The mission id of a derby to play, or null.</summary>
    public string? DerbyMission { get; private set; }

    /// <summary>Parses the arguments; a bad one gives a message and no options.</summary>
    public static PlayOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new PlayOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{arg} needs a value.");
                }

                return args[++i];
            }

            try
            {
                switch (arg)
                {
                    case "--help" or "-h" or "-?":
                        options.ShowHelp = true;
                        break;
                    case "--frames":
                        options.Frames = PositiveInt(arg, Value());
                        break;
                    case "--seconds":
                        options.Seconds = PositiveSeconds(arg, Value());
                        break;
                    case "--seed":
                        options.Seed = Int(arg, Value());
                        break;
                    case "--realtime":
                        options.RealTime = true;
                        break;
                    case "--profile":
                        options.ProfilePath = Path.GetFullPath(Value());
                        break;
                    case "--content":
                        options.ContentRoot = Path.GetFullPath(Value());
                        if (!Directory.Exists(options.ContentRoot))
                        {
                            throw new FormatException($"--content: the folder {options.ContentRoot} does not exist.");
                        }

                        break;
                    case "--drive-test":
                        var hasScript = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                        options.DriveTest = DriveScript.Parse(hasScript ? args[++i] : DriveScript.Default);
                        break;
                    case "--derby":
                        var hasMission = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                        options.DerbyMission = hasMission ? args[++i] : "DERBY_001";
                        break;
                    case "--playthrough":
                        options.Playthrough = true;
                        break;
                    case "--quiet":
                        options.Quiet = true;
                        break;
                    default:
                        throw new FormatException($"Unknown option {arg}. Run with --help to see the options.");
                }
            }
            catch (FormatException ex)
            {
                error = ex.Message;
                return null;
            }
        }

        if (options.Frames is not null && options.Seconds is not null)
        {
            error = "Give --frames or --seconds, not both.";
            return null;
        }

        if (options.DriveTest is not null && (options.Frames is not null || options.Seconds is not null))
        {
            error = "A drive test runs as long as its script: give --drive-test without --frames or --seconds.";
            return null;
        }

        if (options.DerbyMission is not null && (options.DriveTest is not null || options.Frames is not null))
        {
            error = "A derby runs until it finishes or for --seconds: give --derby without --drive-test or --frames.";
            return null;
        }

        if (options.Playthrough && (options.DerbyMission is not null || options.DriveTest is not null || options.Frames is not null || options.Seconds is not null))
        {
            error = "A playthrough runs its own steps: give --playthrough without --derby, --drive-test, --frames or --seconds.";
            return null;
        }

        return options;
    }

    private static int Int(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{option} needs a whole number, got \"{text}\".");

    private static int PositiveInt(string option, string text)
    {
        var value = Int(option, text);
        return value > 0 ? value : throw new FormatException($"{option} needs a number above 0, got {value}.");
    }

    private static double PositiveSeconds(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 && double.IsFinite(value)
            ? value
            : throw new FormatException($"{option} needs a number of seconds above 0, got \"{text}\".");
}
