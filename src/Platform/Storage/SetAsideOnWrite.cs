namespace Platform.Storage;

/// <summary>
/// A file that a write found changed on disk into no record at all (emptied, cut short), and set aside untouched
/// before it wrote in its place (<see cref="SavePlace.TryWrite"/>).
/// </summary>
/// <param name="Path">The file that was found: the kept file, or the file its link ends at.</param>
/// <param name="Reason">Why it is no record, as a clause: "it is empty".</param>
/// <param name="AsidePath">Where it was moved (<c>NAME.damaged-N</c>).</param>
public sealed record SetAsideOnWrite(string Path, string Reason, string AsidePath);
