using System.Net.Sockets;

namespace TestKit;

/// <summary>
/// Nodes that are no files, made in a test's own folder, never the machine's: a fifo, a socket, and copies of the
/// null and zero devices (the same device numbers under another name). Making a device takes a privileged Linux
/// process; a fifo and a socket, any Unix process.
/// </summary>
public static class SpecialFiles
{
    private static readonly Lazy<string?> CannotMakeDevices = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return "copies of the null and zero devices are made with Linux's device numbers";
        }

        if (!Environment.IsPrivilegedProcess)
        {
            return "only a privileged process makes a device";
        }

        var folder = TempFiles.NewFolder();
        try
        {
            MakeNullDevice(Path.Combine(folder, "probe"));
            return null;
        }
        catch (InvalidOperationException ex)
        {
            return ex.Message;
        }
    });

    /// <summary>Why no fifo or socket can be made here, or null when they can.</summary>
    public static string? WhyNoFifo => OperatingSystem.IsWindows() ? "fifos and Unix sockets are nodes of Unix file systems" : null;

    /// <summary>Why no copy of a device can be made here, or null when it can.</summary>
    public static string? WhyNoDevice => CannotMakeDevices.Value;

    /// <summary>Makes a fifo at <paramref name="path"/>.</summary>
    public static void MakeFifo(string path) => SystemCommand.Run("mkfifo", path);

    /// <summary>Makes a socket's node at <paramref name="path"/>, bound and let go of: the node stays, nobody listens.</summary>
    public static void MakeSocket(string path)
    {
        // The runtime removes the node of a socket it bound as it closes it: bound elsewhere and moved, it stays.
        var bound = path + ".binding";

        // A socket's address holds about a hundred bytes: a long folder is reached through a short link of its own
        // in /tmp, on the way to its own file system, so the node is moved within that.
        var shortcut = ShortcutTo(Path.GetDirectoryName(bound)!);
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(shortcut is null ? bound : Path.Combine(shortcut, Path.GetFileName(bound))));
            File.Move(bound, path);
        }
        finally
        {
            if (shortcut is not null)
            {
                File.Delete(shortcut);
            }
        }
    }

    // A short link in /tmp to folder, or null where the folder's own path is short enough, or there is no /tmp.
    private static string? ShortcutTo(string folder)
    {
        const int ShortEnough = 80;
        if (folder.Length <= ShortEnough || !Directory.Exists("/tmp"))
        {
            return null;
        }

        var link = Path.Combine("/tmp", "quarvel-socket-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateSymbolicLink(link, folder);
        return link;
    }

    /// <summary>Makes a copy of the null device at <paramref name="path"/> (character device 1, 3).</summary>
    public static void MakeNullDevice(string path) => SystemCommand.Run("mknod", path, "c", "1", "3");

    /// <summary>Makes a copy of the zero device at <paramref name="path"/> (character device 1, 5): read, it never ends.</summary>
    public static void MakeZeroDevice(string path) => SystemCommand.Run("mknod", path, "c", "1", "5");

    /// <summary>
    /// What the node at <paramref name="path"/> is, itself and not where a link leads: its type, device numbers,
    /// inode and size ("character special file 1:3 #1234 0 bytes"), to tell that it is as it was; "nothing" when
    /// nothing is there.
    /// </summary>
    public static string NodeOf(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget is not null
        ? SystemCommand.Run("stat", "-c", "%F %t:%T #%i %s bytes", path).Trim()
        : "nothing";
}
