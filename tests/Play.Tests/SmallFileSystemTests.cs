using System.Diagnostics;
using System.Reflection;
using TestKit;

namespace Play.Tests;

/// <summary>
/// The end of a small file system never throws over the failure of the test it ends: a mount still busy is
/// detached lazily and gone at once, and one that cannot be unmounted at all fails the test after its own result.
/// And what a test host that was ended left mounted in its temporary root, a host that starts unmounts and removes.
/// </summary>
[Collection(BuiltProgramRuns.Name)]
public sealed class SmallFileSystemTests
{
    // Each reason the disk's first unmount fails, made in the disk: the file it leaves open there, if any.
    private static readonly Dictionary<string, Func<SmallFileSystem, FileStream?>> Unmountable = new()
    {
        ["busy"] = disk => File.Create(Path.Combine(disk.Root, "open")),
        ["not mounted"] = disk =>
        {
            using var umount = Process.Start("umount", [disk.Root]);
            umount.WaitForExit();
            Assert.Equal(0, umount.ExitCode);
            return null;
        },
    };

    // Rows: why the first unmount fails (a file still open in it; or it is no longer mounted, so that no unmount
    // can succeed), and whether that leaves anything to tell.
    [SmallFileSystemTheory]
    [InlineData("busy", false)]
    [InlineData("not mounted", true)]
    public void AFailingUnmountDoesNotHideTheTestsOwnFailure(string why, bool isLeft)
    {
        var own = new InvalidOperationException("the test's own failure");
        var disk = new SmallFileSystem();
        FileStream? open = null;
        try
        {
            // A test that fails with the disk in use, as a test's body does.
            void Test()
            {
                using (disk)
                {
                    open = Unmountable[why](disk);
                    throw own;
                }
            }

            Assert.Same(own, Record.Exception(Test));
            var check = () => new LeftMountsCheckAttribute().After((MethodInfo)MethodBase.GetCurrentMethod()!);
            if (isLeft)
            {
                // Told once, by the check after this test, naming the folder and what each unmount said.
                var told = Assert.Throws<InvalidOperationException>(check);
                Assert.StartsWith($"The small file system on {disk.Root} was left behind: umount {disk.Root} failed: ", told.Message, StringComparison.Ordinal);
                Assert.Contains($"; then umount --lazy {disk.Root} failed: ", told.Message, StringComparison.Ordinal);
                check();
                Directory.Delete(disk.Root);
            }
            else
            {
                // Detached at once, its folder removed, while the file open in it still takes writes.
                check();
                Assert.False(Directory.Exists(disk.Root), "the mount's folder was left");
                open!.WriteByte(1);
            }
        }
        finally
        {
            open?.Dispose();
        }
    }

    // Each mount a host's test leaves in the host's root, made in the mount point: the folder outside the root it
    // shows, if any, whose file must outlast the root.
    private static readonly Dictionary<string, Func<string, string?>> LeftMounted = new()
    {
        ["a small file system"] = point =>
        {
            SystemCommand.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", point);
            File.WriteAllText(Path.Combine(point, "written"), "its own");
            return null;
        },
        ["a bind mount of a folder outside the root"] = point =>
        {
            var outside = TempFiles.NewFolder();
            File.WriteAllText(Path.Combine(outside, "kept"), "another folder's");
            SystemCommand.Run("mount", "--bind", outside, point);
            return outside;
        },
    };

    // Rows: what the host's test left mounted, and whether the host has ended (a host still running keeps its root).
    [SmallFileSystemTheory]
    [InlineData("a small file system", true)]
    [InlineData("a bind mount of a folder outside the root", true)]
    [InlineData("a small file system", false)]
    public void AHostThatStartsUnmountsAndRemovesTheRootOfAHostThatEnded(string left, bool ended)
    {
        // The temporary folder the hosts share, with the root of the other host in it.
        var temporary = TempFiles.NewFolder();
        var root = Path.Combine(temporary, $"quarvel-tests-{(ended ? EndedProcessId() : Environment.ProcessId)}");
        var point = Path.Combine(root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(point);
        var outside = LeftMounted.TryGetValue(left, out var mount) ? mount(point) : throw new ArgumentOutOfRangeException(nameof(left), left, "no such row");
        try
        {
            TempFiles.RemoveRootsOfEndedProcesses(temporary);

            Assert.Equal(!ended, Directory.Exists(root));
            Assert.Equal(ended ? 0 : 1, Mounts.Under(temporary).Count);
            if (outside is not null)
            {
                Assert.Equal("another folder's", File.ReadAllText(Path.Combine(outside, "kept")));
            }
        }
        finally
        {
            foreach (var stays in Mounts.Under(temporary))
            {
                SystemCommand.Run("umount", "--lazy", stays);
            }
        }
    }

    private static int EndedProcessId()
    {
        using var ended = Process.Start("true");
        ended.WaitForExit();
        return ended.Id;
    }
}
