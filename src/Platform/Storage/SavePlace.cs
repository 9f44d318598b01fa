namespace Platform.Storage;

/// <summary>
/// Where the next whole write of a kept file goes, and whether it may go at all, as its load left them: the file's
/// own path; the file a link there ended at, once a damaged file was set aside through the link (the link then ends
/// at no file, and a write through it is refused); nowhere while a file that must not be written over is there (one
/// that could not be read, or damaged and not moved aside); or nowhere for the rest of the run (another run holds
/// the file, or it is no file). The preference file and the SDK stand-ins' records keep theirs here, so they agree.
/// Not thread-safe: its owner guards it.
/// </summary>
public sealed class SavePlace
{
    private string? setAsideTarget;
    private string? protectedReason;
    private bool isOff;

    /// <param name="path">The kept file's full path, as its owner names it (it may be a link).</param>
    public SavePlace(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
    }

    /// <summary>The kept file's path, as its owner names it.</summary>
    public string Path { get; }

    /// <summary>True while the file there must not be written over (it could not be read or moved aside).</summary>
    public bool IsProtecting => protectedReason is not null;

    /// <summary>True when no write goes to the file for the rest of the run.</summary>
    public bool IsOff => isOff;

    /// <summary>A fresh load: writes go to <see cref="Path"/> again, and no file is protected. Writes turned off stay off.</summary>
    public void Reset()
    {
        setAsideTarget = null;
        protectedReason = null;
    }

    /// <summary>No write goes to the file for the rest of the run; the owner says why once, where it turns them off.</summary>
    public void TurnOff() => isOff = true;

    /// <summary>The file there must not be written over while it is there: <paramref name="reason"/> says why ("the file could not be read").</summary>
    public void Protect(string reason) => protectedReason = reason ?? throw new ArgumentNullException(nameof(reason));

    /// <summary>
    /// Moves the damaged file at <see cref="Path"/> aside, untouched (<see cref="DamagedFile"/>), and gives where it
    /// went; the next write goes where it was, so a link to it works again. When it cannot be moved, it is protected
    /// with <paramref name="whyProtected"/>, null is given and <paramref name="failure"/> says why.
    /// </summary>
    public string? SetAside(string whyProtected, out Exception? failure)
    {
        try
        {
            var aside = DamagedFile.SetAside(Path, out var target);
            setAsideTarget = target == Path ? null : target;
            failure = null;
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Protect(whyProtected);
            failure = ex;
            return null;
        }
    }

    /// <summary>
    /// Where the next write goes, or null when none may go now. Then <paramref name="whyNot"/> is the protection's
    /// reason, or null when writes are off for the run. A protected file that is gone (a person removed it) protects
    /// nothing any more: the write goes to <see cref="Path"/>.
    /// </summary>
    public string? NextWrite(out string? whyNot)
    {
        whyNot = null;
        if (isOff)
        {
            return null;
        }

        if (protectedReason is not null)
        {
            if (File.Exists(Path) || Directory.Exists(Path))
            {
                whyNot = protectedReason;
                return null;
            }

            protectedReason = null;
        }

        return setAsideTarget ?? Path;
    }

    /// <summary>The write <see cref="NextWrite"/> gave went through: the file is whole at <see cref="Path"/>, and the next goes there.</summary>
    public void Written() => setAsideTarget = null;
}
