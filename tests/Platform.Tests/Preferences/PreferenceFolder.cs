using Platform.Preferences;
using Platform.Storage;

namespace Platform.Tests.Preferences;

/// <summary>A fresh temporary folder for one test's preference file, removed afterwards; records every reported problem.</summary>
internal sealed class PreferenceFolder : IDisposable
{
    public PreferenceFolder()
    {
        Root = Directory.CreateTempSubdirectory("quarvel-prefs-").FullName;
        FilePath = Path.Combine(Root, "preferences.json");
    }

    public string Root { get; }

    public string FilePath { get; }

    /// <summary>The temporary file that builds before the one-write-one-name rule wrote by way of.</summary>
    public string EarlierTemporaryPath => FilePath + ".tmp";

    /// <summary>Every entry of the folder (files and folders), in order.</summary>
    public string[] Entries => [.. Directory.GetFileSystemEntries(Root).Order(StringComparer.Ordinal)];

    public List<PreferenceProblem> Problems { get; } = [];

    public string AsidePath(int number) => FilePath + ".damaged-" + number;

    public PreferenceFile Open() => new(FilePath, Problems.Add);

    /// <summary>Opens the store with its flushes written through the stream <paramref name="through"/> makes.</summary>
    public PreferenceFile OpenWritingThrough(Func<Stream, Stream> through) => new(FilePath, Problems.Add, file => FileNode.ReadAll(file, PreferenceFile.MaxFileLength), through);

    public PreferenceFile OpenWith(byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        return Open();
    }

    public PreferenceFile OpenWith(string content) => OpenWith(System.Text.Encoding.UTF8.GetBytes(content));

    public PreferenceProblem SingleProblem(PreferenceProblemKind kind)
    {
        var problem = Assert.Single(Problems);
        Assert.Equal(kind, problem.Kind);
        return problem;
    }

    public void Dispose()
    {
        // Tests that take permissions away give them back here, or the folder could not be removed.
        if (!OperatingSystem.IsWindows())
        {
            foreach (var folder in Directory.EnumerateDirectories(Root, "*", SearchOption.AllDirectories).Prepend(Root))
            {
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        Directory.Delete(Root, recursive: true);
    }
}
