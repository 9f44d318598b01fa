using System.Globalization;
using System.Text.Json;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Quarvel.Tutorials;
using Quarvel.World.Streaming.Level;
using Quarvel.World.Streaming.Meta;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Building;
using UlvaneEngine.Core.Settings;

namespace Game.Tests.Content;

/// <summary>
/// Damaged copies of every shipped text format, each given to the loader that reads it in the game: the
/// loader takes the copy or refuses it with an error of its own that names the file, throws nothing else,
/// and does work in proportion to the copy's size. The run is seeded, so the suite stays repeatable; the
/// seed is printed on failure, and QUARVEL_FUZZ_SEED sets another one (to replay a run or to search further).
/// </summary>
public sealed class ContentFuzzTests : HostTestBase
{
    private const int DocumentMutations = 3000;
    private const int TextMutations = 2000;

    // A load's work is counted as the bytes it allocates on the loading thread, which the input alone decides,
    // whatever the machine's speed. The budget is far above any honest load (the shipped formats take at most
    // about 160 bytes per input byte once the documents they refer to are loaded, and the mutator grows a copy
    // by at most a few hundred kilobytes), so only work that grows faster than its input trips it: a text
    // joined piece by piece, a grid sized by a number read from the file. Work that grows without allocating
    // (a tree as deep as the text allows) is bounded by the readers' depth and size limits, held by their own tests.
    private const long AllocationPerInputByte = 1024;
    private const long AllocationAllowance = 1 << 20;

