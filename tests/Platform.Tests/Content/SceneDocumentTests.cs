/*
 * Checks that scenes written as JSON documents load through the build list, replace or join the
 * active scene, start afresh on reload, and report failures with the file and place. The
 * constructor registers the component types the documents name and points the recording components
 * at this test's log, while CreateOptions gives the host the fixture folder and its build list.
 * Tests then ask SceneManager for a scene, step the host so the load happens, and read the objects
 * and the log. The failure tests write small content folders of their own.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Content;

public sealed class SceneDocumentTests : HostTestBase
{
    private readonly CallLog log = new();

    public SceneDocumentTests()
    {
        ContentFixtures.RegisterTypes();
        // DefaultLog is static, so each test's constructor has to aim it at that test's own log;
        // otherwise calls would land in the log of an earlier test.
        RecordingBehaviour.DefaultLog = log;
    }

    protected override HostOptions CreateOptions()
        => new() { ContentRoot = ContentFixtures.Root, Scenes = SceneBuildList.Load(ContentFixtures.Root) };

    [Fact]
    public void TheBuildListMakesTheScenesInOrder()
    {
        Assert.Equal(["Garage", "Track"], SceneManager.BuildList.Select(s => s.Name));
        // A build list entry is a bare name; the source turns it into a content path under
        // Scenes/, without the file extension.
        Assert.Equal("Scenes/Track", Assert.IsType<DocumentSceneSource>(SceneManager.BuildList[1]).DocumentPath);
    }

    [Fact]
    public void ASceneFromItsDocumentLoadsSingleWithNamesKeptAndReferencesBetweenItsObjects()
    {
        Host.LoadFirstScene();
        var scene = SceneManager.ActiveScene;
        Assert.Equal("Garage", scene.Name);
        Assert.Equal(0, scene.BuildIndex);

        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        Assert.Equal(["Lift", "ShowCar", "Light"], roots.Select(r => r.Name));
        Assert.All(roots, r => Assert.False(r.IsTemplate));

        // Creation ran once the whole scene existed, in hierarchy order; the inactive light waits.
        Assert.Equal(
            ["Lift.OnCreated", "Lift.OnActivated", "ShowCar.OnCreated", "ShowCar.OnActivated", "Plate.OnCreated", "Plate.OnActivated"],
            log.Calls);

        // Counter starts with a Count of 0 and no Other, so the 3 and the reference to ShowCar can
        // only have come from the document.
        var counter = roots[0].GetComponent<Counter>()!;
        Assert.Same(roots[1], counter.Other);
        Assert.Equal(3, counter.Count);
        Assert.Same(roots[1], SceneObject.Find("ShowCar"));
        Assert.Equal(new Vector3(0, 0, 5), SceneObject.Find("ShowCar/Plate")!.Transform.Position);
        // Light is among the roots above but inactive, and Find passes over inactive objects.
        Assert.Null(SceneObject.Find("Light"));
    }

    [Fact]
    public void ASceneFromItsDocumentLoadsAdditiveWithoutChangingTheActiveScene()
    {
        Host.LoadFirstScene();
        var garage = SceneManager.ActiveScene;
        // Drops the calls made while Garage loaded, so what follows comes from the additive load.
        log.Clear();

        SceneManager.LoadScene("Track", LoadSceneMode.Additive);
        // The load takes effect during a frame, so the scene is looked at after one step.
        Host.StepFrame();
        Assert.Same(garage, SceneManager.ActiveScene);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal(["Start.OnCreated", "Start.OnActivated"], log.Where("Start."));
        Assert.Equal("Track", SceneObject.Find("Start")!.Scene!.Name);
        Assert.NotNull(SceneObject.Find("Lift"));
    }

    [Fact]
    public void AReloadedSceneStartsAgainFromItsDocument()
    {
        Host.LoadFirstScene();
        var firstLift = SceneObject.Find("Lift")!;
        // Differs from the document's 3, so a reload that kept the old object or its state would
        // show.
        firstLift.GetComponent<Counter>()!.Count = 99;
        log.Clear();

        var load = SceneManager.LoadSceneAsync("Garage");
        Host.StepUntil(() => load.IsDone, 20, "the garage to load again");
        var lift = SceneObject.Find("Lift")!;
        Assert.NotSame(firstLift, lift);
        Assert.False(firstLift.IsAlive());
        Assert.Equal(3, lift.GetComponent<Counter>()!.Count);
        Assert.Same(SceneObject.Find("ShowCar"), lift.GetComponent<Counter>()!.Other);
        Assert.Contains("Lift.OnTeardown(alive)", log.Calls);
        Assert.Contains("Lift.OnCreated", log.Calls);
    }

    [Fact]
    public void ASceneWhoseDocumentFailsLoadsEmptyAndLogsWhy()
    {
        // Two documents that fail in different ways, an unknown layer and the wrong kind; \"Gone\"
        // below adds a third, a path with no file.
        var root = ContentFixtures.Folder(
            ("Scenes/Broken.json", """{ "kind": "scene", "objects": [{ "name": "A", "layer": "Nowhere" }] }"""),
            ("Scenes/Template.json", """{ "kind": "template", "objects": [{}] }"""));
        // A second host with its own scenes; the test steps this one and reads its log rather than
        // the base class's.
        using var host = new Host(new HostOptions
        {
            ContentRoot = root,
            Scenes = [new DocumentSceneSource("Broken", "Scenes/Broken"), new DocumentSceneSource("Template", "Scenes/Template"), new DocumentSceneSource("Gone", "Scenes/Gone")],
        });

        foreach (var name in new[] { "Broken", "Template", "Gone" })
        {
            SceneManager.LoadScene(name);
            host.StepFrame();
            // A failed load doesn't throw out of the step: the scene still becomes active under
            // its name, with no roots.
            Assert.Equal(name, SceneManager.ActiveScene.Name);
            Assert.Equal(0, SceneManager.ActiveScene.RootCount);
        }

        // Compares the whole list of errors, so a missing, extra or reordered message fails the
        // test.
        Assert.Equal(
            [
                "Scenes/Broken.json: objects[0].layer: no layer named \"Nowhere\"",
                "Scenes/Template.json: scene \"Template\" needs a scene document, found a template.",
                $"Scene \"Gone\" has no document: no content file has the path \"Scenes/Gone\" in {root}.",
            ],
            host.Log.AtLeast(LogLevel.Error).Select(e => e.Message));
    }

    /// <summary>
    /// Pairs of a build list and the message it must give. An index in the place is that of the
    /// offending entry: for Garage listed twice it is scenes[1], the repeat.
    /// </summary>
    public static TheoryData<string, string> BadBuildLists => new()
    {
        { """{ "kind": "buildList", "scenes": ["Garage", "Pit"] }""", "Scenes/BuildList.json: scenes[1]: no scene document \"Scenes/Pit.json\"" },
        { """{ "kind": "buildList", "scenes": ["Garage", "Garage"] }""", "Scenes/BuildList.json: scenes[1]: the scene \"Garage\" is listed twice" },
        { """{ "kind": "buildList", "scenes": ["Levels/Garage"] }""", "Scenes/BuildList.json: scenes[0]: the scene name \"Levels/Garage\" has a \"/\"; scene documents lie directly in Scenes/" },
        { """{ "kind": "buildList", "scenes": [] }""", "Scenes/BuildList.json: scenes: the build list is empty: its first scene is the first scene of the game" },
        { """{ "kind": "scene", "objects": [] }""", "Scenes/BuildList.json: kind: the build list must be of kind \"buildList\", found a scene" },
    };

    [Theory]
    [MemberData(nameof(BadBuildLists))]
    public void ABadBuildListFailsWithItsPlace(string document, string expected)
    {
        // Garage is the one scene document in the folder, which is why \"Pit\" counts as missing
        // while the entries naming Garage get as far as their own errors.
        var root = ContentFixtures.Folder(("Scenes/BuildList.json", document), ("Scenes/Garage.json", """{ "kind": "scene", "objects": [] }"""));
        Assert.Equal(expected, Assert.Throws<ContentException>(() => SceneBuildList.Load(root)).Message);
    }

    /// <summary>
    /// With no file found, the message gives the content path without \".json\", unlike the errors
    /// from inside a build list.
    /// </summary>
    [Fact]
    public void AMissingBuildListFailsClearly()
        => Assert.Equal(
            "Scenes/BuildList: no content file has this path",
            Assert.Throws<ContentException>(() => SceneBuildList.Load(TempFiles.NewFolder())).Message);
}
