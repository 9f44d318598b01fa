using Platform.Storage;

namespace Platform.Sdk;

/// <summary>File helpers of the stand-ins that keep data across runs.</summary>
internal static class SdkFiles
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="text"/> so that a kill at any moment leaves
    /// the old file or the new one, never a torn one (<see cref="DurableFile"/>).
    /// </summary>
    public static void WriteAtomically(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        DurableFile.Replace(full, System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Removes the temporary files that killed writes of <paramref name="path"/> left beside it: each names a
    /// write that never finished, and the record itself is the truth. Call before reading the record.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        foreach (var leftover in DurableFile.LeftoversOf(path))
        {
            DurableFile.TryDelete(leftover);
        }
    }
}
