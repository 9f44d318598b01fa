using Platform.Preferences;
using Platform.Storage;
using Platform.Tests.Storage;
using TestKit;

namespace Play.Tests;

/// <summary>
/// A run holds the profile it started on for its whole life, though the names the hold rests on move under it: the
/// player removes the lock file (it holds nothing), renames the profile's folder and puts a copy back, re-points a
/// link to another profile, or gives a live lock file as a profile. Each time no dollars are lost and a run ends
/// with exit 0 only where nothing it played was lost: a run whose progress could not be kept says why and ends
/// with 1. The runs are the built program; the first is stopped in the middle of its match while the names move.
/// </summary>
[Collection(BuiltProgramRuns.Name)]
public sealed class MovedProfileNamesTests
{
    private const string Dollars = "PROFILE_DOLLARS";

    private const string NoFileLocking = "DOTNET_SYSTEM_IO_DISABLEFILELOCKING";

    // What the player does to the names while the first run plays on the profile.
    private static readonly Dictionary<string, Action<string>> Moves = new()
    {
        ["the lock file removed"] = profile => File.Delete(FileHold.LockPathOf(profile)),
        ["the folder renamed and a copy put back"] = profile =>
        {
            var folder = Path.GetDirectoryName(profile)!;
            Directory.Move(folder, folder + ".old");
            Directory.CreateDirectory(folder);
            foreach (var file in Directory.GetFiles(folder + ".old"))
            {
                TempFiles.CopyUnlocked(file, Path.Combine(folder, Path.GetFileName(file)));
            }
        },
    };

    // Rows: each move, with a second run played on the profile meanwhile (which the moved names let in), or none.
    public static TheoryData<string, bool> MovesAndSecondRuns => TheoryRows.EachWithAndWithout(Moves.Keys);

    [UnixTheory]
    [MemberData(nameof(MovesAndSecondRuns))]
    public void ARunWhoseNamesMovedSavesOnlyWhereNoOtherRunsProgressIsLost(string move, bool isSecondRunPlayed)
    {
        var (environment, profile) = Profile();
        PlayerHome.Save(profile, 2000);
        using var first = PlayProgram.Start(environment, "--derby", "DERBY_001", "--seed", "1", "--profile", profile);
        Assert.StartsWith("Derby: ", PlayProgram.ReadLine(first), StringComparison.Ordinal);

        (int Code, string Output, string Error)? second = null;
        var stopped = PlayProgram.Stop(first);
        try
        {
            Moves[move](profile);
            if (isSecondRunPlayed)
            {
                second = PlayProgram.AsProcess(environment, "--derby", "DERBY_001", "--seed", "2", "--quiet", "--profile", profile);
            }
        }
        finally
        {
            stopped.Continue();
        }

        var (code, output, error) = PlayProgram.Finish(first);

        if (second is { } other)
        {
            Assert.True(other.Code == 0, other.Output + other.Error);
            Assert.Equal(2000, ProfileLine.Dollars(other.Output).Before);
            Assert.Equal(ProfileLine.Dollars(other.Output).After, new PreferenceFile(profile).GetInt(Dollars));
            Assert.Equal(1, code);
            // The other run had ended: what this run met is a changed file, and it blames no run.
            var line = Assert.Single(error.Split('\n'), l => l.StartsWith("The progress was not kept: ", StringComparison.Ordinal));
            Assert.Contains($"{profile} changed on disk meanwhile", line, StringComparison.Ordinal);
            Assert.DoesNotContain("another run", line, StringComparison.Ordinal);
            return;
        }

        Assert.True(code == 0, output + error);
        Assert.Equal(2000, ProfileLine.Dollars(output).Before);
        Assert.Equal(ProfileLine.Dollars(output).After, new PreferenceFile(profile).GetInt(Dollars));
        Assert.Single(output.Split('\n'), l => l.Contains("during this run; this run holds it again and saves there.", StringComparison.Ordinal));
    }

    // How a player puts a backup back over the profile while a run plays on it: copied in place, as cp does, or
    // renamed over it, as a file manager's restore does.
    private static readonly Dictionary<string, Action<string, string>> Restores = new()
    {
        ["copied in place"] = (backup, profile) => TempFiles.CopyUnlocked(backup, profile),
        ["renamed over it"] = (backup, profile) =>
        {
            TempFiles.CopyUnlocked(backup, profile + ".restoring");
            File.Move(profile + ".restoring", profile, overwrite: true);
        },
    };

