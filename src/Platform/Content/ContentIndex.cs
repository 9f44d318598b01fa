namespace Platform.Content;

/// <summary>
/// The files of a content folder by content path, scanned once. Documents are .json files; texts are
/// .txt and .xml files and files without an extension. Hidden files and folders (a leading ".") are
/// skipped; any other file is a problem the content check reports, and so are two files that differ
/// only in their extension.
/// </summary>
internal sealed class ContentIndex
{
    private readonly Dictionary<string, ContentEntry> entries = new(StringComparer.Ordinal);

    private ContentIndex(string root) => Root = root;

    public string Root { get; }

    public bool Exists { get; private set; }

    /// <summary>Every entry in ordinal order of its path.</summary>
    public List<ContentEntry> Sorted { get; } = new();

    /// <summary>Files that are not content, or that clash, in ordinal order.</summary>
    public List<ContentProblem> Problems { get; } = new();

    public static ContentIndex Scan(string root)
    {
        var index = new ContentIndex(root);
        index.Exists = Directory.Exists(root);
        if (!index.Exists)
        {
            return index;
        }

        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        var files = Directory.EnumerateFiles(root, "*", options)
            .Select(full => (Full: full, Relative: System.IO.Path.GetRelativePath(root, full).Replace(System.IO.Path.DirectorySeparatorChar, '/')))
            .Where(f => !f.Relative.Split('/').Any(segment => segment.StartsWith('.')))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);

        foreach (var (full, relative) in files)
        {
            index.Add(full, relative);
        }

        index.Sorted.AddRange(index.entries.Values.OrderBy(e => e.Path, StringComparer.Ordinal));
        foreach (var entry in index.Sorted)
        {
            if (entry.Clashes.Count > 0)
            {
                index.Problems.Add(new ContentProblem(entry.File, string.Empty, ClashReason(entry)));
            }
        }

        index.Problems.Sort((a, b) => string.CompareOrdinal(a.File, b.File));
        return index;
    }

    private void Add(string full, string relative)
    {
        var extension = System.IO.Path.GetExtension(relative).ToLowerInvariant();
        if (extension is not (".json" or ".txt" or ".xml" or ""))
        {
            Problems.Add(new ContentProblem(relative, string.Empty, "not a content file: documents are .json files, texts are .txt, .xml or have no extension"));
            return;
        }

        var path = extension.Length == 0 ? relative : relative[..^extension.Length];
        if (!ContentPath.TryNormalize(path, isFolder: false, out _, out var reason))
        {
            Problems.Add(new ContentProblem(relative, string.Empty, reason));
            return;
        }

        if (entries.TryGetValue(path, out var existing))
        {
            existing.Clashes.Add(relative);
            return;
        }

        entries[path] = new ContentEntry(path, relative, full, extension);
    }

    public static string ClashReason(ContentEntry entry)
        => $"the files {string.Join(", ", new[] { entry.File }.Concat(entry.Clashes))} share the path \"{entry.Path}\"; keep one";

    public bool TryGet(string path, out ContentEntry entry) => entries.TryGetValue(path, out entry!);

    /// <summary>The entries under <paramref name="folder"/> and its subfolders (every entry for ""), in ordinal order of their paths.</summary>
    public IEnumerable<ContentEntry> Under(string folder)
    {
        if (folder.Length == 0)
        {
            return Sorted;
        }

        var prefix = folder + "/";
        return Sorted.Where(e => e.Path.StartsWith(prefix, StringComparison.Ordinal));
    }
}
