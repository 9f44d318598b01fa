using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// This process's lock on one file, which the system lets go of when the lock is disposed or the process ends,
/// however it ends. On Unix it is the system's own <c>flock</c>, never the runtime's lock, which
/// <c>DOTNET_SYSTEM_IO_DISABLEFILELOCKING</c> turns off: runs that set the switch and runs that do not keep each
/// other out all the same. A <c>flock</c> belongs to the open file, not to the process, so closing another handle on
/// the same file lets nothing go (a <c>fcntl</c> record lock would be lost so). On Windows the file is opened with no
/// sharing, which the system keeps for every process.
/// </summary>
/// <remarks>
/// <para>
/// The file is opened for writing where this user may write it: NFS and CIFS emulate <c>flock</c> with a record lock,
/// which they grant only to a file open for writing. Where this user may only read it (a lock file that another
/// user made, a run through sudo say, or one kept read-only), it is opened to be read, which serves on every local
/// file system; on NFS or CIFS the lock is then refused (<see cref="UnwritableLockFileException"/>).
/// </para>
/// <para>
/// The open never waits and what it opened is asked what it is (<see cref="FileNode.OpenFile"/>), so a fifo put at
/// the name is refused, never waited on. Once locked, the name is asked whether it still leads to the file locked: a
/// file removed or renamed between the open and the lock keeps nobody out, and the name is tried again.
/// </para>
/// </remarks>
public sealed partial class FileLock : IDisposable
{
    private const int LockShared = 1;
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int Interrupted = 4;
    private const int ReadOnlyFileSystem = 30;

    // A name that moves under every try is somebody's doing, not a race to win by trying on.
    private const int Attempts = 8;

    private readonly SafeFileHandle handle;
    private readonly NodeStatus? locked;

    private FileLock(SafeFileHandle handle, string? whyNotExclusive, NodeStatus? locked)
    {
        this.handle = handle;
        this.locked = locked;
        WhyNotExclusive = whyNotExclusive;
    }

    /// <summary>Whether the system keeps every other lock of the file out while this one is held.</summary>
    public bool IsExclusive => WhyNotExclusive is null;

    /// <summary>Why the file system gives no lock at all (the system's words), or null when it locked the file.</summary>
    public string? WhyNotExclusive { get; }

    /// <summary>
    /// Takes the lock of <paramref name="lockPath"/>; null when another holder has it. With
    /// <paramref name="mayCreate"/> an empty file is made when there is none, but never at the end of a symbolic
    /// link: a link that ends at no file is refused. A link that ends at a file locks that file.
    /// </summary>
    /// <exception cref="NotAFileException">What is there is no regular file, or a link that ends at no file.</exception>
    /// <exception cref="UnwritableLockFileException">This user may only read the file, and its file system locks only a file open for writing.</exception>
    /// <exception cref="IOException">The file cannot be opened (missing and not to be made) or locked.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder refuses this user.</exception>
    public static FileLock? TryTake(string lockPath, bool mayCreate) => TryTake(lockPath, mayCreate, LockExclusivelyNow, OpenExisting);

    /// <summary><see cref="TryTake(string, bool)"/>, the system's lock asked by <paramref name="lockNow"/> (tests answer for a file system that gives none).</summary>
    internal static FileLock? TryTake(string lockPath, bool mayCreate, Func<SafeFileHandle, int> lockNow) => TryTake(lockPath, mayCreate, lockNow, OpenExisting);

    /// <summary>The system's exclusive lock of <paramref name="file"/>, not waited for: 0, or the errno of its refusal.</summary>
    internal static int LockExclusivelyNow(SafeFileHandle file) => LockNow(file, LockExclusive);

    /// <summary>
    /// <see cref="TryTake(string, bool)"/>, the lock asked by <paramref name="lockNow"/> (0, or the errno of its
    /// refusal) and the file that is there opened by <paramref name="open"/> (tests refuse the access a privileged
    /// process is never refused).
    /// </summary>
    internal static FileLock? TryTake(string lockPath, bool mayCreate, Func<SafeFileHandle, int> lockNow, Func<string, FileAccess, SafeFileHandle> open)
    {
        var full = Path.GetFullPath(lockPath);
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            SafeFileHandle? opened;
            bool isReadOnly;
            try
            {
                opened = Open(full, mayCreate, open, out isReadOnly);
            }
            catch (IOException ex) when (ex is not NotAFileException && AnswerOf(ex.HResult, Codes) == LockAnswer.HeldElsewhere)
            {
                // Windows refuses the open itself while another run has the file; the runtime's own lock, taken as
                // it makes a file, is refused the same way by another run's.
                return null;
            }

            if (opened is null)
            {
                continue;
            }

            try
            {
                if (OperatingSystem.IsWindows())
                {
                    return new FileLock(opened, null, null);
                }

                var error = lockNow(opened);
                switch (error == 0 ? (LockAnswer?)null : AnswerOf(error, Codes))
                {
                    case null:
                        var status = UnixNode.Of(opened);
                        if (status is { } held && !held.IsSameNodeAs(UnixNode.Of(full) ?? held))
                        {
                            // Removed or replaced between the open and the lock: the name is somebody else's now.
                            opened.Dispose();
                            continue;
                        }

                        return new FileLock(opened, null, status);
                    case LockAnswer.NoLock:
                        return new FileLock(opened, Marshal.GetPInvokeErrorMessage(error), UnixNode.Of(opened));
                    case LockAnswer.HeldElsewhere:
                        opened.Dispose();
                        return null;
                    case LockAnswer.NeedsWrite when isReadOnly:
                        throw new UnwritableLockFileException(full);
                    default:
                        throw new IOException($"{full} could not be locked ({Marshal.GetPInvokeErrorMessage(error)}).", error);
                }
            }
            catch
            {
                opened.Dispose();
                throw;
            }
        }

