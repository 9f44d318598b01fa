using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// What a path names, and the one way the storage opens a file that is there. Only a regular file, or a name where
/// nothing is yet, is a file the storage reads, holds or replaces: a fifo opened to be read waits for a writer that
/// may never come, a device read to its end may never end, and a write renamed over a device takes the device away
/// from everyone. A path is asked what it is without opening it, to say so before anything is done; what is opened
/// is asked again once it is open, and the open never waits, so a node put at the name between the two is refused
/// as well.
/// </summary>
public static class FileNode
{
    /// <summary>The kind of what <paramref name="path"/> names, its links followed to where they end.</summary>
    public static FileKind KindOf(string path)
    {
        var full = Path.GetFullPath(path);
        return OperatingSystem.IsWindows() ? KindOnWindows(full) : KindOf(UnixNode.Of(full));
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot hold <paramref name="what"/> ("a preference file"): a phrase such as
    /// "/data/p.json is a device, not a preference file", naming where a link ends; null when it names a regular
    /// file or nothing yet (or the system cannot say, so that the path is tried and fails by itself).
    /// </summary>
    public static string? NotAFile(string path, string what)
    {
        var kind = KindOf(path);
        return kind is FileKind.Missing or FileKind.Regular or FileKind.Unknown ? null : Phrase(Path.GetFullPath(path), kind, what);
    }

    /// <summary>
    /// The file that a write of <paramref name="path"/> replaces and a hold of it holds: its full path, or for a
    /// symbolic link, the file that the link, and any link it leads to, ends at. Only a regular file, or a name where
    /// nothing is yet, is given.
    /// </summary>
    /// <param name="path">The path.</param>
    /// <param name="what">What the file is to be, for the refusal ("a preference file").</param>
    /// <param name="kind">What the target is: <see cref="FileKind.Missing"/>, <see cref="FileKind.Regular"/> or, where the system cannot say, <see cref="FileKind.Unknown"/>.</param>
    /// <exception cref="NotAFileException">The links end at no file; or the path is a folder, a device, a fifo or a socket.</exception>
    /// <exception cref="IOException">The links go round in a loop.</exception>
    public static string TargetOf(string path, string what, out FileKind kind)
    {
        var full = Path.GetFullPath(path);
        kind = KindOf(full);
        if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.Unknown))
        {
            // A write renamed over a device would take it away from every program; a fifo would be waited on.
            throw new NotAFileException(full, Phrase(full, kind, what));
        }

        if (new FileInfo(full).LinkTarget is null)
        {
            return full;
        }

