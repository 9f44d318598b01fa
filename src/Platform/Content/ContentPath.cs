namespace Platform.Content;

/// <summary>
/// Content paths: relative to the content folder, "/" between segments, no extension. Paths come from
/// documents as well as from code, so every one is checked before it reaches the file system: a path
/// that could leave the content folder (a ".." segment, a rooted path, a drive, a backslash) is refused.
/// </summary>
internal static class ContentPath
{
    /// <summary>
    /// Checks <paramref name="path"/> and gives it back without a trailing "/" (folders only); false with
    /// the reason when it is not a content path.
    /// </summary>
    public static bool TryNormalize(string? path, bool isFolder, out string normalized, out string reason)
    {
        normalized = string.Empty;
        reason = string.Empty;
        if (path is null)
        {
            reason = "the path is missing";
            return false;
        }

        if (isFolder && path.Length > 1 && path.EndsWith('/'))
        {
            path = path[..^1];
        }

        if (path.Length == 0)
        {
            if (isFolder)
            {
                // The whole content folder.
                return true;
            }

            reason = "the path is empty";
            return false;
        }

        if (path.Contains('\\'))
        {
            reason = $"the path \"{path}\" uses \"\\\"; content paths separate folders with \"/\"";
            return false;
        }

        if (path.StartsWith('/') || path.Contains(':'))
        {
            reason = $"the path \"{path}\" is rooted; content paths are relative to the content folder";
            return false;
        }

        foreach (var c in path)
        {
            if (char.IsControl(c))
            {
                reason = $"the path \"{path}\" holds a control character";
                return false;
            }
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0)
            {
                reason = $"the path \"{path}\" has an empty segment";
                return false;
            }

            if (segment is "." or "..")
            {
                reason = $"the path \"{path}\" has a \"{segment}\" segment; content paths stay inside the content folder";
                return false;
            }
        }

        normalized = path;
        return true;
    }

    /// <summary>The last segment of a path (an asset's own name).</summary>
    public static string Stem(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
