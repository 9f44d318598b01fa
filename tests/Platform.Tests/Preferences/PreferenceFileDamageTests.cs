/*
 * Pins down what PreferenceFile does with a file it cannot accept. A damaged file is moved to the
 * first free aside name and the store starts empty but can be saved. A file that cannot be read,
 * or cannot be moved aside, stays in place, and Flush refuses to write until the obstacle is gone
 * or a reload succeeds. The tests put content at the main path, open a store, inspect the problem
 * it reported, then edit and flush to see what reaches the disk. The folder fixture supplies the
 * paths and collects the reports in Problems; xUnit builds the class anew for each case, so cases
 * do not share it.
 */
using System.Text;
using System.Runtime.Versioning;
using Platform.Preferences;
using Platform.Storage;

namespace Platform.Tests.Preferences;

public sealed class PreferenceFileDamageTests : IDisposable
{
    /// <summary>
    /// Holds the key "a" so that a refused variant which was partly loaded would show up through
    /// HasKey("a").
    /// </summary>
    private const string Valid = """{"format":"quarvel-preferences","version":1,"entries":[{"key":"a","int":1}]}""";

    private readonly PreferenceFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Takes the inside of the entries array without its brackets. With the double dollar sign,
    /// single braces are literal JSON and the doubled ones mark the inserted text.
    /// </summary>
    private static string WithEntries(string entries) => $$"""{"format":"quarvel-preferences","version":1,"entries":[{{entries}}]}""";

    // Each row: a file that must be refused as a whole, and words the report must use to say why.
    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        var rows = new TheoryData<string, byte[], string>();
        // GetBytes adds no byte-order mark, so the file holds exactly the characters given.
        void Add(string name, string content, string reason) => rows.Add(name, Encoding.UTF8.GetBytes(content), reason);

