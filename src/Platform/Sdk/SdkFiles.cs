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
    /// Where the record at <paramref name="path"/> is written in this run (<see cref="SavePlace"/>), once this run's
    /// hold on it is taken until <paramref name="runtime"/> is disposed (<see cref="FileHold"/>) and what killed writes
    /// of it left is removed: no write of another run can be going on. Writes are off for the run, said once in the
    /// log, when another run holds it (each would write over the other's), and when it is no regular file; then
    /// nothing is removed. <paramref name="mayRead"/> is false when it is no regular file, which is not opened at all:
    /// a fifo would be waited on, a device read without end. Call before reading the record.
    /// </summary>
    public static SavePlace Open(SdkRuntime runtime, string path, string sdk, string record, out bool mayRead)
    {
        var place = new SavePlace(Path.GetFullPath(path));
        mayRead = true;
        if (FileNode.NotAFile(path, "a file") is { } notAFile)
        {
            runtime.Log(SdkLogLevel.Error, sdk, $"The {record} \"{path}\" is neither read nor written: {notAFile}. What this run changes is kept for this run only.");
            place.TurnOff();
            mayRead = false;
            return place;
        }

        FileHold? hold;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(place.Path)!);
            hold = FileHold.TryTake(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Unheld, a write could go over another run's: where no lock can be made, most often no record could be written either.
            runtime.Log(SdkLogLevel.Error, sdk, $"The {record} \"{path}\" cannot be held ({exception.Message.TrimEnd('.')}); it is read, and what this run changes is kept for this run only.");
            place.TurnOff();
            return place;
        }

        if (hold is null)
        {
            runtime.Log(SdkLogLevel.Error, sdk, $"The {record} \"{path}\" is in use by another run; it is read, and what this run changes is kept for this run only.");
            place.TurnOff();
            return place;
        }

        runtime.DisposeWith(hold);
        DurableFile.RemoveLeftovers(hold);
        return place;
    }
}
