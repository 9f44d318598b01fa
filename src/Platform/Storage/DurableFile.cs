using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Storage;

/// <summary>
/// Writes a whole file so that its path holds, at every moment, either the earlier file or the whole new one: the
/// bytes go to a temporary file beside it (in the same folder, so on the same file system), reach the disk, and are
/// then renamed over it. A program killed while writing leaves the earlier file and, at worst, the temporary one; a
/// write that fails removes the temporary file it made. The preference file, the SDK stand-ins' records and the
/// player program's pictures are written this way.
/// </summary>
/// <remarks>
/// <para>
/// The temporary file is named by the write: <c>NAME.save-RANDOMCHECK.tmp</c>, where RANDOM is nine random
/// letters and digits and CHECK two more computed from NAME and RANDOM. That mark is the write's own: a leftover is
/// told by it from a file somebody named alike (<c>p.json.tmp</c>, <c>p.json.backup12345.tmp</c>), which is never
/// taken for one. A name longer than 32 characters is cut to its first 23 and a hash of the whole
/// (<c>NAME-START~HASH.save-…</c>), so the temporary name is at most 53 characters long and fits in any folder the
/// file itself fits in. It is made only when no file has its name, so two writes never share one.
/// </para>
/// <para>
/// A path that is a symbolic link (or a link to a link) is written at the file the link ends at, and the links stay
/// as they are. A link that ends at no file is refused: it is left as it is and nothing is made.
/// </para>
/// <para>
/// The new file keeps what the player set on the one it replaces, as editors that save by rename do: its mode (a
/// private file stays private, from before its first byte is written), and its owner and group where this user may
/// give them (a run as root leaves a user's file the user's). A file made where none was takes the umask.
/// </para>
/// </remarks>
public static class DurableFile
{
    private const string TemporaryMark = ".save-";
    private const string TemporaryExtension = ".tmp";
    private const string NameCharacters = "abcdefghijklmnopqrstuvwxyz0123456789";

    // Longer names are cut: the temporary name must fit wherever the file's own does, whatever its length.
    private const int KeptNameLength = 32;
    private const int HashLength = 8;
    private const int RandomLength = 9;
    private const int CheckLength = 2;

    /// <summary>
    /// Puts <paramref name="bytes"/> at <paramref name="path"/> (or at the file its links end at) by way of a
    /// temporary file beside it, replacing what is there only once they are all on the disk.
    /// </summary>
    /// <exception cref="IOException">The temporary file could not be written or renamed, or <paramref name="path"/> is a link that ends at no file; the earlier file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or a file in the way refuses the write; the earlier file is untouched.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> bytes) => Replace(path, bytes, static stream => stream);

