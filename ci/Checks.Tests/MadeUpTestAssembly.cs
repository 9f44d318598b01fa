using System.Collections.Concurrent;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Ci.Checks.Tests;

/// <summary>
/// Small test assemblies compiled here, each source once, with the test attributes CI knows by name and some it
/// does not: what the checks read the tests and a skipped test's attribute from. A support library (TestKit) and
/// two test projects' assemblies, each written into a folder with TestKit and xUnit beside it. A row adds the tests
/// it needs to the Platform.Tests assembly (<see cref="Wheel"/>, <see cref="Platform"/>), or classes to TestKit.
/// </summary>
internal static class MadeUpTestAssembly
{
    public const string TestKitSource =
        """
        using Xunit;

        namespace TestKit
        {
            public sealed class InstructionSetSwitchFactAttribute : FactAttribute { }

            public abstract class InstructionSetSwitchCheck
            {
                [InstructionSetSwitchFact]
                public void TheInstructionSetsSwitchedOffAreOff() { }
            }
        }
        """;

    public const string PlatformSource =
        """
        using Xunit;

        namespace Platform.Tests.Preferences
        {
            public sealed class NotPrivilegedFactAttribute : FactAttribute { }
        }

        namespace Platform.Tests.Mathematics
        {
            public sealed class InstructionSetSwitchTests : TestKit.InstructionSetSwitchCheck { }
        }

        namespace Play.Tests
        {
            public sealed class SmallFileSystemTheoryAttribute : TheoryAttribute { }
        }

        namespace Platform.Tests.Physics
        {
            public sealed class NotNowFactAttribute : FactAttribute
            {
                public NotNowFactAttribute() => Skip = "not now";
            }

            public sealed partial class WheelTests
            {
                [Fact]
                public void Turns() { }
            }
        }
        """;

    public const string PlaySource =
        """
        using Xunit;

        namespace Play.Tests
        {
            public sealed class SameMathsLibraryTheoryAttribute : TheoryAttribute { }

            public sealed class InstructionSetSwitchTests : TestKit.InstructionSetSwitchCheck { }

            public sealed class PinnedMatchTests
            {
                [SameMathsLibraryTheory]
                [InlineData(1)]
                public void Plays(int row) { }
            }

            public sealed class SavedFilesTests
            {
                [Fact]
                public void Keep() { }
            }
        }
        """;

    private static readonly string[] XunitAssemblies = [typeof(FactAttribute).Assembly.Location, typeof(Xunit.Abstractions.ITest).Assembly.Location];

    private static readonly ConcurrentDictionary<string, Lazy<byte[]>> Images = new(StringComparer.Ordinal);

    /// <summary>The Platform.Tests source with <paramref name="members"/> in Platform.Tests.Physics.WheelTests.</summary>
    public static string Wheel(string members) => Platform("Platform.Tests.Physics", "public sealed partial class WheelTests\n{\n" + members + "\n}");

    /// <summary>The Platform.Tests source with <paramref name="classes"/> in <paramref name="space"/>.</summary>
    public static string Platform(string space, string classes) => $"{PlatformSource}\n\nnamespace {space}\n{{\n{classes}\n}}\n";

    /// <summary>Writes the support library built from <paramref name="source"/> into <paramref name="folder"/>, with xUnit beside it; gives its path.</summary>
    public static string WriteTestKit(string folder, string source = TestKitSource)
    {
        Directory.CreateDirectory(folder);
        foreach (var needed in XunitAssemblies)
        {
            File.Copy(needed, Path.Combine(folder, Path.GetFileName(needed)), overwrite: true);
        }

        var path = Path.Combine(folder, "TestKit.dll");
        File.WriteAllBytes(path, Image("TestKit", source, null));
        return path;
    }

    /// <summary>
    /// Writes the assembly <paramref name="name"/>.dll built from <paramref name="source"/> into <paramref name="folder"/>,
    /// with TestKit (built from <paramref name="testKit"/>) and xUnit beside it; gives its path.
    /// </summary>
    public static string Write(string folder, string name, string source, string testKit = TestKitSource)
    {
        WriteTestKit(folder, testKit);
        var path = Path.Combine(folder, name + ".dll");
        File.WriteAllBytes(path, Image(name, source, testKit));
        return path;
    }

    // Each assembly compiled once, against the TestKit built from testKit where given.
    private static byte[] Image(string name, string source, string? testKit)
        => Images.GetOrAdd($"{name}\n{testKit}\n{source}", _ => new Lazy<byte[]>(() =>
            Compile(name, source, testKit is null ? [] : [MetadataReference.CreateFromImage(Image("TestKit", testKit, null))]))).Value;

    private static byte[] Compile(string name, string source, IEnumerable<MetadataReference> more)
    {
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var compilation = CSharpCompilation.Create(
            name,
            [CSharpSyntaxTree.ParseText(source)],
            platform.Concat(XunitAssemblies).Select(path => (MetadataReference)MetadataReference.CreateFromFile(path)).Concat(more),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        using var image = new MemoryStream();
        var emitted = compilation.Emit(image);
        if (!emitted.Success)
        {
            throw new InvalidOperationException(string.Join('\n', emitted.Diagnostics));
        }

        return image.ToArray();
    }
}
