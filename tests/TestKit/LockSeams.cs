using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Platform.Storage;

namespace TestKit;

/// <summary>
/// What the lock's seams stand in for, where a test cannot make it so: NFS and CIFS, which emulate <c>flock</c> with
/// a record lock they grant only to a file open for writing (EBADF otherwise); a user who may only read the lock file
/// (another user's, or one kept read-only), or may not open it at all, which a privileged process never is.
/// </summary>
public static partial class LockSeams
{
    private const int BadDescriptor = 9;
    private const int GetFlags = 3;
    private const int AccessMode = 3;

    /// <summary>The lock of <paramref name="file"/> as NFS answers: EBADF for a file open to be read only, else the system's own lock.</summary>
    public static int Nfs(SafeFileHandle file) => IsOpenForWriting(file) ? FileLock.LockExclusivelyNow(file) : BadDescriptor;

    /// <summary>The system's own lock, as a hold takes it.</summary>
    public static int Local(SafeFileHandle file) => FileLock.LockExclusivelyNow(file);

    /// <summary>Whether <paramref name="file"/> is open for writing, as the system says of it.</summary>
    public static bool IsOpenForWriting(SafeFileHandle file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var isAdded = false;
        try
        {
            file.DangerousAddRef(ref isAdded);
            return (Fcntl((int)file.DangerousGetHandle(), GetFlags) & AccessMode) != 0;
        }
        finally
        {
            if (isAdded)
            {
                file.DangerousRelease();
            }
        }
    }

    /// <summary>Opens the lock file as the hold does.</summary>
    public static SafeFileHandle OpenAsOwner(string path, FileAccess access) => FileNode.OpenFile(path, access, "a lock file");

    /// <summary>Opens the lock file as for a user who may read it but not write it: an open for writing is refused.</summary>
    public static SafeFileHandle OpenAsReader(string path, FileAccess access)
        => (access & FileAccess.Write) != 0 ? throw Denied(path) : OpenAsOwner(path, access);

    /// <summary>Opens the lock file as for a user who may neither read nor write it.</summary>
    public static SafeFileHandle OpenAsStranger(string path, FileAccess access) => throw Denied(path);

    /// <summary>Holds <paramref name="path"/> as <see cref="FileHold.TryTake(string, string)"/> does, its lock file locked by <paramref name="lockNow"/> and opened by <paramref name="open"/>.</summary>
    public static FileHold? Hold(string path, Func<SafeFileHandle, int> lockNow, Func<string, FileAccess, SafeFileHandle> open)
        => FileHold.TryTake(path, "a preference file", lockPath => FileLock.TryTake(lockPath, mayCreate: true, lockNow, open));

    /// <summary>Takes the lock of <paramref name="lockPath"/> as <see cref="FileLock.TryTake(string, bool)"/> does, locked by <paramref name="lockNow"/>.</summary>
    public static FileLock? Lock(string lockPath, bool mayCreate, Func<SafeFileHandle, int> lockNow) => FileLock.TryTake(lockPath, mayCreate, lockNow);

    private static UnauthorizedAccessException Denied(string path) => new($"Access to the path '{path}' is denied.");

    [LibraryImport("libc", EntryPoint = "fcntl")]
    private static partial int Fcntl(int descriptor, int command);
}
