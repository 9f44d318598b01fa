using System.Globalization;

namespace Platform.Storage;

/// <summary>
/// Sets a damaged file aside, untouched, so that a fresh one can take its place: it is renamed, beside itself, to
/// <c>NAME.damaged-N</c> with N the first number from 1 that no file has, so an earlier aside is never written over.
/// The preference file and the SDK stand-ins' records are set aside this way (through <see cref="SavePlace"/>). Only a
/// regular file is moved: a device, a fifo or a socket is nobody's damaged record, and stays where it is. Nor is a
/// file that another run holds locked: it is that run's (its lock file, given by mistake as a record), whatever it
/// holds, and whatever the runtime's own file locking is switched to.
/// </summary>
/// <remarks>
/// A path that is a symbolic link (or a link to a link) sets aside the file the link ends at, and the links stay as
/// they are. The link then ends at no file, and a write through it is refused (<see cref="DurableFile"/>), so the
/// fresh file is written at the file that was moved: the link works again.
/// </remarks>
internal static class DamagedFile
{
    private const string AsideSuffix = ".damaged-";

    /// <summary>Moves the file at <paramref name="path"/> (or the file its links end at) aside, and returns where it went.</summary>
    /// <param name="path">The damaged file, or a link to it.</param>
    /// <param name="target">The file that was moved, where the fresh one is to be written.</param>
    /// <exception cref="IOException">The links end at no file or go round in a loop, what they end at is no regular file, another run holds it locked, or the move failed; nothing was moved.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder refuses the move; nothing was moved.</exception>
    public static string SetAside(string path, out string target)
    {
        target = FileNode.TargetOf(path, "a file", out _);

        // Kept open, with a shared lock, while it is moved: another run's lock cannot come between the look and the move.
        using var file = FileNode.OpenFile(target, FileAccess.Read, "a file");
        if (FileLock.IsLockedElsewhere(file))
        {
            throw new IOException($"{target} is held locked by another run of the game, whose lock file it may be");
        }

        for (var number = 1; number < int.MaxValue; number++)
        {
            var aside = target + AsideSuffix + number.ToString(CultureInfo.InvariantCulture);
            if (IsTaken(aside))
            {
                continue;
            }

            try
            {
                // No overwrite: an earlier aside is somebody's data too.
                File.Move(target, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (IsTaken(aside))
            {
                // Taken between the look and the move: try the next number.
            }
        }

        throw new IOException($"{target} could not be moved aside: every name for it is taken.");
    }

    // A link counts whether or not it ends at a file: File.Exists sees the link itself.
    private static bool IsTaken(string path) => File.Exists(path) || Directory.Exists(path);
}
