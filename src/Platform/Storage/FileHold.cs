namespace Platform.Storage;

/// <summary>
/// One run's hold on a file for as long as the run lives: a <see cref="FileLock"/> on the file <c>NAME.lock</c> beside
/// it (beside the file its links end at, so every way to the file meets the one lock; a long NAME is cut as the
/// temporary files of <see cref="DurableFile"/> cut it, so the lock file fits wherever the file does). The system lets
/// go of the lock when the process ends, however it ends, so a killed run never keeps the next one out. Only one hold
/// of a file exists at a time, across processes: the holder is the one run that writes the file and the one that may
/// remove what killed writes of it left (<see cref="RemoveLeftovers"/>), since no write of another run can be live.
/// </summary>
/// <remarks>
/// <para>
/// The hold is of the file its links ended at when it was taken (<see cref="FilePath"/>): every read and write of the
/// run goes there, so a link re-pointed during the run changes nothing for it. A lock is on a file, and names can
/// move under a run: a person removes the lock file (it holds nothing), renames the folder, puts a copy back. So
/// before each write the holder asks <see cref="Confirm"/> whether the lock file's name and the folder still lead to
/// what it locked, and where they do not, it takes the lock at the name again, or, when another run holds it now,
/// writes nothing more. Whether the file itself still holds what the run last read or wrote is the writer's to ask
/// (<see cref="SavePlace"/>): a name can stay where it was while the file under it is replaced.
/// </para>
/// <para>
/// The lock file stays when the hold ends. Removed, it could be taken from under a run that had just opened it, and
/// two runs would each hold a file of that name. One that is a link is never followed to make a file where it ends.
/// </para>
/// <para>
/// A hard link is another name of the same file, with a lock file of its own beside it: two runs on two hard-linked
/// names hold them apart, and since each write replaces its name with a new file, the first save parts the two.
/// </para>
/// <para>Not thread-safe: its owner guards it.</para>
/// </remarks>
public sealed class FileHold : IDisposable
{
    /// <summary>What the lock file's name adds to the held file's.</summary>
    public const string LockSuffix = ".lock";

    // A folder that moves under every try is somebody's doing, not a race to win by trying on.
    private const int Attempts = 8;

    private readonly Func<string, FileLock?> takeLock;
    private readonly string folderPath;
    private FileLock fileLock;
    private NodeStatus? folder;

    private FileHold(string filePath, FileKind kind, Func<string, FileLock?> takeLock, FileLock fileLock, NodeStatus? folder)
    {
        FilePath = filePath;
        Kind = kind;
        LockPath = LockPathOf(filePath);
        folderPath = Path.GetDirectoryName(filePath) ?? ".";
        this.takeLock = takeLock;
        this.fileLock = fileLock;
        this.folder = folder;
    }

    /// <summary>The file held: its full path, or the file its links ended at when the hold was taken.</summary>
    public string FilePath { get; }

    /// <summary>What was at <see cref="FilePath"/> as the hold was taken: nothing, a file, or what the system could not say.</summary>
    public FileKind Kind { get; }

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
    /// <param name="path">The file.</param>
    /// <param name="what">What the file is, for a refusal of a path that is none ("a preference file").</param>
    /// <exception cref="NotAFileException"><paramref name="path"/> or its lock file is no regular file, or a link that ends at no file.</exception>
    /// <exception cref="UnwritableLockFileException">This user may only read the lock file, and its file system locks only a file open for writing.</exception>
    /// <exception cref="IOException">The lock file cannot be made, opened or locked (its folder is missing, the disk refuses it), or the links go round in a loop.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the lock file refuses this user.</exception>
    public static FileHold? TryTake(string path, string what = "a file") => TryTake(path, what, static lockPath => FileLock.TryTake(lockPath, mayCreate: true));

    /// <summary><see cref="TryTake(string, string)"/>, the lock file locked by <paramref name="takeLock"/> (tests hold where the system gives no lock).</summary>
    internal static FileHold? TryTake(string path, string what, Func<string, FileLock?> takeLock)
    {
        var target = FileNode.TargetOf(path, what, out var kind);
        var lockPath = LockPathOf(target);
        var folderPath = Path.GetDirectoryName(target) ?? ".";
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            var folder = UnixNode.Of(folderPath);
            if (takeLock(lockPath) is not { } taken)
            {
                return null;
            }

            // A folder renamed as the lock was taken took the lock file with it: the name is to be tried again.
            if (IsSame(folder, UnixNode.Of(folderPath)))
            {
                return new FileHold(target, kind, takeLock, taken, folder);
            }

            taken.Dispose();
        }

        throw new IOException($"The folder {folderPath} was renamed or replaced each time {lockPath} was locked, {Attempts} times over: something else keeps changing it.");
    }

    /// <summary>The lock file of <paramref name="target"/>, a full path that is no link.</summary>
    public static string LockPathOf(string target)
        => Path.Combine(Path.GetDirectoryName(target) ?? ".", DurableFile.StemOf(Path.GetFileName(target)) + LockSuffix);

    /// <summary>
    /// Whether the hold still holds <see cref="FilePath"/>, asked before each write: the lock file's name must still
    /// lead to the file locked (the same device and inode), and the folder's to the folder held. Where either does
    /// not, the lock is taken again at the name, and <paramref name="said"/> tells what happened in a phrase ("the lock
    /// file P.lock was removed during this run"). Where another run holds it now, or it cannot be held again,
    /// <see cref="HoldCheck.Lost"/> is given and <paramref name="said"/> says why: the holder writes nothing more in
    /// this run, and need not ask again (<see cref="SavePlace"/> keeps that). Where the file system gives no lock,
    /// nothing can be told: it is held.
    /// </summary>
    public HoldCheck Confirm(out string? said)
    {
        said = null;
        var isFolderHeld = IsSame(folder, UnixNode.Of(folderPath));
        if (!IsExclusive || (isFolderHeld && fileLock.IsAt(LockPath)))
        {
            return HoldCheck.Held;
        }

        var what = !isFolderHeld ? $"the folder {folderPath} was renamed or replaced"
            : FileNode.KindOf(LockPath) == FileKind.Missing ? $"the lock file {LockPath} was removed"
            : $"the lock file {LockPath} was replaced";
        try
        {
            Directory.CreateDirectory(folderPath);
            var again = takeLock(LockPath);
            if (again is not null)
            {
                fileLock.Dispose();
                fileLock = again;
                folder = UnixNode.Of(folderPath);
                said = $"{what} during this run";
                return HoldCheck.TakenAgain;
            }

            said = $"{what} during this run, and another run of the game holds {FilePath} now";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            said = $"{what} during this run, and this run could not hold {FilePath} again ({ex.Message.ReplaceLineEndings(" ").TrimEnd('.')})";
        }

        return HoldCheck.Lost;
    }

    /// <summary>
    /// Removes what killed writes of <see cref="FilePath"/> left beside it (<see cref="DurableFile.LeftoversOf"/>), and
    /// gives the paths removed. Nothing goes where the system does not lock files, since the hold then cannot tell that
    /// no other run is writing.
    /// </summary>
    public IReadOnlyList<string> RemoveLeftovers() => IsExclusive ? DurableFile.RemoveLeftoversOf(FilePath) : [];

    /// <summary>Lets go of the hold; the lock file stays (see the remarks).</summary>
    public void Dispose() => fileLock.Dispose();

    // The same folder, or one the system cannot tell about.
    private static bool IsSame(NodeStatus? held, NodeStatus? now) => held is not { } before || before.IsSameNodeAs(now ?? before);
}
