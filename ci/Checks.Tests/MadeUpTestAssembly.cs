using System.Collections.Concurrent;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Ci.Checks.Tests;

/// <summary>
/// Small test assemblies compiled here, each source once, with the test attributes CI knows by name and some it
/// does not: what the checks read the tests and a skipped test's attribute from. A support library (TestKit) and
/// two test projects' assemblies, each written into a folder with TestKit and xUnit beside it. A row adds the tests
/// it needs to the Platform.Tests assembly (<see cref="Wheel"/>, <see cref="Platform"/>).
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

    private static readonly Lazy<byte[]> TestKit = new(() => Compile("TestKit", TestKitSource, []));

    private static readonly ConcurrentDictionary<string, Lazy<byte[]>> Images = new(StringComparer.Ordinal);

    /// <summary>The Platform.Tests source with <paramref name="members"/> in Platform.Tests.Physics.WheelTests.</summary>
    public static string Wheel(string members) => Platform("Platform.Tests.Physics", "public sealed partial class WheelTests\n{\n" + members + "\n}");

    /// <summary>The Platform.Tests source with <paramref name="classes"/> in <paramref name="space"/>.</summary>
    public static string Platform(string space, string classes) => $"{PlatformSource}\n\nnamespace {space}\n{{\n{classes}\n}}\n";

    /// <summary>Writes the support library into <paramref name="folder"/>, with xUnit beside it; gives its path.</summary>
    public static string WriteTestKit(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var needed in XunitAssemblies)
        {
            File.Copy(needed, Path.Combine(folder, Path.GetFileName(needed)), overwrite: true);
        }

        var path = Path.Combine(folder, "TestKit.dll");
        File.WriteAllBytes(path, TestKit.Value);
        return path;
    }

    /// <summary>Writes the assembly <paramref name="name"/>.dll built from <paramref name="source"/> into <paramref name="folder"/>, with TestKit and xUnit beside it; gives its path.</summary>
    public static string Write(string folder, string name, string source)
    {
        WriteTestKit(folder);
        var image = Images.GetOrAdd(name + "\n" + source, _ => new Lazy<byte[]>(() => Compile(name, source, [MetadataReference.CreateFromImage(TestKit.Value)]))).Value;
        var path = Path.Combine(folder, name + ".dll");
        File.WriteAllBytes(path, image);
        return path;
    }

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
