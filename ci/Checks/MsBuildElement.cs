namespace Ci.Checks;

/// <summary>
/// One element of an MSBuild file: its kind, its name (a property's, an item's type, a task's), the line it
/// starts on, its Condition, and the values it gives (a property's value; an item's Include, Exclude, Remove and
/// Update; a metadata value; an import's project; a task's parameters), each as written, before evaluation.
/// </summary>
internal sealed record MsBuildElement(MsBuildElementKind Kind, string Name, int Line, string Condition, IReadOnlyList<string> Values, bool Removes);
