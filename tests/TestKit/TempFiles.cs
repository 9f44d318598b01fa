namespace TestKit;

/// <summary>
/// Paths in a per-process temporary folder, the test host's root: removed when its assembly's tests have all run
/// (<see cref="TempFilesTestFramework"/>), else when the process ends, and, left behind, at the next start; what its
/// tests mounted in it (<see cref="Mounts"/>) is unmounted first.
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
    /// Removes the root with all the tests made in it, if they made one; null when it is gone, else why it stays, or
    /// what a test left mounted in it (unmounted now). Once every test has ended: a test still running would lose its
    /// files.
    /// </summary>
    internal static string? RemoveRoot() => LazyRoot.IsValueCreated ? Remove(Root) : null;

    /// <summary>
    /// Removes <paramref name="folder"/> with all in it, the file systems mounted in it unmounted first; null when it
    /// is gone, else why it stays, or what was mounted in it (unmounted now). Where one stays mounted, nothing is
    /// removed: the removal would reach into it.
    /// </summary>
    internal static string? Remove(string folder)
    {
        var mounted = Mounts.Under(folder);
        if (Mounts.Unmount(folder) is { Count: > 0 } stays)
        {
            return $"The temporary folder {folder} was left in place: a file system stays mounted in it: {string.Join(", ", stays)}";
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The temporary folder {folder} could not be removed: {e.Message}";
        }

        // A test that ends its mount unmounts it: one left here is a fault of the test that made it.
        return mounted.Count == 0 ? null : $"A test left a file system mounted in the temporary folder {folder}, unmounted now: {string.Join(", ", mounted)}";
    }

    private const string RootPrefix = "quarvel-tests-";

    private static string CreateRoot()
    {
        RemoveRootsOfEndedProcesses(Path.GetTempPath());
        var root = Path.Combine(Path.GetTempPath(), RootPrefix + Environment.ProcessId);
        Directory.CreateDirectory(root);

        // For a run without the framework's removal; the runner may end the host before this has finished.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveRoot();
        return root;
    }

    // A host that was ended before its tests did (a hang, a crash) leaves its root behind, and the file systems its
    // tests had mounted there: such leftovers of processes that no longer run are removed at the next start, the
    // mounts first. A root where one stays mounted is left for a later start.
    internal static void RemoveRootsOfEndedProcesses(string temporaryFolder)
    {
        foreach (var folder in Directory.EnumerateDirectories(temporaryFolder, RootPrefix + "*"))
        {
            if (int.TryParse(Path.GetFileName(folder).AsSpan(RootPrefix.Length), out var processId) && !IsRunning(processId))
            {
                Remove(folder);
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
