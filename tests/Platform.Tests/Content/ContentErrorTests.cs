/*
 * Feeds broken documents to ContentLoader and compares the whole error message, so any change of
 * wording or position in the loader must be matched here. Faults in what a document says are
 * placed by member path, such as objects[0].components[0].Mass, while most faults in its JSON text
 * are placed by line and column. The two data tables hold only the part after the file name; the
 * theories write each document as Assets/Bad.json and put that prefix in front. The other tests
 * cover how failures travel: through ReadDocument, through references between assets, and through
 * Resources and a Host, which log and remember errors instead of throwing.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Content;

/// <summary>Every kind of bad content gives one message naming the file and the place, and loads nothing.</summary>
public sealed class ContentErrorTests : HostTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the registration runs before each row of
    /// the theories as well. Without it the short type names in the documents would not resolve,
    /// and rows would fail with a "no type" message instead of their own.
    /// </summary>
    public ContentErrorTests() => ContentFixtures.RegisterTypes();

    /// <summary>A template whose root has a TestCar with the given members, and four wheels with ids.</summary>
    private static string Car(string members) => $$"""
        {
          "kind": "template",
          "objects": [{
            "components": [{ "type": "TestCar", {{members}} }],
            "children": [
              { "name": "WheelFL", "$id": "wheelFL", "components": [{ "type": "TestWheel" }] },
              { "name": "Bare", "$id": "bare" }
            ]
          }]
        }
        """;

    /// <summary>
    /// Each row is a document and its message without the file prefix. Car places its argument
    /// among the members of a TestCar whose root has two children: "wheelFL", which has a
    /// TestWheel, and "bare", which has none. So "wheelRR" is an unknown id, while "bare" is a
    /// known object of the wrong kind. Lines and columns count from 1: in the first malformed row
    /// the second line is two spaces, "objects", a colon, a space, a bracket and a space, 15
    /// characters, so the stray brace is at column 16. For a bad escape the column is that of the
    /// text's opening quote.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        // Unknown names.
        { """{ "kind": "template", "objects": [{ "components": [{ "type": "NoSuchThing" }] }] }""",
          "objects[0].components[0].type: no type \"NoSuchThing\" (give a component or asset type's full name, or a short name registered with ContentTypes.Register)" },
        { """{ "kind": "template", "objects": [{ "components": [{ "type": "System.String" }] }] }""",
          "objects[0].components[0].type: System.String is not a component or asset type" },
        { """{ "kind": "template", "objects": [{ "components": [{ "type": "TestPreset" }] }] }""",
          "objects[0].components[0].type: Platform.Tests.Content.TestPreset is not a component type" },
        { Car("\"Masss\": 1"), "objects[0].components[0].Masss: TestCar has no authored field or settable property \"Masss\"" },
        { Car("\"mass\": 1"), "objects[0].components[0].mass: TestCar has no authored field or settable property \"mass\" (names are case-sensitive: \"Mass\")" },
        { Car("\"WheelsWereLiveAtCreation\": true"), "objects[0].components[0].WheelsWereLiveAtCreation: TestCar has no authored field or settable property \"WheelsWereLiveAtCreation\"" },
        { Car("\"Drive\": \"Sideways\""), "objects[0].components[0].Drive: \"Sideways\" is not a DriveMode (one of Front, Rear, All)" },
        { Car("\"Drive\": \"rear\""), "objects[0].components[0].Drive: \"rear\" is not a DriveMode (one of Front, Rear, All)" },
        { Car("\"Tuning\": { \"Mode\": 1 }"), "objects[0].components[0].Tuning.Mode: expected the name of a DriveMode, found the number 1" },
        { """{ "kind": "template", "objects": [{ "layer": "Vehicels" }] }""", "objects[0].layer: no layer named \"Vehicels\"" },
        { Car("\"Wheels\": [{ \"$ref\": \"wheelFL\" }, { \"$ref\": \"wheelRR\" }]"), "objects[0].components[0].Wheels[1]: no object with $id \"wheelRR\"" },
        { Car("\"SpareWheel\": { \"$ref\": \"bare\" }"), "objects[0].components[0].SpareWheel: \"bare\" is the object \"Bare\", which has no TestWheel" },
        { Car("\"Preset\": { \"$ref\": \"wheelFL\" }"), "objects[0].components[0].Preset: \"wheelFL\" is a SceneObject, not a TestPreset" },

        // Values of the wrong kind.
        { Car("\"Mass\": \"heavy\""), "objects[0].components[0].Mass: expected a number, found the text \"heavy\"" },
        { Car("\"Mass\": null"), "objects[0].components[0].Mass: expected a number, found null" },
        { Car("\"Mass\": 1e39"), "objects[0].components[0].Mass: 1E+39 is too large for a float" },
        { Car("\"Seats\": 2.5"), "objects[0].components[0].Seats: expected a whole number from -2147483648 to 2147483647, found 2.5" },
        { Car("\"HasNitro\": 1"), "objects[0].components[0].HasNitro: expected true or false, found the number 1" },
        { Car("\"Offset\": [1, 2]"), "objects[0].components[0].Offset: expected a vector [x, y, z], found a list of 2 values" },
        { Car("\"Offset\": { \"q\": 1 }"), "objects[0].components[0].Offset.q: expected one of x, y, z" },
        { Car("\"Paint\": \"#GG0000\""), "objects[0].components[0].Paint: \"#GG0000\" is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or a colour name)" },
        { Car("\"Trim\": [1, 2, 300]"), "objects[0].components[0].Trim[2]: expected a whole number from 0 to 255, found 300" },
        { Car("\"Wheels\": { \"$ref\": \"wheelFL\" }"), "objects[0].components[0].Wheels: expected a list, found an object" },
        { Car("\"Preset\": \"Assets/Presets/Stock\""), "objects[0].components[0].Preset: expected {\"$ref\": \"id\"} or {\"$asset\": \"path\"} for a TestPreset, found the text \"Assets/Presets/Stock\"" },
        { Car("\"Tuning\": { \"$ref\": \"wheelFL\" }"), "objects[0].components[0].Tuning: a Tuning is a plain record, not an object or asset: write its fields, not a reference" },
        { Car("\"Tuning\": { \"Gears\": [1, \"x\"] }"), "objects[0].components[0].Tuning.Gears[1]: expected a number, found the text \"x\"" },
        { Car("\"Torque\": [[0, 1], [0, 2]]"), "objects[0].components[0].Torque[1]: key times must rise: 0 comes after 0" },
        { Car("\"Torque\": { \"Keys\": [[1, 0], [0.5, 1]] }"), "objects[0].components[0].Torque.Keys[1]: key times must rise: 0.5 comes after 1" },
        { Car("\"Torque\": [[0]]"), "objects[0].components[0].Torque[0]: expected a key [time, value] or [time, value, inTangent, outTangent], found a list" },
        { Car("\"Torque\": [[0, 1, \"up\", 0]]"), "objects[0].components[0].Torque[0][2]: expected a slope (a number, \"Infinity\" or \"-Infinity\"), found the text \"up\"" },
        { Car("\"Grip\": 2"), "objects[0].components[0].Grip: TestCar.Grip refused the value: Grip is from 0 to 1." },

        // Asset references.
        { Car("\"Preset\": { \"$asset\": \"Assets/Presets/Missing\" }"), "objects[0].components[0].Preset: no asset at \"Assets/Presets/Missing\"" },
        { Car("\"Preset\": { \"$asset\": \"Assets/Presets/Stock.json\" }"), "objects[0].components[0].Preset: no asset at \"Assets/Presets/Stock.json\" (asset paths have no extension)" },
        { Car("\"Preset\": { \"$asset\": \"Assets/../../secret\" }"), "objects[0].components[0].Preset: the path \"Assets/../../secret\" has a \"..\" segment; content paths stay inside the content folder" },
        { Car("\"Preset\": { \"$asset\": \"/etc/passwd\" }"), "objects[0].components[0].Preset: the path \"/etc/passwd\" is rooted; content paths are relative to the content folder" },
        { Car("\"Preset\": { \"$asset\": \"C:/secret\" }"), "objects[0].components[0].Preset: the path \"C:/secret\" is rooted; content paths are relative to the content folder" },
        { Car("\"Preset\": { \"$asset\": \"Assets\\\\Presets\\\\Stock\" }"), "objects[0].components[0].Preset: the path \"Assets\\Presets\\Stock\" uses \"\\\"; content paths separate folders with \"/\"" },
        { Car("\"Preset\": { \"$asset\": \"Assets/Texts/Note\" }"), "objects[0].components[0].Preset: the asset \"Assets/Texts/Note\" is a TextAsset, not a TestPreset" },
        { Car("\"SpareWheel\": { \"$asset\": \"Assets/Empty\" }"), "objects[0].components[0].SpareWheel: the template \"Assets/Empty\" has no TestWheel on its root" },

        // Structure.
        { """{ "objects": [] }""", "kind: a document needs a \"kind\": \"template\", \"scene\", \"asset\" or \"buildList\"" },
        { """{ "kind": "prefab", "objects": [] }""", "kind: \"prefab\" is not a kind of document (template, scene, asset or buildList)" },
        { """[1, 2]""", "expected a document object with a \"kind\", found a list" },
        { """{ "kind": "template", "objects": [{}, {}] }""", "objects: a template has exactly one root object, found 2" },
        { """{ "kind": "template", "objects": [{ "name": "Other" }] }""", "objects[0].name: a template's root is named after its file (\"Bad\"); leave \"name\" out" },
        { """{ "kind": "template", "objects": [{ "children": [{ "tag": "Player" }] }] }""", "objects[0].children[0].name: an object needs a \"name\"" },
        { """{ "kind": "template", "objects": [{ "positon": [0, 1, 0] }] }""",
          "objects[0].positon: an object has no \"positon\" (it has \"$id\", \"name\", \"tag\", \"layer\", \"active\", \"position\", \"rotation\", \"scale\", \"components\", \"children\")" },
        { """{ "kind": "template", "objects": [{ "$id": "a", "children": [{ "name": "B", "$id": "a" }] }] }""", "objects[0].children[0].$id: the $id \"a\" is already used at objects[0]" },
        { """{ "kind": "template", "objects": [{ "components": [{ "type": "Counter", "enabled": false }] }] }""", "objects[0].components[0].enabled: Counter has no enabled flag" },
        { """{ "kind": "template", "objects": [{ "components": [{ "type": "Platform.Scenes.Transform" }] }] }""",
          "objects[0].components[0].type: every object has its Transform; set it with \"position\", \"rotation\" and \"scale\"" },
        { """{ "kind": "template", "objects": [{ "components": [{ "type": "Platform.Scenes.Behaviour" }] }] }""",
          "objects[0].components[0].type: Platform.Scenes.Behaviour is abstract; name a concrete component type" },
        { """{ "kind": "asset", "type": "TestWheel" }""",
          "type: Platform.Tests.Content.TestWheel is not an asset type that documents create (components belong to templates; texts are .txt or .xml files)" },
        { """{ "kind": "asset", "type": "TestPreset", "Levels": [1, 2.5] }""", "Levels[1]: expected a whole number from -2147483648 to 2147483647, found 2.5" },

        // Malformed JSON.
        { "{ \"kind\": \"template\",\n  \"objects\": [ } ", "line 2, column 16: not valid JSON: '}' is an invalid start of a value." },
        { """{ "kind": "template", "kind": "scene" }""", "not valid JSON: Duplicate property 'kind' encountered during deserialization." },
        { "{ \"kind\": \"template\",\n  \"objects\": [{ \"compo", "line 2, column 23: not valid JSON: Expected end of string, but instead reached end of data." },

        // Escapes that leave half of a character: valid JSON, but no text.
        { """{ "kind": "template", "objects": [{ "children": [{ "name": "\ud800" }] }] }""", "line 1, column 60: not a valid text: its \\u escapes leave half of a character" },
        { """{ "kind": "asset", "type": "TestPreset", "\udc00x": 1 }""", "line 1, column 42: not a valid text: its \\u escapes leave half of a character" },
    };

    public static TheoryData<byte[], string> BadBytes => new()
    {
        // Raw bytes that are not UTF-8, inside a text and inside a member name.
        { [.. "{ \"kind\": \"asset\", \"type\": \"Test"u8, 0xFF, .. "Preset\" }"u8], "line 1, column 33: not valid UTF-8: the byte 0xFF does not begin or continue a character here" },
        { [.. "{ \"kind\": \"asset\",\n  \"type\": \"TestPreset\", \"Top"u8, 0xC3, .. "Speed\": 1 }"u8], "line 2, column 29: not valid UTF-8: the byte 0xC3 does not begin or continue a character here" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void BytesThatAreNotUtf8AreAnErrorAtTheirLineAndColumn(byte[] document, string expected)
    {
        // Folder takes its files as text, so it is called without any and the document is written
        // separately as bytes.
        var root = ContentFixtures.Folder();
        // File.WriteAllBytes doesn't create missing folders, so Assets has to exist before the
        // write.
        Directory.CreateDirectory(Path.Combine(root, "Assets"));
        File.WriteAllBytes(Path.Combine(root, "Assets", "Bad.json"), document);

        var error = Assert.Throws<ContentException>(() => new ContentLoader(root).LoadDocument("Assets/Bad"));
        Assert.Equal("Assets/Bad.json: " + expected, error.Message);
    }

    [Fact]
    public void BytesReadAsAFileAreCheckedAsThatFileWithoutReplacingIt()
    {
        var root = ContentFixtures.Folder(
            ("Assets/Presets/Fast.json", """{ "kind": "asset", "type": "TestPreset", "TopSpeed": 200 }"""),
            ("Assets/Presets/Stock.json", """{ "kind": "asset", "type": "TestPreset" }"""));
        // One loader serves the whole test, because the assertions compare what ReadDocument gives
        // with what the same loader holds for the file.
        var loader = new ContentLoader(root);

        // The path says which file the bytes stand for, and the bytes replace its text for this
        // one call. They set Fallback but not TopSpeed, while the file on disk sets TopSpeed to
        // 200.
        var edited = (TestPreset)loader.ReadDocument("Assets/Presets/Fast", """{ "kind": "asset", "type": "TestPreset", "Fallback": { "$asset": "Assets/Presets/Stock" } }"""u8.ToArray()).Asset!;
        // 100 is what a TestPreset holds when its document doesn't set TopSpeed. Getting 200 here
        // would mean the file had been read instead of the bytes.
        Assert.Equal(100f, edited.TopSpeed);
        // References inside the passed bytes resolve through the loader as usual and give the same
        // Stock object as a direct load.
        Assert.Same(loader.LoadDocument("Assets/Presets/Stock").Asset, edited.Fallback);
        // Loading the path afterwards still gives the 200 of the file, so the edited preset was
        // not kept as the asset of that path.
        Assert.Equal(200f, ((TestPreset)loader.LoadDocument("Assets/Presets/Fast").Asset!).TopSpeed);

        // Bad bytes throw with the name of the file they stand for, although that file is valid on
        // disk.
        var error = Assert.Throws<ContentException>(() => loader.ReadDocument("Assets/Presets/Fast", """{ "kind": "asset", "type": "TestPreset", "TopSpeed": "fast" }"""u8.ToArray()));
        Assert.Equal("Assets/Presets/Fast.json: TopSpeed: expected a number, found the text \"fast\"", error.Message);
        // An error in passed bytes is only thrown. It must not enter LoadFailures, since the
        // content file itself never failed to load.
        Assert.Empty(loader.LoadFailures);
    }

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void ABadDocumentFailsWithItsFileAndPlace(string document, string expected)
    {
        // The rows depend on these names. The document must be called Bad, because one row expects
        // a template's root to be named after its file. Stock exists so that adding an extension
        // to its path is the only mistake in that row; Note is an asset of the wrong type for
        // Preset, and Empty is a template whose root has no TestWheel. Assets/Presets/Missing must
        // stay absent.
        var root = ContentFixtures.Folder(
            ("Assets/Bad.json", document),
            ("Assets/Presets/Stock.json", """{ "kind": "asset", "type": "TestPreset" }"""),
            ("Assets/Texts/Note.txt", "a note"),
            ("Assets/Empty.json", """{ "kind": "template", "objects": [{}] }"""));

        var error = Assert.Throws<ContentException>(() => new ContentLoader(root).LoadDocument("Assets/Bad"));
        Assert.Equal("Assets/Bad.json: " + expected, error.Message);
        // The exception also carries the file on its own, relative to the content folder and with
        // its extension, so callers needn't cut it out of the message.
        Assert.Equal("Assets/Bad.json", error.File);
    }

    [Fact]
    public void ABadDocumentLoadsAsNothingThroughResourcesAndLogsItsErrorOnce()
    {
        // Car declares wheelFL but no wheelRR, so the second entry of the list fails, hence
        // Wheels[1] in the message.
        var root = ContentFixtures.Folder(("Assets/Cars/Rammer.json", Car("\"Wheels\": [{ \"$ref\": \"wheelFL\" }, { \"$ref\": \"wheelRR\" }]")));
        // Resources is static and works with the Host created last, so this Host must exist before
        // the loads below.
        using var host = new Host(new HostOptions { ContentRoot = root });

        // These three calls all meet the same broken file, by object, by component and by folder.
        // Each gives null or an empty list instead of throwing.
        Assert.Null(Resources.Load<SceneObject>("Assets/Cars/Rammer"));
        Assert.Null(Resources.Load<TestCar>("Assets/Cars/Rammer"));
        Assert.Empty(Resources.LoadAll<SceneObject>("Assets"));
        // Taken before the unload below, so the single entry stands for the three calls above: the
        // first failure is logged and the repeats are silent.
        var errors = host.Log.AtLeast(LogLevel.Error);
        const string problem = "Assets/Cars/Rammer.json: objects[0].components[0].Wheels[1]: no object with $id \"wheelRR\"";
        Assert.Equal(problem, Assert.Single(errors).Message);

        // The run remembers the failure once, also after the loader forgot it and read the file again.
        Resources.UnloadUnusedAssets();
        Assert.Null(Resources.Load<SceneObject>("Assets/Cars/Rammer"));
        Assert.Equal(problem, Assert.Single(Resources.LoadFailures).ToString());
    }

    [Fact]
    public void ASceneWithoutItsDocumentIsAFailureOfTheRun()
    {
        // Scenes/Other.json gives the run a Scenes folder with a valid document in it, so the only
        // thing missing is the document that the scene source names.
        var root = ContentFixtures.Folder(("Scenes/Other.json", """{ "kind": "scene", "objects": [] }"""));
        // The source gives the document's path without an extension, as asset paths are given; the
        // failure below reports the file name with .json added.
        using var host = new Host(new HostOptions { ContentRoot = root, Scenes = [new DocumentSceneSource("Gone", "Scenes/Gone")] });
        // This must return normally although the scene has no document: the problem is recorded in
        // LoadFailures, not thrown.
        host.LoadFirstScene();

        Assert.Equal("Scenes/Gone.json", Assert.Single(Resources.LoadFailures).File);
    }

    [Fact]
    public void ACycleOfAssetsIsAnErrorAtTheReferenceThatClosesIt()
    {
        // A and B refer to each other, and Self refers to itself, which is the shortest possible
        // cycle.
        var root = ContentFixtures.Folder(
            ("Assets/A.json", """{ "kind": "asset", "type": "TestPreset", "Fallback": { "$asset": "Assets/B" } }"""),
            ("Assets/B.json", """{ "kind": "asset", "type": "TestPreset", "Fallback": { "$asset": "Assets/A" } }"""),
            ("Assets/Self.json", """{ "kind": "asset", "type": "TestPreset", "Fallback": { "$asset": "Assets/Self" } }"""));
        // The three loads share this loader and their order matters, because what the first load
        // finds out about B is seen again by the second.
        var loader = new ContentLoader(root);

        // Loading A starts B, and B asks for A while A is still being loaded. The reference in B
        // closes the cycle, so the error arises there, and A wraps it in parentheses after its own
        // place.
        var error = Assert.Throws<ContentException>(() => loader.LoadDocument("Assets/A"));
        Assert.Equal(
            "Assets/A.json: Fallback: the asset \"Assets/B\" cannot be loaded (Assets/B.json: Fallback: the asset \"Assets/A\" is being loaded already: a cycle of assets (Assets/A -> Assets/B -> Assets/A))",
            error.Message);
        // The chain still starts at A although B is asked for directly, so this is the error kept
        // from the load of A. A walk started afresh at B would meet the cycle from B's side and
        // list the paths in another order.
        Assert.Equal(
            "Assets/B.json: Fallback: the asset \"Assets/A\" is being loaded already: a cycle of assets (Assets/A -> Assets/B -> Assets/A)",
            Assert.Throws<ContentException>(() => loader.LoadDocument("Assets/B")).Message);
        // With one file there is no outer asset to wrap the error, so the message has a single
        // level and the chain names the path twice.
        Assert.Equal(
            "Assets/Self.json: Fallback: the asset \"Assets/Self\" is being loaded already: a cycle of assets (Assets/Self -> Assets/Self)",
            Assert.Throws<ContentException>(() => loader.LoadDocument("Assets/Self")).Message);
    }

    [Fact]
    public void AReferenceToABrokenAssetCarriesTheAssetsOwnError()
    {
        // Car.json itself is well formed and its reference names an existing file. The only fault
        // is the text in Broken.json where TopSpeed needs a number.
        var root = ContentFixtures.Folder(
            ("Assets/Car.json", Car("\"Preset\": { \"$asset\": \"Assets/Broken\" }")),
            ("Assets/Broken.json", """{ "kind": "asset", "type": "TestPreset", "TopSpeed": "fast" }"""));
        var error = Assert.Throws<ContentException>(() => new ContentLoader(root).LoadDocument("Assets/Car"));
        // The outer part says where the reference stands, and the part in parentheses is the whole
        // message that loading Broken alone would give. A maintainer thus sees both the file to
        // repair and the one that needs it.
        Assert.Equal(
            "Assets/Car.json: objects[0].components[0].Preset: the asset \"Assets/Broken\" cannot be loaded (Assets/Broken.json: TopSpeed: expected a number, found the text \"fast\")",
            error.Message);
    }
}
