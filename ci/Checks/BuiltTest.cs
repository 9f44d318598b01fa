namespace Ci.Checks;

/// <summary>
/// A test a test assembly holds for the runner: the concrete class it runs in (<paramref name="ClassName"/>, as a
/// results file names it), the method, the class that declares it (a base class's where it is inherited), its
/// test attribute, and the discoverer of the project's own that finds its cases, where one does.
/// </summary>
internal sealed record BuiltTest(string Assembly, string ClassName, string Method, string DeclaringType, string Attribute, string? OwnDiscoverer)
{
    public string Name => ClassName + "." + Method;
}
