using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Ci.Checks.Tests;

/// <summary>
/// The clean-up of .ci/run, its own functions run by bash on a made-up pass folder, in a mount namespace of its own
/// so that no mount of a row outlasts it: what a test mounted in a pass's temporary folder is unmounted and the folder
/// removed, never across a mount that stays, which CI names and fails on.
/// </summary>
public sealed partial class CleanUpTests
{
    // Each arrangement, run in bash before the clean-up: a mount a test host left in its root (the pass folder is
    // $pass, a folder outside CI's is $outside, holding a file "kept"), and how the clean-up's unmounts fare.
    private static readonly Dictionary<string, string> Left = new()
    {
        ["a small file system a killed host left mounted"] = "mkdir -p \"$pass/quarvel-tests-1/disk\" && mount -t tmpfs -o size=64k tmpfs \"$pass/quarvel-tests-1/disk\" && echo its-own >\"$pass/quarvel-tests-1/disk/written\"",
        ["a bind mount of a folder outside CI's"] = "mkdir -p \"$pass/quarvel-tests-1/disk\" && mount --bind \"$outside\" \"$pass/quarvel-tests-1/disk\"",
        ["a mount that no unmount undoes"] = "mkdir -p \"$pass/quarvel-tests-1/disk\" && mount --bind \"$outside\" \"$pass/quarvel-tests-1/disk\" && umount() { return 1; }",
    };

    // Rows: what was left mounted, and whether the clean-up can undo it.
    [MountNamespaceTheory]
    [InlineData("a small file system a killed host left mounted", true)]
    [InlineData("a bind mount of a folder outside CI's", true)]
    [InlineData("a mount that no unmount undoes", false)]
    public void APassFolderIsRemovedWithWhatItsTestsMountedNeverAcrossAMountThatStays(string left, bool undone)
    {
        var arrange = Left.TryGetValue(left, out var a) ? a : throw new ArgumentOutOfRangeException(nameof(left), left, "no such row");
        var root = Directory.CreateTempSubdirectory("ci-clean-up-").FullName;
        try
        {
            var pass = Path.Combine(root, "passes", "first");
            var outside = Path.Combine(root, "outside");
            Directory.CreateDirectory(pass);
            Directory.CreateDirectory(outside);
            File.WriteAllText(Path.Combine(outside, "kept"), "another folder's");

            var (code, said) = InMountNamespace($"{Functions.Value}\n{arrange}\nremove_folders \"$pass\"", ("pass", pass), ("outside", outside));

            Assert.Equal("another folder's", File.ReadAllText(Path.Combine(outside, "kept")));
            if (undone)
            {
                Assert.True(code == 0, $"the clean-up failed ({code}): {said}");
                Assert.False(Directory.Exists(pass), "the pass's folder was left");
            }
            else
            {
                Assert.Equal(1, code);
                Assert.True(Directory.Exists(pass), "the pass's folder was removed with a mount in it");
                Assert.StartsWith($"CI failed: a file system a test mounted stays mounted at {pass}/quarvel-tests-1/disk, in CI's temporary folders", said, StringComparison.Ordinal);
            }
        }
        finally
        {
            // The namespace has ended, and every mount of it with it.
            Directory.Delete(root, recursive: true);
        }
    }

    // The clean-up's functions as .ci/run defines them.
    private static readonly Lazy<string> Functions = new(() =>
    {
        var script = File.ReadAllText(Path.Combine(RepositoryRoot(), ".ci", "run"));
        return string.Join('\n', ((string[])["mounts_under", "remove_folders"]).Select(name =>
            FunctionOf(name).Match(script) is { Success: true } found ? found.Value : throw new InvalidOperationException($".ci/run defines no function {name}")));
    });

    private static Regex FunctionOf(string name) => new($@"^{name}\(\) \{{\n.*?^\}}\n", RegexOptions.Multiline | RegexOptions.Singleline);

    private static (int Code, string Said) InMountNamespace(string script, params (string Name, string Value)[] variables)
    {
        var start = new ProcessStartInfo("unshare", ["--mount", "--map-root-user", "bash", "-c", script]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in variables)
        {
            start.Environment[name] = value;
        }

        using var bash = Process.Start(start)!;
        var output = bash.StandardOutput.ReadToEndAsync();
        var error = bash.StandardError.ReadToEndAsync();
        Assert.True(bash.WaitForExit(TimeSpan.FromMinutes(1)), "the clean-up did not end within a minute");
        return (bash.ExitCode, (output.Result + error.Result).Trim());
    }

    private static string RepositoryRoot()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, Layout.Solution)))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException($"no folder above {AppContext.BaseDirectory} holds {Layout.Solution}");
        }

        return root;
    }
}
