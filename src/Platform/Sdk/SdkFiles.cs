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
    /// Takes this run's hold on the record at <paramref name="path"/> until <paramref name="runtime"/> is disposed
    /// (<see cref="FileHold"/>), and removes what killed writes of it left: no write of another run can be going on.
    /// False when another run holds it: nothing is removed, and the record is read but must not be written, or each
    /// run would write over the other's. Call before reading the record.
    /// </summary>
    public static bool Hold(SdkRuntime runtime, string path, string sdk, string record)
    {
        FileHold? hold;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            hold = FileHold.TryTake(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Where no lock can be made no record can be written either: each write reports its own failure.
            return true;
        }

        if (hold is null)
        {
            runtime.Log(SdkLogLevel.Error, sdk, $"The {record} \"{path}\" is in use by another run; it is read, and what this run changes is kept for this run only.");
            return false;
        }

        runtime.DisposeWith(hold);
        DurableFile.RemoveLeftovers(hold);
        return true;
    }
}
