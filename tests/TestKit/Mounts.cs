using System.Runtime.InteropServices;
using System.Text;

namespace TestKit;

/// <summary>
/// The file systems mounted under a folder, as the system lists them (<c>/proc/self/mountinfo</c>), and their
/// undoing. A test host's temporary root holds the small file systems its tests mount; a root is removed only once
/// nothing is mounted under it, so that no removal reaches into a mounted file system (a bind mount's files are
/// another folder's).
/// </summary>
public static partial class Mounts
{
    private const string MountInfo = "/proc/self/mountinfo";

    // umount2's flag that detaches a mount at once, the kernel freeing it when the last file open in it is closed.
    private const int Detach = 2;

    /// <summary>The mount points at or under <paramref name="folder"/>, the deepest first; none where the system lists no mounts.</summary>
    public static IReadOnlyList<string> Under(string folder)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(MountInfo))
        {
            return [];
        }

        var under = Canonical(folder).TrimEnd('/');
        return File.ReadLines(MountInfo)
            .Select(line => line.Split(' '))
            .Where(fields => fields.Length > 4)
            .Select(fields => Unescaped(fields[4]))
            .Where(point => point == under || point.StartsWith(under + "/", StringComparison.Ordinal))
            .Distinct(StringComparer.Ordinal)
            .OrderByDescending(point => point.Length)
            .ToList();
    }

    /// <summary>
    /// Unmounts each file system mounted under <paramref name="folder"/>, the deepest first, detaching one still busy;
    /// gives each mount point that stays mounted, with why.
    /// </summary>
    public static IReadOnlyList<string> Unmount(string folder)
    {
        var stays = new List<string>();
        foreach (var point in Under(folder))
        {
            if (UnmountAt(point, 0) != 0 && UnmountAt(point, Detach) != 0)
            {
                stays.Add($"{point} ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
            }
        }

        return stays;
    }

    // The mount table names folders by their real paths: a temporary folder reached through a link is named by its end.
    private static string Canonical(string folder)
    {
        var full = Path.GetFullPath(folder);
        var resolved = RealPath(full, 0);
        if (resolved == 0)
        {
            return full;
        }

        try
        {
            return Marshal.PtrToStringUTF8(resolved) ?? full;
        }
        finally
        {
            Free(resolved);
        }
    }

    // The table writes a space, a tab, a newline and a backslash in a path as \040, \011, \012 and \134.
    private static string Unescaped(string field)
    {
        if (!field.Contains('\\', StringComparison.Ordinal))
        {
            return field;
        }

        var bytes = new List<byte>();
        for (var i = 0; i < field.Length; i++)
        {
            if (field[i] == '\\' && IsOctal(field, i + 1))
            {
                bytes.Add(Convert.ToByte(field.Substring(i + 1, 3), 8));
                i += 3;
            }
            else
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(field[i].ToString()));
            }
        }

        return Encoding.UTF8.GetString([.. bytes]);
    }

    private static bool IsOctal(string text, int from)
        => from + 3 <= text.Length && text.Substring(from, 3).All(c => c is >= '0' and <= '7');

    [LibraryImport("libc", EntryPoint = "umount2", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnmountAt(string target, int flags);

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint RealPath(string path, nint resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(nint pointer);
}
