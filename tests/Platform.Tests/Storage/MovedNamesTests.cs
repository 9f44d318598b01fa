using Platform.Preferences;
using Platform.Storage;
using TestKit;

namespace Platform.Tests.Storage;

/// <summary>
/// A run's hold follows the file it locked: the names it rests on can move under it (the lock file removed or
/// replaced, the folder renamed, with or without a copy put back, a link re-pointed), and before each save the run
/// finds out. Where nobody else holds the name it takes the lock again and says so; where another run holds it now,
/// or saved there meanwhile, it saves nothing more, so no run's progress is written over.
/// </summary>
public sealed class MovedNamesTests
{
    private const string Dollars = "PROFILE_DOLLARS";

    private const string KeptInMemory = "The changes are kept in memory only: saving them would replace what is there now, so nothing more is saved there in this run.";

    // What a person, or another program, does to the names while the run holds the file.
    private static readonly Dictionary<string, Action<Held>> Moves = new()
    {
        ["the lock file removed"] = held => File.Delete(held.Hold.LockPath),
        ["the lock file replaced"] = held =>
        {
            File.WriteAllText(held.Hold.LockPath + ".new", "");
            File.Move(held.Hold.LockPath + ".new", held.Hold.LockPath, overwrite: true);
        },
        ["the folder renamed and a copy put back"] = held =>
        {
            Directory.Move(held.Folder, held.Folder + ".old");
            Directory.CreateDirectory(held.Folder);
            foreach (var file in Directory.GetFiles(held.Folder + ".old"))
            {
                TempFiles.CopyUnlocked(file, Path.Combine(held.Folder, Path.GetFileName(file)));
            }
        },
        ["the folder renamed away"] = held => Directory.Move(held.Folder, held.Folder + ".old"),
    };

    public static TheoryData<string> MoveNames => [.. Moves.Keys];

    [UnixTheory]
    [MemberData(nameof(MoveNames))]
    public void WhereNobodyElseHoldsTheNameTheHoldIsTakenAgainAndTheSaveGoesOn(string move)
    {
        using var held = Held.Saved(1000);

        Moves[move](held);
        held.Store.SetInt(Dollars, 2000);

        Assert.True(held.Store.Flush());
        var notice = Assert.Single(held.Problems);
        Assert.Equal(PreferenceProblemKind.HeldAgain, notice.Kind);
        Assert.StartsWith($"The preference file '{held.Path}': the ", notice.Message, StringComparison.Ordinal);
        Assert.EndsWith(" during this run; this run holds it again and saves there.", notice.Message, StringComparison.Ordinal);
        Assert.Equal(2000, new PreferenceFile(held.Path).GetInt(Dollars));
        Assert.Null(FileHold.TryTake(held.Path));

        // Held at the name again: the next save says nothing more.
        held.Store.SetInt(Dollars, 2500);
        Assert.True(held.Store.Flush());
        Assert.Single(held.Problems);
        Assert.Equal(2500, new PreferenceFile(held.Path).GetInt(Dollars));
    }

    // Rows: each move, with the other run still holding the name when this run saves, or ended by then.
    public static TheoryData<string, bool> MovesAndOtherRuns => TheoryRows.EachWithAndWithout(Moves.Keys);

    [UnixTheory]
    [MemberData(nameof(MovesAndOtherRuns))]
    public void WhereAnotherRunTookTheNameThisRunSavesNothingOverIt(string move, bool isOtherStillHolding)
    {
        using var held = Held.Saved(1000);
        Moves[move](held);

        // Another run starts at the name, nobody keeping it out, and saves its own progress there.
        Directory.CreateDirectory(held.Folder);
        var other = FileHold.TryTake(held.Path)!;
        var otherStore = new PreferenceFile(other);
        otherStore.SetInt(Dollars, 1500);
        Assert.True(otherStore.Flush());
        if (!isOtherStillHolding)
        {
            other.Dispose();
        }

        held.Store.SetInt(Dollars, 2000);
        var isSaved = held.Store.Flush();
        held.Store.SetInt(Dollars, 2100);
        var isSavedLater = held.Store.Flush();
        other.Dispose();

        Assert.Equal((false, false), (isSaved, isSavedLater));
        Assert.Equal(1500, new PreferenceFile(held.Path).GetInt(Dollars));
        var failure = held.Store.LastFlushFailure!;
        Assert.Equal(PreferenceProblemKind.WriteFailed, failure.Kind);
        Assert.StartsWith($"The preferences were not saved to '{held.Path}': the ", failure.Message, StringComparison.Ordinal);
        // Another run is named only where its hold was met; one that has ended left only a changed file.
        Assert.EndsWith(
            isOtherStillHolding
                ? $" during this run, and another run of the game holds {held.Path} now. {KeptInMemory}"
                : $" during this run, and {held.Path} changed on disk meanwhile: it no longer holds what this run last read or wrote there. {KeptInMemory}",
            failure.Message,
            StringComparison.Ordinal);
    }

    // The hold is of the file a link ended at when it was taken: re-pointed since, the link leads this run nowhere else.
    [SymbolicLinkTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALinkRePointedDuringTheRunChangesNothingForIt(bool isOtherThere)
    {
        var folder = TempFiles.NewFolder();
        var (current, first, second) = (Path.Combine(folder, "current.json"), Path.Combine(folder, "a.json"), Path.Combine(folder, "b.json"));
        Save(first, 1000);
        if (isOtherThere)
        {
            Save(second, 4000);
        }

        File.CreateSymbolicLink(current, first);
        using var hold = FileHold.TryTake(current)!;
        var problems = new List<PreferenceProblem>();
        var store = new PreferenceFile(hold, problems.Add);

        File.Delete(current);
        File.CreateSymbolicLink(current, second);
        store.SetInt(Dollars, store.GetInt(Dollars) + 500);

        Assert.True(store.Flush());
        Assert.Empty(problems);
        Assert.Equal(first, hold.FilePath);
        Assert.Equal(1500, new PreferenceFile(first).GetInt(Dollars));
        Assert.Equal(isOtherThere ? 4000 : 0, new PreferenceFile(second).GetInt(Dollars));
        Assert.Equal(isOtherThere, File.Exists(second));
        Assert.Equal(second, new FileInfo(current).LinkTarget);
    }

    private static void Save(string path, int dollars)
    {
        var store = new PreferenceFile(path);
        store.SetInt(Dollars, dollars);
        Assert.True(store.Flush());
    }

    // A run's hold on a profile in a folder of its own, saved once with the given dollars.
    private sealed class Held : IDisposable
    {
        private Held(string folder)
        {
            Folder = Directory.CreateDirectory(folder).FullName;
            Path = System.IO.Path.Combine(folder, "p.json");
            Hold = FileHold.TryTake(Path)!;
            Store = new PreferenceFile(Hold, Problems.Add);
        }

        public string Folder { get; }

        public string Path { get; }

        public FileHold Hold { get; }

        public PreferenceFile Store { get; }

        public List<PreferenceProblem> Problems { get; } = [];

        public static Held Saved(int dollars)
        {
            var held = new Held(System.IO.Path.Combine(TempFiles.NewFolder(), "saves"));
            held.Store.SetInt(Dollars, dollars);
            Assert.True(held.Store.Flush());
            Assert.Empty(held.Problems);
            return held;
        }

        public void Dispose() => Hold.Dispose();
    }
}
