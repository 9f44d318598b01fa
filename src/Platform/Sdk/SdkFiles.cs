using System.Text;
using Platform.Storage;

namespace Platform.Sdk;

/// <summary>File helpers of the stand-ins that keep data across runs.</summary>
internal static class SdkFiles
{
    // A stand-in's record is a few kilobytes; one beyond this is read as damaged rather than read without end.
    private const long LargestRecord = 16 << 20;

    /// <summary>
    /// Where the record at <paramref name="path"/> is read and written in this run (<see cref="SavePlace"/>), once
    /// this run's hold on it is taken until <paramref name="runtime"/> is disposed (<see cref="FileHold"/>) and what
    /// killed writes of it left is removed: no write of another run can be going on. Writes are off for the run, said
    /// once in the log, when another run holds it (each would write over the other's), when it cannot be held, and
    /// when it is no regular file; then nothing is removed. <paramref name="mayRead"/> is false when it is no regular
    /// file, which is not opened at all: a fifo would be waited on, a device read without end. Call before reading
    /// the record (<see cref="ReadText"/>). <paramref name="whyNoRecord"/> tells why a text is no record of its kind at
    /// all, as its load finds it damaged (null where it is one): a write that finds such a file there sets it aside.
    /// </summary>
    public static SavePlace Open(SdkRuntime runtime, string path, string sdk, string record, Func<string, string?> whyNoRecord, out bool mayRead)
    {
        var full = Path.GetFullPath(path);
        var place = new SavePlace(full);
        mayRead = true;
        if (FileNode.NotAFile(full, "a file") is { } notAFile)
        {
            runtime.Log(SdkLogLevel.Error, sdk, $"The {record} \"{path}\" is neither read nor written: {notAFile}. What this run changes is kept for this run only.");
            place.TurnOff();
            mayRead = false;
            return place;
        }

        FileHold? hold;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            hold = FileHold.TryTake(full);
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
        hold.RemoveLeftovers();
        return new SavePlace(hold.FilePath, hold, bytes => bytes.Length > LargestRecord ? TooLong : whyNoRecord(TextOf(bytes)));
    }

    /// <summary>
    /// The record's text (a byte-order mark left out), read from what <paramref name="place"/> keeps without ever
    /// waiting; null when there is none. What was read is what a later write must still find there, should the hold
    /// have to be taken again.
    /// </summary>
    /// <exception cref="IOException">It could not be read, is no regular file, or is too long to be a record.</exception>
    /// <exception cref="UnauthorizedAccessException">It refuses this user.</exception>
    public static string? ReadText(SavePlace place)
    {
        byte[] bytes;
        try
        {
            using var file = FileNode.OpenFile(place.Path, FileAccess.Read, "a file");
            bytes = FileNode.ReadAll(file, LargestRecord);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }

        if (bytes.Length > LargestRecord)
        {
            throw new IOException(TooLong);
        }

        place.Seen(bytes);
        return TextOf(bytes);
    }

    /// <summary>
    /// Replaces the record with <paramref name="text"/> so that a kill at any moment leaves the old file or the new
    /// one, never a torn one (<see cref="SavePlace.TryWrite"/>); false when no write may go now, and then
    /// <paramref name="whyNot"/> says why (null when writes are off for the run, as said where they were turned off).
    /// A hold taken again on the way is said in the log.
    /// </summary>
    /// <exception cref="IOException">The write failed; the earlier file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder refuses the write; the earlier file is untouched.</exception>
    public static bool TryWrite(SdkRuntime runtime, string sdk, string record, SavePlace place, string text, out string? whyNot)
    {
        var isWritten = place.TryWrite(Encoding.UTF8.GetBytes(text), null, out whyNot, out var notice, out var setAside);
        if (notice is not null)
        {
            runtime.Log(SdkLogLevel.Warning, sdk, $"The {record} \"{place.Path}\": {notice}.");
        }

        if (setAside is not null)
        {
            runtime.Log(SdkLogLevel.Warning, sdk, $"The {record} \"{setAside.Path}\" changed on disk during this run into no {record} at all: {setAside.Reason}. It was moved, untouched, to \"{setAside.AsidePath}\", and the {record} was written in its place.");
        }

        return isWritten;
    }

    private static string TooLong => $"it is longer than the {LargestRecord >> 20} MiB a record may have";

    // The text of a record's bytes, a byte-order mark left out.
    private static string TextOf(byte[] bytes)
        => new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes.AsSpan(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0));
}