    private static readonly int Seed = int.TryParse(Environment.GetEnvironmentVariable("QUARVEL_FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
        ? seed
        : 22;

    private const string CityLayoutPath = "Assets/City/LevelLayout";

    private const string CityDatabasePath = "Assets/City/ChunkMetadataDB";

    private const string TutorialMessages = "Assets/Tutorials/MainMessages";

    private static readonly string[] XmlPaths = [SettingsManager.SettingsFileName, BuildInfo.XmlFileName, TutorialMessages];

    public static TheoryData<string> XmlTexts => new(XmlPaths);

    [Fact]
    public void EveryDamagedDocumentLoadsOrFailsWithAnErrorOfItsOwnNamingItsFile()
    {
        ContentTypes.RegisterAssembly(typeof(UlvaneCore).Assembly);
        var loader = new ContentLoader(ContentLoader.DefaultRoot);
        var documents = Directory.EnumerateFiles(loader.Root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(loader.Root, f).Replace('\\', '/')[..^".json".Length])
            .Order(StringComparer.Ordinal)
            .ToArray();
        var originals = documents.ToDictionary(p => p, p => File.ReadAllBytes(Path.Combine(loader.Root, p + ".json")), StringComparer.Ordinal);
        var mutator = new ContentMutator(Seed, isXml: false);
        var pick = new Random(Seed);

        // Every document once as it ships, so the documents a damaged copy refers to are loaded already and
        // no copy's count carries the first load of another file.
        foreach (var path in documents)
        {
            loader.LoadDocument(path);
        }

        for (var i = 0; i < DocumentMutations; i++)
        {
            var path = documents[pick.Next(documents.Length)];
            var (bytes, account) = mutator.Mutate(originals[path]);
            var file = path + ".json";
            Guarded(file, account, bytes.Length, () =>
            {
                try
                {
                    loader.ReadDocument(path, bytes);
                    return null;
                }
                catch (ContentException ex)
                {
                    // The reader's last resort catches what it has no error of its own for: a gap to close.
                    var isOwn = ex.File == file && ex.InnerException is null or JsonException or ContentException;
                    return isOwn ? null : $"not an error of the loader's own: {ex} (inner: {ex.InnerException?.GetType().Name})";
                }
            });
        }
    }

    [Theory]
    [MemberData(nameof(XmlTexts))]
    public void EveryDamagedXmlTextIsReadOrRefusedWithAnErrorNamingItsFile(string path)
    {
        var loader = new ContentLoader(XmlRoot);
        var relative = path + ".xml";
        var original = File.ReadAllBytes(Path.Combine(XmlRoot, relative));
        var reader = Reader(path);
        var mutator = new ContentMutator(Seed, isXml: true);
        var lines = new List<LogEntry>();
        Host.Log.Written += lines.Add;

        for (var i = 0; i < TextMutations; i++)
        {
            var (bytes, account) = mutator.Mutate(original);
            Guarded(relative, account, bytes.Length, () =>
            {
                var text = (TextAsset)loader.ReadDocument(path, bytes).Asset!;
                lines.Clear();
                var refused = reader(text, lines);
                var named = lines.Exists(e => e.Level >= LogLevel.Warning && (e.Message.Contains(relative, StringComparison.Ordinal) || e.Context == text.Name));
                return !refused || named ? null : "refused without naming the file: " + string.Join(" | ", lines);
            });
        }
    }

    [Fact]
    public void EveryDamagedCityLayoutBuildsItsLevelOrIsRefusedNamingItsFile()
    {
        ContentTypes.RegisterAssembly(typeof(UlvaneCore).Assembly);
        var loader = new ContentLoader(ContentLoader.DefaultRoot);
        var database = (ChunkMetadataDB)loader.LoadDocument(CityDatabasePath).Asset!;
        var original = File.ReadAllBytes(Path.Combine(loader.Root, CityLayoutPath + ".txt"));
        var mutator = new ContentMutator(Seed, isXml: false);

        for (var i = 0; i < TextMutations; i++)
        {
            var (bytes, account) = mutator.Mutate(original);
            var file = CityLayoutPath + ".txt";
            Guarded(file, account, bytes.Length, () =>
            {
                var text = (TextAsset)loader.ReadDocument(CityLayoutPath, bytes).Asset!;
                try
                {
                    _ = new ChunkLevel(database, text);
                    return null;
                }
                catch (Exception ex) when (ex is FormatException or InvalidDataException)
                {
                    return ex.Message.Contains(file, StringComparison.Ordinal) ? null : "refused without naming the file: " + ex.Message;
                }
            });
        }
    }

    // A document whose one member name fills it: just within the limit it is read and refused with a short
    // error; just beyond, as a file or as bytes given for a check, it is refused on its length alone.
    [Theory]
    [InlineData(-64, false, false)]
    [InlineData(-64, false, true)]
    [InlineData(1, false, false)]
    [InlineData(1, true, false)]
    public void ADocumentWithAHugeMemberNameIsRefusedWithAShortErrorAndBeyondTheLimitUnread(int beyondLimit, bool asBytes, bool onAComponent)
    {
        ContentTypes.RegisterAssembly(typeof(UlvaneCore).Assembly);
        var root = TempFiles.NewFolder();
        const string file = "Assets/Huge.json";
        var bytes = DocumentOfOneName(ContentLoader.MaxFileLength + beyondLimit, onAComponent);
        Directory.CreateDirectory(Path.Combine(root, "Assets"));
        File.WriteAllBytes(Path.Combine(root, file), asBytes ? "{}"u8.ToArray() : bytes);
        var loader = new ContentLoader(root);

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<ContentException>(() => _ = asBytes ? loader.ReadDocument("Assets/Huge", bytes) : loader.LoadDocument("Assets/Huge"));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Assert.Equal(file, error.File);
        Assert.True(error.Message.Length < 400, error.Message);
        if (beyondLimit > 0)
        {
            Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"too large for a content file: {bytes.Length} bytes, at most {ContentLoader.MaxFileLength}"), error.Reason);

            // Nothing near the file's size was read or made.
            Assert.True(allocated < ContentLoader.MaxFileLength / 16, string.Create(CultureInfo.InvariantCulture, $"allocated {allocated:N0} bytes"));
        }
        else
        {
            Assert.Contains(onAComponent ? "has no authored field or settable property \"nnnn" : "has no \"nnnn", error.Reason, StringComparison.Ordinal);
            Assert.True(allocated < 16L * bytes.Length, string.Create(CultureInfo.InvariantCulture, $"allocated {allocated:N0} bytes for {bytes.Length:N0}"));
        }
    }

