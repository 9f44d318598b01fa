using System.Security.Cryptography;

namespace Platform.Storage;

/// <summary>
/// Where the next whole write of a kept file goes, and whether it may go at all, in one value (<see cref="State"/>):
/// the file's own path, or the file a link there ended at once a damaged file was set aside through the link;
/// nowhere while a file that must not be written over is there; or nowhere for the rest of the run. The preference
/// file and the SDK stand-ins' records keep theirs here, so they agree. Not thread-safe: its owner guards it.
/// </summary>
/// <remarks>
/// A write replaces only what this run last read or wrote, as an editor saves only over the file it opened: before
/// each write the file there is compared with that (or with nothing, where this run found none), and where it holds
/// something else (a backup put back, a hand edit, another profile's folder moved in, another run's save), it is kept
/// and nothing more is written in this run. A file that is gone holds nobody's work, so a write then goes on; so does
/// one that holds no record at all (emptied, or cut short by another program's half-done write, as a full disk leaves
/// it), which is first set aside untouched, as a load sets a damaged file aside. Given
/// the run's <see cref="FileHold"/>, each write first asks the hold whether it still holds the file
/// (<see cref="FileHold.Confirm"/>), so that no other run of the game can write between that comparison and the write.
/// </remarks>
public sealed class SavePlace
{
    // A kept file of the host is a few kilobytes; one beyond this is not what this run saw there.
    private const long LargestCompared = 16 << 20;

    private readonly FileHold? hold;
    private readonly Func<byte[], string?> whyNoRecord;

    /// <param name="path">The kept file's full path, as its owner names it (it may be a link), or the held file's.</param>
    /// <param name="hold">The run's hold on the file, whose <see cref="FileHold.FilePath"/> <paramref name="path"/> then is; null where it is not held.</param>
    /// <param name="whyNoRecord">
    /// Why the bytes found at the file are no record of its kind at all, which its load would set aside as damaged (a
    /// phrase, "it is not complete, valid JSON"); null where they are one, though not this run's (a backup, a later
    /// version's). Without it, only an empty file is none.
    /// </param>
    public SavePlace(string path, FileHold? hold = null, Func<byte[], string?>? whyNoRecord = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        this.hold = hold;
        this.whyNoRecord = whyNoRecord ?? (static _ => null);
        State = SaveState.OpenAt(path);
    }

    /// <summary>The kept file's path, as its owner names it.</summary>
    public string Path { get; }

    /// <summary>Where the next write goes, why not, and what this run last saw there.</summary>
    public SaveState State { get; private set; }

    /// <summary>
    /// A fresh load: writes go to <see cref="Path"/> again, no file is protected, and nothing is seen there until the
    /// load says what it read. Writes over for the run stay over.
    /// </summary>
    public void Reset()
    {
        if (!State.IsOverForTheRun)
        {
            State = SaveState.OpenAt(Path);
        }
    }

    /// <summary>No write goes to the file for the rest of the run; the owner says why once, where it turns them off.</summary>
    public void TurnOff() => State = State with { Way = SaveWay.Off, WhyNot = null };

    /// <summary>The file there must not be written over while it is there: <paramref name="reason"/> says why ("the file could not be read").</summary>
    public void Protect(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        if (!State.IsOverForTheRun)
        {
            State = State with { Way = SaveWay.Protected, WhyNot = reason };
        }
    }

