namespace Platform.Preferences;

/// <summary>What went wrong with a preference file; see <see cref="PreferenceProblem"/>.</summary>
public enum PreferenceProblemKind
{
    /// <summary>
    /// The file was read but is not a valid preference file (not UTF-8 JSON, another format or version,
    /// truncated, a duplicate key, a value of the wrong kind). It was moved aside, or, when that failed,
    /// left in place and protected from being saved over. The store started empty.
    /// </summary>
    Damaged,

    /// <summary>
    /// The file exists but could not be read (an I/O or permission error). It was left in place, the store
    /// started empty, and flushes refuse to replace the file.
    /// </summary>
    Unreadable,

    /// <summary>A flush did not make the store durable; the file on disk and the in-memory values are unchanged.</summary>
    WriteFailed,

    /// <summary>
    /// No failure: the run's hold on the file no longer held it (its lock file removed or replaced, its folder
    /// renamed), nobody else held it, and the hold took it again before the flush, which went on.
    /// </summary>
    HeldAgain,

    /// <summary>
    /// No failure: a flush found the file changed on disk into no preference file at all (emptied, cut short by
    /// another program's half-done write), which held nobody's progress; it moved the file aside, untouched, as a
    /// load moves a damaged one, and wrote the store in its place.
    /// </summary>
    FoundDamaged,
}
