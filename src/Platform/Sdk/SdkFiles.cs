namespace Platform.Sdk;

/// <summary>File helpers of the stand-ins that keep data across runs.</summary>
internal static class SdkFiles
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="text"/> so that a kill at any moment leaves
    /// the old file or the new one, never a torn one: write a temporary file beside it, flush it to
    /// disk, then rename it over the old one.
    /// </summary>
    public static void WriteAtomically(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = full + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Moves a damaged file aside under a name that takes nothing over, and returns that name.</summary>
    public static string SetAside(string path)
    {
        var aside = path + ".damaged";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = path + ".damaged." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        File.Move(path, aside);
        return aside;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write replaces it.
        }
    }
}
