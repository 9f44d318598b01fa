using Microsoft.Win32.SafeHandles;
using Platform.Storage;
using TestKit;

namespace Platform.Tests.Storage;

/// <summary>
/// The lock a hold takes: the system's own, kept until it is let go of whatever else the process opens and closes,
/// told apart from a lock held elsewhere by each system's own codes, never followed through a link to make a file,
/// and said to be no lock at all where the file system gives none.
/// </summary>
public sealed class FileLockTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("quarvel-lock-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    // Rows: the system whose codes a refusal comes in, the code, and what it means. EWOULDBLOCK is 11 on Linux and 35
    // on the BSDs, where 11 is EDEADLK; macOS has two codes for "not supported" where FreeBSD has one.
    [Theory]
    [InlineData("Linux", 11, "HeldElsewhere")]
    [InlineData("Linux", 35, "Failed")]
    [InlineData("Linux", 95, "NoLock")]
    [InlineData("Linux", 37, "NoLock")]
    [InlineData("Linux", 38, "NoLock")]
    [InlineData("Linux", 13, "Failed")]
    [InlineData("Bsd", 35, "HeldElsewhere")]
    [InlineData("Bsd", 11, "Failed")]
    [InlineData("Bsd", 45, "NoLock")]
    [InlineData("Bsd", 102, "NoLock")]
    [InlineData("Bsd", 77, "NoLock")]
    [InlineData("Bsd", 78, "NoLock")]
    [InlineData("Bsd", 13, "Failed")]
    [InlineData("Windows", unchecked((int)0x80070020), "HeldElsewhere")]
    [InlineData("Windows", unchecked((int)0x80070021), "HeldElsewhere")]
    [InlineData("Windows", unchecked((int)0x80070032), "NoLock")]
    [InlineData("Windows", 11, "Failed")]
    [InlineData("Windows", unchecked((int)0x80070005), "Failed")]
    public void ARefusalMeansWhatItsSystemsCodeSays(string codes, int code, string meaning)
        => Assert.Equal(Enum.Parse<LockAnswer>(meaning), FileLock.AnswerOf(code, Enum.Parse<LockCodes>(codes)));

    // The lock belongs to its open of the file, not to the process: a second lock of the process is refused like
    // another run's (a record lock would be granted again, and lost when any handle on the file closes), and a
    // refused try lets go of nothing.
    [Fact]
    public void ALockKeepsEveryOtherLockOutTheProcesssOwnTooUntilItIsDisposed()
    {
        var path = Path.Combine(root, "p.json.lock");

        using (var held = FileLock.TryTake(path, mayCreate: true))
        {
            Assert.True(held!.IsExclusive);
            Assert.Null(FileLock.TryTake(path, mayCreate: false));
            Assert.Null(FileLock.TryTake(path, mayCreate: true));
        }

        using var again = FileLock.TryTake(path, mayCreate: false);
        Assert.NotNull(again);
    }

    [SymbolicLinkTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALockFileThatIsALinkIsNeverFollowedToMakeAFileButLocksTheFileItEndsAt(bool isTheEndThere)
    {
        var end = Path.Combine(root, "elsewhere", "taken.lock");
        var path = Path.Combine(root, "p.json.lock");
        File.CreateSymbolicLink(path, end);
        Directory.CreateDirectory(Path.GetDirectoryName(end)!);
        if (isTheEndThere)
        {
            File.WriteAllText(end, "");
            using var held = FileLock.TryTake(path, mayCreate: true);
            Assert.NotNull(held);
            Assert.Null(FileLock.TryTake(end, mayCreate: false));
            return;
        }

        // The end's folder is there, so only the way the file is made keeps it from being made where the link ends.
        var refused = Assert.Throws<NotAFileException>(() => FileLock.TryTake(path, mayCreate: true));

        Assert.Contains($"{path} is a symbolic link to {end}, which does not exist", refused.Message, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(end)!));
        Assert.Equal(end, new FileInfo(path).LinkTarget);
    }

    // A lock file removed or replaced between its open and its lock keeps nobody out: the lock is taken again on what
    // the name leads to now. Rows: what happens to the name as the first lock is taken.
    [UnixTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALockFileMovedAsItIsLockedIsLockedAgainAtItsName(bool isRemoved)
    {
        var path = Path.Combine(root, "p.json.lock");
        File.WriteAllText(path, "");
        var tries = 0;
        int MoveThenLock(SafeFileHandle file)
        {
            if (++tries == 1)
            {
                if (isRemoved)
                {
                    File.Delete(path);
                }
                else
                {
                    File.WriteAllText(path + ".new", "");
                    File.Move(path + ".new", path, overwrite: true);
                }
            }

            return LockSeams.Local(file);
        }

        using var held = LockSeams.Lock(path, mayCreate: true, MoveThenLock);

        Assert.NotNull(held);
        Assert.Equal(2, tries);
        Assert.True(held.IsAt(path), "the lock is on a file the name no longer leads to");
        Assert.Null(FileLock.TryTake(path, mayCreate: true));
    }

    // Each node that is no file, by the words a refusal names it in.
    private static readonly Dictionary<string, Action<string>> Nodes = new()
    {
        ["a fifo"] = SpecialFiles.MakeFifo,
        ["a socket"] = SpecialFiles.MakeSocket,
    };

    [SpecialFileTheory]
    [InlineData("a fifo")]
    [InlineData("a socket")]
    public void ALockFileThatIsNoFileIsRefusedUnopened(string node)
    {
        var path = Path.Combine(root, "p.json.lock");
        Nodes[node](path);

        var before = SpecialFiles.NodeOf(path);

        var refused = FifoWatchdog.Run(path, () => Assert.Throws<NotAFileException>(() => FileLock.TryTake(path, mayCreate: true)));

        Assert.StartsWith($"{path} is {node}", refused.Message, StringComparison.Ordinal);
        Assert.Equal(before, SpecialFiles.NodeOf(path));
    }

    // A fifo put at the name after anything asked what the name is, just before the open: the open never waits, and
    // what it opened is asked what it is, so the fifo is refused at once and left as it is.
    [SpecialFileTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFifoSwappedInJustBeforeTheOpenIsRefusedNotWaitedOn(bool wasAFileThere)
    {
        var path = Path.Combine(root, "p.json.lock");
        if (wasAFileThere)
        {
            File.WriteAllText(path, "");
        }

        SafeFileHandle SwapThenOpen(string lockPath, FileAccess access)
        {
            File.Delete(lockPath);
            SpecialFiles.MakeFifo(lockPath);
            return FileNode.OpenFile(lockPath, access, "a lock file");
        }

        var refused = FifoWatchdog.Run(path, () => Assert.Throws<NotAFileException>(() => FileLock.TryTake(path, mayCreate: true, FileLock.LockExclusivelyNow, SwapThenOpen)));

        Assert.StartsWith($"{path} is a fifo (a named pipe), not a lock file", refused.Message, StringComparison.Ordinal);
        Assert.StartsWith("fifo", SpecialFiles.NodeOf(path), StringComparison.Ordinal);
    }

    // A file system that locks a file only while it is open for writing (NFS and CIFS, through the lock's seam): the
    // lock file is opened for writing where this user may write it, so the lock is granted, whether the file is
    // there or made now.
    [UnixTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALockFileThisUserMayWriteIsOpenedForWritingSoEveryFileSystemGrantsTheLock(bool isThere)
    {
        var path = Path.Combine(root, "p.json.lock");
        if (isThere)
        {
            File.WriteAllText(path, "");
        }

        using var held = FileLock.TryTake(path, mayCreate: true, LockSeams.Nfs);

        Assert.True(held!.IsExclusive);
        Assert.Null(FileLock.TryTake(path, mayCreate: false));
    }

    // A lock file this user may only read (another user's, or kept read-only) is opened to be read: a local file
    // system locks it all the same; one that locks only a file open for writing refuses it, and the refusal is told
    // apart, naming the lock file, so the player can be told what to do.
    [UnixFact]
    public void ALockFileThisUserMayOnlyReadIsLockedLocallyAndToldApartWhereTheLockNeedsWriting()
    {
        var path = Path.Combine(root, "p.json.lock");
        File.WriteAllText(path, "");

        using (var local = FileLock.TryTake(path, mayCreate: true, FileLock.LockExclusivelyNow, LockSeams.OpenAsReader))
        {
            Assert.True(local!.IsExclusive);
        }

        var refused = Assert.Throws<UnwritableLockFileException>(() => FileLock.TryTake(path, mayCreate: true, LockSeams.Nfs, LockSeams.OpenAsReader));

        Assert.Equal(path, refused.LockPath);
        Assert.StartsWith($"{path} can be locked only by a user who may write it", refused.Message, StringComparison.Ordinal);
        using var free = FileLock.TryTake(path, mayCreate: false);
        Assert.NotNull(free);
    }


    [UnixFact]
    public void WhereTheFileSystemGivesNoLockTheLockSaysSoAndStillServes()
    {
        var path = Path.Combine(root, "p.json");

        using var hold = UnlockedHold.Take(path);

        Assert.False(hold!.IsExclusive);
        Assert.False(string.IsNullOrWhiteSpace(hold.WhyNotExclusive));
        Assert.True(File.Exists(hold.LockPath));
    }
}
