using System.Reflection;

namespace Ci.Checks;

/// <summary>
/// The tests of the built assemblies, read from their metadata (no code of them runs): each concrete class's test
/// methods, its own and those it inherits, as the runner names them; and the test methods each class of the test
/// assemblies and of the other projects' assemblies (the support libraries among them) declares, with whether the
/// class is abstract (or an open generic one), whose tests run only in a concrete class that derives from it, and
/// the project that is no test project where one declares it, whose tests no pass runs.
/// </summary>
internal sealed class BuiltTests
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public List<BuiltTest> Runnable { get; } = [];

    /// <summary>
    /// Each declared test method: its class (as the metadata names it), its name, why the runner cannot make the
    /// class to run it in ("abstract", "open generic"; null where it can), and the project that declares it where
    /// that is no test project (null in a test assembly).
    /// </summary>
    public List<(string Type, string Method, string? Unmade, string? Library)> DeclaredTests { get; } = [];

    /// <summary>
    /// Reads the test assemblies and the other projects' assemblies (<paramref name="libraries"/>, each with its
    /// project; one the build did not give is passed over); what a library needs is read from the test assemblies' folders.
    /// </summary>
    public static BuiltTests Read(IEnumerable<string> testAssemblies, IEnumerable<(string Project, string Assembly)> libraries)
    {
        var built = new BuiltTests();
        var tests = testAssemblies.ToList();
        var others = libraries.Where(l => File.Exists(l.Assembly)).Select(l => (Path: l.Assembly, Library: (string?)l.Project));
        foreach (var (path, library) in tests.Select(p => (p, (string?)null)).Concat(others))
        {
            using var context = XunitMetadata.ContextFor(path, tests);
            foreach (var type in context.LoadFromAssemblyPath(Path.GetFullPath(path)).GetTypes().Where(t => !t.IsInterface))
            {
                built.Read(path, type, library);
            }
        }

        return built;
    }

    private void Read(string assembly, Type type, string? library)
    {
        foreach (var method in type.GetMethods(Declared).Where(m => XunitMetadata.TestAttributeOf(m) is not null))
        {
            DeclaredTests.Add((NameOf(type), method.Name, Unmade(type), library));
        }

        if (library is null && Unmade(type) is null)
        {
            Runnable.AddRange(TestsOf(assembly, type));
        }
    }

    // A class's tests, its own and its base classes', the nearest declaration of each name first.
    private static IEnumerable<BuiltTest> TestsOf(string assembly, Type type)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t.FullName != "System.Object"; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Declared))
            {
                if (XunitMetadata.TestAttributeOf(method) is { } attribute && seen.Add(method.Name))
                {
                    yield return new BuiltTest(assembly, NameOf(type), method.Name, NameOf(t), attribute.AttributeType.FullName ?? attribute.AttributeType.Name,
                        XunitMetadata.OwnDiscovererOf(attribute.AttributeType));
                }
            }
        }
    }

    // The runner makes an instance of a class to run its tests (a static class's tests need none); an abstract
    // class or an open generic one it cannot make.
    private static string? Unmade(Type type)
        => type.IsAbstract && !type.IsSealed ? "abstract" : type.ContainsGenericParameters ? "open generic" : null;

    // As a results file and the source name a class: a constructed generic base by its definition.
    private static string NameOf(Type type)
    {
        var definition = type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type;
        return definition.FullName ?? definition.Name;
    }
}