        throw new IOException($"{full} was removed or replaced each time it was locked, {Attempts} times over: something else keeps changing it.");
    }

    /// <summary>
    /// What <paramref name="code"/>, a refused lock's error (an errno on Unix, as the runtime also hands it over in
    /// an <see cref="IOException"/>'s HResult; an HRESULT on Windows), means on the system whose codes it is in.
    /// </summary>
    internal static LockAnswer AnswerOf(int code, LockCodes codes) => (codes, code) switch
    {
        // EWOULDBLOCK (which is EAGAIN).
        (LockCodes.Linux, 11) or (LockCodes.Bsd, 35) => LockAnswer.HeldElsewhere,

        // EOPNOTSUPP, ENOLCK, ENOSYS; macOS also has ENOTSUP apart from EOPNOTSUPP (45 and 102; FreeBSD's are both 45).
        (LockCodes.Linux, 95 or 37 or 38) or (LockCodes.Bsd, 45 or 102 or 77 or 78) => LockAnswer.NoLock,

        // EBADF: NFS and CIFS refuse an exclusive lock so to a file that is not open for writing.
        (LockCodes.Linux or LockCodes.Bsd, 9) => LockAnswer.NeedsWrite,

        // A sharing violation or a lock violation.
        (LockCodes.Windows, unchecked((int)0x80070020) or unchecked((int)0x80070021)) => LockAnswer.HeldElsewhere,

        // ERROR_NOT_SUPPORTED.
        (LockCodes.Windows, unchecked((int)0x80070032)) => LockAnswer.NoLock,
        _ => LockAnswer.Failed,
    };

    /// <summary>
    /// Whether <paramref name="path"/> still leads to the file this lock is on (the same device and inode). True
    /// where the system cannot say.
    /// </summary>
    internal bool IsAt(string path) => locked is not { } held || held.IsSameNodeAs(UnixNode.Of(path) ?? held);

    /// <summary>
    /// Whether another holder has an exclusive lock of the open file <paramref name="file"/>, as a run of the game
    /// has on its lock file: asked with a shared lock, which this handle then keeps until it is closed. False where
    /// the system gives no lock.
    /// </summary>
    internal static bool IsLockedElsewhere(SafeFileHandle file)
        => !OperatingSystem.IsWindows() && LockNow(file, LockShared) is var error && error != 0 && AnswerOf(error, Codes) == LockAnswer.HeldElsewhere;

    /// <summary>Lets go of the lock; the file stays.</summary>
    public void Dispose() => handle.Dispose();

    private static LockCodes Codes
        => OperatingSystem.IsWindows() ? LockCodes.Windows
        : OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? LockCodes.Linux
        : LockCodes.Bsd;

    // The file opened for writing where this user may write it, else to be read; made when missing and allowed
    // (never at the end of a link). Null when a file appeared at the name as it was to be made: the caller tries again.
    private static SafeFileHandle? Open(string full, bool mayCreate, Func<string, FileAccess, SafeFileHandle> open, out bool isReadOnly)
    {
        isReadOnly = false;
        try
        {
            return open(full, FileAccess.ReadWrite);
        }
        catch (FileNotFoundException) when (mayCreate)
        {
            try
            {
                // O_CREAT with O_EXCL: made only where no name is. A link there, even one to nothing, refuses it, so
                // nothing is ever made where a link ends, however late the link came.
                return File.OpenHandle(full, FileMode.CreateNew, FileAccess.ReadWrite, OperatingSystem.IsWindows() ? FileShare.None : FileShare.ReadWrite | FileShare.Delete);
            }
            catch (IOException) when (new FileInfo(full).LinkTarget is { } end && FileNode.KindOf(full) == FileKind.Missing)
            {
                throw new NotAFileException(full, $"{full} is a symbolic link to {end}, which does not exist", "the link is left as it is, and nothing is made where it ends");
            }
            catch (IOException) when (Path.Exists(full))
            {
                // A file came to the name as it was to be made: tried again.
                return null;
            }
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException || (ex is IOException && ex.HResult == ReadOnlyFileSystem && !OperatingSystem.IsWindows()))
        {
            // Another user's lock file, or one kept read-only: read access is all a local file system's lock needs.
        }

        isReadOnly = true;
        return open(full, FileAccess.Read);
    }

    private static SafeFileHandle OpenExisting(string full, FileAccess access)
        => OperatingSystem.IsWindows()
            ? File.OpenHandle(full, FileMode.Open, access, FileShare.None)
            : FileNode.OpenFile(full, access, "a lock file");

    // 0 when locked, else the errno of the refusal; a wait cut short by a signal is tried again.
    private static int LockNow(SafeFileHandle file, int kind)
    {
        var isAdded = false;
        try
        {
            file.DangerousAddRef(ref isAdded);
            while (true)
            {
                if (Flock((int)file.DangerousGetHandle(), kind | LockNoWait) == 0)
                {
                    return 0;
                }

                var error = Marshal.GetLastPInvokeError();
                if (error != Interrupted)
                {
                    return error;
                }
            }
        }
        finally
        {
            if (isAdded)
            {
                file.DangerousRelease();
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int descriptor, int operation);
}
