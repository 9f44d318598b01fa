namespace Play.Tests;

/// <summary>
/// The test classes that host nothing of the game in this process: they run the built program in processes of
/// their own, and read and write files. They run one at a time among themselves, beside the assembly's other
/// tests, which host the game here and so run one at a time in the assembly's own collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class BuiltProgramRuns
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Runs of the built program";
}