        var target = File.ResolveLinkTarget(full, returnFinalTarget: true)!;
        return target.Exists
            ? target.FullName
            : throw new NotAFileException(full, $"{full} is a symbolic link to {target.FullName}, which does not exist", "the link is left as it is");
    }

    /// <summary>
    /// Opens the regular file that <paramref name="path"/> names (its links followed), without ever waiting, and
    /// makes sure of what was opened: a node that is no file, there from the start or swapped in since the path was
    /// last asked, is closed at once and refused.
    /// </summary>
    /// <param name="path">A full path.</param>
    /// <param name="access">Read, or read and write (a lock some file systems grant only to a file open for writing).</param>
    /// <param name="what">What the file is to be, for the refusal ("a lock file").</param>
    /// <exception cref="NotAFileException">What is there is no regular file.</exception>
    /// <exception cref="FileNotFoundException">Nothing is there, or a link there ends at nothing.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or a folder on the way refuses this user.</exception>
    /// <exception cref="IOException">Another refusal.</exception>
    public static SafeFileHandle OpenFile(string path, FileAccess access, string what)
    {
        if (OperatingSystem.IsWindows() || !UnixNode.IsAsked)
        {
            // No fifo lives among Windows' files, and elsewhere the system is not asked: the path's answer stands.
            if (NotAFile(path, what) is { } notAFile)
            {
                throw new NotAFileException(Path.GetFullPath(path), notAFile);
            }

            return File.OpenHandle(path, FileMode.Open, access, FileShare.ReadWrite | FileShare.Delete);
        }

        SafeFileHandle opened;
        try
        {
            opened = UnixNode.OpenExisting(path, access)!;
        }
        catch (IOException ex) when (ex is not (FileNotFoundException or DirectoryNotFoundException) && NotAFile(path, what) is { } notAFile)
        {
            // A socket is refused by the open itself (ENXIO): the path says what it is.
            throw new NotAFileException(path, notAFile);
        }

        var kind = KindOf(UnixNode.Of(opened));
        if (kind is FileKind.Regular or FileKind.Unknown)
        {
            return opened;
        }

        opened.Dispose();
        throw new NotAFileException(path, Phrase(path, kind, what));
    }

    /// <summary>
    /// What the open file <paramref name="file"/> holds, from its start, read to its end or to one byte more than
    /// <paramref name="limit"/>, whichever comes first: a file that grows while it is read is never read without end.
    /// </summary>
    public static byte[] ReadAll(SafeFileHandle file, long limit)
    {
        ArgumentNullException.ThrowIfNull(file);
        var buffer = new byte[(int)Math.Min(Math.Max(RandomAccess.GetLength(file), 0) + 1, limit + 1)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > limit)
                {
                    return buffer;
                }

                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, limit + 1));
            }

            var read = RandomAccess.Read(file, buffer.AsSpan(length), length);
            if (read == 0)
            {
                return buffer[..length];
            }

            length += read;
        }
    }

    /// <summary>
    /// Whether <paramref name="path"/> and <paramref name="folder"/> are on one file system, where a rename moves a
    /// file whole or not at all; false where the system cannot say.
    /// </summary>
    public static bool IsOnSameFileSystem(string path, string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            var root = Path.GetPathRoot(Path.GetFullPath(path));
            return !string.IsNullOrEmpty(root) && string.Equals(root, Path.GetPathRoot(Path.GetFullPath(folder)), StringComparison.OrdinalIgnoreCase);
        }

        return UnixNode.Of(Path.GetFullPath(path)) is { IsThere: true } file && UnixNode.Of(Path.GetFullPath(folder)) is { IsThere: true } place
            && file.Device == place.Device;
    }

    /// <summary>
    /// Moves the file <paramref name="from"/> to <paramref name="to"/>, where nothing is, in one rename: whole or not
    /// at all. Never a copy: the runtime's move copies where the two are on different mounts, and a kill could leave
    /// the copy half-made. Null when moved; else why not, a phrase ("it is on another file system", the system's words).
    /// </summary>
    public static string? Move(string from, string to) => Move(from, to, UnixNode.RenameNoReplace);

    /// <summary><see cref="Move(string, string)"/>, renamed by <paramref name="rename"/> (0, the errno of a refusal, or -1 where the system is not asked).</summary>
    internal static string? Move(string from, string to, Func<string, string, int> rename)
    {
        const int otherFileSystem = 18;
        var error = rename(Path.GetFullPath(from), Path.GetFullPath(to));
        if (error != -1)
        {
            return error switch
            {
                0 => null,
                otherFileSystem => "it is on another file system",
                _ => Marshal.GetPInvokeErrorMessage(error),
            };
        }

        // Windows moves within a volume by renaming; across volumes its move would copy.
        if (!IsOnSameFileSystem(from, Path.GetDirectoryName(Path.GetFullPath(to))!))
        {
            return "it is on another file system";
        }

        try
        {
            File.Move(from, to, overwrite: false);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message.ReplaceLineEndings(" ").TrimEnd('.');
        }
    }

    /// <summary>"a device", "a fifo (a named pipe)", "a socket", "a folder".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "nothing",
        FileKind.Regular => "a file",
        FileKind.Folder => "a folder",
        FileKind.Device => "a device",
        FileKind.Pipe => "a fifo (a named pipe)",
        FileKind.Socket => "a socket",
        _ => "something that is not a file",
    };

    internal static FileKind KindOf(NodeStatus? status) => status switch
    {
        null => FileKind.Unknown,
        { IsThere: false } => FileKind.Missing,
        { Type: UnixNode.Regular } => FileKind.Regular,
        { Type: UnixNode.Folder } => FileKind.Folder,
        { Type: UnixNode.CharacterDevice or UnixNode.BlockDevice } => FileKind.Device,
        { Type: UnixNode.Pipe } => FileKind.Pipe,
        { Type: UnixNode.Socket } => FileKind.Socket,
        _ => FileKind.Unknown,
    };

    // "P is a device, not a preference file"; through a link, "P is a symbolic link to a device (T), not …".
    private static string Phrase(string full, FileKind kind, string what)
    {
        var end = EndOfLinks(full);
        var named = end is null ? $"{full} is {Describe(kind)}" : $"{full} is a symbolic link to {Describe(kind)} ({end})";
        return $"{named}, not {what}";
    }

    // Where a link at full ends, or null when full is no link.
    private static string? EndOfLinks(string full)
    {
        try
        {
            return new FileInfo(full).LinkTarget is null ? null : File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName;
        }
        catch (IOException)
        {
            return null;
        }
    }

    // The system's devices and pipes live in a namespace of their own, reached by \\.\ paths (NUL and CON become
    // \\.\NUL and \\.\CON); a device found elsewhere says so in its attributes.
    private static FileKind KindOnWindows(string full)
    {
        if (full.StartsWith(@"\\.\pipe\", StringComparison.OrdinalIgnoreCase))
        {
            return FileKind.Pipe;
        }

        if (full.StartsWith(@"\\.\", StringComparison.Ordinal))
        {
            return FileKind.Device;
        }

        try
        {
            var attributes = File.GetAttributes(full);
            return (attributes & FileAttributes.Device) != 0 ? FileKind.Device
                : (attributes & FileAttributes.Directory) != 0 ? FileKind.Folder
                : FileKind.Regular;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileKind.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return FileKind.Unknown;
        }
    }
}
