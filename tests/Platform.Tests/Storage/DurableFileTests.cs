using System.Text;
using Platform.Storage;
using TestKit;

namespace Platform.Tests.Storage;

/// <summary>
/// The whole-or-nothing write: whatever the file's name, wherever its links lead and however many programs write
/// it at once, the file is the earlier one or the whole new one, and the temporary files it goes by are the write's
/// own, in the folder of the file they replace.
/// </summary>
public sealed class DurableFileTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("quarvel-durable-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    // Names the folder takes (up to the common limit of 255 bytes a name), each made first as any program would.
    [Theory]
    [InlineData("p", 1, "")]
    [InlineData("a", 246, ".png")]
    [InlineData("a", 250, ".json")]
    [InlineData("é", 125, "")]
    [InlineData("€", 83, ".png")]
    [InlineData("😀", 63, ".tx")]
    public void AFileWhoseNameFitsItsFolderIsReplacedWhateverTheNamesLength(string letter, int count, string extension)
    {
        var name = string.Concat(Enumerable.Repeat(letter, count)) + extension;
        var path = Path.Combine(root, name);
        File.WriteAllText(path, "earlier");
        string? temporary = null;

        DurableFile.Replace(path, "later"u8, stream =>
        {
            temporary = ((FileStream)stream).Name;
            Assert.Equal("earlier", File.ReadAllText(path));
            return stream;
        });

        Assert.Equal("later", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(root));
        Assert.Equal(root, Path.GetDirectoryName(temporary));
        Assert.InRange(Encoding.UTF8.GetByteCount(Path.GetFileName(temporary)!), 1, 100);
        Assert.Null(DurableFile.CannotReplace(path));
    }

    [Fact]
    public void TwoWritesOfOneFileAtOnceNeverShareATemporaryFile()
    {
        var path = Path.Combine(root, "preferences.json");
        File.WriteAllText(path, "earlier");
        string? outer = null;
        string? inner = null;

        // The second write starts and ends while the first is writing its temporary file.
        DurableFile.Replace(path, "first"u8, stream =>
        {
            outer = ((FileStream)stream).Name;
            DurableFile.Replace(path, "second"u8, s =>
            {
                inner = ((FileStream)s).Name;
                return s;
            });
            Assert.Equal("second", File.ReadAllText(path));
            Assert.True(File.Exists(outer));
            return stream;
        });

        Assert.NotEqual(outer, inner);
        Assert.Equal("first", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(root));
    }

    // A kill leaves the temporary file as it is at that moment: it belongs to its file and to no other.
    [Theory]
    [InlineData("preferences.json", "preferences.json.bak")]
    [InlineData("preferences.json", "preferences")]
    [InlineData("leaderboards-of-the-season-of-2026.json", "leaderboards-of-the-season-of-2027.json")]
    public void AKilledWritesTemporaryFileIsALeftoverOfItsFileAndOfNoOther(string name, string other)
    {
        var path = Path.Combine(root, name);
        var otherPath = Path.Combine(root, other);
        File.WriteAllText(otherPath, "another file");
        string? temporary = null;
        IReadOnlyList<string>? duringTheWrite = null;
        IReadOnlyList<string>? othersDuringTheWrite = null;

        DurableFile.Replace(path, "whole"u8, stream =>
        {
            temporary = ((FileStream)stream).Name;
            duringTheWrite = DurableFile.LeftoversOf(path);
            othersDuringTheWrite = DurableFile.LeftoversOf(otherPath);
            return stream;
        });

        Assert.Equal([temporary!], duringTheWrite);
        Assert.Empty(othersDuringTheWrite!);
        Assert.Empty(DurableFile.LeftoversOf(path));
    }

    public static TheoryData<string> Links() => ["a link to a file in another folder", "a link to a link", "a relative link"];

    [SymbolicLinkTheory]
    [MemberData(nameof(Links))]
    public void AWriteThroughASymbolicLinkReplacesTheFileItEndsAtAndTheLinksStay(string links)
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;
        var target = Path.Combine(elsewhere, "p.json");
        File.WriteAllText(target, "earlier");
        var path = Path.Combine(root, "link.json");
        switch (links)
        {
            case "a link to a file in another folder":
                File.CreateSymbolicLink(path, target);
                break;
            case "a link to a link":
                File.CreateSymbolicLink(Path.Combine(root, "middle.json"), target);
                File.CreateSymbolicLink(path, "middle.json");
                break;
            case "a relative link":
                File.CreateSymbolicLink(path, Path.Combine("elsewhere", "p.json"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(links), links, "no such row");
        }

        var before = LinksIn(root);
        string? temporary = null;

        DurableFile.Replace(path, "later"u8, stream =>
        {
            temporary = ((FileStream)stream).Name;
            return stream;
        });

        Assert.Equal(before, LinksIn(root));
        Assert.Equal("later", File.ReadAllText(target));
        Assert.Equal(target, FileNode.TargetOf(path, "a file", out _));
        Assert.Equal(elsewhere, Path.GetDirectoryName(temporary));
        Assert.Equal([target], Directory.GetFileSystemEntries(elsewhere));
        Assert.Null(DurableFile.CannotReplace(path));
    }

    public static TheoryData<string> LinksToNoFile() => ["a link to no file", "a link to a link to no file", "links in a loop"];

    [SymbolicLinkTheory]
    [MemberData(nameof(LinksToNoFile))]
    public void AWriteThroughALinkThatEndsAtNoFileIsRefusedAndLeavesTheLinkAsItIs(string links)
    {
        var path = Path.Combine(root, "link.json");
        switch (links)
        {
            case "a link to no file":
                File.CreateSymbolicLink(path, Path.Combine("gone", "p.json"));
                break;
            case "a link to a link to no file":
                File.CreateSymbolicLink(Path.Combine(root, "middle.json"), "p.json");
                File.CreateSymbolicLink(path, "middle.json");
                break;
            case "links in a loop":
                File.CreateSymbolicLink(Path.Combine(root, "other.json"), "link.json");
                File.CreateSymbolicLink(path, "other.json");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(links), links, "no such row");
        }

        var before = LinksIn(root);

        Assert.ThrowsAny<IOException>(() => DurableFile.Replace(path, "lost"u8));

        Assert.Equal(before, LinksIn(root));
        Assert.NotNull(DurableFile.CannotReplace(path));
        Assert.Equal(before, LinksIn(root));
    }

    [Fact]
    public void TheTryBeforeAWriteNamesTheFolderThatTakesNoFileAndLeavesNothing()
    {
        Assert.Null(DurableFile.CannotReplace(Path.Combine(root, "p.json")));
        Assert.Empty(Directory.GetFileSystemEntries(root));

        var missing = Path.Combine(root, "missing");
        Assert.StartsWith($"no file can be written in the folder {missing} (", DurableFile.CannotReplace(Path.Combine(missing, "p.json")), StringComparison.Ordinal);
    }

    // Each way a write fails after it made, or tried to make, its temporary file, and the system's words name that
    // file: its folder is missing; the disk refuses the bytes (as a full one does, said of the file being written).
    private static readonly Dictionary<string, Func<string, Exception>> Failures = new()
    {
        ["a folder that is missing"] = folder => Assert.ThrowsAny<IOException>(() => DurableFile.Replace(Path.Combine(folder, "gone", "p.json"), "lost"u8)),
        ["a write the disk refuses"] = folder => Assert.ThrowsAny<IOException>(() => DurableFile.Replace(
            Path.Combine(folder, "p.json"),
            "lost"u8,
            stream => throw new IOException($"No space left on device : '{((FileStream)stream).Name}'"))),
    };

    // A failure names the file the person asked for, never the write's own temporary one, which is gone.
    [Theory]
    [InlineData("a folder that is missing")]
    [InlineData("a write the disk refuses")]
    public void AFailedWriteNamesItsFileNotItsTemporaryOne(string failure)
    {
        File.WriteAllText(Path.Combine(root, "p.json"), "earlier");

        var failed = Failures[failure](root);

        Assert.DoesNotContain(".save-", failed.Message, StringComparison.Ordinal);
        Assert.Contains("p.json", failed.Message, StringComparison.Ordinal);
        Assert.Equal([$"{Path.Combine(root, "p.json")}: earlier"], LinksIn(root));
    }

    // A write keeps the mode the player set on the file it replaces, as editors that save by rename do, and from
    // before its first byte: a private file's new bytes are never readable by others, not even for a moment. A file
    // made where none was takes the umask, as any new file does. Rows: the mode found there (null: no file).
    [UnixTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData(null)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    public void AWriteKeepsTheModeOfTheFileItReplaces(UnixFileMode? found)
    {
        var path = Path.Combine(root, "p.json");
        var fresh = Path.Combine(root, "fresh");
        File.WriteAllText(fresh, "");
        if (found is { } mode)
        {
            File.WriteAllText(path, "earlier");
            File.SetUnixFileMode(path, mode);
        }

        var expected = found ?? File.GetUnixFileMode(fresh);
        UnixFileMode? whileWritten = null;
        DurableFile.Replace(path, "new"u8, stream =>
        {
            whileWritten = File.GetUnixFileMode(((FileStream)stream).SafeFileHandle);
            return stream;
        });

        Assert.Equal((expected, expected, "new"), (whileWritten, File.GetUnixFileMode(path), File.ReadAllText(path)));
    }

    // Every entry of the folder with what it is: a link with where it points, or a file with its text.
    private static string[] LinksIn(string folder)
        => [.. Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal).Select(entry => new FileInfo(entry) is { LinkTarget: { } to } ? $"{entry} -> {to}" : Directory.Exists(entry) ? entry + "/" : $"{entry}: {File.ReadAllText(entry)}")];
}
