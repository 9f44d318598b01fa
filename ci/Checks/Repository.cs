namespace Ci.Checks;

/// <summary>The checkout CI reads: paths relative to its root with '/' between folders; bin/, obj/ and .git left out.</summary>
internal sealed class Repository(string root)
{
    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The files of the repository whose names match <paramref name="keep"/>, relative paths, sorted.</summary>
    public IReadOnlyList<string> Files(Func<string, bool> keep, string under = "")
    {
        var start = Path.Combine(Root, under);
        var found = new List<string>();
        if (!Directory.Exists(start))
        {
            return found;
        }

        var folders = new Stack<string>([start]);
        while (folders.Count > 0)
        {
            var folder = folders.Pop();
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                if (keep(Path.GetFileName(file)))
                {
                    found.Add(Relative(file));
                }
            }

            foreach (var sub in Directory.EnumerateDirectories(folder))
            {
                if (Path.GetFileName(sub) is not ("bin" or "obj" or ".git"))
                {
                    folders.Push(sub);
                }
            }
        }

        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>The path of <paramref name="fullPath"/> relative to the root, or null where it lies outside it or in a bin/ or obj/ folder.</summary>
    public string? InsideOrNull(string fullPath)
    {
        var relative = Path.GetRelativePath(Root, Path.GetFullPath(fullPath));
        if (relative == ".." || relative.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(relative))
        {
            return null;
        }

        relative = relative.Replace('\\', '/');
        return relative.Split('/').Any(part => part is "bin" or "obj") ? null : relative;
    }

    public string Relative(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    public string Full(string relative) => Path.GetFullPath(Path.Combine(Root, relative));

    public static bool IsProjectFile(string name) => name.EndsWith(".csproj", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith(".fsproj", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".vbproj", StringComparison.OrdinalIgnoreCase);
}
