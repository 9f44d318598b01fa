using Platform.Storage;

namespace Play;

/// <summary>
/// Why a folder that a variable of the environment chose (TMPDIR, XDG_DATA_HOME) cannot serve, in words that name the
/// variable and its value: the system's own words say only that "a part of the path" is missing, and a player can
/// mend only what is named.
/// </summary>
internal static class NamedFolder
{
    /// <summary>
    /// "TMPDIR is P, which is a file, not a folder"; where <paramref name="variable"/> is unset or empty, "the
    /// <paramref name="what"/> P …" (the place the system chose).
    /// </summary>
    /// <param name="variable">The variable that may name the folder.</param>
    /// <param name="what">What the folder is, where the variable names none ("temporary folder").</param>
    /// <param name="folder">The folder, as the program uses it.</param>
    /// <param name="failure">Why making or using it failed.</param>
    /// <param name="isMadeWhenMissing">Whether the program makes the folder where it is missing (then it "cannot be made"; else it "does not exist").</param>
    public static string WhyNot(string variable, string what, string folder, Exception failure, bool isMadeWhenMissing)
    {
        var named = IsSet(variable) ? $"{variable} is {folder}, which" : $"the {what} {folder}";
        var kind = FileNode.KindOf(folder);
        var state = kind switch
        {
            // A link to nothing is missing to the system, and "cannot be made" only because the link is in the way.
            FileKind.Missing when EndOfLink(folder) is { } end => $"is a symbolic link to {end}, which does not exist",
            FileKind.Missing when isMadeWhenMissing => $"cannot be made ({Words(failure)})",
            FileKind.Missing => "does not exist",
            FileKind.Folder when failure is UnauthorizedAccessException => "is a folder this user may not write",
            FileKind.Folder => $"takes no new folder ({Words(failure)})",
            _ => $"is {FileNode.Describe(kind)}, not a folder",
        };
        return $"{named} {state}";
    }

    /// <summary>Whether <paramref name="variable"/> is set to something.</summary>
    public static bool IsSet(string variable) => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable));

    // Where the link at path ends, or null where path is no link (or its links go round in a loop).
    private static string? EndOfLink(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string Words(Exception failure) => failure.Message.ReplaceLineEndings(" ").TrimEnd('.');
}
