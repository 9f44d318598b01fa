namespace Platform.Storage;

/// <summary>
/// One run's hold on a file for as long as the run lives: a lock on the file <c>NAME.lock</c> beside it (beside the
/// file its links end at, so every way to the file meets the one lock; a long NAME is cut as the temporary files of
/// <see cref="DurableFile"/> cut it, so the lock file fits wherever the file does). The system lets go of the lock when the
/// process ends, however it ends, so a killed run never keeps the next one out. Only one hold of a file exists at a
/// time, across processes: the holder is the one run that writes the file and the one that may remove what killed
/// writes of it left (<see cref="DurableFile.RemoveLeftovers"/>), since no write of another run can be live.
/// </summary>
/// <remarks>
/// The lock file stays when the hold ends. Removed, it could be taken from under a run that had just opened it, and
/// two runs would each hold a file of that name. It is opened, never written, so one of that name made by somebody
/// else is left as it was.
/// </remarks>
public sealed class FileHold : IDisposable
{
    /// <summary>What the lock file's name adds to the held file's.</summary>
    public const string LockSuffix = ".lock";

    // What a lock that another open holds gives: EWOULDBLOCK on Unix; a sharing or lock violation on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    private readonly FileStream lockFile;

    private FileHold(string filePath, string lockPath, FileStream lockFile, bool isExclusive)
    {
        FilePath = filePath;
        LockPath = lockPath;
        this.lockFile = lockFile;
        IsExclusive = isExclusive;
    }

    /// <summary>The file held: its full path, or the file its links end at.</summary>
    public string FilePath { get; }

    /// <summary>The lock file beside <see cref="FilePath"/>.</summary>
    public string LockPath { get; }

    /// <summary>
    /// Whether the system keeps other holds out. False where it does not lock files (the runtime's file locking
    /// turned off): the hold is then taken, but another run could hold the file too.
    /// </summary>
    public bool IsExclusive { get; }

    /// <summary>
    /// Takes the hold of <paramref name="path"/> (or of the file its links end at), making the lock file when there
    /// is none; null when another run holds it. The file itself need not exist; its folder must.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be made or opened (its folder is missing, the disk refuses it), or <paramref name="path"/> is a link that ends at no file.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the lock file refuses this user.</exception>
    public static FileHold? TryTake(string path)
    {
        var target = DurableFile.TargetOf(path);
        var lockPath = LockPathOf(target);
        var held = TryLock(lockPath, FileMode.OpenOrCreate);
        return held is null ? null : new FileHold(target, lockPath, held, IsLockSeen(lockPath));
    }

    /// <summary>The lock file of <paramref name="target"/>, a full path that is no link.</summary>
    public static string LockPathOf(string target)
        => Path.Combine(Path.GetDirectoryName(target) ?? ".", DurableFile.StemOf(Path.GetFileName(target)) + LockSuffix);

    /// <summary>
    /// Opens <paramref name="lockPath"/> in <paramref name="mode"/> and locks it; null when another open holds its lock.
    /// The lock goes with the stream: dispose it to let go.
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened for another reason than a lock.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder refuses this user.</exception>
    public static FileStream? TryLock(string lockPath, FileMode mode)
    {
        try
        {
            return new FileStream(lockPath, mode, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (ex.HResult is WouldBlock or SharingViolation or LockViolation)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether a second open of <paramref name="lockPath"/>, which this process holds locked, is refused, that is,
    /// whether the system locks files at all. Where it does not, a lock keeps nobody out.
    /// </summary>
    public static bool IsLockSeen(string lockPath)
    {
        try
        {
            using var again = TryLock(lockPath, FileMode.Open);
            return again is null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Lets go of the hold; the lock file stays (see the remarks).</summary>
    public void Dispose() => lockFile.Dispose();
}
