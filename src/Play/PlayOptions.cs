using System.Globalization;
using Play.Driving;
using Play.Picture;

namespace Play;

/// <summary>The player program's command line.</summary>
internal sealed class PlayOptions
{
    public const string Usage = """
        Usage: dotnet run --project src/Play -- [options]

        Without options, plays the career path from the splash as a new player would: the privacy
        step, the main menu, the mission map, car selection, the boost shop, the first derby driven
        by the built-in player through the on-screen controls to its end, the after-match menus and
        home, printing what happens; exits with 1 when a step does not come.

        Options:
          --frames N        a plain timed run instead: boot and run N frames (ten seconds are 500)
          --seconds S       a plain timed run of S seconds of game time; with --derby, the game
                            seconds after GO at which a match that has not ended is cut off
                            (default 300)
          --seed N          seed of the game's randomness (default: 0); with --runs, the first seed
          --realtime        game time follows the wall clock: each frame waits for its 0.02 s to
                            pass instead of stepping as fast as possible (the game plays the same)
          --profile PATH    the preference file that keeps the player's progress
                            (default: the user's data folder), held by one run at a time: a
                            second run on it is refused; with --runs, each match starts from a
                            copy of it and it is left as it was; a device, a fifo or a socket
                            is refused
          --new-player      play as a new player: a fresh profile in a temporary folder, removed
                            at the end; the player's own profile is neither read nor written
          --content DIR     the content folder (default: Content next to the program)
          --drive-test [SCRIPT]
                            drop the first car into the arena and drive it by a script of
                            inputs, printing speed, gear and rpm each second; SCRIPT is parts
                            "ACTIONS SECONDS" separated by commas, ACTIONS joining with "+" any
                            of throttle, reverse, brake, coast, left, right (default:
                            "throttle 25, brake 5, reverse 8, brake 3")
          --derby [MISSION] play one match of a derby or race mission or the endless waves
                            (MISSION is a mission id, default DERBY_001) until it ends, the
                            built-in player driving the player's car at the nearest opponent (or
                            the next checkpoint), printing the match's events, result and rewards
          --runs N          with --derby: play N matches, seeds --seed to --seed + N - 1, each on
                            a fresh profile, and print a table: ended, game time from GO to the
                            end, winner, the player's place, dollars paid
          --driver idle|attack
                            with --derby: leave the player's car idle, or attack (the default)
          --idle            the same as --driver idle (give --idle or --driver, not both)
          --picture FILE.png|DIR/
                            with --derby: draw the match from above with the cars' paths,
                            wrecks and respawns, and their health and speed over time; with
                            --runs, one picture per match in DIR, named by mission and seed
          --playthrough     the career path of the default run (the same steps and account)
          --career          play the whole career from a fresh profile in a temporary file, buying
                            upgrades, cars and boosts between matches, and print a table per mission
          --attempts N      with --career: the matches a mission is tried before the next (default 5)
          --no-boosts       with --career: buy no boosts
          --verbose         print every log line of the game and every call to the outside SDKs
          --quiet           print only the summary
          --help            show this text

        Each option is given at most once. A bad option or value is told in one line on standard
        error, with exit code 2, before anything is played.
        """;

    public int? Frames { get; private set; }

    public double? Seconds { get; private set; }

    public int Seed { get; private set; }

    public bool RealTime { get; private set; }

    /// <summary>The clock that <see cref="RealTime"/> paces frames by: the machine's, unless a test gives its own.</summary>
    public WallClock WallClock { get; private set; } = new();

    public string? ProfilePath { get; private set; }

    /// <summary>Play on a fresh profile in a temporary folder (<c>--new-player</c>), leaving the player's own alone.</summary>
    public bool NewPlayer { get; private set; }

    public string? ContentRoot { get; private set; }

    public bool Quiet { get; private set; }

    /// <summary>Print every log line and SDK call, not only the account.</summary>
    public bool Verbose { get; private set; }

    /// <summary>How the built-in player drives the player's car in a derby.</summary>
    public PlayerDriverMode Driver { get; private set; } = PlayerDriverMode.Attack;

    /// <summary>The number of seeded matches of <see cref="DerbyMission"/> to play, or null for one with its account.</summary>
    public int? Runs { get; private set; }

    /// <summary>Whether a plain timed run was asked for (<c>--frames</c> or <c>--seconds</c> without another way of playing).</summary>
    public bool IsTimedRun => (Frames is not null || Seconds is not null) && DerbyMission is null && DriveTest is null && !Playthrough && !Career;

