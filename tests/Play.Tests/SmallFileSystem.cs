using System.Diagnostics;

namespace Play.Tests;

/// <summary>
/// A file system of a few hundred kilobytes of its own (a tmpfs mounted on a temporary folder), to be filled up:
/// a full disk, which no file mode can stand in for. Mounting takes a privileged Linux process; where it cannot be
/// done, the tests that need one skip, saying why (<see cref="SmallFileSystemTheoryAttribute"/>).
/// </summary>
internal sealed class SmallFileSystem : IDisposable
{
    private static readonly Lazy<string?> CannotMount = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a tmpfs is mounted on Linux only";
        }

        try
        {
            using var probe = new SmallFileSystem();
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return ex.Message;
        }
    });

    private const int Kilobytes = 256;

    public SmallFileSystem()
    {
        Root = Directory.CreateTempSubdirectory("quarvel-small-fs-").FullName;
        try
        {
            Run("mount", "-t", "tmpfs", "-o", $"size={Kilobytes}k", "tmpfs", Root);
        }
        catch
        {
            Directory.Delete(Root);
            throw;
        }
    }

    /// <summary>Why no small file system can be mounted here, or null when one can.</summary>
    public static string? WhyNot => CannotMount.Value;

    /// <summary>The folder the file system is mounted on.</summary>
    public string Root { get; }

    /// <summary>Fills the file system to its last byte with a file of its own, "fill".</summary>
    public void Fill()
    {
        using var fill = new FileStream(Path.Combine(Root, "fill"), FileMode.Append, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                fill.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Dispose()
    {
        Run("umount", Root);
        Directory.Delete(Root);
    }

    private static void Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{command} {string.Join(' ', args)} failed: {error.Trim()}");
        }
    }
}