    /// <summary>
    /// <see cref="Replace(string, ReadOnlySpan{byte})"/>, writing through the stream that
    /// <paramref name="through"/> makes of the temporary file's (tests stop or watch the write there).
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, Func<Stream, Stream> through)
        => ReplaceTarget(FileNode.TargetOf(path, "a file", out _), bytes, through);

    /// <summary>
    /// <see cref="Replace(string, ReadOnlySpan{byte}, Func{Stream, Stream})"/> of <paramref name="target"/>, the file a
    /// path's links end at as <see cref="FileNode.TargetOf"/> or a <see cref="FileHold"/> found it, which is not asked
    /// again: a run writes the file it held, wherever a link there leads by now.
    /// </summary>
    public static void ReplaceTarget(string target, ReadOnlySpan<byte> bytes, Func<Stream, Stream> through)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(through);
        var file = CreateTemporary(target, FileOptions.None, out var temporaryPath);
        try
        {
            using (file)
            {
                if (UnixNode.OwnershipOf(target) is { } kept)
                {
                    UnixNode.Give(file.SafeFileHandle, kept);
                }

                using var stream = through(file);
                stream.Write(bytes);
                stream.Flush();

                // The data must be on the disk before the rename publishes it, or a power cut could leave the
                // name on a file the disk never received.
                file.Flush(flushToDisk: true);
            }

            // The folder entry itself is not synced (.NET has no portable call for it): a power cut just after
            // this may bring back the earlier file, but never a torn one.
            File.Move(temporaryPath, target, overwrite: true);
        }
        catch (Exception ex) when (NamesTemporary(ex, temporaryPath))
        {
            TryDelete(temporaryPath);
            throw Renamed(ex, temporaryPath, target);
        }
        catch
        {
            TryDelete(temporaryPath);
            throw;
        }
    }

    /// <summary>
    /// Why a <see cref="Replace(string, ReadOnlySpan{byte})"/> of <paramref name="path"/> could not even start (a
    /// phrase, such as "no file can be written in the folder /data (permission denied)"), or null when it can. Tried
    /// with a temporary file of the kind the write makes, in the folder it makes it in, removed at once; with
    /// <paramref name="probeLength"/> bytes written to it and flushed to the disk, so that a disk already full is
    /// seen too (an empty file takes no room, and most file systems make one on a full disk).
    /// </summary>
    public static string? CannotReplace(string path, int probeLength = 0)
    {
        try
        {
            return CannotReplaceTarget(FileNode.TargetOf(path, "a file", out _), probeLength);
        }
        catch (IOException ex)
        {
            return ex.Message.ReplaceLineEndings(" ").TrimEnd('.');
        }
    }

    /// <summary><see cref="CannotReplace"/> of <paramref name="target"/>, the file a path's links end at, as found already (<see cref="ReplaceTarget"/>).</summary>
    public static string? CannotReplaceTarget(string target, int probeLength = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentOutOfRangeException.ThrowIfNegative(probeLength);

        // Trying is the one answer that holds for modes, access lists, read-only mounts and the user the program runs as.
        var folder = Path.GetDirectoryName(target) ?? ".";
        FileStream probe;
        try
        {
            // Made and removed as the handle closes: a probe that was not made leaves nothing to remove.
            probe = CreateTemporary(target, FileOptions.DeleteOnClose, out _);
        }
        catch (UnauthorizedAccessException)
        {
            return $"no file can be written in the folder {folder} (permission denied)";
        }
        catch (IOException ex)
        {
            return $"no file can be written in the folder {folder} ({ex.Message.ReplaceLineEndings(" ").TrimEnd('.')})";
        }

        try
        {
            using (probe)
            {
                probe.Write(new byte[probeLength]);
                probe.Flush(flushToDisk: true);
            }

            return null;
        }
        catch (IOException ex)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the folder {folder} has no room for {probeLength} bytes more ({ex.Message.ReplaceLineEndings(" ").TrimEnd('.')})");
        }
    }

    /// <summary>
    /// The temporary files that writes of <paramref name="path"/> left beside the file they replace, told by the mark
    /// of their names; none when the folder cannot be read. Each holds a write that never finished, or one still going
    /// on in another run: only the run that holds the file may remove them (<see cref="FileHold.RemoveLeftovers"/>).
    /// </summary>
    public static IReadOnlyList<string> LeftoversOf(string path)
    {
        try
        {
            return LeftoversOfTarget(FileNode.TargetOf(path, "a file", out _));
        }
        catch (IOException)
        {
            // A leftover takes room and nothing else: the file it was to replace is the truth.
            return [];
        }
    }

    /// <summary>
    /// Removes what killed writes of <paramref name="target"/> (the held file) left beside it, and gives the paths
    /// removed. Only a plain file named by a write's own mark goes, never a link or a folder of such a name; one that
    /// cannot be removed stays (it takes room and nothing else). Only the hold calls it: no write of another run can be
    /// going on.
    /// </summary>
    internal static IReadOnlyList<string> RemoveLeftoversOf(string target)
    {
        var removed = new List<string>();
        foreach (var leftover in LeftoversOfTarget(target))
        {
            try
            {
                if (File.GetAttributes(leftover) is var attributes && (attributes & (FileAttributes.ReparsePoint | FileAttributes.Directory)) == 0)
                {
                    File.Delete(leftover);
                    removed.Add(leftover);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Left where it is: the file it was to replace is the truth.
            }
        }

        return removed;
    }

    private static IReadOnlyList<string> LeftoversOfTarget(string target)
    {
        try
        {
            var stem = StemOf(Path.GetFileName(target));
            return [.. Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(target) ?? ".", "*" + TemporaryExtension)
                .Where(file => IsTemporaryOf(Path.GetFileName(file), stem))
                .Order(StringComparer.Ordinal)];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover takes room and nothing else: the file it was to replace is the truth.
            return [];
        }
    }

    // A name no file has, beside the target, made and opened at once so that no other write can take it.
    private static FileStream CreateTemporary(string target, FileOptions options, out string temporaryPath)
    {
        var folder = Path.GetDirectoryName(target) ?? ".";
        var stem = StemOf(Path.GetFileName(target));
        for (var attempt = 1; ; attempt++)
        {
            var random = Path.GetRandomFileName().Replace(".", "", StringComparison.Ordinal)[..RandomLength];
            temporaryPath = Path.Combine(folder, stem + TemporaryMark + random + CheckOf(stem, random) + TemporaryExtension);
            try
            {
                return new FileStream(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, options);
            }
            catch (IOException) when (attempt < 4 && File.Exists(temporaryPath))
            {
                // Another write drew the same name: draw again.
            }
            catch (Exception ex) when (NamesTemporary(ex, temporaryPath))
            {
                throw Renamed(ex, temporaryPath, target);
            }
        }
    }

    // "preferences.json" as it is; a longer name as its start and a hash of the whole, so leftovers are told apart.
    internal static string StemOf(string name)
    {
        if (name.Length <= KeptNameLength)
        {
            return name;
        }

        var kept = KeptNameLength - HashLength - 1;
        if (char.IsHighSurrogate(name[kept - 1]))
        {
            kept--;
        }

        return name[..kept] + "~" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)).AsSpan(0, HashLength / 2));
    }

    private static bool IsTemporaryOf(string fileName, string stem)
    {
        var mark = stem.Length + TemporaryMark.Length;
        if (fileName.Length != mark + RandomLength + CheckLength + TemporaryExtension.Length
            || !fileName.StartsWith(stem + TemporaryMark, StringComparison.Ordinal)
            || !fileName.EndsWith(TemporaryExtension, StringComparison.Ordinal))
        {
            return false;
        }

        var random = fileName.AsSpan(mark, RandomLength);
        return random.IndexOfAnyExcept(NameCharacters) < 0
            && fileName.AsSpan(mark + RandomLength, CheckLength).SequenceEqual(CheckOf(stem, random.ToString()));
    }

    // Two characters that follow from the name and the random part: a name somebody gave passes by chance once in 1,296.
    private static string CheckOf(string stem, string random)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(stem + TemporaryMark + random));
        var value = BitConverter.ToUInt16(hash, 0) % (NameCharacters.Length * NameCharacters.Length);
        return new string([NameCharacters[value / NameCharacters.Length], NameCharacters[value % NameCharacters.Length]]);
    }

    // The system names the file it refused, which is the write's own temporary one; the person asked for the file.
    private static bool NamesTemporary(Exception failure, string temporaryPath)
        => failure is IOException or UnauthorizedAccessException && failure.Message.Contains(temporaryPath, StringComparison.Ordinal);

    private static Exception Renamed(Exception failure, string temporaryPath, string target)
    {
        var message = failure.Message.Replace(temporaryPath, target, StringComparison.Ordinal);
        return failure is UnauthorizedAccessException
            ? new UnauthorizedAccessException(message, failure)
            : new IOException(message, failure) { HResult = failure.HResult };
    }

    /// <summary>Deletes <paramref name="path"/> if it can; a file that stays is a leftover that takes room and nothing else.</summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The write's own failure is the one to report; a leftover is found and removed later.
        }
    }
}
