namespace Platform.Storage;

/// <summary>
/// What a path names, asked of the system without opening it. Only a regular file, or a name where nothing is yet,
/// is a file the storage reads, holds or replaces: a fifo opened to be read waits for a writer that may never come,
/// a device read to its end may never end, and a write renamed over a device takes the device away from everyone.
/// </summary>
public static class FileNode
{
    /// <summary>The kind of what <paramref name="path"/> names, its links followed to where they end.</summary>
    public static FileKind KindOf(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            return KindOnWindows(full);
        }

        return UnixFileType.Of(full) switch
        {
            null => FileKind.Unknown,
            0 => FileKind.Missing,
            UnixFileType.Regular => FileKind.Regular,
            UnixFileType.Folder => FileKind.Folder,
            UnixFileType.CharacterDevice or UnixFileType.BlockDevice => FileKind.Device,
            UnixFileType.Pipe => FileKind.Pipe,
            UnixFileType.Socket => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot hold <paramref name="what"/> ("a preference file"): a phrase such as
    /// "/data/p.json is a device, not a preference file", naming where a link ends; null when it names a regular
    /// file or nothing yet (or the system cannot say, so that the path is tried and fails by itself).
    /// </summary>
    public static string? NotAFile(string path, string what)
    {
        var kind = KindOf(path);
        if (kind is FileKind.Missing or FileKind.Regular or FileKind.Unknown)
        {
            return null;
        }

        var full = Path.GetFullPath(path);
        var end = EndOfLinks(full);
        var named = end is null ? $"{full} is {Describe(kind)}" : $"{full} is a symbolic link to {Describe(kind)} ({end})";
        return $"{named}, not {what}";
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
