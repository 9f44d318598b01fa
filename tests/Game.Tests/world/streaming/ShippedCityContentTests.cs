/*
 * Checks the shipped city's content against itself: the layout with the chunk database, and every
 * chunk scene with its own lists and its type's connections. The number of chunk scene files
 * drives the registered scenes, the theory rows and the expected database size. One test reads the
 * authored document directly; the others go through LoadChunk, which loads the scene beside a bare
 * city and hands back its chunk with the log emptied. Placement turns a chunk into text so that
 * its state before and after a bake can be compared.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.World.Streaming;
using Quarvel.World.Streaming.Level;
using Quarvel.World.Streaming.Meta;
using Quarvel.World.Traffic.Roads;
using TestKit;

namespace Game.Tests.World.Streaming;

/// <summary>The city that ships: its layout and chunk database build, and every chunk scene is baked and matches its type's connections.</summary>
public sealed class ShippedCityContentTests : HostTestBase
{
    private const string DatabasePath = "Assets/City/ChunkMetadataDB";
    private const string LayoutPath = "Assets/City/LevelLayout";

    /// <summary>
    /// The files must be numbered from 0 without gaps, because names are made as "Chunk" + i up to
    /// this count. Any other file matching the pattern raises the count too.
    /// </summary>
    private static readonly int ChunkTypes = Directory.GetFiles(Path.Combine(ContentLoader.DefaultRoot, "Scenes"), "Chunk*.json").Length;

    /// <summary>
    /// The city holds only a camera and no streaming manager, which is why LoadChunk expects a
    /// registration warning.
    /// </summary>
    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        Scenes =
        [
            new CodeSceneSource("City", _ => new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>()),
            .. Enumerable.Range(0, ChunkTypes).Select(i => new DocumentSceneSource("Chunk" + i, "Scenes/Chunk" + i)),
        ],
    };

    public static TheoryData<int> ChunkScenes => [.. Enumerable.Range(0, ChunkTypes)];

    [Fact]
    public void TheLayoutBuildsWithEveryChunkTypeListedAndNoWarning()
    {
        var database = Resources.Load<ChunkMetadataDB>(DatabasePath)!;
        var level = new ChunkLevel(database, Resources.Load<TextAsset>(LayoutPath)!);

        Assert.Equal(new Vector2(5f, 3f), level.LevelSize);
        Assert.Equal(ChunkTypes, database.ChunkMetaData.Count);
        Assert.Empty(Problems());

        // Neighbouring cells agree: a side open towards a neighbour on the raster is open from the neighbour's side too.
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                foreach (var direction in ChunkVisibilityMap.ScanDirections)
                {
                    var neighbour = new Vector2(x, y) + direction;
                    // Openings that lead off the raster are skipped, so a cell on the edge may
                    // open outwards. Inside it, if (1, 1) opens east by (1, 0), then (2, 1) must
                    // open by (-1, 0).
                    if (level.IsPositionOnRaster(neighbour) && level.ConnectionMap.GetConnections(x, y).HasConnection(direction))
                    {
                        Assert.True(level.ConnectionMap.GetConnections(neighbour).HasConnection(-direction), $"Cell ({x}, {y}) opens towards {neighbour}, which is closed back.");
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(ChunkScenes))]
    public void EveryChunkSceneIsAuthoredBakedAndHoldsWhatItsListsSay(int type)
    {
        // The document as authored: a loaded copy must start from exactly this.
        var document = new ContentLoader(ContentLoader.DefaultRoot).LoadDocument("Scenes/Chunk" + type);
        var chunk = Assert.Single(document.SceneObjects).GetComponent<Chunk>()!;

        // The order of the three children matters, since the next checks find each root by its
        // index.
        Assert.Equal(["Props", "EnvironmentColliders", "EnvironmentMisc"], Enumerable.Range(0, chunk.Transform.ChildCount).Select(i => chunk.Transform.GetChild(i).Name));
        Assert.Same(chunk.Transform.GetChild(0), chunk.PropsRoot);
        Assert.Same(chunk.Transform.GetChild(1), chunk.EnvironmentCollidersRoot);
        Assert.Same(chunk.Transform.GetChild(2), chunk.EnvironmentMiscRoot);
        Assert.All(new[] { chunk.Transform, chunk.PropsRoot!, chunk.EnvironmentCollidersRoot!, chunk.EnvironmentMiscRoot! }, t => Assert.Equal(Vector3.Zero, t.Position));

        var all = chunk.SceneObject;
        // Renderers, props and colliders are compared as sets, so their order is free. Roads must
        // follow the hierarchy order, and lanes must be the roads' lanes joined in that same
        // order.
        Assert.Equal(all.GetComponentsInChildren<MeshRenderer>(true).ToHashSet(), chunk.Renderers.ToHashSet());
        Assert.Equal(all.GetComponentsInChildren<Road>(true), chunk.Roads);
        Assert.Equal(chunk.Roads.SelectMany(r => r.Lanes), chunk.Lanes);
        Assert.Equal(chunk.PropsRoot!.SceneObject.GetComponentsInChildren<Rigidbody>(true).ToHashSet(), chunk.Props.ToHashSet());
        Assert.Equal(chunk.EnvironmentCollidersRoot!.SceneObject.GetComponentsInChildren<Collider>(true).ToHashSet(), chunk.EnvironmentColliders.ToHashSet());
        Assert.All(all.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        Assert.All(chunk.Renderers, r => Assert.False(r.Enabled));
        // Props and environment colliders are both kinematic, but only the latter carry the static
        // mark; a prop must not have it and must be on the "Props" layer.
        Assert.All(chunk.Props, p =>
        {
            Assert.True(p.IsKinematic);
            Assert.Equal("Props", Layers.LayerToName(p.SceneObject.Layer));
            Assert.Null(p.SceneObject.GetComponent<StaticMark>());
        });
        Assert.All(chunk.EnvironmentColliders, c =>
        {
            var body = c.SceneObject.GetComponent<Rigidbody>()!;
            Assert.True(body.IsKinematic && !body.UseGravity);
            Assert.NotNull(c.SceneObject.GetComponent<StaticMark>());
        });
        // The chunk's bounds are exactly those of its floor, so taller or overhanging parts do not
        // widen them.
        Assert.Equal(chunk.Floor!.Bounds.Center, chunk.Bounds.Center);
        Assert.Equal(chunk.Floor.Bounds.Size, chunk.Bounds.Size);
        Assert.Null(chunk.EnvironmentCollidersRigidbody);
    }

    [Theory]
    [MemberData(nameof(ChunkScenes))]
    public void ALoadedChunkListsItsOwnCopies(int type)
    {
        var chunk = LoadChunk(type);

        // Holds every component in the loaded hierarchy. A list entry that still pointed at the
        // document's objects instead of the copies would not be in it.
        var own = chunk.SceneObject.GetComponentsInChildren<Component>(true).ToHashSet();
        Assert.All(new Component[] { chunk.Floor!, chunk.PropsRoot!, chunk.EnvironmentCollidersRoot!, chunk.EnvironmentMiscRoot! }, c => Assert.Contains(c, own));
        Assert.All(chunk.Renderers.Concat<Component>(chunk.Roads).Concat(chunk.Lanes).Concat(chunk.Props).Concat(chunk.EnvironmentColliders), c => Assert.Contains(c, own));
        Assert.All(chunk.Lanes, l => Assert.Contains(l.Road!, chunk.Roads));
    }

    [Theory]
    [MemberData(nameof(ChunkScenes))]
    public void BakingAShippedChunkAgainChangesNothing(int type)
    {
        var chunk = LoadChunk(type);
        // Taken as text because Bake works on the same chunk in place, so references kept from
        // before would show the new state.
        var before = Placement(chunk);

        chunk.Bake();

        Assert.Equal(before, Placement(chunk));
        Assert.Empty(Problems());
    }

    [Theory]
    [MemberData(nameof(ChunkScenes))]
    public void TheLanesLeaveTheChunkExactlyThroughItsTypesConnections(int type)
    {
        var database = Resources.Load<ChunkMetadataDB>(DatabasePath)!;
        var chunk = LoadChunk(type);

        var sides = new HashSet<Vector2>();
        foreach (var lane in chunk.Lanes)
        {
            Assert.True(lane.NodeCount >= 2, $"{lane.Name} needs two nodes or more for traffic to spawn on it.");
            Assert.Same(lane.Transform.Parent!.GetComponent<Road>(), lane.Road);
            // Only the two ends of a lane can lie on a border, so the nodes between them are not
            // looked at.
            foreach (var node in new[] { lane.GetEntryNode()!, lane.GetExitNode()! })
            {
                var p = node.Position;
                // The chunk stands at the origin and its edges are 50 m away; an end more than 45
                // m out on either axis counts as being at a side.
                if (MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > 45f)
                {
                    // The larger axis picks the side: (48, 0, -2) gives (1, 0), east, and (2, 0,
                    // -48) gives (0, -1), south. These are the same directions the database's
                    // connections use, with north as positive Z.
                    sides.Add(MathF.Abs(p.X) > MathF.Abs(p.Z) ? new Vector2(MathF.Sign(p.X), 0f) : new Vector2(0f, MathF.Sign(p.Z)));
                }
            }

            // An exit at the edge reaches the next cell one metre ahead, where the traffic looks for the next lane.
            var exit = lane.GetExitNode()!;
            if (lane.ConnectedIntersection is null)
            {
                // An exit at Z 49.5 heading north reaches 50.5 and passes; one at 48 reaches only
                // 49 and would need an intersection.
                Assert.True(MathF.Max(MathF.Abs(exit.Position.X + exit.Forward.X), MathF.Abs(exit.Position.Z + exit.Forward.Z)) > 50f, $"{lane.Name} ends inside its chunk without an intersection.");
            }
            else
            {
                // The link must hold both ways: the intersection a lane leads to also lists that
                // lane's road.
                Assert.Contains(lane.Road!, lane.ConnectedIntersection.ConnectingRoads);
            }
        }

        // Equality works in both directions: a connection no lane reaches fails, and so does a
        // lane end at a side without a connection.
        Assert.Equal(database.ChunkMetaData[type].Connections.ToHashSet(), sides);
    }

    /// <summary>
    /// Loads the chunk scene additively, so the city stays loaded, and requires exactly one root
    /// object. The registration warning must be the only one; clearing the log afterwards keeps it
    /// out of the caller's own checks.
    /// </summary>
    private Chunk LoadChunk(int type)
    {
        Host.LoadFirstScene();
        SceneManager.LoadScene("Chunk" + type, LoadSceneMode.Additive);
        Host.StepFrame();
        var roots = new List<SceneObject>();
        SceneManager.GetSceneByName("Chunk" + type)!.GetRootObjects(roots);
        var chunk = Assert.Single(roots).GetComponent<Chunk>()!;

        // Loaded on its own there is no streaming manager to register with.
        Assert.Equal(
            ["Unable to register chunk because the ChunkStreamingManager could not be found!"],
            Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message));
        Host.Log.Clear();
        return chunk;
    }

    /// <summary>
    /// One line per transform, in hierarchy order, gives parent, name, position, rotation, layer
    /// and component types. The three lists follow as sorted names, so a bake that only reorders
    /// them counts as no change.
    /// </summary>
    private static string Placement(Chunk chunk)
        => string.Join("\n", chunk.SceneObject.GetComponentsInChildren<Transform>(true).Select(t =>
            $"{t.Parent?.Name}/{t.Name} {t.Position} {t.EulerAngles} {t.SceneObject.Layer} {string.Join(",", t.SceneObject.GetComponents<Component>().Select(c => c.GetType().Name))}"))
            + "\n" + string.Join(",", chunk.Props.Select(p => p.Name).Order(StringComparer.Ordinal))
            + "\n" + string.Join(",", chunk.EnvironmentColliders.Select(c => c.Name).Order(StringComparer.Ordinal))
            + "\n" + string.Join(",", chunk.Renderers.Select(r => r.Name).Order(StringComparer.Ordinal));
}