    // Rows: each way of restoring, with the lock file also removed (so the run takes its lock again) or left.
    public static TheoryData<string, bool> RestoresAndLockFiles => TheoryRows.EachWithAndWithout(Restores.Keys);

    // A backup put back during a run is the player's choice: the run's next save would replace it with progress built
    // on the file it replaced. The backup stays, and the run says why its progress was not kept, blaming no other run.
    [UnixTheory]
    [MemberData(nameof(RestoresAndLockFiles))]
    public void ABackupPutBackDuringARunIsKeptAndTheRunSaysItsProgressWasNotKept(string restore, bool isLockFileRemoved)
    {
        var (environment, profile) = Profile();
        var backup = Path.Combine(Path.GetDirectoryName(profile)!, "backup.json");
        PlayerHome.Save(backup, 1500);
        PlayerHome.Save(profile, 2000);
        using var run = PlayProgram.Start(environment, "--derby", "DERBY_001", "--seed", "1", "--profile", profile);
        Assert.StartsWith("Derby: ", PlayProgram.ReadLine(run), StringComparison.Ordinal);

        var stopped = PlayProgram.Stop(run);
        try
        {
            Restores[restore](backup, profile);
            if (isLockFileRemoved)
            {
                File.Delete(FileHold.LockPathOf(profile));
            }
        }
        finally
        {
            stopped.Continue();
        }

        var (code, output, error) = PlayProgram.Finish(run);

        Assert.True(code == 1, output + error);
        Assert.Equal(2000, ProfileLine.Dollars(output).Before);
        Assert.Equal(File.ReadAllBytes(backup), File.ReadAllBytes(profile));
        var line = Assert.Single(error.Split('\n'), l => l.StartsWith("The progress was not kept: ", StringComparison.Ordinal));
        Assert.Contains(
            isLockFileRemoved ? $"was removed during this run, and {profile} changed on disk meanwhile" : $"{profile} changed on disk during this run",
            line,
            StringComparison.Ordinal);
        Assert.DoesNotContain("another run", line, StringComparison.Ordinal);
    }

    // How another program leaves the profile while a run plays on it: emptied in place (": > p.json"), or a copy cut
    // short renamed over it, as a sync tool's half-done write or a full disk leaves one. Each gives what it put there.
    private static readonly Dictionary<string, Func<string, byte[]>> NoProfiles = new()
    {
        ["emptied in place"] = profile =>
        {
            File.WriteAllBytes(profile, []);
            return [];
        },
        ["a cut-short copy renamed over it"] = profile =>
        {
            var cut = File.ReadAllBytes(profile)[..17];
            File.WriteAllBytes(profile + ".sync", cut);
            File.Move(profile + ".sync", profile, overwrite: true);
            return cut;
        },
    };

    // A file that holds no profile at all is nobody's progress: the run sets it aside untouched, as a load does, saves
    // what it played in its place, says so in one line, and ends with 0; the next run plays on from there.
    [UnixTheory]
    [InlineData("emptied in place")]
    [InlineData("a cut-short copy renamed over it")]
    public void AProfileChangedIntoNoProfileDuringARunIsSetAsideAndTheRunsProgressKept(string change)
    {
        var (environment, profile) = Profile();
        PlayerHome.Save(profile, 2000);
        using var run = PlayProgram.Start(environment, "--derby", "DERBY_001", "--seed", "1", "--profile", profile);
        Assert.StartsWith("Derby: ", PlayProgram.ReadLine(run), StringComparison.Ordinal);

        byte[] found;
        var stopped = PlayProgram.Stop(run);
        try
        {
            found = NoProfiles[change](profile);
        }
        finally
        {
            stopped.Continue();
        }

        var (code, output, error) = PlayProgram.Finish(run);

        Assert.True(code == 0, output + error);
        var (before, after) = ProfileLine.Dollars(output);
        Assert.Equal(2000, before);
        Assert.Equal(after, new PreferenceFile(profile).GetInt(Dollars));
        Assert.Equal(found, File.ReadAllBytes(profile + ".damaged-1"));
        Assert.Single(
            output.Split('\n'),
            l => l.Contains($"'{profile}' changed on disk during this run into no preference file at all: ", StringComparison.Ordinal)
                && l.Contains($"It was moved, untouched, to '{profile}.damaged-1', and the preferences were saved in its place.", StringComparison.Ordinal));

        var next = PlayProgram.AsProcess(environment, "--derby", "DERBY_001", "--seed", "2", "--quiet", "--profile", profile);
        Assert.True(next.Code == 0, next.Output + next.Error);
        Assert.Equal(after, ProfileLine.Dollars(next.Output).Before);
    }

