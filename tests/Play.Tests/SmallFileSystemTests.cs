using System.Diagnostics;
using System.Reflection;

namespace Play.Tests;

/// <summary>
/// The end of a small file system never throws over the failure of the test it ends: a mount still busy is
/// detached lazily and gone at once, and one that cannot be unmounted at all fails the test after its own result.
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
}