        Add("garbage", "this is not a preference file", "not complete, valid JSON");
        // A file of zero length has its own reason; one holding nothing but white space, as in the
        // next row, counts as broken JSON.
        Add("empty", "", "empty");
        Add("blank", " \n\t\n", "not complete, valid JSON");
        // Dropping the last two characters removes "]}", so the one entry is complete but the list
        // and the object are left open.
        Add("cut short", Valid[..^2], "not complete, valid JSON");
        Add("followed by more", Valid + "x", "not complete, valid JSON");
        Add("two documents", Valid + Valid, "not complete, valid JSON");
        Add("a comment", "// saved\n" + Valid, "not complete, valid JSON");
        Add("a trailing comma", WithEntries("""{"key":"a","int":1},"""), "not complete, valid JSON");
        Add("an array", "[" + Valid + "]", "an array, not an object");
        Add("null", "null", "null, not an object");
        Add("another format", """{"format":"other-game","version":1,"entries":[{"key":"a","int":1}]}""", "not a preference file");
        Add("no format", """{"version":1,"entries":[{"key":"a","int":1}]}""", "not a preference file");
        // The file also has a property that version 1 does not know. The report must still name
        // the version, which tells the player more than an unknown property would.
        Add("a later version", """{"format":"quarvel-preferences","version":2,"entries":[{"key":"a","int":1}],"added":true}""", "version 2");
        Add("version zero", """{"format":"quarvel-preferences","version":0,"entries":[{"key":"a","int":1}]}""", "version 0");
        Add("no version", """{"format":"quarvel-preferences","entries":[{"key":"a","int":1}]}""", "no \"version\"");
        Add("a version in text", """{"format":"quarvel-preferences","version":"1","entries":[{"key":"a","int":1}]}""", "not a whole number");
        Add("a fractional version", """{"format":"quarvel-preferences","version":1.5,"entries":[{"key":"a","int":1}]}""", "not a whole number");
        Add("no entries", """{"format":"quarvel-preferences","version":1}""", "no \"entries\"");
        Add("entries not a list", """{"format":"quarvel-preferences","version":1,"entries":{"a":1}}""", "not an array");
        Add("an unknown property", """{"format":"quarvel-preferences","version":1,"entries":[{"key":"a","int":1}],"extra":0}""", "unknown top-level property \"extra\"");
        // The second list is empty, so a reader that let the last duplicate win would quietly lose
        // the entry.
        Add("a repeated property", """{"format":"quarvel-preferences","version":1,"entries":[{"key":"a","int":1}],"entries":[]}""", "\"entries\" more than once");
        // The keys are a, b, a, so the repeat is at index 2. Several rows like this put a good
        // entry first, to catch a loader that keeps what it read before the fault.
        Add("a duplicate key", WithEntries("""{"key":"a","int":1},{"key":"b","int":2},{"key":"a","string":"x"}"""), "entry 2 (counting from 0) repeats the key \"a\"");
        Add("an int in text", WithEntries("""{"key":"a","string":"ok"},{"key":"b","int":"5"}"""), "\"int\" that is a string");
        Add("a string as a number", WithEntries("""{"key":"a","int":1},{"key":"b","string":5}"""), "\"string\" that is the number 5");
        // One above int.MaxValue, and in the next row one below int.MinValue: neither may wrap
        // round or be clamped.
        Add("an int too large", WithEntries("""{"key":"a","int":1},{"key":"b","int":2147483648}"""), "not a 32-bit whole number");
        Add("an int too small", WithEntries("""{"key":"a","int":1},{"key":"b","int":-2147483649}"""), "not a 32-bit whole number");
        Add("a fractional int", WithEntries("""{"key":"a","int":1},{"key":"b","int":1.5}"""), "the number 1.5");
        // 1e3 equals 1000, yet the form with an exponent is refused, and the report quotes the
        // number as the file spells it.
        Add("an int with an exponent", WithEntries("""{"key":"a","int":1},{"key":"b","int":1e3}"""), "the number 1e3");
        Add("both an int and a string", WithEntries("""{"key":"a","int":1,"string":"1"}"""), "both an \"int\" and a \"string\"");
        Add("neither an int nor a string", WithEntries("""{"key":"a","int":1},{"key":"b"}"""), "neither");
        Add("a null value", WithEntries("""{"key":"a","int":1},{"key":"b","string":null}"""), "\"string\" that is null");
        Add("no key", WithEntries("""{"key":"a","int":1},{"int":2}"""), "has no \"key\"");
        Add("a numeric key", WithEntries("""{"key":"a","int":1},{"key":7,"int":2}"""), "\"key\" that is the number 7");
        Add("an entry that is not an object", WithEntries("""{"key":"a","int":1},5"""), "entry 1 (counting from 0) is the number 5");
        Add("an unknown entry property", WithEntries("""{"key":"a","int":1,"float":1.5}"""), "unknown property \"float\"");
        Add("a property repeated in an entry", WithEntries("""{"key":"a","int":1,"int":2}"""), "\"int\" more than once");
        // The raw literal writes the six characters of the escape into the file. They are correct
        // JSON syntax, but they stand for a high surrogate without its partner, which is not valid
        // text.
        Add("an escaped lone surrogate", WithEntries("""{"key":"a","int":1},{"key":"b","string":"\ud800"}"""), "not valid Unicode text");

