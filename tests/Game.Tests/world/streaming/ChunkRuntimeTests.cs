/*
 * Checks how one chunk carries, turns, shows and simulates its content when its methods are called
 * directly. Tests that need a finished chunk get it from BakedChunk, call a switch or a placement
 * method, step the host where physics has to run, and then compare transforms, flags or the log.
 * Baking has to come before SetRotation and SetPosition, because both work on the Props,
 * EnvironmentColliders and EnvironmentMisc roots; without them they log an error and move nothing.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.World.Streaming;
using TestKit;
using static Game.Tests.World.Streaming.Fixtures.ChunkFixtures;

namespace Game.Tests.World.Streaming;

public sealed class ChunkRuntimeTests : HostTestBase
{
    /// <summary>A baked chunk with a building at (0, 5, 20), a crate at (10, 0.5, 0) and a barrel at (-10, 0.5, 0).</summary>
    private Chunk BakedChunk()
    {
        var chunk = Authored("Chunk0", Vector3.Zero);
        Building(chunk, "Building", new Vector3(0f, 5f, 20f));
        Prop(chunk.Transform, "Crate", new Vector3(10f, 0.5f, 0f));
        Prop(chunk.Transform, "Barrel", new Vector3(-10f, 0.5f, 0f));
        // Bake follows the building and the props so that it finds them. The tests then rely on
        // its order: the crate is Props[0], the barrel Props[1], and the building
        // EnvironmentColliders[1].
        chunk.Bake();
        // Emptying the log here leaves only the messages that the test's own calls cause.
        Host.Log.Clear();
        return chunk;
    }

    [Fact]
    public void TurningAndMovingTheChunkCarriesItsContentAboutItsCentreToTheCell()
    {
        var chunk = BakedChunk();
        var crate = chunk.Props[0];

        chunk.SetRotation(Quaternion.Euler(0f, 90f, 0f));
        chunk.SetPosition(new Vector3(300f, 0f, -200f));

        // Two frames of 1/60 s: the first physics step of 0.02 s runs in the second.
        Host.StepFrames(2);

        // A quarter turn clockwise seen from above takes east to south: (10, 0, 0) turns to (0, 0, -10).
        AssertNear(new Vector3(300f, 0.5f, -210f), crate.Transform.Position);
        // The barrel lies opposite the crate: (-10, 0, 0) turns to (0, 0, 10), and -200 + 10 gives
        // z = -190.
        AssertNear(new Vector3(300f, 0.5f, -190f), chunk.Props[1].Transform.Position);
        // The building stands 20 m north, which the quarter turn takes to 20 m east: 300 + 20 =
        // 320, with its height of 5 m kept.
        AssertNear(new Vector3(320f, 5f, -200f), chunk.EnvironmentColliders[1].Transform.Position);
        AssertNear(new Vector3(300f, 0f, -200f), chunk.Floor!.Transform.Position);
        AssertNear(new Vector3(300f, 0f, -200f), chunk.EnvironmentMiscRoot!.Position);
        // The chunk and its props root stay at the origin with no turn, so the props are carried
        // one by one and the environment through its own roots. Code that wants a chunk's place
        // has to ask the content, not chunk.Transform.
        Assert.Equal(Vector3.Zero, chunk.Transform.Position);
        Assert.Equal(Vector3.Zero, chunk.PropsRoot!.Position);
        Assert.Equal(Quaternion.Identity, chunk.Transform.Rotation);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), chunk.EnvironmentCollidersRoot!.Rotation) < 0.01f);

        // A second placement moves by the difference from where the content now is.
        chunk.SetPosition(new Vector3(100f, 0f, 0f));
        // From (300, 0, -200) to (100, 0, 0) the difference is (-200, 0, 200), which takes the
        // crate from (300, 0.5, -210) to (100, 0.5, -10). The earlier turn is kept, not applied
        // again.
        Host.StepFrames(2);
        AssertNear(new Vector3(100f, 0.5f, -10f), crate.Transform.Position);
    }

    [Fact]
    public void PropPhysicsMakesThePropsDynamicWithCollidersAndBackToKinematicWithout()
    {
        var chunk = BakedChunk();
        // The floor's collider has to be on before the props turn dynamic, or gravity would pull
        // them through it during the second that follows.
        chunk.SetEnvironmentPhysicsEnabled(true);
        var crate = chunk.Props[0];
        var crateCollider = crate.SceneObject.GetComponent<Collider>()!;

        chunk.SetPropPhysicsEnabled(true);
        Assert.All(chunk.Props, p => Assert.False(p.IsKinematic));
        Assert.True(crateCollider.Enabled);

        // Dynamic props rest on the floor under gravity.
        Host.StepSeconds(1);
        AssertNear(new Vector3(10f, 0.5f, 0f), crate.Transform.Position, 0.05f);

        chunk.SetPropPhysicsEnabled(false);
        Assert.All(chunk.Props, p =>
        {
            Assert.True(p.IsKinematic);
            Assert.False(p.SceneObject.GetComponent<Collider>()!.Enabled);
        });
    }

    /// <summary>
    /// Destroyed objects stay in the Props and Renderers lists as dead entries, so each switch and
    /// placement has to pass over them and still reach the living ones.
    /// </summary>
    [Fact]
    public void TheSwitchesSkipRenderersAndPropsThatNoLongerExist()
    {
        var chunk = BakedChunk();
        var gone = chunk.Props[1];
        // Immediate destruction makes both objects dead before the calls below, with no frame in
        // between.
        EngineObject.DestroyImmediate(gone.SceneObject);
        EngineObject.DestroyImmediate(chunk.Renderers[1]);

        chunk.SetVisible(true);
        chunk.SetPhysicsEnabled(true);
        chunk.SetRotation(Quaternion.Euler(0f, 180f, 0f));
        chunk.SetPosition(new Vector3(0f, 0f, 100f));
        Host.StepFrame();

        Assert.True(chunk.Renderers[0].Enabled);
        Assert.All(chunk.EnvironmentColliders, c => Assert.True(c.Enabled));
        Assert.False(chunk.Props[0].IsKinematic);
        Assert.Empty(Problems());
    }

    /// <summary>
    /// The rows lean on the state that baking leaves: renderers off, environment colliders off and
    /// props kinematic. A false in a row therefore shows that the switch left that part alone.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Switches => new()
    {
        // switch, value, renderers shown, environment colliders on (props follow SetPhysicsEnabled only)
        { "visible", true, true, false },
        { "environment", true, false, true },
        { "physics", true, false, true },
        { "show", true, true, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void EachSwitchTurnsOnlyItsOwnPart(string which, bool value, bool shown, bool environment)
    {
        var chunk = BakedChunk();

        switch (which)
        {
            case "visible": chunk.SetVisible(value); break;
            case "environment": chunk.SetEnvironmentPhysicsEnabled(value); break;
            case "physics": chunk.SetPhysicsEnabled(value); break;
            case "show": chunk.EditorShow(); break;
            default: throw new ArgumentOutOfRangeException(nameof(which), which, "no such row");
        }

        Assert.All(chunk.Renderers, r => Assert.Equal(shown, r.Enabled));
        Assert.All(chunk.EnvironmentColliders, c => Assert.Equal(environment, c.Enabled));
        // SetPhysicsEnabled covers environment and props together, while
        // SetEnvironmentPhysicsEnabled stops at the environment, so the "physics" row alone frees
        // the props.
        Assert.All(chunk.Props, p => Assert.Equal(which != "physics", p.IsKinematic));

        // Hiding has to end with the renderers off whichever switch ran before, including the rows
        // that never turned them on.
        chunk.EditorHide();
        Assert.All(chunk.Renderers, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void WithoutAStreamingManagerAChunkWarnsAndStaysWhereItWasLoaded()
    {
        // A main camera, as every scene has, for the camera manager of the core that the chunk's look-up starts.
        new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Platform.Rendering.Camera>();
        var template = SceneObject.CreateTemplate("Chunk3");
        template.AddComponent<Chunk>();

        var chunk = EngineObject.Instantiate(template);

        // No frame is stepped before this check: instantiating the template is enough to make the
        // chunk look for its manager and warn. The exact list also rules out a second message.
        Assert.Equal(
            ["Unable to register chunk because the ChunkStreamingManager could not be found!"],
            Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message));
        Assert.Equal(Vector3.Zero, chunk.Transform.Position);
    }

    /// <summary>
    /// Both placement calls fail on their own and name themselves in the error, so two messages are
    /// expected, in call order.
    /// </summary>
    [Fact]
    public void AnUnbakedChunkIsNotPlacedAndSaysWhy()
    {
        var chunk = Authored("Chunk9", Vector3.Zero);
        Host.Log.Clear();

        chunk.SetRotation(Quaternion.Euler(0f, 90f, 0f));
        chunk.SetPosition(new Vector3(100f, 0f, 0f));

        Assert.Equal(
            [
                "Chunk \"Chunk9\" is not baked: SetRotation needs its Props, EnvironmentColliders and EnvironmentMisc roots. Bake the chunk scene.",
                "Chunk \"Chunk9\" is not baked: SetPosition needs its Props, EnvironmentColliders and EnvironmentMisc roots. Bake the chunk scene.",
            ],
            Array.ConvertAll(Host.Log.AtLeast(LogLevel.Error), e => e.Message));
        // The floor is still at the origin, so neither call moved part of the content before
        // giving up.
        Assert.Equal(Vector3.Zero, chunk.Floor!.Transform.Position);
    }

    [Fact]
    public void APivotMovesItsTargetAndLeavesTheChildrenInPlace()
    {
        var chunk = Authored("Chunk1", new Vector3(5f, 0f, 5f));
        var holder = Part(chunk.Transform, "Holder", new Vector3(1f, 2f, 3f));
        var a = Part(holder.Transform, "A", new Vector3(10f, 0f, 0f));
        var b = Part(a.Transform, "B", new Vector3(20f, 0f, 0f));

        chunk.SetPivot(holder.Transform, new Vector3(-4f, 0f, 8f));

        // Only the holder takes the new place. Its child A keeps its world position of (10, 0, 0),
        // so its offset from the holder becomes (14, 0, -8); B hangs below A and stays put with
        // it.
        Assert.Equal(new Vector3(-4f, 0f, 8f), holder.Transform.Position);
        AssertNear(new Vector3(10f, 0f, 0f), a.Transform.Position);
        AssertNear(new Vector3(20f, 0f, 0f), b.Transform.Position);

        // An existing child is returned as it is, while a missing name gets a new child at local
        // zero, here (5, 0, 5) in the world.
        Assert.Same(holder.Transform, chunk.EnsureChildExistance("Holder"));
        var made = chunk.EnsureChildExistance("Extra");
        Assert.Equal(chunk.Transform, made.Parent);
        Assert.Equal(Vector3.Zero, made.LocalPosition);
    }

    [Fact]
    public void TheBoundsAreDrawnAsAWireBoxInTheGivenColour()
    {
        var chunk = BakedChunk();
        // Moving the floor alone and recalculating shows where the bounds come from: the box
        // follows the floor to x = 100 and stays flat at 100 x 0 x 100, although the building's
        // centre is 5 m up.
        chunk.Floor!.Transform.Position = new Vector3(100f, 0f, 0f);
        chunk.RecalculateBounds();

        chunk.DrawBounds(Color.Yellow);

        var box = Assert.Single(DebugShapes.Drawn);
        Assert.Equal(DebugShapeKind.WireCube, box.Kind);
        Assert.Equal(Color.Yellow, box.Color);
        AssertNear(new Vector3(100f, 0f, 0f), box.WorldFrom);
        AssertNear(new Vector3(100f, 0f, 100f), box.Size);
        // The drawing colour is shared state, so DrawBounds has to put it back after drawing in
        // yellow, or later shapes would inherit it.
        Assert.Equal(Color.White, DebugShapes.Color);
    }
}
