namespace Platform.Storage;

/// <summary>
/// One run's hold on a file for as long as the run lives: a <see cref="FileLock"/> on the file <c>NAME.lock</c> beside
/// it (beside the file its links end at, so every way to the file meets the one lock; a long NAME is cut as the
/// temporary files of <see cref="DurableFile"/> cut it, so the lock file fits wherever the file does). The system lets
/// go of the lock when the process ends, however it ends, so a killed run never keeps the next one out. Only one hold
/// of a file exists at a time, across processes: the holder is the one run that writes the file and the one that may
/// remove what killed writes of it left (<see cref="DurableFile.RemoveLeftovers"/>), since no write of another run can
/// be live.
/// </summary>
/// <remarks>
/// <para>
/// The lock file stays when the hold ends. Removed, it could be taken from under a run that had just opened it, and
/// two runs would each hold a file of that name. It is opened to be read, never written, so one of that name made by
/// somebody else is left as it was, and one that is a link is never followed to make a file where it ends.
/// </para>
/// <para>
/// A hard link is another name of the same file, with a lock file of its own beside it: two runs on two hard-linked
/// names hold them apart, and since each write replaces its name with a new file, the first save parts the two.
/// </para>
/// </remarks>
public sealed class FileHold : IDisposable
{
    /// <summary>What the lock file's name adds to the held file's.</summary>
    public const string LockSuffix = ".lock";

    private readonly FileLock fileLock;

    private FileHold(string filePath, string lockPath, FileLock fileLock)
    {
        FilePath = filePath;
        LockPath = lockPath;
        this.fileLock = fileLock;
    }

    /// <summary>The file held: its full path, or the file its links end at.</summary>
    public string FilePath { get; }

    /// <summary>The lock file beside <see cref="FilePath"/>.</summary>
    public string LockPath { get; }

    /// <summary>
    /// Whether the system keeps other holds out. False where the file system gives no lock at all
    /// (<see cref="WhyNotExclusive"/> says why): the hold is then taken, but another run could hold the file too.
    /// </summary>
    public bool IsExclusive => fileLock.IsExclusive;

    /// <summary>Why the file system gives no lock (the system's words), or null when the hold keeps others out.</summary>
    public string? WhyNotExclusive => fileLock.WhyNotExclusive;

    /// <summary>
    /// Takes the hold of <paramref name="path"/> (or of the file its links end at), making the lock file when there
    /// is none; null when another run holds it. The file itself need not exist; its folder must.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be made, opened or locked (its folder is missing, the disk refuses it, it is a link that ends at no file or not a regular file), or <paramref name="path"/> is a link that ends at no file, or not a regular file.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the lock file refuses this user.</exception>
    public static FileHold? TryTake(string path) => TryTake(path, static lockPath => FileLock.TryTake(lockPath, mayCreate: true));

    /// <summary><see cref="TryTake(string)"/>, the lock file locked by <paramref name="takeLock"/> (tests hold where the system gives no lock).</summary>
    internal static FileHold? TryTake(string path, Func<string, FileLock?> takeLock)
    {
        var target = DurableFile.TargetOf(path);
        var lockPath = LockPathOf(target);
        var taken = takeLock(lockPath);
        return taken is null ? null : new FileHold(target, lockPath, taken);
    }

    /// <summary>The lock file of <paramref name="target"/>, a full path that is no link.</summary>
    public static string LockPathOf(string target)
        => Path.Combine(Path.GetDirectoryName(target) ?? ".", DurableFile.StemOf(Path.GetFileName(target)) + LockSuffix);

    /// <summary>Lets go of the hold; the lock file stays (see the remarks).</summary>
    public void Dispose() => fileLock.Dispose();
}
