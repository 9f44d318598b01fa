namespace Platform.Storage;

/// <summary>
/// A lock file that this user may only read, on a file system that locks a file only while it is open for writing
/// (NFS and CIFS emulate the lock so, and refuse it to a file open to be read): no run of this user can take the
/// lock there until the file is made writable for it, or removed so that a run makes its own.
/// </summary>
public sealed class UnwritableLockFileException : IOException
{
    /// <param name="lockPath">The lock file's full path.</param>
    public UnwritableLockFileException(string lockPath)
        : base($"{lockPath} can be locked only by a user who may write it, as its file system locks a file only while it is open for writing (NFS and CIFS do so), and this user may not write it")
    {
        LockPath = lockPath;
    }

    /// <summary>The lock file's full path.</summary>
    public string LockPath { get; }
}
