namespace Platform.Storage;

/// <summary>What a refused lock, or an open refused for a lock, means (<see cref="FileLock.AnswerOf"/>).</summary>
internal enum LockAnswer
{
    /// <summary>Another holder has the lock: another run holds the file.</summary>
    HeldElsewhere,

    /// <summary>The file system gives no lock at all: the file can be used, but nobody can be kept out.</summary>
    NoLock,

    /// <summary>The file system locks only a file open for writing, and this one is open to be read.</summary>
    NeedsWrite,

    /// <summary>Another failure, to be reported as it is.</summary>
    Failed,
}
