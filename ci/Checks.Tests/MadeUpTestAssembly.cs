using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Ci.Checks.Tests;

/// <summary>
/// A small test assembly compiled here, once, with the test attributes CI knows by name and some it does not: what
/// the checks read a skipped test's attribute from. Copied as both test projects' assemblies, with xUnit beside it.
/// </summary>
internal static class MadeUpTestAssembly
{
    private const string Source =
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

        namespace Platform.Tests.Preferences
        {
            public sealed class NotPrivilegedFactAttribute : FactAttribute { }
        }

        namespace Platform.Tests.Mathematics
        {
            public sealed class InstructionSetSwitchTests : TestKit.InstructionSetSwitchCheck { }
        }

        namespace Platform.Tests.Physics
        {
            public sealed class NotNowFactAttribute : FactAttribute
            {
                public NotNowFactAttribute() => Skip = "not now";
            }

            public sealed class WheelTests
            {
                [Fact]
                public void Turns() { }

                [Fact(Skip = "not now")]
                public void Skipped() { }

                [NotNowFact]
                public void SkippedBySubclass() { }

                [Platform.Tests.Preferences.NotPrivilegedFact]
                public void Unprivileged() { }

                [Play.Tests.SmallFileSystemTheory]
                [InlineData(1)]
                public void Fills(int row) { }

                [Play.Tests.SmallFileSystemTheory(Skip = "not now")]
                [InlineData(1)]
                public void FillsNotNow(int row) { }
            }
        }

        namespace Play.Tests
        {
            public sealed class SameMathsLibraryTheoryAttribute : TheoryAttribute { }

            public sealed class SmallFileSystemTheoryAttribute : TheoryAttribute { }

            public sealed class InstructionSetSwitchTests : TestKit.InstructionSetSwitchCheck { }

            public sealed class PinnedMatchTests
            {
                [SameMathsLibraryTheory]
                [InlineData(1)]
                public void Plays(int row) { }
            }
        }
        """;

    private static readonly Lazy<string> Built = new(Build);

    /// <summary>A folder with the assembly built as <paramref name="name"/>.dll, and xUnit's assemblies beside it.</summary>
    public static string CopyAs(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.EnumerateFiles(Built.Value))
        {
            var target = Path.GetFileName(file) == "MadeUp.dll" ? name + ".dll" : Path.GetFileName(file);
            File.Copy(file, Path.Combine(folder, target), overwrite: true);
        }

        return Path.Combine(folder, name + ".dll");
    }

    private static string Build()
    {
        var folder = Directory.CreateTempSubdirectory("ci-checks-assembly-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        var xunit = typeof(FactAttribute).Assembly.Location;
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var compilation = CSharpCompilation.Create(
            "MadeUp",
            [CSharpSyntaxTree.ParseText(Source)],
            platform.Append(xunit).Select(path => MetadataReference.CreateFromFile(path)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var emitted = compilation.Emit(Path.Combine(folder, "MadeUp.dll"));
        if (!emitted.Success)
        {
            throw new InvalidOperationException(string.Join('\n', emitted.Diagnostics));
        }

        foreach (var needed in (string[])[xunit, typeof(Xunit.Abstractions.ITest).Assembly.Location])
        {
            File.Copy(needed, Path.Combine(folder, Path.GetFileName(needed)), overwrite: true);
        }

        return folder;
    }
}
