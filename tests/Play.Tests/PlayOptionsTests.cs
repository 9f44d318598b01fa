using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Content;
using Play.Driving;
using TestKit;

namespace Play.Tests;

public sealed partial class PlayOptionsTests
{
    // Every option with a value it takes: the help lists it, the options page has its row, and the parser takes it.
    public static TheoryData<string, string[]> Options => new()
    {
        { "--playthrough", [] },
        { "--frames", ["10"] },
        { "--seconds", ["5"] },
        { "--seed", ["3"] },
        { "--realtime", [] },
        { "--profile", ["p.json"] },
        { "--new-player", [] },
        { "--content", [ContentLoader.DefaultRoot] },
        { "--drive-test", ["throttle 2"] },
        { "--derby", ["RACE_001"] },
        { "--runs", ["2", "--derby"] },
        { "--driver", ["idle", "--derby"] },
        { "--idle", ["--derby"] },
        { "--picture", ["match.png", "--derby"] },
        { "--career", [] },
        { "--attempts", ["2", "--career"] },
        { "--no-boosts", ["--career"] },
        { "--verbose", [] },
        { "--quiet", [] },
        { "--help", [] },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void EachOptionIsInTheHelpOnThePageAndTakenByTheParser(string option, string[] rest)
    {
        Assert.Contains(option, HelpOptions());
        Assert.Contains(option, PageOptions());
        Assert.True(PlayOptions.Parse([option, .. rest], out var error) is not null, error);
    }

    [Fact]
    public void TheHelpThePageAndTheParserKnowTheSameOptionsAndNoOther()
    {
        var table = Options.Select(row => (string)row[0]).Order().ToArray();

        Assert.Equal(table, PlayOptions.Names.Order());
        Assert.Equal(table, HelpOptions().Order());
        Assert.Equal(table, PageOptions().Order());
        Assert.Null(PlayOptions.Parse(["--replay"], out var error));
        Assert.Equal("Unknown option --replay. Run with --help to see the options.", error);
    }

    [Theory]
    [InlineData(2, "--derby", "--seed", "2147483647", "--runs", "2")]
    [InlineData(2, "--derby", "--seed", "2147483600", "--runs", "49")]
    [InlineData(0, "--derby", "--seed", "2147483600", "--runs", "48")]
    [InlineData(0, "--derby", "--seed", "2147483647")]
    [InlineData(0, "--derby", "--seed", "-2147483648", "--runs", "3")]
    public void TheRunsSeedsStopAtTheLargestSeed(int exitCode, params string[] args)
    {
        var options = PlayOptions.Parse(args, out var error);

        Assert.Equal(exitCode == 0, options is not null);
        if (exitCode != 0)
        {
            Assert.EndsWith($"would pass the largest seed, {int.MaxValue}.", error, StringComparison.Ordinal);

            // From the command line: that one line, exit code 2, nothing played.
            var (code, printed) = RunProgram(args);
            Assert.Equal((exitCode, error), (code, printed));
        }
    }

    [Theory]
    [InlineData("--frames", "0", "above 0")]
    [InlineData("--frames", "ten", "whole number")]
    [InlineData("--seconds", "-1", "above 0")]
    [InlineData("--seconds", "1,5", "seconds")]
    [InlineData("--what", null, "Unknown option --what")]
    [InlineData("--seed", null, "needs a value")]
    [InlineData("--content", "/no/such/folder", "does not exist")]
    [InlineData("--runs", "0", "above 0")]
    [InlineData("--driver", "fast", "idle or attack")]
    public void BadOptionsGiveAClearMessage(string option, string? value, string expected)
    {
        string[] args = value is null ? [option] : [option, value];
        Assert.Null(PlayOptions.Parse(args, out var error));
        Assert.Contains(expected, error);
    }

    // Rows: a command line with a bad value, the line it is refused with, and whether the parser finds it (a
    // mission id is known once the content is read, and a profile's save is tried once the options are read, both
    // still before anything is played).
    public static TheoryData<string[], string, bool> BadValues => new()
    {
        { ["--derby", "--profile", "nodir/"], $"--profile: {Path.GetFullPath("nodir/")} names a folder, not a preference file, so the progress could not be kept.", false },
        { ["--derby", "--profile", "p.json/"], $"--profile: {Path.GetFullPath("p.json/")} names a folder, not a preference file, so the progress could not be kept.", false },
        { ["--derby", "DERBY_001\n"], "--derby: \"DERBY_001\\u000A\" is no derby or race mission of the mission database. The derbies and races are DERBY_001,", false },
        { ["--derby", "\u001B[2J"], "--derby: \"\\u001B[2J\" is no derby or race mission of the mission database.", false },
        { ["--derby", "DERBY\u202E100_"], "--derby: \"DERBY\\u202E100_\" is no derby or race mission of the mission database.", false },
        { ["--profile", "", "--frames", "10"], "--profile needs a value, got an empty one.", true },
        { ["--content", "", "--frames", "10"], "--content needs a value, got an empty one.", true },
        { ["--derby", "DERBY_001", "--picture", ""], "--picture needs a value, got an empty one.", true },
        { ["--derby", ""], "--derby needs a value, got an empty one.", true },
        { ["--frames", "10", "--profile", "p\0.json"], "--profile: the value holds a NUL character, which no name or path may hold.", true },
        { ["--derby", "DERBY_001", "--picture", "m\0.png"], "--picture: the value holds a NUL character", true },
        { ["--content", "Con\0tent"], "--content: the value holds a NUL character", true },
        { ["--derby", "DERBY_001", "--idle", "--driver", "attack"], "Give --idle or --driver, not both.", true },
        { ["--derby", "DERBY_001", "--driver", "idle", "--idle"], "Give --idle or --driver, not both.", true },
        { ["--derby", "DERBY_001", "--derby", "RACE_001"], "--derby is given twice: give it once.", true },
        { ["--derby", "--seed", "1", "--seed", "2"], "--seed is given twice: give it once.", true },
        { ["--derby", "--driver", "x\ny"], "--driver is idle or attack, got \"x\\u000Ay\".", true },
        { ["--derby", "NO_SUCH"], "--derby: \"NO_SUCH\" is no derby or race mission of the mission database. The derbies and races are DERBY_001, DERBY_002, RACE_001,", false },
        { ["--derby", "NO_SUCH", "--runs", "2"], "--derby: \"NO_SUCH\" is no derby or race mission", false },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    [MemberData(nameof(UnwritableFolders))]
    public void ABadValueIsRefusedInOneLineWithExitCodeTwoBeforeAnythingIsPlayed(string[] args, string expected, bool byTheParser)
    {
        var profile = TempFiles.NewPath("profile.json");
        string[] all = args.Contains("--profile") ? args : [.. args, "--profile", profile];

        Assert.Equal(byTheParser, PlayOptions.Parse(all, out var error) is null);
        if (byTheParser)
        {
            Assert.StartsWith(expected, error, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', error!);
        }

        // In this process, and as the built program where a command line can carry the value (it ends at a NUL).
        var runs = new List<(int Code, string Output, string Error)> { PlayProgram.InProcess(all) };
        if (!all.Any(a => a.Contains('\0', StringComparison.Ordinal)))
        {
            var folder = TempFiles.NewFolder();
            runs.Add(PlayProgram.AsProcess(new Dictionary<string, string> { ["XDG_DATA_HOME"] = folder, ["TMPDIR"] = folder }, all));
        }

        foreach (var (code, output, printed) in runs)
        {
            Assert.Equal((2, string.Empty), (code, output));
            Assert.StartsWith(expected, printed, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', printed);
            Assert.DoesNotContain('\u202E', printed);
            Assert.DoesNotContain(".save-", printed, StringComparison.Ordinal);
        }

        Assert.False(File.Exists(profile), "the profile was written");
    }

    // Half of a character (a lone surrogate, which no UTF-8 command line carries, but a caller in this process can
    // pass) is escaped in a refusal as a control character is: the line prints as what it says, on any terminal.
    // Not a theory's row: a row's text is sent to the runner as UTF-8, which has no lone surrogate either.
    [Fact]
    public void ALoneSurrogateInARefusedValueIsEscaped()
    {
        var (code, output, error) = PlayProgram.InProcess("--derby", "DERBY" + '\uD800' + "_001", "--profile", TempFiles.NewPath("p.json"));

        Assert.Equal((2, string.Empty), (code, output));
        Assert.StartsWith("--derby: \"DERBY\\uD800_001\" is no derby or race mission of the mission database.", error, StringComparison.Ordinal);
        Assert.DoesNotContain(error, char.IsSurrogate);
    }

    // A mission is known from the content alone, so one that is no derby is refused before the run holds a profile,
    // makes a folder or sweeps the temporary folder of what ended runs left there. Rows: the ways of playing a derby
    // that make or remove something first ({data}: the user's data folder).
    [Theory]
    [InlineData]
    [InlineData("--profile", "{data}/Quarvel/p.json")]
    [InlineData("--runs", "2")]
    [InlineData("--runs", "2", "--profile", "{data}/p.json")]
    [InlineData("--new-player")]
    public void AnUnknownMissionIsRefusedBeforeAnythingIsMadeOrRemoved(params string[] rest)
    {
        var (data, temp) = (TempFiles.NewFolder(), TempFiles.NewFolder());
        var leftover = Path.Combine(temp, string.Create(CultureInfo.InvariantCulture, $"quarvel-runs-{RunFolderTests.EndedProcessId.Value}-a1B2c3"));
        Directory.CreateDirectory(leftover);
        File.WriteAllBytes(Path.Combine(leftover, RunFolder.LockFileName), []);
        string[] args = ["--derby", "NOPE", .. rest.Select(a => a.Replace("{data}", data, StringComparison.Ordinal))];

        var (code, output, error) = PlayProgram.AsProcess(new Dictionary<string, string> { ["XDG_DATA_HOME"] = data, ["TMPDIR"] = temp }, args);

        Assert.Equal((2, string.Empty), (code, output));
        Assert.Equal(
            "--derby: \"NOPE\" is no derby or race mission of the mission database. The derbies and races are DERBY_001, DERBY_002, RACE_001, DERBY_003, RACE_002, DERBY_004, RACE_003, ENDLESS_001.",
            error);
        Assert.Empty(Directory.GetFileSystemEntries(data));
        Assert.Equal([leftover, Path.Combine(leftover, RunFolder.LockFileName)], Directory.GetFileSystemEntries(temp, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
    }

    // Rows of files whose folder cannot be made or takes no file, whoever asks: a file is in the way, or the
    // folder is the kernel's.
    public static TheoryData<string[], string, bool> UnwritableFolders()
    {
        var inTheWay = Path.Combine(TempFiles.NewFolder(), "saves");
        File.WriteAllText(inTheWay, "not a folder");
        var rows = new TheoryData<string[], string, bool>
        {
            { ["--derby", "--profile", Path.Combine(inTheWay, "p.json")], $"--profile: the folder {inTheWay} cannot be made (", false },
        };
        if (OperatingSystem.IsLinux() && Directory.Exists("/proc"))
        {
            rows.Add(["--derby", "--profile", "/proc/nope/x.prefs"], "--profile: the folder /proc/nope cannot be made (", false);

            // The kernel's folder takes no new file: the line names the picture, not the write's temporary file.
            rows.Add(["--derby", "DERBY_001", "--picture", "/proc/x.png"], "--picture: no file can be written in the folder /proc (Could not find file '/proc/x.png').", true);
        }

        return rows;
    }

    // A disk already full at the start: the save tried before the match writes real bytes, so it is seen then and
    // not after the match was played and paid. Rows: the profile given, or the default one in the user's data folder.
    [SmallFileSystemTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AProfileOnADiskAlreadyFullIsRefusedInOneLineBeforeTheMatch(bool isGiven)
    {
        using var disk = new SmallFileSystem();
        var folder = Directory.CreateDirectory(Path.Combine(disk.Root, "Quarvel")).FullName;
        disk.Fill();
        var profile = Path.Combine(folder, isGiven ? "p.json" : "preferences.json");
        string[] args = isGiven ? ["--derby", "--profile", profile] : ["--derby"];

        var (code, output, error) = PlayProgram.AsProcess(new Dictionary<string, string> { ["XDG_DATA_HOME"] = disk.Root, ["TMPDIR"] = TempFiles.NewFolder() }, args);

        Assert.Equal((2, string.Empty), (code, output));
        Assert.StartsWith($"{(isGiven ? "--profile: " : "The profile: ")}the folder {folder} has no room for ", error, StringComparison.Ordinal);
        Assert.EndsWith(", so the progress could not be kept.", error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
        Assert.False(File.Exists(profile), "the profile was written");
    }

    [Fact]
    public void GoodOptionsParse()
    {
        var options = PlayOptions.Parse(["--seconds", "2.5", "--seed", "7", "--quiet"], out var error);
        Assert.Null(error);
        Assert.Equal(2.5, options!.Seconds);
        Assert.Equal(7, options.Seed);
        Assert.True(options.Quiet);
        Assert.Null(PlayOptions.Parse(["--frames", "3", "--seconds", "1"], out error));
        Assert.Contains("not both", error);
    }

    public static TheoryData<string[], string?, int?, PlayerDriverMode, bool> Ways => new()
    {
        // The default run is the career path; frames or seconds alone make a plain timed run.
        { [], null, null, PlayerDriverMode.Attack, false },
        { ["--seconds", "5"], null, null, PlayerDriverMode.Attack, true },
        { ["--derby"], "DERBY_001", null, PlayerDriverMode.Attack, false },
        { ["--derby", "RACE_002", "--idle"], "RACE_002", null, PlayerDriverMode.Idle, false },
        { ["--derby", "DERBY_003", "--runs", "50", "--driver", "idle", "--seed", "100"], "DERBY_003", 50, PlayerDriverMode.Idle, false },
        { ["--derby", "--runs", "3", "--seconds", "60", "--driver", "attack"], "DERBY_001", 3, PlayerDriverMode.Attack, false },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void TheWaysOfPlayingParse(string[] args, string? mission, int? runs, PlayerDriverMode driver, bool isTimed)
    {
        var options = PlayOptions.Parse(args, out var error);

        Assert.True(options is not null, error);
        Assert.Equal((mission, runs, driver, isTimed), (options.DerbyMission, options.Runs, options.Driver, options.IsTimedRun));
    }

    [Theory]
    [InlineData("--runs", "5")]
    [InlineData("--driver", "idle")]
    [InlineData("--idle")]
    [InlineData("--derby", "--runs", "2", "--frames", "10")]
    [InlineData("--quiet", "--verbose")]
    [InlineData("--playthrough", "--idle")]
    public void DriversAndRunsGoWithADerbyAndVerboseNotWithQuiet(params string[] args)
    {
        Assert.Null(PlayOptions.Parse(args, out var error));
        Assert.NotNull(error);
    }

    [Theory]
    [InlineData("--attempts", "3")]
    [InlineData("--no-boosts")]
    [InlineData("--career", "--attempts", "0")]
    [InlineData("--career", "--profile", "mine.json")]
    [InlineData("--career", "--derby")]
    [InlineData("--career", "--playthrough")]
    public void TheCareerRunsOnAFreshProfileOfItsOwnWithAttemptsAboveZero(params string[] args)
    {
        Assert.Null(PlayOptions.Parse(args, out var error));
        Assert.NotNull(error);
    }

    // The options of the help's list: its lines that start with an option, two blanks in.
    private static string[] HelpOptions() => HelpLine().Matches(PlayOptions.Usage).Select(m => m.Groups[1].Value).ToArray();

    // The options of the table on docs/playing.md: its rows' first cells.
    private static string[] PageOptions() => PageRow().Matches(File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "playing.md"))).Select(m => m.Groups[1].Value).ToArray();

    private static (int Code, string Error) RunProgram(string[] args)
    {
        var (code, _, error) = PlayProgram.InProcess(args);
        return (code, error);
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quarvel.sln")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("The tests run outside the repository: no Quarvel.sln above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^  (--[a-z-]+)", RegexOptions.Multiline)]
    private static partial Regex HelpLine();

    [GeneratedRegex(@"^\| `(--[a-z-]+)", RegexOptions.Multiline)]
    private static partial Regex PageRow();
}