    /// <summary>The script of a drive test, or null for a normal run.</summary>
    public DriveScript? DriveTest { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Play the career path from the splash to a match and back to the main menu.</summary>
    public bool Playthrough { get; private set; }

    /// <summary>With <see cref="DerbyMission"/>: the picture file of the match, or with <see cref="Runs"/> the folder of the matches' pictures; or null.</summary>
    public string? Picture { get; private set; }

    /// <summary>The mission id of a derby to play, or null.</summary>
    public string? DerbyMission { get; private set; }

    /// <summary>Play the career's missions in the map's order from a fresh profile (<c>--career</c>).</summary>
    public bool Career { get; private set; }

    /// <summary>With <see cref="Career"/>: the matches a mission is tried before the career goes on.</summary>
    public int CareerAttempts { get; private set; } = 5;

    /// <summary>With <see cref="Career"/>: whether boosts are bought before the matches.</summary>
    public bool CareerBoosts { get; private set; } = true;

    /// <summary>The options the parser takes, each with its <see cref="Usage"/> line and its row of the options page; anything else is refused.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "--playthrough", "--frames", "--seconds", "--seed", "--realtime", "--profile", "--new-player", "--content", "--drive-test",
        "--derby", "--runs", "--driver", "--idle", "--picture", "--career", "--attempts", "--no-boosts", "--verbose", "--quiet", "--help",
    ];

