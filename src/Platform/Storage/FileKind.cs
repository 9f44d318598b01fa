namespace Platform.Storage;

/// <summary>What a path names, its links followed to where they end (<see cref="FileNode.KindOf(string)"/>).</summary>
public enum FileKind
{
    /// <summary>Nothing: no file has the name yet (or a link there ends at none).</summary>
    Missing,

    /// <summary>A regular file: the one kind the storage reads, holds and replaces.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A character or block device.</summary>
    Device,

    /// <summary>A fifo (a named pipe): opened to be read, it waits for a writer.</summary>
    Pipe,

    /// <summary>A socket.</summary>
    Socket,

    /// <summary>Something the system could not say: taken as a file, so that what cannot be told is tried and fails by itself.</summary>
    Unknown,
}