    // A template whose object, or the object's one component, has one member named with "n" to the given length of the whole file.
    private static byte[] DocumentOfOneName(int length, bool onAComponent)
    {
        var head = onAComponent
            ? "{\"kind\":\"template\",\"objects\":[{\"components\":[{\"type\":\"UlvaneEngine.Core.Settings.SettingsManager\",\""u8
            : "{\"kind\":\"template\",\"objects\":[{\""u8;
        var tail = onAComponent ? "\":1}]}]}"u8 : "\":1}]}"u8;
        var bytes = new byte[length];
        bytes.AsSpan().Fill((byte)'n');
        head.CopyTo(bytes);
        tail.CopyTo(bytes.AsSpan(length - tail.Length));
        return bytes;
    }

    // The shipped XML texts alone: no core template, so no manager reads them behind the test's back.
    protected override HostOptions CreateOptions() => new() { ContentRoot = XmlRoot, PreferencesPath = TempFiles.NewPath("prefs.json") };

    private static string XmlRoot { get; } = CopyXmlTexts();

    private static string CopyXmlTexts()
    {
        var root = TempFiles.NewFolder();
        foreach (var path in XmlPaths)
        {
            var relative = path + ".xml";
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, relative))!);
            File.Copy(Path.Combine(ContentLoader.DefaultRoot, relative), Path.Combine(root, relative));
        }

        return root;
    }

    /// <summary>The game's reader of the text at <paramref name="path"/>; it tells, from what it logged, whether it refused the text.</summary>
    private static Func<TextAsset, List<LogEntry>, bool> Reader(string path)
    {
        switch (path)
        {
            case SettingsManager.SettingsFileName:
                // A manager of its own, never initialised: its settings reach no subscriber of the game.
                var carrier = new SceneObject("Settings");
                carrier.SetActive(false);
                var manager = carrier.AddComponent<SettingsManager>();
                return (text, lines) =>
                {
                    manager.LoadOffline(text);
                    return lines.Exists(e => e.Level >= LogLevel.Error);
                };
            case BuildInfo.XmlFileName:
                return (text, lines) =>
                {
                    new BuildInfo().Read(text);
                    return lines.Exists(e => e.Level >= LogLevel.Error);
                };
            case TutorialMessages:
                return (text, lines) =>
                {
                    var messages = new Dictionary<string, TutorialMessage>(StringComparer.Ordinal);
                    TutorialMessagesFile.Read(text, "MAIN", messages);
                    return messages.Count == 0 && lines.Exists(e => e.Level >= LogLevel.Warning);
                };
            default:
                throw new ArgumentOutOfRangeException(nameof(path), path, "no such text");
        }
    }

    /// <summary>Runs one damaged input: no exception may escape, and it must stay within its work budget with no finding.</summary>
    private static void Guarded(string file, string account, int inputBytes, Func<string?> load)
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        string? finding;
        try
        {
            finding = load();
        }
        catch (Exception ex)
        {
            finding = "threw " + ex;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var budget = AllocationAllowance + (AllocationPerInputByte * inputBytes);
        if (finding is null && allocated > budget)
        {
            finding = string.Create(CultureInfo.InvariantCulture, $"allocated {allocated:N0} bytes for {inputBytes:N0} input bytes, more than its budget of {budget:N0}");
        }

        Assert.True(finding is null, string.Create(CultureInfo.InvariantCulture, $"Seed {Seed} (set QUARVEL_FUZZ_SEED={Seed} to replay), {file} after: {account}: {finding}"));
    }
}
