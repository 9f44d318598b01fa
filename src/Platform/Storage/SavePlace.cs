using System.Security.Cryptography;

namespace Platform.Storage;

/// <summary>
/// Where the next whole write of a kept file goes, and whether it may go at all, as its load left them: the file's
/// own path; the file a link there ended at, once a damaged file was set aside through the link (the link then ends
/// at no file, and a write through it is refused); nowhere while a file that must not be written over is there (one
/// that could not be read, or damaged and not moved aside); or nowhere for the rest of the run (another run holds
/// the file, it is no file, or the run's hold on it was lost). The preference file and the SDK stand-ins' records
/// keep theirs here, so they agree. Not thread-safe: its owner guards it.
/// </summary>
/// <remarks>
/// Given the run's <see cref="FileHold"/>, each write first asks the hold whether it still holds the file
/// (<see cref="FileHold.Confirm"/>). Where the hold had to be taken again, the file must still hold what this run
/// last read or wrote there (or nothing): otherwise another run saved there while the hold was lost, and writing
/// would replace that run's work, so nothing more is written for the rest of the run.
/// </remarks>
public sealed class SavePlace
{
    // A kept file of the host is a few kilobytes; one beyond this is not what this run saw there.
    private const long LargestCompared = 16 << 20;

    private readonly FileHold? hold;
    private string? setAsideTarget;
    private string? protectedReason;
    private string? lostReason;
    private bool isOff;

    // A hash of what this run last read or wrote at the file; null while that was nothing.
    private byte[]? seen;

    /// <param name="path">The kept file's full path, as its owner names it (it may be a link), or the held file's.</param>
    /// <param name="hold">The run's hold on the file, whose <see cref="FileHold.FilePath"/> <paramref name="path"/> then is; null where it is not held.</param>
    public SavePlace(string path, FileHold? hold = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        this.hold = hold;
    }

    /// <summary>The kept file's path, as its owner names it.</summary>
    public string Path { get; }

    /// <summary>True while the file there must not be written over (it could not be read or moved aside).</summary>
    public bool IsProtecting => protectedReason is not null;

    /// <summary>True when no write goes to the file for the rest of the run.</summary>
    public bool IsOff => isOff || lostReason is not null;

    /// <summary>True once the run's hold on the file was lost to another run: writing would replace what that run saved.</summary>
    public bool IsHoldLost => lostReason is not null;

    /// <summary>A fresh load: writes go to <see cref="Path"/> again, and no file is protected. Writes turned off stay off.</summary>
    public void Reset()
    {
        setAsideTarget = null;
        protectedReason = null;
        seen = null;
    }

    /// <summary>No write goes to the file for the rest of the run; the owner says why once, where it turns them off.</summary>
    public void TurnOff() => isOff = true;

    /// <summary>The file there must not be written over while it is there: <paramref name="reason"/> says why ("the file could not be read").</summary>
    public void Protect(string reason) => protectedReason = reason ?? throw new ArgumentNullException(nameof(reason));

    /// <summary>The load read <paramref name="bytes"/> at the file: what a write after a lost hold must still find there.</summary>
    public void Seen(ReadOnlySpan<byte> bytes) => seen = SHA256.HashData(bytes);

    /// <summary>
    /// Moves the damaged file at <see cref="Path"/> aside, untouched (<see cref="DamagedFile"/>), and gives where it
    /// went; the next write goes where it was, so a link to it works again. When it cannot be moved, it is protected
    /// with <paramref name="whyProtected"/> and the failure's words, null is given and <paramref name="failure"/> says why.
    /// </summary>
    public string? SetAside(string whyProtected, out Exception? failure)
    {
        try
        {
            var aside = DamagedFile.SetAside(Path, out var target);
            setAsideTarget = target == Path ? null : target;
            seen = null;
            failure = null;
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Why it could not be moved goes with every refusal to write over it: a player can mend only what is named.
            Protect($"{whyProtected} ({ex.Message.ReplaceLineEndings(" ").TrimEnd('.')})");
            failure = ex;
            return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> whole where the next write goes (<see cref="DurableFile"/>), making its folder
    /// when missing; false when none may go now. Then <paramref name="whyNot"/> is the reason (a protection's, or the
    /// lost hold's), or null when writes are off for the run. A protected file that is gone (a person removed it)
    /// protects nothing any more. <paramref name="notice"/> tells, once, that the hold was taken again before the write.
    /// </summary>
    /// <exception cref="IOException">The write failed; the earlier file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder refuses the write; the earlier file is untouched.</exception>
    public bool TryWrite(ReadOnlySpan<byte> bytes, Func<Stream, Stream>? through, out string? whyNot, out string? notice)
    {
        notice = null;
        whyNot = lostReason;
        if (IsOff)
        {
            return false;
        }

        if (protectedReason is not null)
        {
            if (File.Exists(Path) || Directory.Exists(Path))
            {
                whyNot = protectedReason;
                return false;
            }

            protectedReason = null;
        }

        if (hold is not null && !IsStillHeld(out whyNot, out notice))
        {
            return false;
        }

        var target = setAsideTarget ?? Path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
        through ??= static stream => stream;
        if (hold is null)
        {
            DurableFile.Replace(target, bytes, through);
        }
        else
        {
            // The held file, as the hold found it: a link re-pointed since leads this run nowhere else.
            DurableFile.ReplaceTarget(target, bytes, through);
        }

        setAsideTarget = null;
        seen = SHA256.HashData(bytes);
        return true;
    }

    // Whether the hold still holds the file, taken again where it must be and nobody wrote meanwhile.
    private bool IsStillHeld(out string? whyNot, out string? notice)
    {
        whyNot = notice = null;
        switch (hold!.Confirm(out var said))
        {
            case HoldCheck.Held:
                return true;
            case HoldCheck.TakenAgain when IsAsSeen():
                notice = $"{said}; this run holds it again and saves there";
                return true;
            case HoldCheck.TakenAgain:
                lostReason = $"{said}, and another run saved {Path} meanwhile";
                break;
            default:
                lostReason = said;
                break;
        }

        whyNot = lostReason;
        return false;
    }

    // Whether the file holds what this run last read or wrote there; nothing there is nobody's work.
    private bool IsAsSeen()
    {
        try
        {
            using var file = FileNode.OpenFile(Path, FileAccess.Read, "a file");
            var bytes = FileNode.ReadAll(file, LargestCompared);
            return seen is not null && bytes.Length <= LargestCompared && SHA256.HashData(bytes).AsSpan().SequenceEqual(seen);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
