namespace Platform.Tests.Storage;

/// <summary>
/// A theory about files reached through symbolic links: skipped where the process may not make a link (Windows
/// without the privilege or developer mode), found by making one.
/// </summary>
public sealed class SymbolicLinkTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<string?> CannotLink = new(TryLink);

    /// <summary>Whether this process can make symbolic links; tables add their rows with links only then.</summary>
    internal static bool CanMakeLinks => CannotLink.Value is null;

    public SymbolicLinkTheoryAttribute()
    {
        if (CannotLink.Value is { } reason)
        {
            Skip = "Symbolic links cannot be made here: " + reason;
        }
    }

    private static string? TryLink()
    {
        var folder = Directory.CreateTempSubdirectory("quarvel-link-").FullName;
        try
        {
            File.CreateSymbolicLink(Path.Combine(folder, "link"), "target");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return ex.Message;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
