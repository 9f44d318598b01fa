namespace Platform.Preferences;

/// <summary>
/// Writes a whole file so that its path holds, at every moment, either the earlier file or the whole new one: the
/// bytes go to a temporary file beside it (in the same folder, so on the same file system), reach the disk, and are
/// then renamed over it. A program killed while writing leaves the earlier file and, at worst, the temporary one; a
/// write that fails removes the temporary file it made. The preference file, the SDK stand-ins' records and the
/// player program's pictures are written this way.
/// </summary>
public static class DurableFile
{
    /// <summary>
    /// Puts <paramref name="bytes"/> at <paramref name="path"/> by way of <paramref name="temporaryPath"/> (a file
    /// in the same folder), replacing what is there only once they are all on the disk.
    /// </summary>
    /// <exception cref="IOException">The temporary file could not be written or renamed; the earlier file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or a file in the way refuses the write; the earlier file is untouched.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string temporaryPath) => Replace(path, bytes, temporaryPath, static stream => stream);

    /// <summary>
    /// <see cref="Replace(string, ReadOnlySpan{byte}, string)"/>, writing through the stream that
    /// <paramref name="through"/> makes of the temporary file's (tests stop or watch the write there).
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string temporaryPath, Func<Stream, Stream> through)
    {
        ArgumentNullException.ThrowIfNull(through);
        try
        {
            using (var file = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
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
            File.Move(temporaryPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporaryPath);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The write's own failure is the one to report; the next write replaces what is left.
        }
    }
}
