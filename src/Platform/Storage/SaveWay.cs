namespace Platform.Storage;

/// <summary>Whether the next whole write of a kept file may go, and for how long it may not (<see cref="SaveState"/>).</summary>
public enum SaveWay
{
    /// <summary>The next write goes to <see cref="SaveState.Target"/>.</summary>
    Open,

    /// <summary>
    /// None goes while a file is at <see cref="SaveState.Target"/>, which must not be written over (it could not be
    /// read, or was damaged and could not be moved aside); once nothing is there, writes go there again.
    /// </summary>
    Protected,

    /// <summary>None goes for the rest of the run, as its owner chose and said once (another run holds the file, or it is no file).</summary>
    Off,

    /// <summary>
    /// None goes for the rest of the run, said with each refusal: the run's hold was lost to another run, or the
    /// file changed on disk since this run last read or wrote it, so a write would replace what somebody else put there.
    /// </summary>
    Lost,
}
