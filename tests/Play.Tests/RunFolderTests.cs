using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using TestKit;

namespace Play.Tests;

/// <summary>
/// The temporary folders of the player's runs (a new player's, the career's, the runs' profiles): a run that is
/// killed leaves its folder, and the next run removes it; a folder a live run uses, and anything this program
/// did not make, are left as they are. The built program runs in processes of its own, with the system's
/// temporary folder moved to the test's own.
/// </summary>
[Collection(BuiltProgramRuns.Name)]
public sealed partial class RunFolderTests
{
    private const string Suffix = "a1B2c3";

    [Fact]
    public void ARunRemovesTheFolderOfAKilledRunAndKeepsTheFolderOfALiveOne()
    {
        var temp = TempFiles.NewFolder();
        var environment = new Dictionary<string, string> { ["TMPDIR"] = temp, ["XDG_DATA_HOME"] = TempFiles.NewFolder() };
        var foreign = new[] { "quarvel-notes", "quarvel-career-mine", "quarvel-tests-1" }.Select(n => Path.Combine(temp, n)).ToArray();
        Array.ForEach(foreign, f => Directory.CreateDirectory(f));

        using var live = PlayProgram.Start(environment, "--new-player", "--frames", "100000000");
        var liveFolder = FolderOf(live);
        try
        {
            using var killed = PlayProgram.Start(environment, "--new-player", "--frames", "100000000");
            var killedFolder = FolderOf(killed);
            killed.Kill();
            killed.WaitForExit();

            Assert.True(Directory.Exists(killedFolder), "the killed run's folder is not there to be removed");
            Assert.Equal(0, PlayProgram.AsProcess(environment, "--new-player", "--frames", "10", "--quiet").Code);

            Assert.False(Directory.Exists(killedFolder), "the killed run's folder was left");
            Assert.True(Directory.Exists(liveFolder), "the live run's folder was removed");
        }
        finally
        {
            live.Kill();
            live.WaitForExit();
        }

        // Killed in its turn, it is removed by the next run of another kind; what the program did not make is left.
        Assert.Equal(0, PlayProgram.AsProcess(environment, "--derby", "--runs", "1", "--seconds", "1", "--quiet").Code);
        Assert.Equal(foreign.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(temp, "quarvel-*").Order(StringComparer.Ordinal));
    }

