using Platform.Storage;
using TestKit;

namespace Play.Tests;

/// <summary>
/// What a run says of a hold on file systems and lock files that this machine cannot make for a test, through the
/// lock's seams: a file system with no lock at all (the run plays, says so in one line before the match, and removes
/// nothing beside the profile); NFS or CIFS, which lock a file only while it is open for writing (a lock file this
/// user may write serves; one it may only read is refused, saying what to do); a lock file this user may not open
/// at all. The program runs in this process, its two outputs caught in the order it wrote them.
/// </summary>
public sealed class HoldLinesTests
{
    private const string InTheMatch = "Derby: ";

    // Each file system or lock file, the hold the run takes there, and what the run must end with.
    private static readonly Dictionary<string, Row> Rows = new()
    {
        ["no lock at all"] = new(UnlockedHold.Take, 0, profile =>
            $"--profile: {profile} cannot be locked where it is ({System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(UnlockedHold.NotSupported)}), so another run on it would not be kept out, and the two would save over each other's progress: play one run at a time on it. What killed saves left beside it stays."),
        ["NFS, a lock file this user may write"] = new(profile => LockSeams.Hold(profile, LockSeams.Nfs, LockSeams.OpenAsOwner), 0, null),
        ["NFS, a lock file this user may only read"] = new(profile => LockSeams.Hold(profile, LockSeams.Nfs, LockSeams.OpenAsReader), 2, profile =>
            $"--profile: {profile} could not be held for this run: {FileHold.LockPathOf(profile)} can be locked only by a user who may write it, as its file system locks a file only while it is open for writing (NFS and CIFS do so), and this user may not write it. Let this user write it, or remove it, and the game makes another."),
        ["a lock file this user may not open"] = new(profile => LockSeams.Hold(profile, LockSeams.Local, LockSeams.OpenAsStranger), 2, profile =>
            $"--profile: {profile} could not be held for this run: its lock file {FileHold.LockPathOf(profile)} cannot be opened by this user (Access to the path '{FileHold.LockPathOf(profile)}' is denied). Let this user read and write it, or remove it, and the game makes another."),
    };

    [UnixTheory]
    [InlineData("no lock at all")]
    [InlineData("NFS, a lock file this user may write")]
    [InlineData("NFS, a lock file this user may only read")]
    [InlineData("a lock file this user may not open")]
    public void ARunSaysWhatItsHoldIsWhereTheMachineCannotShowIt(string where)
    {
        var row = Rows[where];
        var folder = TempFiles.NewFolder();
        var profile = Path.Combine(folder, "p.json");
        File.WriteAllText(FileHold.LockPathOf(profile), "");
        var leftover = KilledWrite.LeftoverOf(profile);

        var (code, lines) = Together(row.TakeHold, "--derby", "DERBY_001", "--quiet", "--profile", profile);

        Assert.True(code == row.Code, string.Join('\n', lines));
        var said = row.Line?.Invoke(profile);
        if (said is null)
        {
            Assert.DoesNotContain(lines, line => line.StartsWith("--profile: ", StringComparison.Ordinal));
            Assert.False(File.Exists(leftover), "the holder did not remove what a killed save left");
            return;
        }

        // One line, before anything of the match; and where no lock keeps others out, what looks like a killed save
        // may be another run's, under way: it stays.
        Assert.Equal(said, lines[0]);
        Assert.Single(lines, line => line.StartsWith("--profile: ", StringComparison.Ordinal));
        Assert.Equal(row.Code == 0, lines.Any(line => line.StartsWith(InTheMatch, StringComparison.Ordinal)));
        Assert.True(File.Exists(leftover), "what a killed save left was removed");
    }

    // Runs the program here, both its outputs into one writer, so the order of its lines is the order it wrote them.
    private static (int Code, string[] Lines) Together(Func<string, FileHold?> takeHold, params string[] args)
    {
        var all = new StringWriter();
        var (previousOutput, previousError) = (Console.Out, Console.Error);
        Console.SetOut(all);
        Console.SetError(all);
        try
        {
            var code = Program.Run(args, takeHold);
            return (code, all.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }
        finally
        {
            Console.SetOut(previousOutput);
            Console.SetError(previousError);
        }
    }

    private sealed record Row(Func<string, FileHold?> TakeHold, int Code, Func<string, string>? Line);
}
