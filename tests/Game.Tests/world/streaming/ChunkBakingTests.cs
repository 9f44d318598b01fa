/*
 * Bakes small chunks put together in memory and checks the hierarchy, component states, lists and
 * log that the bake leaves behind. A test gets a chunk with its floor from Authored, hangs objects
 * on it with Building, Prop, Part and Road, and then calls Bake, or BakeRoads where roads alone
 * matter. The objects have to be in place before that call, since the bake sorts what it finds.
 * Children reduces a parent to its child names and Snapshot reduces a whole chunk to text, so
 * order and state can be compared by plain equality.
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

public sealed class ChunkBakingTests : HostTestBase
{
    [Fact]
    public void BakingMovesTheFloorToTheOriginAndSortsTheContentUnderThreeRootsThere()
    {
        var chunk = Authored("Chunk7", new Vector3(30f, 0f, -20f));
        var building = Building(chunk, "Building", new Vector3(50f, 5f, 0f));
        var crate = Prop(chunk.Transform, "Crate", new Vector3(35f, 1f, -25f));
        var sign = Part(chunk.Transform, "Sign", new Vector3(30f, 0f, 0f));
        var nestedCan = Prop(sign.Transform, "Can", new Vector3(31f, 0f, 1f));
        var road = Road(chunk.Transform, "Road", 2);

        chunk.Bake();

        // Everything moved by (-30, 0, 20); the chunk's root and its three roots lie at the origin.
        AssertNear(Vector3.Zero, chunk.Floor!.Transform.Position);
        // The authored position minus the floor's: (50, 5, 0) - (30, 0, -20) = (20, 5, 20). The
        // height is kept because the floor lies at y = 0.
        AssertNear(new Vector3(20f, 5f, 20f), building.Transform.Position);
        AssertNear(new Vector3(5f, 1f, -5f), crate.Transform.Position);
        AssertNear(new Vector3(0f, 0f, 20f), sign.Transform.Position);
        AssertNear(new Vector3(1f, 0f, 21f), nestedCan.Transform.Position);
        // Road takes no position here. The expected value is the shift itself, so the road stood
        // at the world origin before the bake.
        AssertNear(new Vector3(-30f, 0f, 20f), road.Transform.Position);
        Assert.Equal(Vector3.Zero, chunk.Transform.Position);
        // Sequence equality also fixes the order of the roots and proves that nothing else is left
        // directly under the chunk.
        Assert.Equal(["Props", "EnvironmentColliders", "EnvironmentMisc"], Children(chunk.Transform));
        Assert.All([chunk.PropsRoot!, chunk.EnvironmentCollidersRoot!, chunk.EnvironmentMiscRoot!], r => AssertNear(Vector3.Zero, r.Position));

        Assert.Equal(["Floor", "Building"], Children(chunk.EnvironmentCollidersRoot!));
        // Can was authored under Sign, yet it ends directly under the props root while Sign goes
        // to the misc root: a nested prop is taken out of its parent, and the world position
        // checked above survives the move.
        Assert.Equal(["Crate", "Can"], Children(chunk.PropsRoot!));
        Assert.Equal(["Sign", "Road"], Children(chunk.EnvironmentMiscRoot!));
        Assert.Equal([chunk.Floor!.SceneObject, building], chunk.EnvironmentColliders.Select(c => c.SceneObject));
        Assert.Equal([crate, nestedCan], chunk.Props.Select(p => p.SceneObject));
        Assert.Equal([road], chunk.Roads);
        Assert.Equal(road.Lanes, chunk.Lanes);
        // Sign and Road are missing from the list, and the nested Can comes after Crate because
        // Sign follows Crate in the authored hierarchy.
        Assert.Equal(["Floor", "Building", "Crate", "Can"], chunk.Renderers.Select(r => r.SceneObject.Name));
        Assert.Null(chunk.EnvironmentCollidersRigidbody);

        // The floor's bounds after the shift, around the origin.
        AssertNear(Vector3.Zero, chunk.Bounds.Center);
        AssertNear(new Vector3(100f, 0f, 100f), chunk.Bounds.Size);

        // The whole log is compared, so an extra message from a clean bake fails the test.
        Assert.Equal(["--- Bake started for chunk Chunk7 ---", "--- Baking completed for chunk \"Chunk7\" ---"], Host.Log.Messages());
        Assert.Empty(Problems());
    }

    [Fact]
    public void ABakedChunkShowsNothingAndHasNoPhysicsUntilItIsPlaced()
    {
        // The floor starts at the origin, so the bake has nothing to shift and the test is about
        // component states alone.
        var chunk = Authored("Chunk1", new Vector3(0f, 0f, 0f));
        Building(chunk, "Building", new Vector3(20f, 5f, 0f));
        var crate = Prop(chunk.Transform, "Crate", new Vector3(5f, 1f, 5f));
        var ball = Prop(chunk.Transform, "Ball", new Vector3(5f, 1f, 9f));
        var ballBody = ball.AddComponent<Rigidbody>();
        // Gravity off marks this body as the authored one: a body that the bake adds to a prop has
        // gravity on, as the crate shows.
        ballBody.UseGravity = false;

        chunk.Bake();

        // Inactive objects are included, or a collider left enabled on a hidden child would go
        // unnoticed.
        Assert.All(chunk.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled));
        Assert.All(chunk.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(r.Enabled));
        // Floor, Building, Crate and Ball: a disabled renderer stays in the list, which is where
        // it can be found again later.
        Assert.Equal(4, chunk.Renderers.Count);
        Assert.All(chunk.Props, p => Assert.True(p.IsKinematic));
        // Environment objects were authored without a body, so the bake has to add one to each,
        // and that body must neither fall nor be pushed.
        Assert.All(chunk.EnvironmentColliders, c =>
        {
            var body = c.SceneObject.GetComponent<Rigidbody>()!;
            Assert.True(body.IsKinematic);
            Assert.False(body.UseGravity);
        });

        // A prop that came without a body falls under gravity; one authored with its body keeps it as it was.
        Assert.True(crate.GetComponent<Rigidbody>()!.UseGravity);
        // Crate was added before Ball, so index 1 is the ball. The same instance must be listed,
        // not a replacement body.
        Assert.Same(ballBody, chunk.Props[1]);
        Assert.False(ballBody.UseGravity);
        Assert.All(chunk.Props, p => Assert.Equal(Layers.NameToLayer("Props"), p.SceneObject.Layer));
        Assert.Equal(ball.Transform.Parent, chunk.PropsRoot);

        // The floor had no collider: baking gave it one that fits its mesh.
        var floorBox = Assert.IsType<BoxCollider>(chunk.Floor!.SceneObject.GetComponent<Collider>());
        Assert.Equal(new Vector3(100f, 0f, 100f), floorBox.Size);
    }

    /// <summary>
    /// The name can outweigh both the mark and the authored body. A static Prop_StreetLight with
    /// gravity off still becomes a prop and gets gravity on, and Prop_BusStop gains gravity even
    /// without the mark. Prop_Bench has no such treatment: marked static it goes to the environment
    /// and loses its gravity, unmarked it becomes a prop and keeps gravity as authored.
    /// </summary>
    public static TheoryData<string, bool, bool, string, bool> ColliderSorting => new()
    {
        // object name, static mark, authored body's gravity, where it goes, gravity after baking
        { "Prop_StreetLight", true, false, "Props", true },
        { "Prop_LightSignal", true, false, "Props", true },
        { "Prop_BusStop", true, false, "Props", true },
        { "Prop_Bench", true, true, "EnvironmentColliders", false },
        { "Prop_Bench", false, false, "Props", false },
        { "Prop_BusStop", false, false, "Props", true },
    };

    [Theory]
    [MemberData(nameof(ColliderSorting))]
    public void StreetFurnitureThatCanBeKnockedOverBecomesAPropEvenWhenMarkedStatic(string name, bool isStatic, bool gravity, string expectedRoot, bool expectedGravity)
    {
        var chunk = Authored("Chunk2", Vector3.Zero);
        var thing = Prop(chunk.Transform, name, new Vector3(10f, 0f, 10f));
        var body = thing.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        if (isStatic)
        {
            thing.AddComponent<StaticMark>();
        }

        chunk.Bake();

        Assert.Equal(expectedRoot, thing.Transform.Parent!.Name);
        var isProp = expectedRoot == "Props";
        // Looks for the authored body itself, so a prop whose body had been swapped for a new one
        // would fail here.
        Assert.Equal(isProp, chunk.Props.Contains(body));
        Assert.Equal(!isProp, chunk.EnvironmentColliders.Contains(thing.GetComponent<Collider>()!));
        Assert.Equal(isProp, thing.Layer == Layers.NameToLayer("Props"));
        // Becoming a prop removes the static mark, while the environment row keeps it. The rows
        // authored without a mark are props too, so one comparison serves them all.
        Assert.Equal(isProp, thing.GetComponent<StaticMark>() is null);
        Assert.Equal(expectedGravity, body.UseGravity);
        Assert.True(body.IsKinematic);
    }

    /// <summary>
    /// Removal needs both conditions: the mesh name is exactly "Cube" and the renderer is disabled.
    /// "Cube Instance" fails the first and an enabled "Cube" fails the second.
    /// </summary>
    public static TheoryData<string, bool, bool> HiddenCubes => new()
    {
        // mesh name, renderer enabled, whether filter and renderer are removed
        { "Cube", false, true },
        { "Cube", true, false },
        { "Cube Instance", false, false },
        { "Building", false, false },
    };

    [Theory]
    [MemberData(nameof(HiddenCubes))]
    public void AHiddenCubeLosesItsFilterAndRenderer(string meshName, bool enabled, bool removed)
    {
        var chunk = Authored("Chunk3", Vector3.Zero);
        var blocker = Part(chunk.Transform, "Blocker", new Vector3(5f, 0f, 5f), new Mesh(meshName));
        blocker.GetComponent<MeshRenderer>()!.Enabled = enabled;
        // The object is inactive in each row, so the first row also proves that the bake searches
        // inactive objects.
        blocker.SetActive(false);

        chunk.Bake();

        Assert.Equal(removed, blocker.GetComponent<MeshFilter>() is null);
        Assert.Equal(removed, blocker.GetComponent<MeshRenderer>() is null);
        // The floor's renderer is the 1. The blocker's is the second when it is kept, even though
        // it is disabled or its object is inactive.
        Assert.Equal(removed ? 1 : 2, chunk.Renderers.Count);
        Assert.Equal(removed, Host.Log.Messages().Contains("Removed the mesh filter and mesh renderer of \"Blocker\": a hidden cube draws nothing."));
    }

    [Fact]
    public void RoadsAreCollectedInactiveOnesIncludedWithTheirLanesRoadByRoad()
    {
        var chunk = Authored("Chunk4", Vector3.Zero);
        var first = Road(chunk.Transform, "First", 2);
        var hidden = Road(chunk.Transform, "Hidden", 1);
        hidden.SceneObject.SetActive(false);
        // Created last but parented to First. A depth-first walk meets it before Hidden, which is
        // why the expected order is first, last, hidden.
        var last = Road(first.Transform, "Last", 3);

        chunk.BakeRoads();

        Assert.Equal([first, last, hidden], chunk.Roads);
        // Lanes are joined in the order of the roads: 2 of First, 3 of Last, then 1 of Hidden.
        Assert.Equal([.. first.Lanes, .. last.Lanes, .. hidden.Lanes], chunk.Lanes);
    }

    [Fact]
    public void BakingWithoutAFloorLogsAnErrorAndChangesNothing()
    {
        var chunk = Authored("Chunk5", new Vector3(30f, 0f, 0f));
        var floor = chunk.Floor!.SceneObject;
        // Clears the reference only; the floor object stays in the hierarchy and is checked below
        // for not having moved.
        chunk.Floor = null;
        var building = Building(chunk, "Building", new Vector3(50f, 5f, 0f));
        // An inactive chunk shows whether the failed bake leaves the active state as it found it.
        chunk.SceneObject.SetActive(false);

        chunk.Bake();

        Assert.Contains("You forgot to assign the floor of the chunk. Please assign one and re-bake.", Array.ConvertAll(Host.Log.AtLeast(LogLevel.Error), e => e.Message));
        Assert.False(chunk.SceneObject.ActiveSelf);
        // Both objects still hang directly on the chunk and no root was created, so the floor is
        // checked before the hierarchy is touched.
        Assert.Equal(["Floor", "Building"], Children(chunk.Transform));
        Assert.Equal(new Vector3(30f, 0f, 0f), floor.Transform.Position);
        Assert.True(building.GetComponent<Collider>()!.Enabled);
        Assert.Null(chunk.PropsRoot);
    }

    [Fact]
    public void BakingABakedChunkAgainChangesNothingAndKeepsItsCubeBuildings()
    {
        var chunk = Authored("Chunk6", new Vector3(-40f, 0f, 10f));
        Building(chunk, "Building", new Vector3(0f, 5f, 0f));
        Prop(chunk.Transform, "Crate", new Vector3(-35f, 1f, 15f));
        Road(chunk.Transform, "Road", 2);
        chunk.Bake();
        var first = Snapshot(chunk);

        chunk.Bake();

        // The building's box mesh is the host's "Cube", hidden by the first bake: it stays.
        Assert.Equal(first, Snapshot(chunk));
        // Floor, Building and Crate. Had the second bake stripped the building as a hidden cube, 2
        // would remain.
        Assert.Equal(3, chunk.Renderers.Count);
    }

    [Fact]
    public void TheEnvironmentCollidersRootLosesItsBody()
    {
        var chunk = Authored("Chunk8", Vector3.Zero);
        // Creates the root before the bake, which must then reuse it, as the Same check proves,
        // and take off the body added on the next line.
        var root = chunk.EnsureChildExistance("EnvironmentColliders");
        chunk.EnvironmentCollidersRigidbody = root.SceneObject.AddComponent<Rigidbody>();

        chunk.Bake();

        Assert.Same(root, chunk.EnvironmentCollidersRoot);
        Assert.Null(root.SceneObject.GetComponent<Rigidbody>());
        Assert.Null(chunk.EnvironmentCollidersRigidbody);
    }

    /// <summary>
    /// Names of the direct children in sibling order; grandchildren are left out, so an object that
    /// is still nested does not appear.
    /// </summary>
    private static string[] Children(Transform parent)
        => Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Name).ToArray();

    /// <summary>
    /// Writes one line per transform, inactive ones included, then the chunk's lists and bounds.
    /// Two bakes are equal when the texts are equal, so state that is not written here is not
    /// compared.
    /// </summary>
    private static string Snapshot(Chunk chunk)
    {
        var lines = new List<string>();
        foreach (var t in chunk.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            // Each component becomes its type name plus its state: a disabled box collider reads
            // "BoxCollider-", and a kinematic body with gravity reads "RigidbodyKG".
            var parts = t.SceneObject.GetComponents<Component>().Select(c => c switch
            {
                Collider collider => collider.GetType().Name + (collider.Enabled ? "+" : "-"),
                Renderer renderer => renderer.GetType().Name + (renderer.Enabled ? "+" : "-"),
                Rigidbody body => "Rigidbody" + (body.IsKinematic ? "K" : "D") + (body.UseGravity ? "G" : string.Empty),
                _ => c.GetType().Name,
            });
            lines.Add($"{t.Parent?.Name}/{t.Name} {t.Position} {t.SceneObject.Layer} {string.Join(",", parts)}");
        }

        // The lists follow the hierarchy, which the first bake rearranged: their order may change, not their content.
        lines.Add(string.Join(",", chunk.Renderers.Select(r => r.SceneObject.Name).Order(StringComparer.Ordinal)));
        lines.Add(string.Join(",", chunk.Props.Select(p => p.SceneObject.Name).Order(StringComparer.Ordinal)));
        lines.Add(string.Join(",", chunk.EnvironmentColliders.Select(c => c.SceneObject.Name).Order(StringComparer.Ordinal)));
        // Lanes are not sorted, unlike the lists above: their order has to survive a second bake.
        lines.Add(string.Join(",", chunk.Lanes.Select(l => l.SceneObject.Name)));
        lines.Add(chunk.Bounds.ToString());
        return string.Join("\n", lines);
    }
}