        // The cut takes away "1}]}", so the bytes FF and FE, which cannot occur in UTF-8, stand
        // where the number belongs. The JSON is broken there as well, but the report must give the
        // encoding as the reason.
        rows.Add("not UTF-8", [.. Encoding.UTF8.GetBytes(Valid[..^4]), 0xFF, 0xFE, .. "}]}"u8], "not UTF-8 text");
        // The marks are themselves valid UTF-8, so the expected complaint is about the JSON and
        // not about the encoding.
        rows.Add("two byte-order marks", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Valid)], "not complete, valid JSON");
        return rows;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsReportedAndSetAsideWithItsBytesIntact(string name, byte[] content, string reason)
    {
        // The name just labels the case in the test results; the discard keeps it from counting as
        // an unused parameter.
        _ = name;
        var store = folder.OpenWith(content);

        var problem = folder.SingleProblem(PreferenceProblemKind.Damaged);
        Assert.Equal(folder.AsidePath(1), problem.AsidePath);
        Assert.Contains(folder.FilePath, problem.Message);
        Assert.Contains(folder.AsidePath(1), problem.Message);
        Assert.Contains(reason, problem.Message);
        // Compared as bytes, since some rows are not valid text and decoding could hide a change.
        Assert.Equal(content, File.ReadAllBytes(folder.AsidePath(1)));
        Assert.False(File.Exists(folder.FilePath));
        Assert.False(store.HasKey("a"));
        // Starting empty after damage is not an edit, so there is nothing waiting to be saved.
        Assert.False(store.IsDirty);
        Assert.False(store.IsProtectingUnreadableFile);

        // With the damaged file out of the way the store works normally: the flush makes a new
        // main file, a second store reads it, and the aside copy stays as it was.
        store.SetInt("fresh", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, folder.Open().GetInt("fresh"));
        Assert.Equal(content, File.ReadAllBytes(folder.AsidePath(1)));
    }

    [Fact]
    public void AFileOfALaterVersionIsSetAsideUntouchedAndSaysSoInOneLine()
    {
        var content = Encoding.UTF8.GetBytes("""{"format":"quarvel-preferences","version":3,"entries":[{"key":"a","int":1}]}""");
        var store = folder.OpenWith(content);

        // The kind is still Damaged, but the wording speaks of a later version instead of damage.
        // The full sentence is compared, so any change of wording has to be made here too.
        Assert.Equal(
            $"The preference file '{folder.FilePath}' was written by a later version of the game (format version 3; this build reads only version 1). It was moved, untouched, to '{folder.AsidePath(1)}' and the preferences start empty.",
            folder.SingleProblem(PreferenceProblemKind.Damaged).Message);
        Assert.Equal(content, File.ReadAllBytes(folder.AsidePath(1)));
        Assert.False(store.HasKey("a"));
    }

    // At and just past the limit, as a file with one huge value: past it, refused on its length before any
    // read and set aside whole.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AFileBeyondTheLimitIsSetAsideUnreadAndNeverSavedOver(int beyond)
    {
        // The helper closes the list and the object after its argument; cutting those two
        // characters leaves the "big" string open, to be filled up and then closed by the tail.
        var head = Encoding.UTF8.GetBytes(WithEntries("{\"key\":\"big\",\"string\":\"")[..^2]);
        var tail = "\"}]}"u8.ToArray();
        var content = new byte[PreferenceFile.MaxFileLength + beyond];
        // Fills the whole array first and then writes head and tail over its ends, so the file is
        // valid JSON of exactly the wanted length, whatever the length of the head.
        content.AsSpan().Fill((byte)'x');
        head.CopyTo(content, 0);
        tail.CopyTo(content, content.Length - tail.Length);
        File.WriteAllBytes(folder.FilePath, content);
        var reads = 0;

        // The reader passed in does the ordinary read but counts its calls, which lets the test
        // tell a refusal by length from one made after reading.
        var store = new PreferenceFile(folder.FilePath, folder.Problems.Add, file =>
        {
            reads++;
            return FileNode.ReadAll(file, PreferenceFile.MaxFileLength);
        });

        // Exactly at the limit the file loads. Each x is one byte and one character, so the value
        // is as long as the file without head and tail.
        if (beyond == 0)
        {
            Assert.Empty(folder.Problems);
            Assert.Equal(content.Length - head.Length - tail.Length, store.GetString("big").Length);
            return;
        }

        Assert.Equal(0, reads);
        // With the limit of 1048576 bytes, the length reported here is 1048577.
        Assert.Equal(
            $"The preference file '{folder.FilePath}' is damaged: it is {content.Length} bytes long, more than the {PreferenceFile.MaxFileLength} bytes a preference file may have. It was moved, untouched, to '{folder.AsidePath(1)}' and the preferences start empty.",
            folder.SingleProblem(PreferenceProblemKind.Damaged).Message);
        Assert.Equal(content, File.ReadAllBytes(folder.AsidePath(1)));

        // The game starts as after any damage: empty, and its first save makes a new file.
        Assert.False(store.HasKey("big"));
        store.SetInt("fresh", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, folder.Open().GetInt("fresh"));
        Assert.Equal(content, File.ReadAllBytes(folder.AsidePath(1)));
    }

    [Fact]
    public void AStoreThatWouldOutgrowTheLimitIsNotSavedAndTheFileKeepsItsContents()
    {
        var store = folder.OpenWith(Valid);
        // The value alone takes up the whole limit, so the JSON around it is certain to push the
        // file past it.
        store.SetString("big", new string('x', (int)PreferenceFile.MaxFileLength));

        Assert.False(store.Flush());

        Assert.Contains("more than the 1048576 bytes", folder.SingleProblem(PreferenceProblemKind.WriteFailed).Message);
        Assert.Equal(Valid, File.ReadAllText(folder.FilePath));
        // The refused value stays in memory as an unsaved change; the store does not fall back to
        // what the file holds.
        Assert.True(store.IsDirty);
    }

    // A cut at any byte must never pass for a smaller store: the file loads whole or is set aside.
    [Fact]
    public void AFileCutAtAnyByteLoadsWholeOrIsSetAside()
    {
        var source = folder.Open();
        // The values cover what a cut could spoil unnoticed: a sign, a ten-digit number, escaped
        // quotes and a line break, and an empty string.
        var expectedInts = new Dictionary<string, int> { ["coins"] = 1250, ["level"] = -3, ["max"] = int.MaxValue };
        var expectedStrings = new Dictionary<string, string> { ["name"] = "Ada \"the\" Driver", ["garage"] = "car1;car2\ncar3", ["empty"] = "" };
        foreach (var (key, value) in expectedInts)
        {
            source.SetInt(key, value);
        }

        foreach (var (key, value) in expectedStrings)
        {
            source.SetString(key, value);
        }

        Assert.True(source.Flush());
        var whole = File.ReadAllBytes(folder.FilePath);

        // The upper bound is included, so the last round reads the uncut file. The saved form ends
        // in a line break, so the cut one byte earlier is still complete JSON and also loads
        // whole.
        for (var length = 0; length <= whole.Length; length++)
        {
            var cut = whole[..length];
            // Frees the first aside name again. Otherwise the next damaged cut would go to the
            // second name and the checks below would read an old copy.
            File.Delete(folder.AsidePath(1));
            File.WriteAllBytes(folder.FilePath, cut);
            // The reports gather across rounds, and the branch below takes an empty list to mean
            // that this cut loaded.
            folder.Problems.Clear();

            var store = folder.Open();

            if (folder.Problems.Count == 0)
            {
                foreach (var (key, value) in expectedInts)
                {
                    Assert.Equal(value, store.GetInt(key));
                }

                foreach (var (key, value) in expectedStrings)
                {
                    // The fallback differs from each stored value, so losing the key with the
                    // empty string cannot look like reading it.
                    Assert.Equal(value, store.GetString(key, "missing"));
                }
            }
            else
            {
                var problem = folder.SingleProblem(PreferenceProblemKind.Damaged);
                Assert.Equal(folder.AsidePath(1), problem.AsidePath);
                Assert.Equal(cut, File.ReadAllBytes(folder.AsidePath(1)));
                // A refused file must contribute no key at all, even where the cut comes after
                // several complete entries.
                Assert.All(expectedInts.Keys.Concat(expectedStrings.Keys), key => Assert.False(store.HasKey(key)));
            }
        }
    }

    [Fact]
    public void RepeatedDamageUsesTheFirstFreeAsideName()
    {
        var store = folder.OpenWith("first damage");
        // Occupies the third name in advance. The first damage takes name 1, the second name 2,
        // and the third has to skip 3 and take 4.
        File.WriteAllText(folder.AsidePath(3), "an aside from long ago");
        File.WriteAllText(folder.FilePath, "second damage");
        // A reload treats damage just as opening does: it reports it and moves the file aside.
        store.ReloadFromDisk();
        File.WriteAllText(folder.FilePath, "third damage");
        store.ReloadFromDisk();

        Assert.Equal(
            [folder.AsidePath(1), folder.AsidePath(2), folder.AsidePath(4)],
            folder.Problems.Select(problem => problem.AsidePath));
        Assert.Equal("first damage", File.ReadAllText(folder.AsidePath(1)));
        Assert.Equal("second damage", File.ReadAllText(folder.AsidePath(2)));
        Assert.Equal("an aside from long ago", File.ReadAllText(folder.AsidePath(3)));
        Assert.Equal("third damage", File.ReadAllText(folder.AsidePath(4)));
    }

    // An interrupted flush leaves its temporary file behind, named as the flush named it (or as earlier builds
    // named theirs); the main file still holds the last completed flush. A load leaves it where it is: it may be a
    // flush of another run still going on, and only the run that holds the file removes it.
    [Theory]
    [InlineData(true, false, "{\"format\":\"quarvel-prefer")]
    [InlineData(true, false, Valid)]
    [InlineData(false, false, "")]
    [InlineData(true, true, Valid)]
    [InlineData(false, true, "")]
    public void ALeftoverTemporaryFileIsLeftByALoadAndTheMainFileWins(bool hasMainFile, bool isEarlierBuilds, string temporaryContent)
    {
        string? temporary = null;
        // Each flush hands its stream to this callback, which notes the name of the temporary file
        // and passes the stream on unchanged.
        var store = folder.OpenWritingThrough(stream =>
        {
            temporary = ((FileStream)stream).Name;
            return stream;
        });
        store.SetInt("a", 7);
        Assert.True(store.Flush());
        // The flush above was needed in any case to learn the temporary name, so the rows without
        // a main file delete it afterwards.
        if (!hasMainFile)
        {
            File.Delete(folder.FilePath);
        }

        var leftover = isEarlierBuilds ? folder.EarlierTemporaryPath : temporary!;
        File.WriteAllText(leftover, temporaryContent);

        var restarted = folder.Open();

        Assert.Empty(folder.Problems);
        Assert.Equal(temporaryContent, File.ReadAllText(leftover));
        // The main file holds a = 7 and the valid leftover a = 1, so 7 shows which one was read.
        // Without a main file the leftover is not promoted, and the missing key gives 0.
        Assert.Equal(hasMainFile ? 7 : 0, restarted.GetInt("a"));
    }

    // A folder in the file's place cannot be read, even by a privileged process.
    [Fact]
    public void AnUnreadableFileIsLeftInPlaceAndNeverSavedOver()
    {
        Directory.CreateDirectory(folder.FilePath);
        // Gives the folder contents, so that the test can see later that nothing in it was
        // touched.
        File.WriteAllText(Path.Combine(folder.FilePath, "inside"), "kept");

        var store = folder.Open();

        var problem = folder.SingleProblem(PreferenceProblemKind.Unreadable);
        Assert.Contains(folder.FilePath, problem.Message);
        Assert.Null(problem.AsidePath);
        Assert.True(store.IsProtectingUnreadableFile);
        Assert.False(File.Exists(folder.AsidePath(1)));

        // Edits are still accepted in memory, and not even DeleteAll counts as leave to replace
        // the file.
        store.SetInt("coins", 5);
        store.DeleteAll();
        store.SetInt("coins", 6);
        // Drops the report from opening, so that the next check sees just the one from the flush.
        folder.Problems.Clear();

        Assert.False(store.Flush());

        Assert.Contains(folder.FilePath, folder.SingleProblem(PreferenceProblemKind.WriteFailed).Message);
        Assert.True(store.IsDirty);
        Assert.Equal(6, store.GetInt("coins"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder.FilePath, "inside")));
        // Nothing else may be in the folder, neither an aside nor a temporary file from the
        // refused flush.
        Assert.Equal([folder.FilePath], folder.Entries);

        // Once the unreadable file is gone there is nothing left to protect.
        Directory.Delete(folder.FilePath, recursive: true);
        // No reload comes first: the flush itself finds that the path is free, writes the values
        // kept in memory and ends the protection.
        Assert.True(store.Flush());
        Assert.False(store.IsProtectingUnreadableFile);
        Assert.Equal(6, folder.Open().GetInt("coins"));
    }

    // A read failure on an ordinary file, which a rename could replace: the protection alone keeps it.
    [Fact]
    public void AFileThatFailedToReadIsNotReplacedEvenAfterDeleteAll()
    {
        File.WriteAllText(folder.FilePath, Valid);
        var isReadable = false;
        // The lambda reads the captured flag at each call, so flipping it later makes the same
        // store able to read its file.
        var store = new PreferenceFile(folder.FilePath, folder.Problems.Add, file =>
            isReadable ? FileNode.ReadAll(file, PreferenceFile.MaxFileLength) : throw new IOException("Input/output error"));

        Assert.Contains("Input/output error", folder.SingleProblem(PreferenceProblemKind.Unreadable).Message);
        store.DeleteAll();
        store.SetInt("a", 99);
        folder.Problems.Clear();

        Assert.False(store.Flush());
        // A second attempt shows that a refusal does not wear the protection off, and that each
        // refused flush is reported.
        Assert.False(store.Flush());

        Assert.Equal(2, folder.Problems.Count(problem => problem.Kind == PreferenceProblemKind.WriteFailed));
        Assert.Equal(Valid, File.ReadAllText(folder.FilePath));

        isReadable = true;
        store.ReloadFromDisk();

        Assert.False(store.IsProtectingUnreadableFile);
        // The reload replaces the unsaved 99 with the 1 that was on disk throughout.
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void AReloadThatCanReadTheFileLiftsTheProtection()
    {
        Directory.CreateDirectory(folder.FilePath);
        var store = folder.Open();
        // The folder is empty here, so it can be deleted without the recursive option.
        Directory.Delete(folder.FilePath);
        File.WriteAllText(folder.FilePath, Valid);

        store.ReloadFromDisk();

        Assert.False(store.IsProtectingUnreadableFile);
        Assert.Equal(1, store.GetInt("a"));
        store.SetInt("a", 2);
        Assert.True(store.Flush());
    }

    [NotPrivilegedFact]
    [UnsupportedOSPlatform("windows")]
    public void AFileWithoutReadPermissionIsLeftInPlaceAndNeverSavedOver()
    {
        File.WriteAllText(folder.FilePath, Valid);
        // The file loses its permissions but its folder keeps them, so a rename over the file
        // would succeed; what stops the flush is the store's own refusal.
        File.SetUnixFileMode(folder.FilePath, UnixFileMode.None);

        var store = folder.Open();

        folder.SingleProblem(PreferenceProblemKind.Unreadable);
        store.SetInt("a", 99);
        Assert.False(store.Flush());
        File.SetUnixFileMode(folder.FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(Valid, File.ReadAllText(folder.FilePath));
        Assert.Equal(1, folder.Open().GetInt("a"));
    }

    [NotPrivilegedFact]
    [UnsupportedOSPlatform("windows")]
    public void ADamagedFileThatCannotBeMovedIsLeftInPlaceAndNeverSavedOver()
    {
        File.WriteAllText(folder.FilePath, "damaged");
        // Without write permission on the folder a rename inside it fails, while the file can
        // still be read. The report is therefore Damaged, not Unreadable.
        File.SetUnixFileMode(folder.Root, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var store = folder.Open();

        var problem = folder.SingleProblem(PreferenceProblemKind.Damaged);
        Assert.Null(problem.AsidePath);
        Assert.Contains("could not be moved aside", problem.Message);
        Assert.True(store.IsProtectingUnreadableFile);

        // Write permission comes back before the flush, so that its failure is due to the
        // protection and not to the folder's mode.
        File.SetUnixFileMode(folder.Root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        store.SetInt("a", 1);
        Assert.False(store.Flush());
        Assert.Equal("damaged", File.ReadAllText(folder.FilePath));
    }

    // Root moves files wherever modes say no; a name at its folder's limit of 255 bytes leaves no room for an aside's.
    [Fact]
    public void ADamagedFileWithNoRoomForAnAsideNameIsLeftInPlaceAndNeverSavedOver()
    {
        // 250 letters and the five characters of ".json" make exactly 255 bytes; any suffix for an
        // aside goes past the limit.
        var path = Path.Combine(folder.Root, new string('p', 250) + ".json");
        File.WriteAllText(path, "damaged");
        var store = new PreferenceFile(path, folder.Problems.Add);

        var problem = folder.SingleProblem(PreferenceProblemKind.Damaged);
        Assert.Null(problem.AsidePath);
        Assert.Contains("could not be moved aside", problem.Message);
        store.SetInt("a", 1);
        Assert.False(store.Flush());
        Assert.Equal("damaged", File.ReadAllText(path));
        Assert.Equal([path], folder.Entries);
    }
}
