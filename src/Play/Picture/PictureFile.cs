using Platform.Preferences;

namespace Play.Picture;

/// <summary>
/// Writes a picture so that the file at its path is at every moment either the earlier picture or the whole new
/// one: the bytes go to a temporary file beside it (in the same folder, so on the same file system), reach the
/// disk, and are then renamed over it. A program killed while writing leaves the earlier picture and, at worst, a
/// temporary file named <c>NAME.png.*.tmp</c> beside it (<see cref="DurableFile"/>); a write that fails removes it.
/// </summary>
internal static class PictureFile
{
    /// <summary>Puts <paramref name="bytes"/> at <paramref name="path"/>, replacing what is there only once they are all written.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes) => Replace(path, bytes, static stream => stream);

    /// <summary>
    /// <see cref="Replace(string, ReadOnlySpan{byte})"/>, writing through the stream that <paramref name="through"/>
    /// makes of the temporary file's (the tests stop or watch the write there).
    /// </summary>
    internal static void Replace(string path, ReadOnlySpan<byte> bytes, Func<Stream, Stream> through)
    {
        // A name of its own, so that two programs drawing the same picture never write into one temporary file.
        var full = Path.GetFullPath(path);
        DurableFile.Replace(full, bytes, TemporaryBeside(full), through);
    }

    /// <summary>Why no file can be made in <paramref name="folder"/> (a line), or null when one can: tried with a temporary file, removed at once.</summary>
    public static string? CannotWriteIn(string folder)
    {
        // Trying is the one answer that holds for modes, access lists, read-only mounts and the user the program runs as.
        var probe = TemporaryBeside(Path.Combine(Path.GetFullPath(folder), "probe"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "permission denied";
        }
        catch (IOException ex)
        {
            TryDelete(probe);
            return ex.Message.ReplaceLineEndings(" ");
        }
    }

    private static string TemporaryBeside(string full)
        => Path.Combine(Path.GetDirectoryName(full) ?? ".", Path.GetFileName(full) + "." + Path.GetRandomFileName().Replace(".", "", StringComparison.Ordinal) + ".tmp");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The write's own failure is the one to report.
        }
    }
}
