using System.Reflection;

namespace Ci.Checks;

/// <summary>
/// The test attributes of test methods, read from the built test assembly's metadata (no code of it runs): the
/// full type names of the attributes that derive from xUnit's FactAttribute, on the method or the one it overrides.
/// </summary>
internal sealed class TestAttributes : IDisposable
{
    private readonly MetadataLoadContext context;
    private readonly Assembly assembly;

    public TestAttributes(string assemblyPath)
    {
        context = XunitMetadata.ContextFor(assemblyPath);
        assembly = context.LoadFromAssemblyPath(Path.GetFullPath(assemblyPath));
    }

    /// <summary>
    /// The test attributes of <paramref name="method"/> of <paramref name="className"/> (as a results file names
    /// them), each with whether the method sets its Skip itself; none where it is not found.
    /// </summary>
    public IReadOnlyList<(string Attribute, bool SetsSkip)> Of(string className, string method)
    {
        try
        {
            var type = assembly.GetType(className, throwOnError: false);
            return type is null
                ? []
                : type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)
                    .Where(m => m.Name == method)
                    .SelectMany(m => m.GetCustomAttributesData())
                    .Where(a => XunitMetadata.IsTestAttribute(a.AttributeType))
                    .Select(a => (a.AttributeType.FullName ?? a.AttributeType.Name, a.NamedArguments.Any(n => n.MemberName == "Skip")))
                    .Distinct()
                    .ToList();
        }
        catch (FileNotFoundException)
        {
            return []; // An assembly it needs is not in its folder: CI cannot tell, and says the test has no pass.
        }
    }

    public void Dispose() => context.Dispose();
}
