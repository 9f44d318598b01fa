using Platform.Storage;

namespace TestKit;

/// <summary>A hold taken as on a file system that gives no lock at all: the system's lock call answers that it is not supported.</summary>
public static class UnlockedHold
{
    /// <summary>The errno of a lock the file system does not support (EOPNOTSUPP), in this system's numbers.</summary>
    public static int NotSupported => OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? 95 : 45;

    /// <summary>Holds <paramref name="path"/> as <see cref="FileHold.TryTake(string, string)"/> does, where no lock is to be had.</summary>
    public static FileHold? Take(string path) => LockSeams.Hold(path, _ => NotSupported, LockSeams.OpenAsOwner);

    /// <summary>Takes the lock of <paramref name="lockPath"/> as <see cref="FileLock.TryTake(string, bool)"/> does, where no lock is to be had.</summary>
    public static FileLock? Lock(string lockPath, bool mayCreate) => LockSeams.Lock(lockPath, mayCreate, _ => NotSupported);
}
