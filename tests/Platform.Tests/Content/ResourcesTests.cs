/*
 * Exercises the static Resources class as a running program uses it, with a Host behind it and
 * content from a folder. CreateOptions points the inherited host at the shared fixture folder;
 * tests that need other files create a second Host, and Resources then works with that one until
 * the test ends. Besides the returned assets, the tests check the log, because null can mean three
 * things: nothing there, which is silent, a refused path, which warns, or broken content, which
 * logs an error. Several assertions compare object identity, as a path must keep giving the same
 * asset within one host.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Content;

public sealed class ResourcesTests : HostTestBase
{
    public ResourcesTests() => ContentFixtures.RegisterTypes();

    /// <summary>
    /// Tests that create no Host of their own read this folder, so the names and values they expect
    /// are those of the fixture files.
    /// </summary>
    protected override HostOptions CreateOptions() => new() { ContentRoot = ContentFixtures.Root };

    [Fact]
    public void LoadGivesWhatFitsTheTypeAndTheSameObjectForTheSamePath()
    {
        var template = Resources.Load<SceneObject>("Assets/Managers/GuiManager")!;
        Assert.Same(template, Resources.Load<SceneObject>("Assets/Managers/GuiManager"));
        Assert.Same(template, Resources.Load("Assets/Managers/GuiManager"));

        // A component type (or a base of it) gives the component on the template's root.
        var manager = Resources.Load<TestManager>("Assets/Managers/GuiManager")!;
        Assert.IsType<TestGuiManager>(manager);
        Assert.Same(template, manager.SceneObject);
        Assert.True(manager.IsPersistent);
        Assert.Equal("GuiManager", manager.Name);
        // The overload that takes a Type gives the very component that the generic call found
        // through its base type TestManager.
        Assert.Same(manager, Resources.Load("Assets/Managers/GuiManager", typeof(TestGuiManager)));

        // The path exists, but the template's root has no TestCar and a template is no text. A
        // type that doesn't fit gives null, and the check at the end of the test shows that it
        // logs nothing.
        Assert.Null(Resources.Load<TestCar>("Assets/Managers/GuiManager"));
        Assert.Null(Resources.Load<TextAsset>("Assets/Managers/GuiManager"));

        var preset = Resources.Load<TestPreset>("Assets/Presets/Rammer")!;
        Assert.Equal("Rammer", preset.Name);
        Assert.Same(preset, Resources.Load<DataAsset>("Assets/Presets/Rammer"));
        Assert.Equal([1, 2, 3], preset.Levels);
        Assert.Equal([3.5f, 2.0f], preset.Gears.Select(g => g.Ratio));
        Assert.Equal([0, 6500], preset.Gears.Select(g => g.MaxRpm));

        var settings = Resources.Load<TextAsset>("Settings")!;
        Assert.Equal("Settings", settings.Name);
        Assert.StartsWith("<settings>", settings.Text, StringComparison.Ordinal);
        // BuildInfo is a file without an extension. It loads as text, and that text must parse as
        // XML, so nothing may be left in front of the root element.
        Assert.Equal("1.2.3", System.Xml.Linq.XDocument.Parse(Resources.Load<TextAsset>("BuildInfo")!.Text).Root!.Element("Version")!.Value);
        Assert.Equal("A heavy car that rams.\n", Resources.Load<TextAsset>("Assets/Texts/Rammer")!.Text);

        // Scene documents and the build list are not assets.
        Assert.Null(Resources.Load("Scenes/Garage"));
        Assert.Null(Resources.Load("Scenes/BuildList"));
        Assert.Empty(Problems());
    }

    [Fact]
    public void EngineAssetsLoadFromAssetDocumentsAndReferToEachOther()
    {
        // The material and the sprite both refer to Paint, which lets the test check that they
        // share one texture object.
        var root = ContentFixtures.Folder(
            ("Assets/Textures/Paint.json", """{ "kind": "asset", "type": "Platform.Rendering.Texture2D", "Width": 256, "Height": 128 }"""),
            ("Assets/Materials/Body.json", """
                { "kind": "asset", "type": "Platform.Rendering.Material", "ShaderName": "Unlit", "color": [1, 0, 0],
                  "mainTexture": { "$asset": "Assets/Textures/Paint" }, "floats": { "_Glossiness": 0.25 } }
                """),
            ("Assets/Sprites/Icon.json", """{ "kind": "asset", "type": "Platform.Rendering.Sprite", "Texture": { "$asset": "Assets/Textures/Paint" }, "Rect": [0, 0, 64, 64] }"""),
            ("Assets/Sounds/Horn.json", """{ "kind": "asset", "type": "Platform.Audio.AudioClip", "length": 1.5, "channels": 2 }"""));
        using var host = new Host(new HostOptions { ContentRoot = root });

        var texture = Resources.Load<Texture2D>("Assets/Textures/Paint")!;
        Assert.Equal((256, 128), (texture.Width, texture.Height));
        var material = Resources.Load<Material>("Assets/Materials/Body")!;
        Assert.Equal("Body", material.Name);
        Assert.Equal("Unlit", material.ShaderName);
        // The document gives three numbers, so the alpha it leaves out must come out equal to that
        // of Color.Red.
        Assert.Equal(Color.Red, material.GetColor(Material.ColorProperty));
        Assert.Same(texture, material.GetTexture(Material.MainTextureProperty));
        Assert.Equal(0.25f, material.GetFloat("_Glossiness"));
        var sprite = Resources.Load<Sprite>("Assets/Sprites/Icon")!;
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Rect(0, 0, 64, 64), sprite.Rect);
        var horn = Resources.Load<Platform.Audio.AudioClip>("Assets/Sounds/Horn")!;
        // The document sets only length and channels. The name comes from the file name, and 44100
        // is the frequency a clip has when none is given.
        Assert.Equal(("Horn", 1.5f, 2, 44100), (horn.Name, horn.Length, horn.Channels, horn.Frequency));
        Assert.Empty(host.Log.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// The three rows are a path with no file, a path that is a folder, and an existing asset
    /// written with its extension. All are well-formed paths, so they count as absent and not as
    /// mistakes worth a warning.
    /// </summary>
    [Theory]
    [InlineData("Assets/Missing")]
    [InlineData("Assets/Presets")]
    [InlineData("Assets/Presets/Rammer.json")]
    public void AMissingPathGivesNullAndLogsNothing(string path)
    {
        Assert.Null(Resources.Load<EngineObject>(path));
        Assert.Empty(Problems());
    }

    /// <summary>
    /// Unlike an absent asset, a malformed path is a mistake of the caller: the result is still
    /// null, but exactly one warning gives the reason. The first row is refused for its ".."
    /// segment even though it names the content folder again further on.
    /// </summary>
    [Theory]
    [InlineData("../Content/Assets/Version", "the path \"../Content/Assets/Version\" has a \"..\" segment; content paths stay inside the content folder")]
    [InlineData("/Assets/Version", "the path \"/Assets/Version\" is rooted; content paths are relative to the content folder")]
    [InlineData("Assets\\Version", "the path \"Assets\\Version\" uses \"\\\"; content paths separate folders with \"/\"")]
    [InlineData("Assets//Version", "the path \"Assets//Version\" has an empty segment")]
    [InlineData("", "the path is empty")]
    public void APathThatCouldLeaveTheContentFolderIsRefused(string path, string reason)
    {
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Equal("Resources.Load: " + reason + ".", Assert.Single(Host.Log.AtLeast(LogLevel.Warning)).Message);
    }

    [Fact]
    public void LoadAllGivesEveryFittingAssetUnderTheFolderInOrdinalOrderOfPaths()
    {
        // Ordinal: "-" before "/", upper case before lower case, a folder's files after the file of its name.
        Assert.Equal(["A", "B", "B-1", "C", "Z", "c"], Resources.LoadAll<TextAsset>("Assets/Order").Select(t => t.Name));
        // EngineObject also admits T, which is no text, and the slash at the end of the folder
        // makes no difference.
        Assert.Equal(["A", "B", "B-1", "C", "T", "Z", "c"], Resources.LoadAll<EngineObject>("Assets/Order/").Select(t => t.Name));
        // B is both a file and a folder. LoadAll takes only what lies under the folder, so the
        // file B is left out.
        Assert.Equal(["C"], Resources.LoadAll<TextAsset>("Assets/Order/B").Select(t => t.Name));
        // Folders match by whole segments, so "Assets/Ord" doesn't pick up Assets/Order.
        Assert.Empty(Resources.LoadAll<TextAsset>("Assets/Ord"));
        // A is only a file, and a file's own path is not a folder to load from.
        Assert.Empty(Resources.LoadAll<TextAsset>("Assets/Order/A"));

        var managers = Resources.LoadAll<TestManager>("EngineAssets/Managers");
        Assert.Equal(["AudioManager", "GuiManager"], managers.Select(m => m.Name));
        Assert.IsType<TestGuiManager>(managers[1]);
        Assert.Same(Resources.Load<TestManager>("EngineAssets/Managers/GuiManager"), managers[1]);
        // Empty appears here but not among the managers above: its template is a SceneObject, but
        // its root has no TestManager, so it is skipped silently.
        Assert.Equal(["AudioManager", "Empty", "GuiManager"], Resources.LoadAll<SceneObject>("EngineAssets/Managers").Select(m => m.Name));

        // string.Empty stands for the content folder itself. In ordinal order Assets/Cars/Rammer
        // comes first and Settings last.
        var everything = Resources.LoadAll<EngineObject>(string.Empty);
        Assert.Equal(Resources.Load("Assets/Cars/Rammer"), everything[0]);
        Assert.Equal(Resources.Load("Settings"), everything[^1]);
        Assert.Empty(Problems());
    }

    [Fact]
    public void EachHostHasItsOwnContentAndReleasingKeepsWhatIsStillReferenced()
    {
        var preset = Resources.Load<TestPreset>("Assets/Presets/Rammer")!;
        // The preset is still held by this method and used below, so the unload must not make the
        // next load create a second one.
        Resources.UnloadUnusedAssets();
        Assert.Same(preset, Resources.Load<TestPreset>("Assets/Presets/Rammer"));
        Assert.Same(preset.Fallback, Resources.Load<TestPreset>("Assets/Presets/Stock"));

        // From here on Resources answers from this host, which reads the same folder but shares no
        // objects with the first: equal values, different instances.
        using var other = new Host(new HostOptions { ContentRoot = ContentFixtures.Root });
        var fresh = Resources.Load<TestPreset>("Assets/Presets/Rammer")!;
        Assert.NotSame(preset, fresh);
        Assert.Equal(preset.TopSpeed, fresh.TopSpeed);
        Assert.Equal(ContentFixtures.Root, Resources.ContentRoot);
    }

    [Fact]
    public void TwoFilesWithTheSamePathLoadNothingAndSayWhy()
    {
        // Asset paths leave out the extension, so the first two files both claim Assets/Version.
        var root = ContentFixtures.Folder(("Assets/Version.txt", "1.0"), ("Assets/Version.xml", "<v>1.0</v>"), ("Assets/Other.txt", "x"));
        using var host = new Host(new HostOptions { ContentRoot = root });
        Assert.Null(Resources.Load<TextAsset>("Assets/Version"));
        // The clash removes only the two files involved; Other still loads. This call meets the
        // clash a second time, yet the error is logged once.
        Assert.Equal(["Other"], Resources.LoadAll<TextAsset>("Assets").Select(t => t.Name));
        Assert.Equal(
            "Assets/Version.txt: the files Assets/Version.txt, Assets/Version.xml share the path \"Assets/Version\"; keep one",
            Assert.Single(host.Log.AtLeast(LogLevel.Error)).Message);
    }

    [Fact]
    public void AMissingContentFolderIsReportedOnceAndLoadsNothing()
    {
        // Only the parent folder is created, so the Content path below it is sure not to exist.
        var missing = Path.Combine(TempFiles.NewFolder(), "Content");
        using var host = new Host(new HostOptions { ContentRoot = missing });
        Assert.Null(Resources.Load<TextAsset>("Assets/Version"));
        Assert.Empty(Resources.LoadAll<TextAsset>("Assets"));
        Assert.Equal([$"The content folder {missing} does not exist: nothing can be loaded from it."], host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void TheDefaultContentFolderIsTheOneNextToTheProgram()
    {
        // Without options the host falls back to the Content folder beside the program, replacing
        // the fixture folder for this test.
        using var host = new Host();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Content"), Resources.ContentRoot);
        // The expected text is read from the file itself, so the test holds whatever that file
        // says.
        Assert.Equal(File.ReadAllText(Path.Combine(Resources.ContentRoot, "Assets", "Version.txt")), Resources.Load<TextAsset>("Assets/Version")!.Text);
    }
}
