using System.Globalization;
using Platform.Preferences;
using Platform.Storage;
using Platform.Tests.Storage;
using TestKit;

namespace Play.Tests;

/// <summary>
/// One profile, one run: the player program holds the profile it saves for its whole life, so a second run on it
/// is refused before it plays and neither loses the other's progress; a killed run frees it at once; and only the
/// holder removes what killed saves left, nothing else. The runs are the built program in processes of their own.
/// </summary>
[Collection(BuiltProgramRuns.Name)]
public sealed class HeldProfileTests
{
    private const string InUse = " is in use by another run of the game, which keeps its progress there; wait for that run to end, or play on another profile.";

    // The runtime's own file locking, which a documented switch turns off where a network file system has no lock
    // service: the hold keeps a second run out whichever run sets it.
    private const string NoFileLocking = "DOTNET_SYSTEM_IO_DISABLEFILELOCKING";

    // Whether each row switches the runtime's file locking off in the first run, and in the second.
    private static readonly Dictionary<string, (bool First, bool Second)> SwitchedOff = new()
    {
        ["neither"] = (false, false),
        ["the first"] = (true, false),
        ["the second"] = (false, true),
        ["both"] = (true, true),
    };

    // Whether each row's lock file, made here by root, is handed over to the player or left root's.
    private static readonly Dictionary<string, bool> IsLockFileThePlayers = new()
    {
        ["made by root"] = false,
        ["read-only, the player's own"] = true,
    };

    // Rows: the profile given with --profile, or the default one in the user's data folder; and which of the two
    // runs has the runtime's file locking switched off.
    [UnixTheory]
    [InlineData(true, "neither")]
    [InlineData(false, "neither")]
    [InlineData(true, "the first")]
    [InlineData(true, "the second")]
    [InlineData(true, "both")]
    [InlineData(false, "both")]
    public void ASecondRunOnAHeldProfileIsRefusedInOneLineAndTheFirstKeepsWhatItPlayed(bool isGiven, string switchedOff)
    {
        var (environment, profile, where) = Profile(isGiven);
        var (isFirstOff, isSecondOff) = SwitchedOff[switchedOff];
        Dictionary<string, string> Switched(bool isOff) => isOff ? new(environment) { [NoFileLocking] = "1" } : environment;

        using var first = PlayProgram.Start(Switched(isFirstOff), ["--derby", "DERBY_001", "--seed", "1", .. where]);
        var firstLine = PlayProgram.ReadLine(first);
        Assert.StartsWith("Derby: ", firstLine, StringComparison.Ordinal);

        // Frozen while it holds the profile: the second run starts in the middle of the first's match, however fast that plays.
        (int Code, string Output, string Error) second;
        var stopped = PlayProgram.Stop(first);
        try
        {
            second = PlayProgram.AsProcess(Switched(isSecondOff), ["--derby", "DERBY_001", "--seed", "2", .. where]);
            Assert.False(first.HasExited);
        }
        finally
        {
            stopped.Continue();
        }

        var (firstCode, rest, firstError) = PlayProgram.Finish(first);

        Assert.Equal((2, string.Empty), (second.Code, second.Output));
        Assert.Equal((isGiven ? "--profile: " : "The profile: ") + profile + InUse, second.Error);
        Assert.True(firstCode == 0, rest + firstError);
        var (before, after) = Dollars(rest);
        Assert.Equal((1000, true), (before, after > before));
        Assert.Equal(after, new PreferenceFile(profile).GetInt("PROFILE_DOLLARS"));

        // Free again once the first has ended: the next run plays on from it.
        var third = PlayProgram.AsProcess(environment, ["--derby", "DERBY_001", "--seed", "3", "--quiet", .. where]);
        Assert.True(third.Code == 0, third.Output + third.Error);
        Assert.Equal(after, Dollars(third.Output).Before);
    }

    [Fact]
    public void ARunKilledWhileItHoldsTheProfileLeavesItFreeForTheNextRunAtOnce()
    {
        var (environment, profile, where) = Profile(isGiven: true);
        using (var killed = PlayProgram.Start(environment, ["--derby", "DERBY_001", "--seed", "1", .. where]))
        {
            Assert.StartsWith("Derby: ", PlayProgram.ReadLine(killed), StringComparison.Ordinal);
            killed.Kill();
            killed.WaitForExit();
        }

        var next = PlayProgram.AsProcess(environment, ["--derby", "DERBY_001", "--seed", "2", "--quiet", .. where]);

        Assert.True(next.Code == 0, next.Output + next.Error);
        Assert.Equal(1000, Dollars(next.Output).Before);
        Assert.Equal(Dollars(next.Output).After, new PreferenceFile(profile).GetInt("PROFILE_DOLLARS"));
    }