    /// <summary>
    /// Parses the arguments; a bad one gives a message of one line and no options. Every value is checked here,
    /// before anything runs: an empty one, one holding a NUL, a path the system takes for none, an option given
    /// twice and options that exclude each other are refused.
    /// </summary>
    public static PlayOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = Read(args, out error);
        error = error is null ? null : OneLine(error);
        return options;
    }

    private static PlayOptions? Read(IReadOnlyList<string> args, out string? error)
    {
        var options = new PlayOptions();
        var hasDriver = false;
        var hasIdle = false;
        var hasAttempts = false;
        var given = new HashSet<string>(StringComparer.Ordinal);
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

                return Checked(arg, args[++i]);
            }

            // --derby and --drive-test take a value when the next argument is not an option.
            string? OptionalValue() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? Checked(arg, args[++i]) : null;

            try
            {
                if (arg is "-h" or "-?")
                {
                    arg = "--help";
                }

                if (!Names.Contains(arg))
                {
                    throw new FormatException($"Unknown option {arg}. Run with --help to see the options.");
                }

                // A second value would silently win over the first: the run would not be the one asked for.
                if (!given.Add(arg))
                {
                    throw new FormatException($"{arg} is given twice: give it once.");
                }

                switch (arg)
                {
                    case "--help":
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
                        options.ProfilePath = FullPath(arg, Value());
                        break;
                    case "--new-player":
                        options.NewPlayer = true;
                        break;
                    case "--content":
                        options.ContentRoot = FullPath(arg, Value());
                        if (!Directory.Exists(options.ContentRoot))
                        {
                            throw new FormatException($"--content: the folder {options.ContentRoot} does not exist.");
                        }

                        break;
                    case "--drive-test":
                        options.DriveTest = DriveScript.Parse(OptionalValue() ?? DriveScript.Default);
                        break;
                    case "--derby":
                        options.DerbyMission = OptionalValue() ?? "DERBY_001";
                        break;
                    case "--playthrough":
                        options.Playthrough = true;
                        break;
                    case "--career":
                        options.Career = true;
                        break;
                    case "--attempts":
                        options.CareerAttempts = PositiveInt(arg, Value());
                        hasAttempts = true;
                        break;
                    case "--no-boosts":
                        options.CareerBoosts = false;
                        hasAttempts = true;
                        break;
                    case "--quiet":
                        options.Quiet = true;
                        break;
                    case "--verbose":
                        options.Verbose = true;
                        break;
                    case "--runs":
                        options.Runs = PositiveInt(arg, Value());
                        break;
                    case "--driver":
                        options.Driver = Value() switch
                        {
                            "idle" => PlayerDriverMode.Idle,
                            "attack" => PlayerDriverMode.Attack,
                            var other => throw new FormatException($"--driver is idle or attack, got \"{other}\"."),
                        };
                        hasDriver = true;
                        break;
                    case "--picture":
                        // Kept as given: a last "/" names a folder.
                        options.Picture = Value();
                        FullPath(arg, options.Picture);
                        break;
                    case "--idle":
                        options.Driver = PlayerDriverMode.Idle;
                        hasIdle = true;
                        break;
                    default:
                        throw new InvalidOperationException($"The option {arg} is listed but not parsed.");
                }
            }
            catch (FormatException ex)
            {
                error = ex.Message;
                return null;
            }
        }

        if (hasIdle && hasDriver)
        {
            error = "Give --idle or --driver, not both.";
            return null;
        }

        hasDriver |= hasIdle;
        if (options.Frames is not null && options.Seconds is not null)
        {
            error = "Give --frames or --seconds, not both.";
            return null;
        }

        if (options.NewPlayer && options.ProfilePath is not null)
        {
            error = "Give --profile or --new-player, not both.";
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

        if ((options.Runs is not null || hasDriver) && options.DerbyMission is null)
        {
            error = "--runs, --driver and --idle go with --derby.";
            return null;
        }

        // The runs' seeds count up from --seed; the last must still be a seed.
        if (options.Runs is { } runs && (long)options.Seed + runs - 1 > int.MaxValue)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"--seed {options.Seed} with --runs {runs}: the last seed, {(long)options.Seed + runs - 1}, would pass the largest seed, {int.MaxValue}.");
            return null;
        }

        if (options.Picture is not null && (options.DerbyMission is null
            ? "--picture goes with --derby." : PictureTarget.Check(options.Picture, options.DerbyMission, options.Seed, options.Runs)) is { } pictureError)
        {
            error = pictureError;
            return null;
        }

        if (options.Quiet && options.Verbose)
        {
            error = "Give --quiet or --verbose, not both.";
            return null;
        }

        if (options.Playthrough && (options.DerbyMission is not null || options.DriveTest is not null || options.Frames is not null || options.Seconds is not null))
        {
            error = "A playthrough runs its own steps: give --playthrough without --derby, --drive-test, --frames or --seconds.";
            return null;
        }

        if (options.Career && (options.Playthrough || options.DerbyMission is not null || options.DriveTest is not null || options.Frames is not null || options.Seconds is not null || options.ProfilePath is not null))
        {
            error = "The career runs its own steps on a fresh profile: give --career without --playthrough, --derby, --drive-test, --frames, --seconds or --profile.";
            return null;
        }

        if (hasAttempts && !options.Career)
        {
            error = "--attempts and --no-boosts go with --career.";
            return null;
        }

        return options;
    }

    /// <summary>Points the run at the new player's temporary profile (<c>--new-player</c>).</summary>
    internal void UseNewPlayerProfile(string path) => ProfilePath = path;

    /// <summary>
    /// The run's hold on the profile that <see cref="ProfilePath"/> names (the default one when null), once the
    /// program took it: the host of a way of playing on that profile saves it through the hold.
    /// </summary>
    internal Platform.Storage.FileHold? ProfileHold { get; private set; }

    internal void UseHeldProfile(Platform.Storage.FileHold hold) => ProfileHold = hold;

    /// <summary>Paces <see cref="RealTime"/> by <paramref name="clock"/> instead of the machine's clock.</summary>
    internal void UseWallClock(WallClock clock) => WallClock = clock;

    // Empty (an unset shell variable) or holding a NUL, a value is no name, number or path of anything.
    private static string Checked(string option, string value) =>
        value.Length == 0 ? throw new FormatException($"{option} needs a value, got an empty one.")
        : value.Contains('\0', StringComparison.Ordinal) ? throw new FormatException($"{option}: the value holds a NUL character, which no name or path may hold.")
        : value;

    private static string FullPath(string option, string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            throw new FormatException($"{option}: \"{path}\" is no path the system takes ({ex.Message}).", ex);
        }
    }

    /// <summary>
    /// A refusal as one line, shown as it stands: a value echoed in it may hold a line break or another control
    /// character, or a format character (a right-to-left override, a zero-width joiner) that turns or hides what
    /// follows it on the terminal, or half of a surrogate pair that no terminal can show. Each is shown escaped, as
    /// its code (<c>\u202E</c>, <c>\U000E0001</c>).
    /// </summary>
    internal static string OneLine(string message)
    {
        var text = new System.Text.StringBuilder(message.Length + 8);
        var isChanged = false;
        for (var at = 0; at < message.Length;)
        {
            if (System.Text.Rune.DecodeFromUtf16(message.AsSpan(at), out var rune, out var length) != System.Buffers.OperationStatus.Done)
            {
                text.Append(string.Create(CultureInfo.InvariantCulture, $"\\u{(int)message[at]:X4}"));
                (at, isChanged) = (at + 1, true);
                continue;
            }

            if (System.Text.Rune.IsControl(rune) || System.Text.Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format)
            {
                text.Append(rune.IsBmp ? "\\u" : "\\U").Append(rune.Value.ToString(rune.IsBmp ? "X4" : "X8", CultureInfo.InvariantCulture));
                isChanged = true;
            }
            else
            {
                text.Append(message, at, length);
            }

            at += length;
        }

        return isChanged ? text.ToString() : message;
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
