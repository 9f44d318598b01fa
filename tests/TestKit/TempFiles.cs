namespace TestKit;

/// <summary>
/// Paths in a per-process temporary folder, the test host's root: removed when its assembly's tests have all run
/// (<see cref="TempFilesTestFramework"/>), else when the process ends, and, left behind, at the next start.
/// </summary>
public static class TempFiles
{
    private static readonly Lazy<string> LazyRoot = new(CreateRoot);

    private static string Root => LazyRoot.Value;

    /// <summary>A fresh path (the file does not exist) ending in <paramref name="fileName"/>.</summary>
    public static string NewPath(string fileName) => Path.Combine(NewFolder(), fileName);

    /// <summary>A fresh, empty folder.</summary>
    public static string NewFolder()
    {
        var folder = Path.Combine(Root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A fresh folder holding a copy of every file under <paramref name="folder"/>, subfolders included.</summary>
    public static string CopyOf(string folder)
    {
        var copy = NewFolder();
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return copy;
    }

    /// <summary>
    /// Copies the file <paramref name="file"/> to <paramref name="to"/> as a file manager or <c>cp</c> would, asking for
    /// no lock: the runtime's own copy asks for one, which a run's hold on a lock file keeps out.
    /// </summary>
    public static void CopyUnlocked(string file, string to)
    {
        using var source = Platform.Storage.FileNode.OpenFile(file, FileAccess.Read, "a file");
        File.WriteAllBytes(to, Platform.Storage.FileNode.ReadAll(source, 1 << 20));
    }

    /// <summary>
    /// Removes the root with all the tests made in it, if they made one; null when it is gone, else why it stays.
    /// Once every test has ended: a test still running would lose its files.
    /// </summary>
    internal static string? RemoveRoot()
    {
        if (!LazyRoot.IsValueCreated)
        {
            return null;
        }

        try
        {
            Directory.Delete(Root, recursive: true);
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The test host's temporary folder {Root} could not be removed: {e.Message}";
        }
    }

    private const string RootPrefix = "quarvel-tests-";

    private static string CreateRoot()
    {
        RemoveRootsOfEndedProcesses();
        var root = Path.Combine(Path.GetTempPath(), RootPrefix + Environment.ProcessId);
        Directory.CreateDirectory(root);

        // For a run without the framework's removal; the runner may end the host before this has finished.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveRoot();
        return root;
    }

    // A host that was ended before its tests did (a hang, a crash) leaves its root behind: such leftovers of
    // processes that no longer run are removed at the next start.
    private static void RemoveRootsOfEndedProcesses()
    {
        foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), RootPrefix + "*"))
        {
            if (!int.TryParse(Path.GetFileName(folder).AsSpan(RootPrefix.Length), out var processId) || IsRunning(processId))
            {
                continue;
            }

            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