    // The holder here is this test, holding the profile as the program does and saving it again and again; the
    // runs that start on it meanwhile are the built program: those that would save are refused, and those that only
    // read it (--runs plays each match on a copy) play on beside it. Neither kind may cost the holder a save.
    [Fact]
    public async Task RunsStartingOnAProfileThatIsSavedAgainAndAgainCostItNoSave()
    {
        var (environment, profile, where) = Profile(isGiven: true);
        using var held = HeldProfile.Take(profile, isGiven: true);
        var store = new PreferenceFile(profile);
        store.SetInt("PROFILE_DOLLARS", 1000);
        Assert.True(store.Flush());
        var (saves, failed) = (0, 0);
        using var stop = new CancellationTokenSource();
        var saving = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                store.SetInt("SAVES", ++saves);
                failed += store.Flush() ? 0 : 1;
            }
        });

        var runs = new List<(bool IsReader, (int Code, string Output, string Error) Result)>();
        try
        {
            for (var round = 0; round < 4; round++)
            {
                var round3 = Enumerable.Range(0, 3).Select(i => i == 2).Select(isReader => Task.Run(() =>
                    (isReader, PlayProgram.AsProcess(environment, isReader
                        ? ["--derby", "DERBY_001", "--runs", "1", "--seconds", "5", "--quiet", .. where]
                        : ["--derby", "DERBY_001", "--quiet", .. where])))).ToArray();
                runs.AddRange(await Task.WhenAll(round3));
            }
        }
        finally
        {
            await stop.CancelAsync();
            await saving;
        }

        Assert.Equal(0, failed);
        Assert.True(saves > runs.Count, $"{saves} saves");
        Assert.Equal(saves, new PreferenceFile(profile).GetInt("SAVES"));
        Assert.All(runs.Where(r => !r.IsReader), r => Assert.Equal((2, "--profile: " + profile + InUse), (r.Result.Code, r.Result.Error)));
        Assert.All(runs.Where(r => r.IsReader), r => Assert.True(r.Result.Code == 0, r.Result.Output + r.Result.Error));
        Assert.Equal([profile, FileHold.LockPathOf(profile)], Directory.GetFileSystemEntries(Path.GetDirectoryName(profile)!).Order(StringComparer.Ordinal));
    }

    // A start removes what a killed save of its profile left, and says so; files of like names that a person could
    // have made (or a link of the very name a save would make) stay, and so does what the link leads to.
    [Fact]
    public void AStartRemovesOnlyWhatAKilledSaveLeftBesideTheProfileAndSaysSo()
    {
        var folder = TempFiles.NewFolder();
        var profile = Path.Combine(folder, "p.json");
        var saved = new PreferenceFile(profile);
        saved.SetInt("PROFILE_DOLLARS", 1234);
        Assert.True(saved.Flush());
        var leftover = KilledWrite.LeftoverOf(profile);
        var people = new[] { "p.json.tmp", "p.json.backup12345.tmp" }.Select(name => Path.Combine(folder, name)).ToArray();
        foreach (var file in people)
        {
            File.WriteAllText(file, "a user's");
        }

        var kept = new List<string>(people);
        var linkTarget = Path.Combine(folder, "the link's own file");
        if (SymbolicLinkTheoryAttribute.CanMakeLinks)
        {
            File.WriteAllText(linkTarget, "kept");
            var link = KilledWrite.LeftoverOf(profile);
            File.Delete(link);
            File.CreateSymbolicLink(link, linkTarget);
            kept.AddRange([link, linkTarget]);
        }

        var (code, output, error) = PlayProgram.AsProcess(Isolated(), "--frames", "10", "--profile", profile);

        Assert.True(code == 0, output + error);
        Assert.False(File.Exists(leftover));
        Assert.Equal(1234, new PreferenceFile(profile).GetInt("PROFILE_DOLLARS"));
        Assert.All(kept, file => Assert.True(Path.Exists(file), file));
        var removed = Assert.Single(output.Split('\n'), line => line.StartsWith("Removed ", StringComparison.Ordinal));
        Assert.Equal($"Removed {leftover}: a save of the profile that a killed run did not finish. The profile is that of the last whole save.", removed.TrimEnd());
        Assert.Equal(
            kept.Append(profile).Append(FileHold.LockPathOf(profile)).Order(StringComparer.Ordinal),
            Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal));
    }

    // A start refused for a profile that another run holds removes nothing beside it: what looks like a killed save
    // may be a save of that run, under way.
    [Fact]
    public void ARefusedStartLeavesWhatLooksLikeAKilledSaveBesideAHeldProfile()
    {
        var profile = TempFiles.NewPath("p.json");
        using var otherRun = HeldProfile.Take(profile, isGiven: true);
        var leftover = KilledWrite.LeftoverOf(profile);

        var (code, output, error) = PlayProgram.AsProcess(Isolated(), "--derby", "DERBY_001", "--profile", profile);

        Assert.Equal((2, string.Empty, "--profile: " + profile + InUse), (code, output, error));
        Assert.True(File.Exists(leftover), "the other run's save was removed");
    }

    // A lock file that this user may only read, one that another user made (root's, left by a run through sudo with
    // the same home) or one kept read-only, is opened to be read, which a local file system's lock needs no more
    // than: it serves every player who may read it. The run here is another user than the test's, who owns the
    // profile's folder.
    [OtherUserTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData("made by root")]
    [InlineData("read-only, the player's own")]
    public void ALockFileThatThePlayerMayOnlyReadServesThePlayer(string lockFile)
    {
        var folder = TempFiles.NewFolder();
        var profile = Path.Combine(folder, "p.json");
        var lockPath = FileHold.LockPathOf(profile);
        File.WriteAllText(lockPath, "");
        File.SetUnixFileMode(lockPath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Chown(folder);
        if (IsLockFileThePlayers[lockFile])
        {
            Chown(lockPath);
        }

        var before = SpecialFiles.NodeOf(lockPath);
        using var run = PlayProgram.StartAs(new Dictionary<string, string> { ["HOME"] = folder, ["XDG_DATA_HOME"] = folder, ["TMPDIR"] = folder }, "--derby", "DERBY_001", "--quiet", "--profile", profile);
        var (code, output, error) = PlayProgram.Finish(run);

        Assert.True(code == 0, output + error);
        Assert.Equal(Dollars(output).After, new PreferenceFile(profile).GetInt("PROFILE_DOLLARS"));
        Assert.Equal(before, SpecialFiles.NodeOf(lockPath));
        Assert.Equal(["p.json", "p.json.lock"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    // A lock file that is a link is never followed to make a file where it ends: the run is refused, saying what to do.
    [SymbolicLinkTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALockFileThatIsALinkToNoFileKeepsTheRunOffAndMakesNothingWhereItEnds(bool isGiven)
    {
        var (environment, profile, where) = Profile(isGiven);
        Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        var end = Path.Combine(TempFiles.NewFolder(), "made.lock");
        var lockPath = FileHold.LockPathOf(profile);
        File.CreateSymbolicLink(lockPath, end);

        var (code, output, error) = PlayProgram.AsProcess(environment, ["--derby", "DERBY_001", .. where]);

        Assert.Equal((2, string.Empty), (code, output));
        Assert.Equal(
            $"{(isGiven ? "--profile: " : "The profile: ")}{profile} could not be held for this run: {lockPath} is a symbolic link to {end}, which does not exist; the link is left as it is, and nothing is made where it ends. Remove it, and the game makes a lock file of its own.",
            error);
        Assert.False(Path.Exists(end), "the link was followed to make a file");
        Assert.Equal(end, new FileInfo(lockPath).LinkTarget);
        Assert.Equal([lockPath], Directory.GetFileSystemEntries(Path.GetDirectoryName(profile)!));
    }

    private static void Chown(string path)
    {
        var id = PlayProgram.OtherUser.ToString(CultureInfo.InvariantCulture);
        SystemCommand.Run("chown", $"{id}:{id}", path);
    }

    // A run's user data and temporary folders of its own, for a run on a profile it is given.
    private static Dictionary<string, string> Isolated()
    {
        var folder = TempFiles.NewFolder();
        return new() { ["XDG_DATA_HOME"] = folder, ["TMPDIR"] = folder };
    }

    // A profile in a folder of its own: given with --profile, or the default one under the user's data folder.
    private static (Dictionary<string, string> Environment, string Profile, string[] Where) Profile(bool isGiven)
    {
        var folder = TempFiles.NewFolder();
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = folder, ["TMPDIR"] = folder };
        return isGiven
            ? (environment, Path.Combine(Directory.CreateDirectory(Path.Combine(folder, "saves")).FullName, "p.json"), ["--profile", Path.Combine(folder, "saves", "p.json")])
            : (environment, Path.Combine(folder, "Quarvel", "preferences.json"), []);
    }

    private static (int Before, int After) Dollars(string output) => ProfileLine.Dollars(output);
}
