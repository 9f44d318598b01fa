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
/// The temporary file is named by the write: <c>NAME.RANDOM.tmp</c>, where a name longer than 32 characters is cut
/// to its first 23 and a hash of the whole (<c>NAME-START~HASH.RANDOM.tmp</c>). So it is at most 48 characters
/// long and fits in any folder the file itself fits in, and it is made only when no file has its name, so two
/// writes never share one.
/// </para>
/// <para>
/// A path that is a symbolic link (or a link to a link) is written at the file the link ends at, and the links stay
/// as they are. A link that ends at no file is refused: it is left as it is and nothing is made.
/// </para>
/// </remarks>
public static class DurableFile
{
    private const string TemporaryExtension = ".tmp";

    // Longer names are cut: the temporary name must fit wherever the file's own does, whatever its length.
    private const int KeptNameLength = 32;
    private const int HashLength = 8;
    private const int RandomLength = 11;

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
    {
        ArgumentNullException.ThrowIfNull(through);
        var target = TargetOf(path);
        var file = CreateTemporary(target, FileOptions.None, out var temporaryPath);
        try
        {
            using (file)
            {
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
        catch
        {
            TryDelete(temporaryPath);
            throw;
        }
    }

    /// <summary>
    /// Why a <see cref="Replace(string, ReadOnlySpan{byte})"/> of <paramref name="path"/> could not even start (a
    /// phrase, such as "no file can be written in the folder /data (permission denied)"), or null when it can. Tried
    /// with a temporary file of the kind the write makes, in the folder it makes it in, removed at once.
    /// </summary>
    public static string? CannotReplace(string path)
    {
        string target;
        try
        {
            target = TargetOf(path);
        }
        catch (IOException ex)
        {
            return ex.Message.ReplaceLineEndings(" ").TrimEnd('.');
        }

        // Trying is the one answer that holds for modes, access lists, read-only mounts and the user the program runs as.
        var folder = Path.GetDirectoryName(target) ?? ".";
        try
        {
            // Made and removed as the handle closes: a probe that was not made leaves nothing to remove.
            CreateTemporary(target, FileOptions.DeleteOnClose, out _).Dispose();
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"no file can be written in the folder {folder} (permission denied)";
        }
        catch (IOException ex)
        {
            return $"no file can be written in the folder {folder} ({ex.Message.ReplaceLineEndings(" ")})";
        }
    }

    /// <summary>
    /// The file a write of <paramref name="path"/> replaces: its full path, or for a symbolic link, the file that
    /// the link, and any link it leads to, ends at.
    /// </summary>
    /// <exception cref="IOException">The links end at no file, or go round in a loop.</exception>
    public static string TargetOf(string path)
    {
        var full = Path.GetFullPath(path);
        if (new FileInfo(full).LinkTarget is null)
        {
            return full;
        }

        var target = File.ResolveLinkTarget(full, returnFinalTarget: true)!;
        return target.Exists
            ? target.FullName
            : throw new IOException($"{full} is a symbolic link to {target.FullName}, which does not exist; the link is left as it is.");
    }

    /// <summary>
    /// The temporary files that writes of <paramref name="path"/> left beside the file they replace (a killed
    /// write leaves one); none when the folder cannot be read. Each holds a write that never finished.
    /// </summary>
    public static IReadOnlyList<string> LeftoversOf(string path)
    {
        try
        {
            var target = TargetOf(path);
            var stem = StemOf(Path.GetFileName(target));
            return [.. Directory.EnumerateFiles(Path.GetDirectoryName(target) ?? ".", "*" + TemporaryExtension).Where(file => IsTemporaryOf(Path.GetFileName(file), stem))];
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
            temporaryPath = Path.Combine(folder, stem + "." + Path.GetRandomFileName().Replace(".", "", StringComparison.Ordinal) + TemporaryExtension);
            try
            {
                return new FileStream(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, options);
            }
            catch (IOException) when (attempt < 4 && File.Exists(temporaryPath))
            {
                // Another write drew the same name: draw again.
            }
        }
    }

    // "preferences.json" as it is; a longer name as its start and a hash of the whole, so leftovers are told apart.
    private static string StemOf(string name)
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
        => fileName.Length == stem.Length + 1 + RandomLength + TemporaryExtension.Length
           && fileName.StartsWith(stem, StringComparison.Ordinal)
           && fileName[stem.Length] == '.'
           && fileName.EndsWith(TemporaryExtension, StringComparison.Ordinal)
           && fileName.AsSpan(stem.Length + 1, RandomLength).IndexOfAnyExcept("abcdefghijklmnopqrstuvwxyz0123456789") < 0;

    /// <summary>Deletes <paramref name="path"/> if it can; a file that stays is a leftover that takes room and nothing else.</summary>
    internal static void TryDelete(string path)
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
