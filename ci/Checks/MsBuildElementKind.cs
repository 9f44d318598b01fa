namespace Ci.Checks;

/// <summary>What an <see cref="MsBuildElement"/> is.</summary>
internal enum MsBuildElementKind
{
    Property,
    Item,
    Metadata,
    Import,
    Task,
    Other,
}
