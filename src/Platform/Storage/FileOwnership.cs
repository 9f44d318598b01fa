namespace Platform.Storage;

/// <summary>A file's mode (permission, set-id and sticky bits), owner and group, as the system gives them (<see cref="UnixNode"/>).</summary>
internal readonly record struct FileOwnership(UnixFileMode Mode, uint User, uint Group);
