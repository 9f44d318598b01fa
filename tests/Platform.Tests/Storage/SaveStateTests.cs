using System.Security.Cryptography;
using System.Text;
using Platform.Storage;
using TestKit;

namespace Platform.Tests.Storage;

/// <summary>
/// A kept file's next write goes only over what this run last read or wrote there, or over nothing, and the state a
/// write leaves is one value: where the next write goes, why not, and what was seen. A file changed into no record
/// at all (emptied, cut short) is nobody's work: it is set aside untouched and the write goes on. Each row arranges the
/// file as a load found it and as somebody changed it since, writes once, and says whether the write went, the state
/// it left, what the disk holds, and what was set aside.
/// </summary>
public sealed class SaveStateTests
{
    private const string Read = "what the run read";
    private const string Written = "what the run writes";
    private const string Other = "what somebody else put there";

    // Cut short: no record of the kind the fixture keeps, whose records all start so.
    private const string Torn = "wha";

    // How the load found the file, and what happened to it before the write.
    private static readonly Dictionary<string, Row> Rows = new()
    {
        ["as read"] = new(f => f.Load(Read), true, f => Open(f, Written), Written),
        ["nothing there, nothing read"] = new(f => f.Load(null), true, f => Open(f, Written), Written),
        ["removed since it was read"] = new(f => { f.Load(Read); File.Delete(f.Path); }, true, f => Open(f, Written), Written),
        ["the same bytes put back"] = new(f => { f.Load(Read); f.Put(Read); }, true, f => Open(f, Written), Written),
        ["replaced since it was read"] = new(
            f => { f.Load(Read); f.Put(Other); },
            false,
            f => Lost(f, $"{f.Path} changed on disk during this run: it no longer holds what this run last read or wrote there", Read),
            Other),
        ["a file put where none was read"] = new(
            f => { f.Load(null); f.Put(Other); },
            false,
            f => Lost(f, $"{f.Path} changed on disk during this run: a file is there where this run found none", null),
            Other),
        ["written, then replaced"] = new(
            f => { f.Load(null); Assert.True(f.Write(Read)); f.Put(Other); },
            false,
            f => Lost(f, $"{f.Path} changed on disk during this run: it no longer holds what this run last read or wrote there", Read),
            Other),
        ["lost, then put back as it was read"] = new(
            f => { f.Load(Read); f.Put(Other); Assert.False(f.Write(Written)); f.Put(Read); },
            false,
            f => Lost(f, $"{f.Path} changed on disk during this run: it no longer holds what this run last read or wrote there", Read),
            Read),
        ["protected while there"] = new(
            f => { f.Put(Other); f.Place.Protect("it could not be read"); },
            false,
            f => new SaveState(SaveWay.Protected, f.Path, "it could not be read", null),
            Other),
        ["protected, and removed since"] = new(f => { f.Put(Other); f.Place.Protect("it could not be read"); File.Delete(f.Path); }, true, f => Open(f, Written), Written),
        ["turned off"] = new(f => { f.Load(Read); f.Place.TurnOff(); }, false, f => new SaveState(SaveWay.Off, f.Path, null, HashOf(Read)), Read),
        ["turned off, then loaded again"] = new(f => { f.Place.TurnOff(); f.Load(Read); }, false, f => new SaveState(SaveWay.Off, f.Path, null, HashOf(Read)), Read),
        ["emptied since it was read"] = new(f => { f.Load(Read); f.Put(""); }, true, f => Open(f, Written), Written, ""),
        ["cut short since it was read"] = new(f => { f.Load(Read); f.Put(Torn); }, true, f => Open(f, Written), Written, Torn),
        ["an empty file put where none was read"] = new(f => { f.Load(null); f.Put(""); }, true, f => Open(f, Written), Written, ""),
        ["emptied, and a damaged file set aside before"] = new(
            f => { File.WriteAllText(f.Path + ".damaged-1", Other); f.Load(Read); f.Put(""); },
            true,
            f => Open(f, Written),
            Written,
            "",
            2),
        ["emptied after a write"] = new(f => { f.Load(null); Assert.True(f.Write(Read)); f.Put(""); }, true, f => Open(f, Written), Written, ""),
        ["emptied while protected"] = new(
            f => { f.Put(Other); f.Place.Protect("it could not be read"); f.Put(""); },
            false,
            f => new SaveState(SaveWay.Protected, f.Path, "it could not be read", null),
            ""),
    };

    public static TheoryData<string> RowNames => [.. Rows.Keys];

    [Theory]
    [MemberData(nameof(RowNames))]
    public void AWriteGoesOnlyOverWhatThisRunLastReadOrWrote(string row)
    {
        var (arrange, isWritten, expected, onDisk, setAside, asideNumber) = Rows[row];
        var file = new Fixture();
        arrange(file);

        Assert.Equal(isWritten, file.Write(Written, out var found));
        Assert.Equal(expected(file), file.Place.State);
        Assert.Equal(onDisk, File.ReadAllText(file.Path));
        var aside = $"{file.Path}.damaged-{asideNumber}";
        Assert.Equal(setAside is null ? null : new SetAsideOnWrite(file.Path, setAside.Length == 0 ? "it is empty" : Fixture.NoRecord, aside), found);
        Assert.Equal(setAside, File.Exists(aside) ? File.ReadAllText(aside) : null);
    }

