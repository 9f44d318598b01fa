using TestKit;

namespace Play.Tests;

/// <summary>
/// A file system of a few hundred kilobytes of its own (a tmpfs mounted on a folder of the test host's temporary
/// root, <see cref="TempFiles"/>, which removes what a host that was ended left mounted), to be filled up:
/// a full disk, which no file mode can stand in for; or made read-only, as a read-only mount is. Or a bind mount of
/// a folder onto a temporary one: the same disk, the same device number, and yet another mount, which no rename
/// crosses. Mounting takes a privileged Linux process; where it cannot be done, the tests that need one skip,
/// saying why (<see cref="SmallFileSystemTheoryAttribute"/>).
/// Its end never throws, so it cannot hide the failure of the test it ends: a mount still busy (a file left open
/// in it, a child still writing) is detached lazily, and one that cannot be unmounted at all is kept for
/// <see cref="LeftMountsCheckAttribute"/>, which fails the test after its own result.
/// </summary>
internal sealed class SmallFileSystem : IDisposable
{
    private static readonly Lazy<string?> CannotMount = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a tmpfs is mounted on Linux only";
        }

        try
        {
            using var probe = new SmallFileSystem();
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return ex.Message;
        }
    });

    private const int Kilobytes = 256;

    private static readonly List<string> LeftMounts = [];

    // Whether Root is a folder of its own, made for the mount and removed with it; else the test's, left empty.
    private readonly bool isOwnFolder;

    /// <param name="at">The folder to mount it on, made where missing, inside the host's temporary root (a folder that must be the mount itself, not a link to one); null for a new folder there.</param>
    public SmallFileSystem(string? at = null)
        : this(at, "-t", "tmpfs", "-o", $"size={Kilobytes}k", "tmpfs")
    {
    }

    // Mounted on at, or a new folder of the host's temporary root, by mount with these arguments before the folder.
    private SmallFileSystem(string? at, params string[] mount)
    {
        isOwnFolder = at is null;
        Root = at is null ? TempFiles.NewFolder() : Directory.CreateDirectory(at).FullName;
        try
        {
            SystemCommand.Run("mount", [.. mount, Root]);
        }
        catch
        {
            if (isOwnFolder)
            {
                Directory.Delete(Root);
            }

            throw;
        }
    }

    /// <summary>
    /// A bind mount of <paramref name="folder"/> on <paramref name="at"/> (see <see cref="SmallFileSystem(string?)"/>),
    /// <see cref="Root"/>: the same files, on another mount.
    /// </summary>
    public static SmallFileSystem BindMountOf(string folder, string? at = null) => new(at, "--bind", folder);

    /// <summary>Why no small file system can be mounted here, or null when one can.</summary>
    public static string? WhyNot => CannotMount.Value;

    /// <summary>The folder the file system is mounted on.</summary>
    public string Root { get; }

    /// <summary>Fills the file system to its last byte with a file of its own, "fill".</summary>
    public void Fill()
    {
        using var fill = new FileStream(Path.Combine(Root, "fill"), FileMode.Append, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                fill.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    /// <summary>Makes the mount read-only, as a read-only disk or a mount of one is.</summary>
    public void MakeReadOnly() => SystemCommand.Run("mount", "-o", "remount,ro", Root);

    /// <summary>What the ends of small file systems could not undo since the last call (a line each, naming the folder), taken from the list.</summary>
    public static IReadOnlyList<string> TakeLeftMounts()
    {
        lock (LeftMounts)
        {
            var left = LeftMounts.ToArray();
            LeftMounts.Clear();
            return left;
        }
    }

    public void Dispose()
    {
        string? failure = null;
        try
        {
            SystemCommand.Run("umount", Root);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            failure = ex.Message;
            try
            {
                // Detached at once; the kernel frees it when the last file open in it is closed.
                SystemCommand.Run("umount", "--lazy", Root);
                failure = null;
            }
            catch (Exception lazy) when (lazy is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                failure += "; then " + lazy.Message;
            }
        }

        if (failure is null)
        {
            try
            {
                if (isOwnFolder)
                {
                    Directory.Delete(Root);
                }

                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = $"the folder could not be removed once unmounted: {ex.Message}";
            }
        }

        lock (LeftMounts)
        {
            LeftMounts.Add($"The small file system on {Root} was left behind: {failure}");
        }
    }
}
