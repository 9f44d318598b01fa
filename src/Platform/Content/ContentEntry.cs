namespace Platform.Content;

/// <summary>One content path of the index and the file behind it (or the files, when several clash).</summary>
internal sealed class ContentEntry
{
    public ContentEntry(string path, string file, string fullPath, string extension)
    {
        Path = path;
        File = file;
        FullPath = fullPath;
        Extension = extension;
    }

    /// <summary>The content path: relative, "/" separators, no extension.</summary>
    public string Path { get; }

    /// <summary>The file relative to the content folder, with its extension (as errors name it).</summary>
    public string File { get; }

    public string FullPath { get; }

    /// <summary>The extension in lower case with its dot, or empty.</summary>
    public string Extension { get; }

    /// <summary>The other files with the same path and another extension; such a path loads nothing.</summary>
    public List<string> Clashes { get; } = new();

    public bool IsDocument => Extension == ".json";
}