    /// <summary>The load read <paramref name="bytes"/> at the file: what a write must still find there.</summary>
    public void Seen(ReadOnlySpan<byte> bytes) => State = State with { Seen = HashOf(bytes) };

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
            State = State with { Target = target, Seen = null };
            failure = null;
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Why it could not be moved goes with every refusal to write over it: a player can mend only what is named.
            Protect($"{whyProtected} ({Phrase(ex)})");
            failure = ex;
            return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> whole where the next write goes (<see cref="DurableFile"/>), making its folder
    /// when missing; false when none may go now. Then <paramref name="whyNot"/> is the reason (a protection's, or why
    /// writes are lost for the run), or null when the owner turned writes off. A protected file that is gone (a person
    /// removed it) protects nothing any more. <paramref name="notice"/> tells, once, that the hold was taken again
    /// before the write; <paramref name="setAside"/>, that a file found there changed into no record at all was set
    /// aside before it.
    /// </summary>
    /// <exception cref="IOException">The write failed; the earlier file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder refuses the write; the earlier file is untouched.</exception>
    public bool TryWrite(ReadOnlySpan<byte> bytes, Func<Stream, Stream>? through, out string? whyNot, out string? notice, out SetAsideOnWrite? setAside)
    {
        notice = whyNot = null;
        setAside = null;
        if (State.IsOverForTheRun || (State.Way == SaveWay.Protected && (File.Exists(State.Target) || Directory.Exists(State.Target))))
        {
            whyNot = State.WhyNot;
            return false;
        }

        string? heldAgain = null;
        if (hold is not null)
        {
            switch (hold.Confirm(out var said))
            {
                case HoldCheck.Lost:
                    return Lose(said!, out whyNot);
                case HoldCheck.TakenAgain:
                    heldAgain = said;
                    break;
            }
        }

        if (ChangeOnDisk(heldAgain, out setAside) is { } change)
        {
            return Lose(change, out whyNot);
        }

        if (heldAgain is not null)
        {
            notice = $"{heldAgain}; this run holds it again and saves there";
        }

        var target = State.Target;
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

        State = SaveState.OpenAt(Path) with { Seen = HashOf(bytes) };
        return true;
    }

    private bool Lose(string reason, out string? whyNot)
    {
        State = State with { Way = SaveWay.Lost, WhyNot = reason };
        whyNot = reason;
        return false;
    }

    // Why the file there is not what this run last read or wrote there, after what the hold found (or null), or null
    // when it is, or when nothing is there (nobody's work); a file that cannot be read to tell is taken as changed. One
    // changed into no record at all is nobody's work either: it is set aside (setAside says where) and null given.
    private string? ChangeOnDisk(string? heldAgain, out SetAsideOnWrite? setAside)
    {
        setAside = null;
        var target = State.Target;
        byte[] bytes;
        try
        {
            using var file = FileNode.OpenFile(target, FileAccess.Read, "a file");
            bytes = FileNode.ReadAll(file, LargestCompared);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (NotAFileException ex)
        {
            // A folder in the way refuses the write by itself, saying so; a fifo or a device would be replaced.
            return FileNode.KindOf(target) == FileKind.Folder ? null : After(heldAgain, $"{ex.Phrase}: it was put there during this run");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return After(heldAgain, $"{target} could not be read to tell whether it changed during this run ({Phrase(ex)})");
        }

        if (bytes.Length <= LargestCompared && HashOf(bytes) == State.Seen)
        {
            return null;
        }

        var how = State.Seen is null ? "a file is there where this run found none" : "it no longer holds what this run last read or wrote there";
        var change = heldAgain is null
            ? $"{target} changed on disk during this run: {how}"
            : $"{heldAgain}, and {target} changed on disk meanwhile: {how}";
        if ((bytes.Length == 0 ? "it is empty" : whyNoRecord(bytes)) is not { } reason)
        {
            return change;
        }

        try
        {
            // Moved untouched, as a load moves a damaged file: what somebody meant to put there may still be read in it.
            // Through a link, the file it ends at is moved, and the write goes there: the link works again.
            var aside = DamagedFile.SetAside(target, out var moved);
            State = State with { Target = moved, Seen = null };
            setAside = new SetAsideOnWrite(moved, reason, aside);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{change}, and it holds no record ({reason}) but could not be moved aside ({Phrase(ex)})";
        }
    }

    private static string After(string? heldAgain, string phrase) => heldAgain is null ? phrase : $"{heldAgain}, and {phrase}";

    private static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private static string Phrase(Exception ex) => ex.Message.ReplaceLineEndings(" ").TrimEnd('.');
}
