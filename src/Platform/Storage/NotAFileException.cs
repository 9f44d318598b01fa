namespace Platform.Storage;

/// <summary>
/// A path where a file is meant names something else: a folder, a device, a fifo or a socket (or a link to one),
/// or a link that ends at nothing. Nothing was opened, moved or made there; <see cref="Exception.Message"/> says
/// what the path is, and <see cref="Phrase"/> says it without the closing words.
/// </summary>
public sealed class NotAFileException : IOException
{
    /// <param name="path">The full path that names no file.</param>
    /// <param name="phrase">"P is a device, not a preference file".</param>
    /// <param name="closing">What was done with it: "it is left as it is".</param>
    public NotAFileException(string path, string phrase, string closing = "it is left as it is")
        : base($"{phrase}; {closing}.")
    {
        Path = path;
        Phrase = phrase;
    }

    /// <summary>The full path that names no file (a link's own path, not where it ends).</summary>
    public string Path { get; }

    /// <summary>What the path is, as a phrase: "P is a fifo (a named pipe), not a lock file".</summary>
    public string Phrase { get; }
}
