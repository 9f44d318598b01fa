namespace Ci.Checks;

/// <summary>
/// A test method as a C# file declares it: the file and the line of its name, the class that declares it as the
/// assemblies' metadata names it (namespace, '+' between nested classes, <c>`N</c> after a generic one's name),
/// and the method's name.
/// </summary>
internal sealed record SourceTest(string File, int Line, string Type, string Method)
{
    /// <summary>The line its declaration starts on, its attributes' (as the file was read before the first pass).</summary>
    public int From { get; init; } = Line;

    public string Name => Type + "." + Method;

    public string Where => $"{File}:{Line}";
}