    // A "current profile" link re-pointed during a run changes nothing for the run: it saves the profile it started
    // on, and the other keeps its own. Rows: the link given with --profile, or the default profile a link.
    [SymbolicLinkTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALinkRePointedDuringARunLeavesTheOtherProfileItsOwn(bool isGiven)
    {
        var (environment, first) = Profile();
        var folder = Path.GetDirectoryName(first)!;
        var current = isGiven ? Path.Combine(folder, "current.json") : Path.Combine(environment["XDG_DATA_HOME"], "Quarvel", "preferences.json");
        var second = Path.Combine(folder, "b.json");
        Directory.CreateDirectory(Path.GetDirectoryName(current)!);
        PlayerHome.Save(first, 2000);
        PlayerHome.Save(second, 4000);
        File.CreateSymbolicLink(current, first);

        using var run = PlayProgram.Start(environment, ["--derby", "DERBY_001", .. isGiven ? (string[])["--profile", current] : []]);
        Assert.StartsWith("Derby: ", PlayProgram.ReadLine(run), StringComparison.Ordinal);
        var stopped = PlayProgram.Stop(run);
        try
        {
            File.Delete(current);
            File.CreateSymbolicLink(current, second);
        }
        finally
        {
            stopped.Continue();
        }

        var (code, output, error) = PlayProgram.Finish(run);

        Assert.True(code == 0, output + error);
        Assert.Equal(2000, ProfileLine.Dollars(output).Before);
        Assert.Equal(ProfileLine.Dollars(output).After, new PreferenceFile(first).GetInt(Dollars));
        Assert.Equal(4000, new PreferenceFile(second).GetInt(Dollars));
    }

    // A live lock file given as a profile, by a run with the runtime's file locking off, is read as a damaged profile,
    // but another run holds it locked, so it is never moved aside: the holder keeps it, and no third run gets in.
    [UnixFact]
    public void ALiveLockFileGivenAsAProfileIsLeftWhereItIs()
    {
        var (environment, profile) = Profile();
        PlayerHome.Save(profile, 2000);
        var lockPath = FileHold.LockPathOf(profile);
        using var holder = PlayProgram.Start(environment, "--derby", "DERBY_001", "--seed", "1", "--profile", profile);
        Assert.StartsWith("Derby: ", PlayProgram.ReadLine(holder), StringComparison.Ordinal);

        (int Code, string Output, string Error) onTheLock, third;
        string before, after;
        var stopped = PlayProgram.Stop(holder);
        try
        {
            before = SpecialFiles.NodeOf(lockPath);
            onTheLock = PlayProgram.AsProcess(new Dictionary<string, string>(environment) { [NoFileLocking] = "1" }, "--derby", "DERBY_001", "--quiet", "--profile", lockPath);
            after = SpecialFiles.NodeOf(lockPath);
            third = PlayProgram.AsProcess(environment, "--derby", "DERBY_001", "--quiet", "--profile", profile);
        }
        finally
        {
            stopped.Continue();
        }

        var (code, output, error) = PlayProgram.Finish(holder);

        Assert.Equal(before, after);
        Assert.False(File.Exists(lockPath + ".damaged-1"), "the live lock file was moved aside");
        Assert.Equal(1, onTheLock.Code);
        Assert.StartsWith("The progress was not kept: ", onTheLock.Error, StringComparison.Ordinal);
        Assert.Contains($"could not be moved aside ({lockPath} is held locked by another run of the game", onTheLock.Error, StringComparison.Ordinal);
        Assert.Equal((2, $"--profile: {profile} is in use by another run of the game, which keeps its progress there; wait for that run to end, or play on another profile."), (third.Code, third.Error));
        Assert.True(code == 0, output + error);
        Assert.Equal(ProfileLine.Dollars(output).After, new PreferenceFile(profile).GetInt(Dollars));
    }

    // A profile in a folder of its own, and the runs' own user data and temporary folders.
    private static (Dictionary<string, string> Environment, string Profile) Profile()
    {
        var root = TempFiles.NewFolder();
        var folder = Directory.CreateDirectory(Path.Combine(root, "saves")).FullName;
        return (new() { ["XDG_DATA_HOME"] = root, ["TMPDIR"] = root }, Path.Combine(folder, "p.json"));
    }
}
