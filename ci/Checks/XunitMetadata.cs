using System.Reflection;
using System.Runtime.InteropServices;

namespace Ci.Checks;

/// <summary>What a built test assembly's metadata says of xUnit's tests, read without running any of its code.</summary>
internal static class XunitMetadata
{
    private const string Fact = "Xunit.FactAttribute";

    private const string DiscovererAttribute = "Xunit.Sdk.XunitTestCaseDiscovererAttribute";

    /// <summary>
    /// A context that reads <paramref name="assemblyPath"/> with what its folder holds beside it, then what the
    /// folders of <paramref name="alsoBeside"/> hold (a library's build holds no packages: its test projects' do),
    /// and the runtime's assemblies.
    /// </summary>
    public static MetadataLoadContext ContextFor(string assemblyPath, IEnumerable<string>? alsoBeside = null)
    {
        var folders = (alsoBeside ?? []).Prepend(assemblyPath).Select(p => Path.GetDirectoryName(Path.GetFullPath(p))!).Distinct(StringComparer.Ordinal);
        var paths = folders.SelectMany(folder => Directory.EnumerateFiles(folder, "*.dll"))
            .Concat(Directory.EnumerateFiles(RuntimeEnvironment.GetRuntimeDirectory(), "*.dll"))
            .DistinctBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase);
        return new MetadataLoadContext(new PathAssemblyResolver(paths), "System.Private.CoreLib");
    }

    /// <summary>Whether <paramref name="type"/> is xUnit's FactAttribute or derives from it (TheoryAttribute does).</summary>
    public static bool IsTestAttribute(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.FullName == Fact)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The test attribute of <paramref name="method"/> as declared on it, or null where it has none.</summary>
    public static CustomAttributeData? TestAttributeOf(MethodInfo method)
        => method.GetCustomAttributesData().FirstOrDefault(a => IsTestAttribute(a.AttributeType));

    /// <summary>
    /// The discoverer that finds the test cases of <paramref name="attribute"/>'s tests, where it is no discoverer
    /// of xUnit's own: the nearest XunitTestCaseDiscoverer on the attribute or a class it derives from, as its type
    /// and assembly. Null where xUnit's own finds them.
    /// </summary>
    public static string? OwnDiscovererOf(Type attribute)
    {
        for (var t = attribute; t is not null; t = t.BaseType)
        {
            if (t.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType.FullName == DiscovererAttribute) is { } data)
            {
                return data.ConstructorArguments switch
                {
                    [{ Value: string name }, { Value: string from }] => Own(name, from),
                    [{ Value: Type given }] => Own(given.FullName ?? given.Name, given.Assembly.GetName().Name ?? ""),
                    _ => "(a discoverer CI cannot read)",
                };
            }
        }

        return null;
    }

    private static string? Own(string type, string assembly)
        => assembly.StartsWith("xunit.", StringComparison.OrdinalIgnoreCase) ? null : $"{type} ({assembly})";
}
