using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>
/// Setting a damaged file aside: the file (behind any links) is renamed to the first free <c>NAME.damaged-N</c>,
/// nothing else in its folder is touched, and a fresh file written where it was makes the links work again.
/// </summary>
public sealed class DamagedFileTests : IDisposable
{
    // The file behind the links, named from the root as a link names it.
    private static readonly string Elsewhere = Path.Combine("elsewhere", "record.json");

    private readonly string root = Directory.CreateTempSubdirectory("quarvel-damaged-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    // Rows: what the path is, the aside it gives (null: refused), and every entry of the folder afterwards, with
    // "->" for a link and ":" for a file's text. "/" separates folders.
    public static TheoryData<string, string?, string[]> Cases() => new()
    {
        { "a plain file", "record.json.damaged-1", ["record.json.damaged-1: damaged"] },
        { "a link", "elsewhere/record.json.damaged-1", ["elsewhere/record.json.damaged-1: damaged", "link.json -> elsewhere/record.json"] },
        {
            "a link to a link", "elsewhere/record.json.damaged-1",
            ["elsewhere/record.json.damaged-1: damaged", "link.json -> middle.json", "middle.json -> elsewhere/record.json"]
        },
        {
            // Earlier builds' SDK asides, an aside of this one, and a link that has its name though it ends at no file.
            "earlier asides", "record.json.damaged-3",
            [
                "record.json.damaged-1: earlier", "record.json.damaged-2 -> gone.json", "record.json.damaged-3: damaged",
                "record.json.damaged.1: older", "record.json.damaged: older",
            ]
        },
        { "a link to no file", null, ["link.json -> elsewhere/gone.json"] },
    };

    [SymbolicLinkTheory]
    [MemberData(nameof(Cases))]
    public void TheFileBehindAnyLinksGoesToTheFirstFreeAsideAndTheLinksStay(string what, string? expectedAside, string[] expectedEntries)
    {
        var path = Arrange(what);

        if (expectedAside is null)
        {
            Assert.Throws<NotAFileException>(() => DamagedFile.SetAside(path, out _));
            Assert.Equal(expectedEntries, Entries());
            return;
        }

        var aside = DamagedFile.SetAside(path, out var target);

        Assert.Equal(Full(expectedAside), aside);
        Assert.Equal(expectedEntries, Entries());

        // The fresh file goes where the damaged one was, and the path reads it, through its links too.
        Assert.Equal(Full(expectedAside[..^".damaged-N".Length]), target);
        DurableFile.Replace(target, "fresh"u8);
        Assert.Equal("fresh", File.ReadAllText(path));
    }

    // The row's path, made under the root with the "elsewhere" folder there.
    private string Arrange(string what)
    {
        Directory.CreateDirectory(Full("elsewhere"));
        return Arrangements[what](Full);
    }

    // Each row's damaged file and links, made from names under the root (given the root's full name of each); and
    // the path the row sets aside.
    private static readonly Dictionary<string, Func<Func<string, string>, string>> Arrangements = new()
    {
        ["a plain file"] = full =>
        {
            File.WriteAllText(full("record.json"), "damaged");
            return full("record.json");
        },
        ["a link"] = full =>
        {
            File.WriteAllText(full(Elsewhere), "damaged");
            File.CreateSymbolicLink(full("link.json"), Elsewhere);
            return full("link.json");
        },
        ["a link to a link"] = full =>
        {
            File.WriteAllText(full(Elsewhere), "damaged");
            File.CreateSymbolicLink(full("middle.json"), Elsewhere);
            File.CreateSymbolicLink(full("link.json"), "middle.json");
            return full("link.json");
        },
        ["earlier asides"] = full =>
        {
            File.WriteAllText(full("record.json"), "damaged");
            File.WriteAllText(full("record.json.damaged"), "older");
            File.WriteAllText(full("record.json.damaged.1"), "older");
            File.WriteAllText(full("record.json.damaged-1"), "earlier");
            File.CreateSymbolicLink(full("record.json.damaged-2"), "gone.json");
            return full("record.json");
        },
        ["a link to no file"] = full =>
        {
            File.CreateSymbolicLink(full("link.json"), Path.Combine("elsewhere", "gone.json"));
            return full("link.json");
        },
    };

    private string Full(string relative) => Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));

    // Links and files of the whole tree (folders only through what they hold), named from the root.
    private string[] Entries()
        => [.. Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(entry => (Name: Path.GetRelativePath(root, entry).Replace(Path.DirectorySeparatorChar, '/'), Info: new FileInfo(entry)))
            .Where(entry => entry.Info.LinkTarget is not null || !Directory.Exists(entry.Info.FullName))
            .Select(entry => entry.Info.LinkTarget is { } to ? $"{entry.Name} -> {to.Replace(Path.DirectorySeparatorChar, '/')}" : $"{entry.Name}: {File.ReadAllText(entry.Info.FullName)}")
            .Order(StringComparer.Ordinal)];
}
