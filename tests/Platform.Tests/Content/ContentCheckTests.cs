/*
 * Runs ContentCheck over whole content folders and compares the problems it returns with exact
 * expected lists. The constructor registers the fixture types first, because the documents name
 * types such as TestCar by short name. One test expects the shared fixture folder to give an empty
 * list; the others build a temporary folder, so a broken file there can't disturb the rest. The
 * last one also goes through ContentLoader, to show that check and loader agree on files with a
 * byte order mark.
 */
using System.Text;
using Platform.Content;
using TestKit;

namespace Platform.Tests.Content;

public sealed class ContentCheckTests : HostTestBase
{
    public ContentCheckTests() => ContentFixtures.RegisterTypes();

    [Fact]
    public void TheFixtureContentHasNoProblems()
    {
        var problems = ContentCheck.Run(ContentFixtures.Root);
        // Describe supplies the failure message, so a broken fixture file is named in the test
        // output instead of only a wrong count.
        Assert.True(problems.Count == 0, ContentCheck.Describe(problems));
    }

    [Fact]
    public void TheCheckListsEveryProblemOfTheFolderInOrderOfFiles()
    {
        var root = ContentFixtures.Folder(
            ("Assets/Cars/Good.json", """{ "kind": "template", "objects": [{ "components": [{ "type": "TestCar", "Preset": { "$asset": "Assets/Presets/Bad" } }] }] }"""),
            ("Assets/Presets/Bad.json", """{ "kind": "asset", "type": "TestPreset", "Speed": 1 }"""),
            ("Assets/Icon.png", "not an image"),
            ("Assets/Version.txt", "1.0"),
            ("Assets/Version.xml", "<v/>"),
            ("Assets/Tutorials/Main.xml", "<messages><message id=\"a\">Hi</messages>"),
            ("Settings.xml", "<settings><properties/></settings>"),
            (".git/ignored.bin", "hidden files are not content"),
            ("Scenes/BuildList.json", """{ "kind": "buildList", "scenes": ["Missing"] }"""));
        File.WriteAllBytes(Path.Combine(root, "BuildInfo"), [0x3C, 0xFF, 0x3E]);

        // Settings.xml and the file under .git give no entry. Version.txt and Version.xml give one
        // entry together, under the first of the two.
        var problems = ContentCheck.Run(root).Select(p => p.ToString()).ToArray();
        Assert.Equal(
            [
                "Assets/Cars/Good.json: objects[0].components[0].Preset: the asset \"Assets/Presets/Bad\" cannot be loaded (Assets/Presets/Bad.json: Speed: TestPreset has no authored field or settable property \"Speed\")",
                "Assets/Icon.png: not a content file: documents are .json files, texts are .txt, .xml or have no extension",
                "Assets/Presets/Bad.json: Speed: TestPreset has no authored field or settable property \"Speed\"",
                "Assets/Tutorials/Main.xml: line 1, column 31: not well-formed XML: The 'message' start tag on line 1 position 12 does not match the end tag of 'messages'",
                "Assets/Version.txt: the files Assets/Version.txt, Assets/Version.xml share the path \"Assets/Version\"; keep one",
                "BuildInfo: line 1, column 2: not valid UTF-8 text",
                "Scenes/BuildList.json: scenes[0]: no scene document \"Scenes/Missing.json\"",
            ],
            problems);
    }

    [Fact]
    public void AMissingContentFolderIsAProblem()
    {
        var missing = Path.Combine(TempFiles.NewFolder(), "Content");
        Assert.Equal([new ContentProblem(missing, string.Empty, "the content folder does not exist")], ContentCheck.Run(missing));
    }

    [Fact]
    public void TextsKeepTheirBytesAndDropAByteOrderMark()
    {
        var root = TempFiles.NewFolder();
        Directory.CreateDirectory(Path.Combine(root, "Assets"));
        // The first three bytes are the UTF-8 byte order mark: Text must lack it, while Bytes must
        // still hold it.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Größe 1,5")];
        File.WriteAllBytes(Path.Combine(root, "Assets", "Note.txt"), bytes);
        File.WriteAllBytes(Path.Combine(root, "Assets", "Doc.json"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "kind": "asset", "type": "TestPreset", "TopSpeed": 1.5 }""")]);

        var loader = new ContentLoader(root);
        var note = (TextAsset)loader.LoadDocument("Assets/Note").Asset!;
        Assert.Equal("Größe 1,5", note.Text);
        Assert.Equal(bytes, note.Bytes);
        Assert.Equal(1.5f, ((TestPreset)loader.LoadDocument("Assets/Doc").Asset!).TopSpeed);
        Assert.Empty(ContentCheck.Run(root));
    }
}
