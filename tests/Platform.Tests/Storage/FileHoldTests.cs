using Platform.Storage;
using TestKit;

namespace Platform.Tests.Storage;

/// <summary>
/// One hold of a file at a time, whichever way it is reached, let go of when its holder ends; and the holder's
/// clean-up, which removes what killed writes left and nothing a person could have named alike.
/// </summary>
public sealed class FileHoldTests : IDisposable
{
    // What a killed write leaves in its temporary file: the start of the file's text.
    private const string Torn = "{\"format\":\"quarvel-pre";

    private readonly string root = Directory.CreateTempSubdirectory("quarvel-hold-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void AHeldFileIsRefusedToASecondHoldUntilTheFirstLetsGoAndTheLockFileStays()
    {
        var path = Path.Combine(root, "p.json");

        using (var first = FileHold.TryTake(path))
        {
            Assert.NotNull(first);
            Assert.True(first.IsExclusive);
            Assert.Null(FileHold.TryTake(path));
        }

        using var again = FileHold.TryTake(path);
        Assert.NotNull(again);
        Assert.Equal([path + FileHold.LockSuffix], Directory.GetFileSystemEntries(root));
    }

    // A folder renamed as its lock file is locked takes the lock file with it: the lock then keeps nobody out of the
    // name, so the hold is taken again in the folder the name leads to now.
    [UnixFact]
    public void AFolderRenamedAsTheLockIsTakenIsHeldAgainAtItsName()
    {
        var folder = Path.Combine(root, "saves");
        var path = Path.Combine(folder, "p.json");
        Directory.CreateDirectory(folder);
        var tries = 0;
        FileLock? LockThenRenameTheFolder(string lockPath)
        {
            var taken = FileLock.TryTake(lockPath, mayCreate: true);
            if (++tries == 1)
            {
                Directory.Move(folder, folder + ".old");
                Directory.CreateDirectory(folder);
            }

            return taken;
        }

        using var hold = FileHold.TryTake(path, "a file", LockThenRenameTheFolder);

        Assert.NotNull(hold);
        Assert.Equal(2, tries);
        Assert.Null(FileHold.TryTake(path));
        Assert.Equal(HoldCheck.Held, hold.Confirm(out _));
    }

    // The lock file's name fits wherever the file's does: a long name is cut as the write's temporary names are.
    [Theory]
    [InlineData(250)]
    [InlineData(255)]
    public void AFileWithANameOfUpTo255BytesIsHeld(int nameBytes)
    {
        var path = Path.Combine(root, new string('p', nameBytes - ".json".Length) + ".json");

        using var hold = FileHold.TryTake(path);

        Assert.NotNull(hold);
        Assert.Null(FileHold.TryTake(path));
        Assert.InRange(Path.GetFileName(hold.LockPath).Length, 1, 48);
    }

    [SymbolicLinkTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFileReachedThroughALinkIsHeldAtTheFileTheLinkEndsAt(bool isHeldThroughTheLink)
    {
        var target = Path.Combine(Directory.CreateDirectory(Path.Combine(root, "saves")).FullName, "p.json");
        File.WriteAllText(target, "{}");
        var link = Path.Combine(root, "link.json");
        File.CreateSymbolicLink(link, target);

        using var first = FileHold.TryTake(isHeldThroughTheLink ? link : target);

        Assert.Equal(target, first!.FilePath);
        Assert.Null(FileHold.TryTake(isHeldThroughTheLink ? target : link));
    }

    // Rows: what lies beside the held file, and whether the holder's clean-up removes it. Only a plain file that a
    // killed write of this very file left goes.
    public static TheoryData<string, bool> Neighbours()
    {
        var rows = new TheoryData<string, bool>
        {
            { "a killed write's temporary file", true },
            { "a killed write's temporary file, empty", true },
            { "a file of the user's named p.json.tmp", false },
            { "a file of the user's named p.json.backup12345.tmp", false },
            { "an older build's temporary name, p.json.RANDOM.tmp", false },
            { "the write's mark with another check", false },
            { "a killed write's temporary file of another file", false },
            { "a folder named like a killed write's temporary file", false },
        };
        if (SymbolicLinkTheoryAttribute.CanMakeLinks)
        {
            rows.Add("a link named like a killed write's temporary file", false);
        }

        return rows;
    }

    // Each neighbour's name (from a killed write's temporary name of p.json, and the folder) and how it is made at
    // its path (with the file a link would lead to).
    private static readonly Dictionary<string, Neighbour> Arrangements = new()
    {
        ["a killed write's temporary file"] = new((aWrites, _) => aWrites, (at, _) => File.WriteAllText(at, Torn)),
        ["a killed write's temporary file, empty"] = new((aWrites, _) => aWrites, (at, _) => File.WriteAllText(at, "")),
        ["a file of the user's named p.json.tmp"] = new((_, _) => "p.json.tmp", (at, _) => File.WriteAllText(at, Torn)),
        ["a file of the user's named p.json.backup12345.tmp"] = new((_, _) => "p.json.backup12345.tmp", (at, _) => File.WriteAllText(at, Torn)),
        ["an older build's temporary name, p.json.RANDOM.tmp"] = new((_, _) => "p.json.k3j4h5g6f7d.tmp", (at, _) => File.WriteAllText(at, Torn)),
        ["the write's mark with another check"] = new(
            (aWrites, _) => aWrites[..^6] + (aWrites[^6] == 'a' ? "b" : "a") + aWrites[^5..],
            (at, _) => File.WriteAllText(at, Torn)),
        ["a killed write's temporary file of another file"] = new(
            (_, folder) => Path.GetFileName(KilledWrite.LeftoverOf(Path.Combine(folder, "other.json"))),
            (at, _) => File.WriteAllText(at, Torn)),
        ["a folder named like a killed write's temporary file"] = new((aWrites, _) => aWrites, (at, _) => Directory.CreateDirectory(at)),
        ["a link named like a killed write's temporary file"] = new((aWrites, _) => aWrites, (at, elsewhere) => File.CreateSymbolicLink(at, elsewhere)),
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void TheHoldersCleanUpRemovesOnlyWhatKilledWritesOfTheFileLeft(string neighbour, bool isRemoved)
    {
        var path = Path.Combine(root, "p.json");
        File.WriteAllText(path, "whole");
        var aWritesName = Path.GetFileName(KilledWrite.LeftoverOf(path));
        File.Delete(Path.Combine(root, aWritesName));
        var arrangement = Arrangements[neighbour];
        var neighbourPath = Path.Combine(root, arrangement.Name(aWritesName, root));
        var elsewhere = Path.Combine(Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName, "kept");
        File.WriteAllText(elsewhere, "the link's own file");
        arrangement.Make(neighbourPath, elsewhere);

        var entriesBefore = Directory.GetFileSystemEntries(root).Order(StringComparer.Ordinal).ToArray();
        using var hold = FileHold.TryTake(path)!;
        var removed = hold.RemoveLeftovers();

        Assert.Equal(isRemoved ? [neighbourPath] : [], removed);
        Assert.Equal(!isRemoved, Path.Exists(neighbourPath));
        Assert.Equal(
            entriesBefore.Append(hold.LockPath).Where(e => !removed.Contains(e)).Order(StringComparer.Ordinal),
            Directory.GetFileSystemEntries(root).Order(StringComparer.Ordinal));
        Assert.Equal("whole", File.ReadAllText(path));
        Assert.Equal("the link's own file", File.ReadAllText(elsewhere));
    }

    private readonly record struct Neighbour(Func<string, string, string> Name, Action<string, string> Make);
}