    // A held file: a name that moved and a file that changed are told apart, and another run is named only where its
    // hold is met. Rows: what changed, and what the refusal says after the path.
    [UnixTheory]
    [InlineData(false, false, null)]
    [InlineData(true, false, "the lock file {0}.lock was removed during this run, and {0} changed on disk meanwhile: it no longer holds what this run last read or wrote there")]
    [InlineData(false, true, "the lock file {0}.lock was replaced during this run, and another run of the game holds {0} now")]
    public void AHeldFileIsWrittenOnlyWhereNoOtherRunHoldsItAndItHoldsWhatWasSeen(bool isReplaced, bool isHeldByAnother, string? lost)
    {
        var path = Path.Combine(TempFiles.NewFolder(), "p.json");
        File.WriteAllText(path, Read);
        using var hold = FileHold.TryTake(path)!;
        var place = new SavePlace(hold.FilePath, hold);
        place.Seen(Encoding.UTF8.GetBytes(Read));

        File.Delete(hold.LockPath);
        if (isReplaced)
        {
            File.WriteAllText(path, Other);
        }

        using var other = isHeldByAnother ? FileHold.TryTake(path) : null;
        var isWritten = place.TryWrite(Encoding.UTF8.GetBytes(Written), null, out var whyNot, out var notice, out _);

        var expected = lost is null
            ? new SaveState(SaveWay.Open, path, null, HashOf(Written))
            : new SaveState(SaveWay.Lost, path, string.Format(System.Globalization.CultureInfo.InvariantCulture, lost, path), HashOf(Read));
        Assert.Equal(expected, place.State);
        Assert.Equal(lost is null, isWritten);
        Assert.Equal(expected.WhyNot, whyNot);
        Assert.Equal(lost is null ? $"the lock file {path}.lock was removed during this run; this run holds it again and saves there" : null, notice);
        Assert.Equal(lost is null ? Written : isReplaced ? Other : Read, File.ReadAllText(path));
    }

    // A node that is no file, put at the name during the run, is never written over: renamed over, a device would be
    // taken from every program, and a fifo or a socket from whoever made it. Rows: what is put there.
    [SpecialFileTheory]
    [InlineData("a fifo")]
    [InlineData("a socket")]
    public void ANodePutAtTheNameDuringTheRunIsNeverWrittenOver(string node)
    {
        var file = new Fixture();
        file.Load(Read);
        File.Delete(file.Path);
        switch (node)
        {
            case "a fifo":
                SpecialFiles.MakeFifo(file.Path);
                break;
            case "a socket":
                SpecialFiles.MakeSocket(file.Path);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(node), node, "no such row");
        }

        var before = SpecialFiles.NodeOf(file.Path);

        Assert.False(file.Write(Written));
        Assert.Equal((SaveWay.Lost, HashOf(Read)), (file.Place.State.Way, file.Place.State.Seen));
        Assert.StartsWith($"{file.Path} is {node}", file.Place.State.WhyNot, StringComparison.Ordinal);
        Assert.EndsWith(": it was put there during this run", file.Place.State.WhyNot, StringComparison.Ordinal);
        Assert.Equal(before, SpecialFiles.NodeOf(file.Path));
    }

    // A file that this run can no longer read cannot be told unchanged: it may hold anything, so it is kept.
    [Platform.Tests.Preferences.NotPrivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFileThatCannotBeReadDuringTheRunIsTakenAsChanged()
    {
        var file = new Fixture();
        file.Load(Read);
        File.SetUnixFileMode(file.Path, UnixFileMode.None);
        try
        {
            Assert.False(file.Write(Written));
            Assert.Equal((SaveWay.Lost, HashOf(Read)), (file.Place.State.Way, file.Place.State.Seen));
            Assert.StartsWith($"{file.Path} could not be read to tell whether it changed during this run (", file.Place.State.WhyNot, StringComparison.Ordinal);
        }
        finally
        {
            File.SetUnixFileMode(file.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        Assert.Equal(Read, File.ReadAllText(file.Path));
    }

    private static SaveState Open(Fixture file, string seen) => new(SaveWay.Open, file.Path, null, HashOf(seen));

    private static SaveState Lost(Fixture file, string why, string? seen) => new(SaveWay.Lost, file.Path, why, seen is null ? null : HashOf(seen));

    private static string HashOf(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    // A row: its arrangement, whether the write goes, the state it leaves, what the file then holds, and what was set
    // aside at NAME.damaged-N by the write (null: nothing).
    private sealed record Row(Action<Fixture> Arrange, bool IsWritten, Func<Fixture, SaveState> Expected, string OnDisk, string? SetAside = null, int AsideNumber = 1);

    // A kept file in a folder of its own and its place, loaded as its owner loads it; its records all start with "what".
    private sealed class Fixture
    {
        public const string NoRecord = "it does not start as a record does";

        public string Path { get; } = System.IO.Path.Combine(TempFiles.NewFolder(), "kept.json");

        public SavePlace Place => place ??= new SavePlace(Path, null, bytes => Encoding.UTF8.GetString(bytes).StartsWith("what", StringComparison.Ordinal) ? null : NoRecord);

        private SavePlace? place;

        // A load that found text there, or nothing.
        public void Load(string? text)
        {
            Place.Reset();
            if (text is not null)
            {
                Put(text);
                Place.Seen(Encoding.UTF8.GetBytes(text));
            }
        }

        // Somebody else's whole write.
        public void Put(string text) => File.WriteAllText(Path, text);

        public bool Write(string text) => Write(text, out _);

        public bool Write(string text, out SetAsideOnWrite? setAside) => Place.TryWrite(Encoding.UTF8.GetBytes(text), null, out _, out _, out setAside);
    }
}
