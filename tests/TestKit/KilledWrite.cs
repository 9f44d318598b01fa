using Platform.Storage;

namespace TestKit;

/// <summary>What a program killed while it wrote a file leaves: the write's own temporary file beside the file, which is as it was.</summary>
public static class KilledWrite
{
    /// <summary>Leaves a killed write's temporary file of <paramref name="path"/>, holding <paramref name="torn"/>; gives its path.</summary>
    public static string LeftoverOf(string path, string torn = "{\"format\":\"quarvel-pre")
    {
        string? temporary = null;
        var before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        DurableFile.Replace(path, "whole"u8, stream =>
        {
            temporary = ((FileStream)stream).Name;
            return stream;
        });

        // The rename never came: the file is the earlier one, and the temporary file stays as the kill left it.
        if (before is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllBytes(path, before);
        }

        File.WriteAllText(temporary!, torn);
        return temporary!;
    }
}
