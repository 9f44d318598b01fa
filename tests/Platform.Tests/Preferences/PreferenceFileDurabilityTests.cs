/*
 * Pins down what a flush promises: edits stay in memory until Flush returns true, and a failed
 * flush leaves both the old file and the new values intact. Most checks of the disk open a second
 * store on the same path, or reload the first, so that they see what a restarted game would see.
 * The later tests fix the written JSON form, what a reader must accept, and how the default path
 * is chosen. The folder fixture provides the paths and collects the reported problems for one test
 * case.
 */
using System.Runtime.Versioning;
using Platform.Preferences;

namespace Platform.Tests.Preferences;

public sealed class PreferenceFileDurabilityTests : IDisposable
{
    private readonly PreferenceFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AKillLosesOnlyTheWritesSinceTheLastFlush()
    {
        var store = folder.Open();
        store.SetInt("coins", 100);
        store.SetString("name", "Ada");
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);

        // One value changed, one added and one deleted since the flush: the reload has to undo all
        // three.
        store.SetInt("coins", 250);
        store.SetInt("level", 3);
        store.DeleteKey("name");
        Assert.True(store.IsDirty);

        // Stands in for the kill and restart: it drops what is in memory and reads the last
        // flushed file.
        store.ReloadFromDisk();

        Assert.False(store.IsDirty);
        Assert.Equal(100, store.GetInt("coins"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.False(store.HasKey("level"));
        Assert.Empty(folder.Problems);
    }

    [Fact]
    public void WritesAreNotOnDiskBeforeAFlush()
    {
        var store = folder.Open();
        store.SetInt("coins", 1);

        Assert.False(File.Exists(folder.FilePath));
        // A second store on the same path sees the disk alone, not the first store's pending
        // edits.
        Assert.False(folder.Open().HasKey("coins"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeletionsAreDurableAfterAFlush(bool deleteAll)
    {
        var store = folder.Open();
        store.SetInt("a", 1);
        store.SetString("b", "two");
        Assert.True(store.Flush());

        if (deleteAll)
        {
            store.DeleteAll();
        }
        else
        {
            store.DeleteKey("a");
        }

        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        var restarted = folder.Open();

        Assert.False(restarted.HasKey("a"));
        // Deleting one key must leave the other, so "b" survives exactly when deleteAll is false.
        Assert.Equal(!deleteAll, restarted.HasKey("b"));
    }

    [Fact]
    public void AFlushCreatesMissingFolders()
    {
        // Two folder levels are missing, so creating just the last one would not be enough.
        var path = Path.Combine(folder.Root, "deep", "er", "preferences.json");
        var store = new PreferenceFile(path, folder.Problems.Add);
        store.SetInt("a", 1);

        Assert.True(store.Flush());

        Assert.Equal(1, new PreferenceFile(path).GetInt("a"));
        Assert.Empty(folder.Problems);
    }

    [Fact]
    public void AFlushLeavesOnlyTheMainFileBehind()
    {
        var store = folder.Open();
        store.SetInt("a", 1);
        Assert.True(store.Flush());
        // The first flush creates the file and the second replaces it; neither may leave a
        // temporary file behind.
        store.SetInt("a", 2);
        Assert.True(store.Flush());

        Assert.Equal([folder.FilePath], Directory.GetFileSystemEntries(folder.Root));
    }

    // A full disk, which stops a flush even for a privileged process, and is then given room again.
    [Fact]
    public void AFailedFlushReportsKeepsTheOldFileAndTheNewValuesAndCanBeRetried()
    {
        var isFull = false;
        // The callback runs each time a flush gets its stream and looks at the captured flag then,
        // so the same store can succeed, fail and succeed again.
        var store = folder.OpenWritingThrough(stream => isFull ? throw new IOException("No space left on device") : stream);
        store.SetInt("coins", 100);
        Assert.True(store.Flush());
        var before = File.ReadAllBytes(folder.FilePath);
        store.SetInt("coins", 250);
        isFull = true;

        Assert.False(store.Flush());

        var problem = folder.SingleProblem(PreferenceProblemKind.WriteFailed);
        Assert.Contains(folder.FilePath, problem.Message);
        Assert.Contains("No space left on device", problem.Message);
        // The store keeps the same object that it reported, and the next successful flush sets the
        // property back to null.
        Assert.Same(problem, store.LastFlushFailure);
        Assert.True(store.IsDirty);
        Assert.Equal(250, store.GetInt("coins"));
        Assert.Equal(before, File.ReadAllBytes(folder.FilePath));
        // The failed attempt must also clear away the temporary file it had begun.
        Assert.Equal([folder.FilePath], folder.Entries);

        isFull = false;

        Assert.True(store.Flush());
        Assert.Null(store.LastFlushFailure);
        Assert.False(store.IsDirty);
        Assert.Equal(250, folder.Open().GetInt("coins"));
    }

    [Fact]
    public void AFolderThatCannotBeCreatedFailsTheFlush()
    {
        // A plain file stands where the path needs a folder, so the folder cannot be made,
        // whatever the permissions of the process.
        File.WriteAllText(Path.Combine(folder.Root, "blocker"), "a file, not a folder");
        var store = new PreferenceFile(Path.Combine(folder.Root, "blocker", "preferences.json"), folder.Problems.Add);
        store.SetInt("a", 1);

        Assert.False(store.Flush());

        folder.SingleProblem(PreferenceProblemKind.WriteFailed);
        Assert.Equal(1, store.GetInt("a"));
        Assert.True(store.IsDirty);
    }

    [NotPrivilegedFact]
    [UnsupportedOSPlatform("windows")]
    public void AFlushIntoAReadOnlyFolderReportsAndKeepsTheOldFile()
    {
        var store = folder.Open();
        store.SetInt("coins", 100);
        Assert.True(store.Flush());
        var before = File.ReadAllBytes(folder.FilePath);
        // A flush writes a temporary file next to the main one, so a folder without write
        // permission stops it even though the main file itself is writable. Reading still works,
        // which is why the last line can open the file again.
        File.SetUnixFileMode(folder.Root, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        store.SetInt("coins", 250);

        Assert.False(store.Flush());

        folder.SingleProblem(PreferenceProblemKind.WriteFailed);
        Assert.True(store.IsDirty);
        Assert.Equal(250, store.GetInt("coins"));
        Assert.Equal(before, File.ReadAllBytes(folder.FilePath));
        Assert.NotNull(store.LastFlushFailure);
        Assert.Equal([folder.FilePath], folder.Entries);
        Assert.Equal(100, folder.Open().GetInt("coins"));
    }

    // The written form is what players' saves rely on; this pins it.
    [Fact]
    public void TheFileIsVersionedJsonSortedByOrdinalKey()
    {
        // The keys are set out of order. By ordinal value B (0x42) comes before a (0x61), b (0x62)
        // and é (0xE9); a sort by language rules would put B next to b.
        var store = folder.Open();
        store.SetString("b", "two\n\"2\"");
        store.SetInt("B", -5);
        store.SetInt("a", 1);
        store.SetString("é", "ü");

        Assert.True(store.Flush());

        // The raw literal has the line endings of this source file, so they are normalised before
        // comparing. Its blank last line stands for the line break that ends the saved file.
        // Letters such as é are written as they are, not as escapes.
        Assert.Equal(
            """
            {
              "format": "quarvel-preferences",
              "version": 1,
              "entries": [
                {
                  "key": "B",
                  "int": -5
                },
                {
                  "key": "a",
                  "int": 1
                },
                {
                  "key": "b",
                  "string": "two\n\"2\""
                },
                {
                  "key": "é",
                  "string": "ü"
                }
              ]
            }

            """.ReplaceLineEndings("\n"),
            File.ReadAllText(folder.FilePath));
    }

    [Fact]
    public void AHandWrittenVersionOneFileIsRead()
    {
        // The list comes before the version and the format, and one entry has its value before its
        // key, so a reader cannot rely on the order of properties. The values try an escaped NUL
        // character, the smallest int and an empty key.
        var store = folder.OpenWith(
            """
            {"entries":[{"string":"x\u0000y","key":"s"},{"key":"n","int":-2147483648}, {"key":"","string":""}],
             "version":1, "format":"quarvel-preferences"}
            """);

        Assert.Empty(folder.Problems);
        Assert.Equal("x\0y", store.GetString("s"));
        Assert.Equal(int.MinValue, store.GetInt("n"));
        Assert.True(store.HasKey(""));
    }

    // Rows: Linux or not, XDG_DATA_HOME, the system's local data folder and the home folder as the runtime names
    // them, where the profile is, and where an earlier version kept it when the data folder was missing. On Linux
    // the place follows the XDG rules alone, so a ~/.local/share that appears later never moves it.
    [Theory]
    [InlineData(true, "/data", "/local", "/home/ada", "/data", "/home/ada/Quarvel")]
    [InlineData(true, "relative/data", "/local", "/home/ada", "/home/ada/.local/share", "/home/ada/Quarvel")]
    [InlineData(true, null, "/local", "/home/ada", "/home/ada/.local/share", "/home/ada/Quarvel")]
    [InlineData(true, "", "", "/home/ada", "/home/ada/.local/share", "/home/ada/Quarvel")]
    [InlineData(true, null, "/local", "", "/local", null)]
    [InlineData(false, "/data", "/local", "/home/ada", "/local", "/home/ada/Quarvel")]
    [InlineData(false, null, "/home/ada", "/home/ada", "/home/ada", null)]
    public void TheDefaultPathIsInTheUsersDataFolder(bool isLinux, string? xdg, string local, string home, string expectedRoot, string? earlierFolder)
    {
        // These two functions stand in for the environment, so the result does not depend on the
        // machine that runs the test. An unset variable gives null and an unknown folder an empty
        // string, as in the runtime.
        string? Variable(string name) => name == "XDG_DATA_HOME" ? xdg : null;
        string Folder(Environment.SpecialFolder special) => special switch
        {
            Environment.SpecialFolder.LocalApplicationData => local,
            Environment.SpecialFolder.UserProfile => home,
            _ => "",
        };

        // A relative or empty XDG_DATA_HOME is passed over for .local/share under the home folder;
        // with no home folder either, the system's local folder is used.
        Assert.Equal(Path.Combine(expectedRoot, "Quarvel", "preferences.json"), PreferenceFile.ResolveDefaultPath(Variable, Folder, isLinux));
        // No earlier place is expected when the home folder is unknown, or when it would be the
        // default path itself, as in the last row.
        Assert.Equal(earlierFolder is null ? null : Path.Combine(earlierFolder, "preferences.json"), PreferenceFile.ResolveEarlierDefaultPath(Variable, Folder, isLinux));
    }

    [Theory]
    [InlineData("")]
    [InlineData("bad\0path")]
    public void AnUnusablePathIsRefusedWithAClearMessage(string path)
    {
        // The constructor itself refuses the path, so a bad one comes to light before any load or
        // flush.
        var exception = Assert.Throws<ArgumentException>(() => new PreferenceFile(path));

        Assert.Contains("preference file path", exception.Message);
    }
}
