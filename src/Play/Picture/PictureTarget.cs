using System.Globalization;

namespace Play.Picture;

/// <summary>
/// Where <c>--picture</c> writes: one FILE.png for one match, or with <c>--runs</c> a folder (given as DIR/)
/// that gets one picture per match named by mission and seed. Its folder must exist and take new files, and a
/// file in the way is only replaced when it is a PNG (an earlier picture).
/// </summary>
internal static class PictureTarget
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>"match-derby-001-seed-1.png".</summary>
    public static string FileName(string missionId, int seed)
        => string.Create(CultureInfo.InvariantCulture, $"match-{missionId.ToLowerInvariant().Replace('_', '-')}-seed-{seed}.png");

    /// <summary>The picture file of the match of <paramref name="seed"/> for <c>--picture</c> <paramref name="given"/>.</summary>
    public static string PathFor(string given, bool isFolder, string missionId, int seed)
        => isFolder ? Path.Combine(given, FileName(missionId, seed)) : given;

    /// <summary>Whether <paramref name="given"/> names a folder: it ends with a path separator.</summary>
    public static bool IsFolder(string given) => given.EndsWith('/') || given.EndsWith(Path.DirectorySeparatorChar);

    /// <summary>
    /// The line of a picture that could not be written at <paramref name="path"/> after its match, ending with what
    /// stands all the same (<paramref name="standing"/>, a sentence: "The match was played and its row stands; only
    /// the picture is missing.").
    /// </summary>
    public static string NotWritten(string path, Exception failure, string standing)
        => $"--picture: the picture could not be written to {path} ({failure.Message.ReplaceLineEndings(" ").TrimEnd('.')}). {standing}";

    /// <summary>Why <c>--picture</c> <paramref name="given"/> cannot be written for these matches, or null when it can.</summary>
    public static string? Check(string given, string missionId, int firstSeed, int? runs)
    {
        var full = Path.GetFullPath(given);
        if (runs is { } count)
        {
            if (!IsFolder(given))
            {
                return $"--picture with --runs takes a folder, written DIR/ (one picture a match), got \"{given}\".";
            }

            if (!Directory.Exists(full))
            {
                return $"--picture: the folder {full} does not exist.";
            }

            for (var run = 0; run < count; run++)
            {
                if (WriteProblem(PathFor(full, true, missionId, firstSeed + run)) is { } problem)
                {
                    return problem;
                }
            }

            return null;
        }

        if (IsFolder(given) || Directory.Exists(full))
        {
            return $"--picture without --runs takes a FILE.png, got the folder \"{given}\" (a folder goes with --runs).";
        }

        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--picture writes a PNG: give a FILE.png, got \"{given}\".";
        }

        var folder = Path.GetDirectoryName(full) ?? ".";
        return !Directory.Exists(folder) ? $"--picture: the folder {folder} does not exist." : WriteProblem(full);
    }

    // Found before the first match, not after it was played and paid: what the path is, asked without opening it
    // (a fifo in the way would be waited on as it is read to tell a PNG); then the write's own temporary file,
    // tried where the write will make it (beside the file a link ends at); then the file in the way.
    private static string? WriteProblem(string path)
        => Platform.Storage.FileNode.NotAFile(path, "a picture file") is { } notAFile ? $"--picture: {notAFile}; it is left as it is."
        : Platform.Storage.DurableFile.CannotReplace(path) is { } reason ? $"--picture: {reason}."
        : CheckFile(path);

    private static string? CheckFile(string path)
    {
        if (Directory.Exists(path))
        {
            return $"--picture: {path} is a folder.";
        }

        if (!File.Exists(path))
        {
            return null;
        }

        Span<byte> head = stackalloc byte[PngSignature.Length];
        int read;
        try
        {
            using var file = File.OpenRead(path);
            read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"--picture: {path} exists and cannot be read ({ex.Message}).";
        }

        return read == head.Length && head.SequenceEqual(PngSignature) ? null : $"--picture: {path} exists and is not a PNG; it is left as it is.";
    }
}
