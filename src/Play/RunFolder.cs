using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Storage;

namespace Play;

/// <summary>
/// A temporary folder of one run of the program (a new player's profile, the career's profile, the copies of
/// the profile for <c>--runs</c>) in the system's temporary folder, removed when the run ends. A run that is
/// killed cannot remove its own, so each new one removes those that runs which have ended left behind. A
/// folder is this program's by its name, "quarvel-KIND-PID-SUFFIX" (the making process's id), and it is in use
/// while its lock file is locked: the run holds that file open and locked for as long as it lives, and the
/// system lets go of the lock when the process ends, however it ends. A folder is removed only when its name is
/// this program's, no running process has its id, and its lock can be taken; a folder without its lock file is
/// left alone (it may be being made), and where the file system gives no lock, none is removed.
/// </summary>
internal sealed partial class RunFolder : IDisposable
{
    /// <summary>The file a run holds locked in its folder.</summary>
    public const string LockFileName = "run.lock";

    private const string Prefix = "quarvel-";

    private readonly FileLock lockFile;

    private RunFolder(string path, FileLock lockFile)
    {
        FullName = path;
        this.lockFile = lockFile;
    }

    /// <summary>The folder's full path.</summary>
    public string FullName { get; }

    /// <summary>
    /// Makes a folder of <paramref name="kind"/> ("new-player", "career", "runs") in the system's temporary
    /// folder, holds its lock, then removes the leftovers of ended runs there.
    /// </summary>
    /// <exception cref="IOException">No folder can be made there; the message names the temporary folder, and TMPDIR where it sets it.</exception>
    public static RunFolder Create(string kind) => Create(kind, FileLock.TryTake);

    /// <summary><see cref="Create(string)"/>, the folders' locks taken by <paramref name="takeLock"/> (tests lock where the file system gives no lock).</summary>
    internal static RunFolder Create(string kind, Func<string, bool, FileLock?> takeLock)
    {
        DirectoryInfo made;
        try
        {
            made = Directory.CreateTempSubdirectory(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{kind}-{Environment.ProcessId}-"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"no temporary folder could be made for the run: {WhyNoFolder(ex)}.", ex);
        }

        FileLock held;
        try
        {
            // A folder just made is nobody else's: its lock is held elsewhere only when another has taken the folder.
            held = takeLock(Path.Combine(made.FullName, LockFileName), true)
                ?? throw new IOException($"The temporary folder {made.FullName} was taken by another program as it was made.");
        }
        catch
        {
            made.Delete(recursive: true);
            throw;
        }

        // Where the file system gives no lock, no folder can be told to be in use, so none is removed.
        var folder = new RunFolder(made.FullName, held);
        if (held.IsExclusive)
        {
            RemoveLeftovers(Path.GetDirectoryName(made.FullName)!);
        }

        return folder;
    }

    /// <summary>
    /// Removes the folders in <paramref name="parent"/> that ended runs of this program left behind, and nothing
    /// else; gives the paths removed.
    /// </summary>
    public static IReadOnlyList<string> RemoveLeftovers(string parent)
    {
        var removed = new List<string>();
        IEnumerable<string> folders;
        try
        {
            folders = Directory.EnumerateDirectories(parent, Prefix + "*").ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return removed;
        }

        foreach (var folder in folders)
        {
            if (IsLeftOver(folder, out var held))
            {
                using (held)
                {
                    try
                    {
                        // Removed under its lock, so no other run's sweep removes it at the same time.
                        Directory.Delete(folder, recursive: true);
                        removed.Add(folder);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        // Another user's, or in a folder this user may not change: left as it is.
                    }
                }
            }
        }

        return removed;
    }

    /// <summary>Lets go of the folder's lock and removes the folder; a folder that cannot be removed is told on standard error.</summary>
    public void Dispose()
    {
        lockFile.Dispose();
        try
        {
            Directory.Delete(FullName, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The temporary folder {FullName} could not be removed: {ex.Message}");
        }
    }

    // The system's words say "a part of the path" is missing; the player is told which folder, and that TMPDIR chose it.
    private static string WhyNoFolder(Exception failure)
        => NamedFolder.WhyNot("TMPDIR", "temporary folder", Path.TrimEndingDirectorySeparator(Path.GetTempPath()), failure, isMadeWhenMissing: false);

    // A folder of this program (by its name, not a link) whose process has ended and whose lock is free; the lock is then held.
    private static bool IsLeftOver(string folder, out FileLock? held)
    {
        held = null;
        var name = FolderName().Match(Path.GetFileName(folder));
        if (!name.Success || !int.TryParse(name.Groups["pid"].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var processId)
            || processId == Environment.ProcessId || IsRunning(processId))
        {
            return false;
        }

        try
        {
            if ((File.GetAttributes(folder) & FileAttributes.ReparsePoint) != 0)
            {
                return false;
            }

            held = FileLock.TryTake(Path.Combine(folder, LockFileName), mayCreate: false);
            if (held is { IsExclusive: false })
            {
                held.Dispose();
                held = null;
            }

            return held is not null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No lock file (one being made, or not made by this program): in use.
            return false;
        }
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Not to be told: taken as running, so its folder is kept.
            return true;
        }
    }

    [GeneratedRegex(@"^quarvel-(new-player|career|runs)-(?<pid>[0-9]{1,10})-[A-Za-z0-9]+$", RegexOptions.CultureInvariant)]
    private static partial Regex FolderName();
}
