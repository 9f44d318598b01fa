using Platform.Storage;

namespace TestKit;

/// <summary>What the move's seam stands in for where a test cannot make it so: a rename refused as crossing mounts.</summary>
public static class MoveSeams
{
    /// <summary>EXDEV, as Linux and macOS number it.</summary>
    public const int CrossDevice = 18;

    /// <summary>The move of <see cref="FileNode.Move(string, string)"/>, its rename answered as another file system (or a bind mount) answers it.</summary>
    public static string? AcrossMounts(string from, string to) => FileNode.Move(from, to, static (_, _) => CrossDevice);
}