    // Rows: a folder's name ({dead}: a process that has ended, {self}: this one), its lock file (none, free, or
    // held by another live run), whether it is a link to such a folder, and whether a run removes it.
    [Theory]
    [InlineData("quarvel-new-player-{dead}-" + Suffix, "free", false, true)]
    [InlineData("quarvel-career-{dead}-" + Suffix, "free", false, true)]
    [InlineData("quarvel-runs-{dead}-" + Suffix, "free", false, true)]
    [InlineData("quarvel-career-{dead}-" + Suffix, "held", false, false)]
    [InlineData("quarvel-career-{dead}-" + Suffix, "none", false, false)]
    [InlineData("quarvel-career-{self}-" + Suffix, "free", false, false)]
    [InlineData("quarvel-career-{dead}-" + Suffix, "free", true, false)]
    [InlineData("quarvel-tests-{dead}", "free", false, false)]
    [InlineData("quarvel-career-notes", "free", false, false)]
    [InlineData("quarvel-career-{dead}-" + Suffix + ".old", "free", false, false)]
    [InlineData("quarvel-derby-{dead}-" + Suffix, "free", false, false)]
    public void OnlyTheFolderOfAnEndedRunOfThisProgramIsRemoved(string name, string lockFile, bool isLink, bool removed)
    {
        var parent = TempFiles.NewFolder();
        var made = TempFiles.NewFolder();
        File.WriteAllText(Path.Combine(made, "profile.json"), "{}");
        var folder = Path.Combine(parent, name.Replace("{dead}", EndedProcessId.Value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{self}", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        if (isLink)
        {
            Directory.CreateSymbolicLink(folder, made);
        }
        else
        {
            Directory.Move(made, folder);
        }

        var lockPath = Path.Combine(folder, RunFolder.LockFileName);
        var (isMade, isHeld) = lockFile switch
        {
            "none" => (false, false),
            "free" => (true, false),
            "held" => (true, true),
            _ => throw new ArgumentOutOfRangeException(nameof(lockFile), lockFile, "no such row"),
        };
        if (isMade)
        {
            File.WriteAllBytes(lockPath, []);
        }

        using (var held = isHeld ? new FileStream(lockPath, FileMode.Open, FileAccess.Read, FileShare.None) : null)
        {
            string[] expected = removed ? [folder] : [];
            Assert.Equal(expected, RunFolder.RemoveLeftovers(parent));
        }

        Assert.Equal(!removed, Directory.Exists(folder));
        Assert.Equal(!removed, File.Exists(Path.Combine(folder, "profile.json")));
        if (isLink)
        {
            Assert.True(File.Exists(Path.Combine(made, "profile.json")), "the link's target was emptied");
        }
    }

    // Where the file system gives no lock, no folder can be told to be in use, so a new run's folder sweeps none
    // away; with the system's lock, the very same folder is an ended run's, and goes. The sweep is of the system's
    // temporary folder, where the leftover is this test's own.
    [UnixFact]
    public void WhereTheFileSystemGivesNoLockARunRemovesNoOtherRunsFolder()
    {
        var leftover = Path.Combine(Path.GetTempPath(), string.Create(CultureInfo.InvariantCulture, $"quarvel-career-{EndedProcessId.Value}-{Suffix}"));
        Directory.CreateDirectory(leftover);
        File.WriteAllBytes(Path.Combine(leftover, RunFolder.LockFileName), []);
        try
        {
            using (RunFolder.Create("runs", UnlockedHold.Lock))
            {
                Assert.True(Directory.Exists(leftover), "a folder was removed where no lock could tell it was not in use");
            }

            using (RunFolder.Create("runs"))
            {
                Assert.False(Directory.Exists(leftover), "the leftover was no ended run's after all");
            }
        }
        finally
        {
            if (Directory.Exists(leftover))
            {
                Directory.Delete(leftover, recursive: true);
            }
        }
    }

    // What TMPDIR names when no folder can be made there, and how the refusal says it.
    private static readonly Dictionary<string, Func<string, string>> TemporaryFolders = new()
    {
        ["missing"] = _ => "does not exist",
        ["a file"] = path =>
        {
            File.WriteAllText(path, "");
            return "is a file, not a folder";
        },
        ["a fifo"] = path =>
        {
            SpecialFiles.MakeFifo(path);
            return "is a fifo (a named pipe), not a folder";
        },
    };

    // The ways of playing that make a temporary folder of their own, each as a command line.
    private static readonly Dictionary<string, string[]> WaysWithAFolder = new()
    {
        ["--new-player"] = ["--new-player", "--frames", "10"],
        ["--runs"] = ["--derby", "DERBY_001", "--runs", "1", "--seconds", "1"],
        ["--career"] = ["--career", "--seed", "1"],
    };

    // A run that needs a temporary folder of its own where TMPDIR names none says so, naming TMPDIR and its path,
    // and ends with 1. Rows: what TMPDIR names, and the way of playing that needs the folder.
    [UnixTheory]
    [InlineData("missing", "--new-player")]
    [InlineData("a file", "--runs")]
    [InlineData("a fifo", "--career")]
    public void ATemporaryFolderThatCannotBeMadeIsNamedAsTmpdirSays(string what, string way)
    {
        var temp = Path.Combine(TempFiles.NewFolder(), "temp");
        var state = TemporaryFolders[what](temp);
        var (code, output, error) = PlayProgram.AsProcess(new Dictionary<string, string> { ["TMPDIR"] = temp, ["XDG_DATA_HOME"] = TempFiles.NewFolder() }, WaysWithAFolder[way]);

        Assert.Equal(1, code);
        Assert.Equal($"The game could not run: no temporary folder could be made for the run: TMPDIR is {temp}, which {state}.", error);
        Assert.DoesNotContain("quarvel-", output, StringComparison.Ordinal);
    }

    // The id of a process that has ended: the program's own, asked for its help.
    internal static readonly Lazy<int> EndedProcessId = new(() =>
    {
        using var process = PlayProgram.Start(new Dictionary<string, string>(), "--help");
        PlayProgram.Finish(process);
        return process.Id;
    });

    // The folder a run as a new player names in its first line, once it has made it.
    private static string FolderOf(Process run)
    {
        var line = PlayProgram.ReadLine(run) ?? throw new InvalidOperationException("The run printed nothing: " + run.StandardError.ReadToEnd());
        var folder = NewPlayerLine().Match(line);
        Assert.True(folder.Success, line);
        return folder.Groups[1].Value;
    }

    [GeneratedRegex(@"^New player: a fresh profile in (.+), removed at the end\.$")]
    private static partial Regex NewPlayerLine();
}
