/*
 * Hosts three scenes built in code and checks the state that rendering gathers from them. City
 * brings two lightmaps and Chunk7 one, each with a lit root, an inactive renderer, a sun and a
 * lamp, while Plain brings no lightmaps. The lightmap and light tests load City first and add
 * Chunk7 to it, so the combined result shows how the second scene is joined to the first. The two
 * drawing tests load none of these and instead attach a nested behaviour whose hook draws, then
 * read back what was recorded.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Rendering;

/// <summary>What the rendering keeps per scene: lights, the lightmap table across loads, and the debug drawing of a frame.</summary>
public sealed class SceneRenderingTests : HostTestBase
{
    /// <summary>
    /// Shared by both lit scenes as their entry 0, so a test can tell by reference that slot 2 of
    /// the joined table is Chunk7's entry, kept although slot 0 holds the same texture.
    /// </summary>
    private static readonly Texture2D SharedColor = new(256, 256, "ChunkColor");

    /// <summary>
    /// City stands first because LoadFirstScene is expected to load it. The lightmap indices given
    /// here count within the scene's own list: 1 is City's second entry and 0 is Chunk7's only one.
    /// Plain uses -1 and registers no table.
    /// </summary>
    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        DrawDebugOverlay = true,
        Scenes =
        [
            new CodeSceneSource("City", scene => Build(scene, "City", 2, lightmapIndex: 1)),
            new CodeSceneSource("Chunk7", scene => Build(scene, "Chunk7", 1, lightmapIndex: 0)),
            new CodeSceneSource("Plain", _ => new SceneObject("PlainRoot").AddComponent<MeshRenderer>().LightmapIndex = -1),
        ],
    };

    /// <summary>
    /// The index must be below the number of entries, since it refers to the list registered here
    /// and is moved up later if other scenes' entries come before it.
    /// </summary>
    private static void Build(Scene scene, string name, int entries, int lightmapIndex)
    {
        var lightmaps = new List<LightmapData?>();
        for (var i = 0; i < entries; i++)
        {
            lightmaps.Add(new LightmapData { LightmapColor = i == 0 ? SharedColor : new Texture2D(64, 64, name + i) });
        }

        LightmapSettings.SetSceneLightmaps(scene, lightmaps);
        var root = new SceneObject(name + "Root");
        root.AddComponent<MeshRenderer>().LightmapIndex = lightmapIndex;
        var hidden = new SceneObject(name + "Hidden", root.Transform);
        // Deactivated so that the test can check that inactive renderers have their index moved
        // too.
        hidden.AddComponent<MeshRenderer>().LightmapIndex = 0;
        hidden.SetActive(false);
        var sun = new SceneObject(name + "Sun", root.Transform);
        // A pitch of 90 degrees turns the forward axis straight down, the direction the light test
        // expects.
        sun.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        sun.AddComponent<Light>().Type = LightType.Directional;
        new SceneObject(name + "Lamp", root.Transform).AddComponent<Light>().Type = LightType.Point;
    }

    /// <summary>
    /// City fills slots 0 and 1, so Chunk7's offset is 2: its index 0 becomes 2 on both its active
    /// and its inactive renderer, while City's index 1 stays as it was.
    /// </summary>
    [Fact]
    public void AnAdditiveLoadAppendsItsLightmapsAndMovesItsRenderersIndicesUp()
    {
        Host.LoadFirstScene();
        Assert.Equal(2, LightmapSettings.Count);
        Assert.Equal(1, SceneObject.Find("CityRoot")!.GetComponent<MeshRenderer>()!.LightmapIndex);

        var load = SceneManager.LoadSceneAsync("Chunk7", LoadSceneMode.Additive);
        Host.StepUntil(() => load.IsDone, 20, "the chunk to load");
        var table = LightmapSettings.Lightmaps;
        Assert.Equal(3, table.Length);
        Assert.Same(SharedColor, table[2].LightmapColor);
        var chunkRoot = SceneObject.Find("Chunk7Root")!;
        Assert.Equal(2, chunkRoot.GetComponent<MeshRenderer>()!.LightmapIndex);
        Assert.Equal(2, chunkRoot.Transform.Find("Chunk7Hidden")!.SceneObject.GetComponent<MeshRenderer>()!.LightmapIndex);
        Assert.Equal(1, SceneObject.Find("CityRoot")!.GetComponent<MeshRenderer>()!.LightmapIndex);

        // The table can be replaced as a whole (a merge); a single load starts it afresh.
        LightmapSettings.Lightmaps = [table[0], table[1]];
        Assert.Equal(2, LightmapSettings.Count);
        // A single load replaces the open scenes, and as Plain adds no entries the count falls to
        // 0 and not to the two set just above.
        SceneManager.LoadScene("Plain");
        Host.StepFrame();
        Assert.Equal(0, LightmapSettings.Count);
    }

    /// <summary>
    /// City's lamp is disabled and so drops out, leaving three lights, City's before Chunk7's. The
    /// second query reuses the filled list and must end with 2 entries, not 5, which shows that the
    /// list is cleared first.
    /// </summary>
    [Fact]
    public void TheLightsOfTheLoadedScenesAreFoundInHierarchyOrderAndByKind()
    {
        Host.LoadFirstScene();
        SceneManager.LoadScene("Chunk7", LoadSceneMode.Additive);
        Host.StepFrame();
        SceneObject.Find("CityLamp")!.GetComponent<Light>()!.Enabled = false;

        var lights = new List<Light>();
        Light.GetLights(lights);
        Assert.Equal(["CitySun", "Chunk7Sun", "Chunk7Lamp"], lights.Select(l => l.Name));
        Light.GetLights(LightType.Directional, lights);
        Assert.Equal(2, lights.Count);
        Assert.True(lights[0].Direction.ApproximatelyEquals(Vector3.Down, 1e-5f));
    }

    /// <summary>
    /// Gui calls are valid only during the overlay pass, so the same Label that throws here works
    /// from the hook. The expected areas follow from a 1920 x 1080 screen: 0.02 of each side is
    /// 38.4 and 21.6, and 0.4 of the width is 768.
    /// </summary>
    [Fact]
    public void TheDebugGuiWorksInsideTheOverlayPassAndRecordsWhatItDrew()
    {
        var overlay = new SceneObject("Overlay").AddComponent<Overlay>();
        Assert.Throws<InvalidOperationException>(() => ImmediateGui.Label(new Rect(0f, 0f, 10f, 10f), "too early"));

        Host.StepFrame();
        Assert.Equal(Host.FrameCount, ImmediateGui.DrawnFrame);
        var drawn = ImmediateGui.Drawn;
        Assert.Equal(2, drawn.Count);
        Assert.Equal((ImmediateGuiEntryKind.Label, "fps 60", Color.Yellow), (drawn[0].Kind, drawn[0].Text, drawn[0].TextColor));
        Assert.True(drawn[0].Area.ApproximatelyEquals(new Rect(38.4f, 21.6f, 1920f, 1080f), 1e-3f));
        Assert.Equal((ImmediateGuiEntryKind.TextArea, "log", Color.White), (drawn[1].Kind, drawn[1].Text, drawn[1].TextColor));
        Assert.True(drawn[1].Area.ApproximatelyEquals(new Rect(0f, 0f, 768f, 1080f), 1e-3f));

        // The record belongs to one frame: with nobody drawing, the next frame leaves it empty
        // instead of keeping the old entries.
        overlay.Enabled = false;
        Host.StepFrame();
        Assert.Empty(ImmediateGui.Drawn);
    }

    /// <summary>
    /// CaptureFrame collects the shapes without stepping the host. The cube at the local origin
    /// lands at x = 5 because the matrix applied when it was drawn, whereas the ray, drawn after
    /// the matrix was put back, ends at (0, 3, 0).
    /// </summary>
    [Fact]
    public void DebugShapesAreRecordedWithTheColourAndMatrixOfTheirCall()
    {
        new SceneObject("Gizmos").AddComponent<Gizmos>();
        var shapes = DebugShapes.CaptureFrame();
        Assert.Equal(3, shapes.Count);
        Assert.Equal(DebugShapeKind.Cube, shapes[0].Kind);
        Assert.Equal(new Color(0f, 1f, 0f, 0.2f), shapes[0].Color);
        Assert.True(shapes[0].WorldFrom.ApproximatelyEquals(new Vector3(5f, 0f, 0f)));
        Assert.Equal(DebugShapeKind.WireSphere, shapes[1].Kind);
        Assert.Equal(Color.Red, shapes[2].Color);
        Assert.True(shapes[2].WorldTo.ApproximatelyEquals(new Vector3(0f, 3f, 0f)));

        Host.StepFrame();
        Assert.Empty(DebugShapes.Drawn);
    }

    private sealed class Overlay : Behaviour
    {
        protected internal override void OnDebugOverlay()
        {
            // The yellow goes into the label style alone; the text area drawn next is expected to
            // stay white.
            ImmediateGui.LabelStyle.Normal.TextColor = Color.Yellow;
            ImmediateGui.Label(new Rect(Screen.Width * 0.02f, Screen.Height * 0.02f, Screen.Width, Screen.Height), "fps 60");
            ImmediateGui.TextArea(new Rect(0f, 0f, Screen.Width * 0.4f, Screen.Height), "log");
        }
    }

    private sealed class Gizmos : Behaviour
    {
        protected internal override void OnDrawDebugShapes()
        {
            // The matrix is static state shared by all callers, so it is saved here and restored
            // before the ray is drawn.
            var previous = DebugShapes.Matrix;
            DebugShapes.Matrix = Matrix4x4.TRS(new Vector3(5f, 0f, 0f), Quaternion.Identity, Vector3.One);
            DebugShapes.Color = new Color(0f, 1f, 0f, 0.2f);
            DebugShapes.DrawCube(Vector3.Zero, Vector3.One);
            DebugShapes.DrawWireSphere(Vector3.Zero, 2f);
            DebugShapes.Matrix = previous;
            DebugShapes.Color = Color.Red;
            DebugShapes.DrawRay(Vector3.Zero, new Vector3(0f, 3f, 0f));
        }
    }
}
