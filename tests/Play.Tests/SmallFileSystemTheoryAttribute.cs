namespace Play.Tests;

/// <summary>A theory that fills a small file system of its own (<see cref="SmallFileSystem"/>): skipped, saying why, where none can be mounted.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SmallFileSystemTheoryAttribute : TheoryAttribute
{
    public SmallFileSystemTheoryAttribute()
    {
        if (SmallFileSystem.WhyNot is { } reason)
        {
            Skip = "No small file system to fill can be made here: " + reason + ".";
        }
    }
}
