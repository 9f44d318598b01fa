namespace Platform.Storage;

/// <summary>
/// Where the next whole write of a kept file goes, why it may not go, and what this run last saw there
/// (<see cref="SavePlace"/>).
/// </summary>
/// <param name="Way">Whether the next write may go.</param>
/// <param name="Target">The file the next write replaces: the kept file's path, or, once a damaged file was set aside through a link, the file the link ended at.</param>
/// <param name="WhyNot">Why no write goes (a phrase), with <see cref="SaveWay.Protected"/> and <see cref="SaveWay.Lost"/>; null otherwise.</param>
/// <param name="Seen">
/// The SHA-256 of what this run last read or wrote at <paramref name="Target"/>, in lower-case hex; null when that was
/// nothing. A write goes only where the file still holds it, or nothing.
/// </param>
public readonly record struct SaveState(SaveWay Way, string Target, string? WhyNot, string? Seen)
{
    /// <summary>A place no write has read or written yet: writes go to <paramref name="path"/>, where nothing was seen.</summary>
    public static SaveState OpenAt(string path) => new(SaveWay.Open, path, null, null);

    /// <summary>True when no write goes for the rest of the run.</summary>
    public bool IsOverForTheRun => Way is SaveWay.Off or SaveWay.Lost;
}
