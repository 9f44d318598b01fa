/*
 * Checks the debug drawing helpers by reading back what they recorded: boxes in DebugShapes.Drawn
 * and text in ImmediateGui.Drawn. The shape tests call GizmoHelper directly and look at each
 * shape's size, colour, place and turn, and at the matrix left behind. The text test needs a live
 * component, whose overlay callback draws during one stepped frame.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Tools;

namespace Game.Tests.Core.Tools;

public sealed class DebugDrawingTests : HostTestBase
{
    /// <summary>
    /// The text test depends on the overlay being switched on and on this screen size, from which
    /// its pixel areas are worked out.
    /// </summary>
    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        DrawDebugOverlay = true,
        ScreenWidth = 2000,
        ScreenHeight = 1000,
    };

    [Fact]
    public void ArrowIsAShaftHalfwayAndAHeadAtTheTipLookingAlongIt()
    {
        // An arbitrary matrix, far from the arrow. The arrow must ignore it, since the expected
        // positions lack the offset of 9, and must put it back afterwards.
        var before = Matrix4x4.TRS(new Vector3(9f, 9f, 9f), Quaternion.Identity, Vector3.One);
        DebugShapes.Matrix = before;

        GizmoHelper.DrawArrow(new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 4f));

        var shapes = DebugShapes.Drawn;
        Assert.Equal(2, shapes.Count);
        Assert.All(shapes, s => Assert.Equal(DebugShapeKind.Cube, s.Kind));
        // The shaft is centred between the two ends, (1, 0, 0) and (1, 0, 4), and its z size is
        // their distance, 4.
        AssertNear(new Vector3(1f, 0f, 2f), shapes[0].WorldFrom);
        Assert.Equal(new Vector3(0.05f, 0.05f, 4f), shapes[0].Size);
        AssertNear(new Vector3(1f, 0f, 4f), shapes[1].WorldFrom);
        Assert.Equal(new Vector3(0.2f, 0.2f, 0.2f), shapes[1].Size);

        // Looking along +z with the world's up is no turn at all; along +x it is a quarter turn.
        AssertNear(new Vector3(0f, 0f, 1f), shapes[0].Matrix.MultiplyVector(Vector3.Forward));
        Assert.Equal(before, DebugShapes.Matrix);

        GizmoHelper.DrawArrow(Vector3.Zero, new Vector3(2f, 0f, 0f));
        // The list keeps growing, so index 2 is the shaft of the second arrow.
        AssertNear(new Vector3(1f, 0f, 0f), DebugShapes.Drawn[2].Matrix.MultiplyVector(Vector3.Forward));
    }

    [Fact]
    public void BorderedCubeIsASolidThenAWireBoxTurnedAndPlaced()
    {
        DebugShapes.Color = Color.Green;
        var rotation = Quaternion.Euler(0f, 90f, 0f);

        GizmoHelper.DrawBorderedCube(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 3f), rotation);

        var shapes = DebugShapes.Drawn;
        Assert.Equal([DebugShapeKind.Cube, DebugShapeKind.WireCube], [shapes[0].Kind, shapes[1].Kind]);
        Assert.All(shapes, s =>
        {
            // The size stays unturned; the quarter turn about y sits in the matrix alone, which
            // takes forward (+z) to +x.
            Assert.Equal(new Vector3(1f, 2f, 3f), s.Size);
            Assert.Equal(Color.Green, s.Color);
            AssertNear(new Vector3(0f, 1f, 0f), s.WorldFrom);
            AssertNear(new Vector3(1f, 0f, 0f), s.Matrix.MultiplyVector(Vector3.Forward));
        });
        Assert.Equal(Matrix4x4.Identity, DebugShapes.Matrix);
    }

    [Fact]
    public void DebugTextFillsItsShareOfTheScreenFromTheTopLeft()
    {
        var overlay = new SceneObject("Overlay").AddComponent<TextOverlay>();

        Host.StepFrame();

        // Shares of a 2000 by 1000 screen: the defaults give 0.4 of the width and the full height,
        // and the second call gives 0.5 * 2000 = 1000 by 0.25 * 1000 = 250.
        Assert.Equal(
            [new Rect(0f, 0f, 800f, 1000f), new Rect(0f, 0f, 1000f, 250f)],
            ImmediateGui.Drawn.Select(e => e.Area).ToArray());
        Assert.Equal(["lap 1", "lap 2"], ImmediateGui.Drawn.Select(e => e.Text).ToArray());
        Assert.True(overlay.IsAlive());
    }

    /// <summary>
    /// Allows a distance of 0.0001, because turned vectors carry float rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");

    private sealed class TextOverlay : Behaviour
    {
        protected override void OnDebugOverlay()
        {
            GuiHelper.DrawDebugText("lap 1");
            GuiHelper.DrawDebugText("lap 2", 0.5f, 0.25f);
        }
    }
}
