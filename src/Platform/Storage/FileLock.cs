using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// This process's lock on one file, which the system lets go of when the lock is disposed or the process ends,
/// however it ends. On Unix it is the system's own <c>flock</c> on the file opened to be read only, never the
/// runtime's lock, which <c>DOTNET_SYSTEM_IO_DISABLEFILELOCKING</c> turns off: runs that set the switch and runs that
/// do not keep each other out all the same. Opened to be read, the file needs only read access, so a lock file made
/// by another user (a run through sudo) or kept read-only still serves, and an open lock file keeps no file system
/// from being remounted read-only. A <c>flock</c> belongs to the open file, not to the process, so closing another
/// handle on the same file lets nothing go (a <c>fcntl</c> record lock would be lost so). On Windows the file is
/// opened with no sharing, which the system keeps for every process.
/// </summary>
public sealed partial class FileLock : IDisposable
{
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int Interrupted = 4;

    private readonly SafeFileHandle handle;

    private FileLock(SafeFileHandle handle, string? whyNotExclusive)
    {
        this.handle = handle;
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
    /// <exception cref="IOException">The file cannot be opened (missing and not to be made, a link that ends at no file, not a regular file) or locked.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder refuses this user.</exception>
    public static FileLock? TryTake(string lockPath, bool mayCreate) => TryTake(lockPath, mayCreate, LockNow);

    /// <summary><see cref="TryTake(string, bool)"/>, the system's lock asked by <paramref name="lockNow"/> (tests answer for a file system that gives none).</summary>
    internal static FileLock? TryTake(string lockPath, bool mayCreate, Func<SafeFileHandle, int> lockNow)
    {
        var full = Path.GetFullPath(lockPath);
        var kind = FileNode.KindOf(full);
        if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.Unknown))
        {
            // A fifo would be waited on for ever; a device is nobody's lock.
            throw new IOException($"{full} is {FileNode.Describe(kind)}, not a lock file; it is left as it is.");
        }

        var linkTarget = new FileInfo(full).LinkTarget;
        if (linkTarget is not null && kind == FileKind.Missing)
        {
            throw new IOException($"{full} is a symbolic link to {linkTarget}, which does not exist; the link is left as it is, and nothing is made where it ends.");
        }

        var mode = mayCreate && linkTarget is null ? FileMode.OpenOrCreate : FileMode.Open;
        SafeFileHandle opened;
        try
        {
            // Elsewhere than Windows the runtime takes a shared lock of its own as it opens (unless switched off):
            // refused by another run's exclusive one, it is the same answer as the system lock's.
            opened = File.OpenHandle(full, mode, FileAccess.Read, OperatingSystem.IsWindows() ? FileShare.None : FileShare.ReadWrite | FileShare.Delete);
        }
        catch (IOException ex) when (AnswerOf(ex.HResult, Codes) == LockAnswer.HeldElsewhere)
        {
            return null;
        }

        if (OperatingSystem.IsWindows())
        {
            return new FileLock(opened, null);
        }

        try
        {
            var error = lockNow(opened);
            switch (error == 0 ? (LockAnswer?)null : AnswerOf(error, Codes))
            {
                case null:
                    return new FileLock(opened, null);
                case LockAnswer.NoLock:
                    return new FileLock(opened, Marshal.GetPInvokeErrorMessage(error));
                case LockAnswer.HeldElsewhere:
                    opened.Dispose();
                    return null;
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

        // A sharing violation or a lock violation.
        (LockCodes.Windows, unchecked((int)0x80070020) or unchecked((int)0x80070021)) => LockAnswer.HeldElsewhere,

        // ERROR_NOT_SUPPORTED.
        (LockCodes.Windows, unchecked((int)0x80070032)) => LockAnswer.NoLock,
        _ => LockAnswer.Failed,
    };

    /// <summary>Lets go of the lock; the file stays.</summary>
    public void Dispose() => handle.Dispose();

    private static LockCodes Codes
        => OperatingSystem.IsWindows() ? LockCodes.Windows
        : OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? LockCodes.Linux
        : LockCodes.Bsd;

    // 0 when locked, else the errno of the refusal; a wait cut short by a signal is tried again.
    private static int LockNow(SafeFileHandle file)
    {
        var isAdded = false;
        try
        {
            file.DangerousAddRef(ref isAdded);
            while (true)
            {
                if (Flock((int)file.DangerousGetHandle(), LockExclusive | LockNoWait) == 0)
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
