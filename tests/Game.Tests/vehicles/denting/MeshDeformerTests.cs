/*
 * Checks how a mesh deformer moves vertices, first through direct DeformMesh calls with chosen
 * points and dents, then through a real collision. Several tests take a panel from the Deformer
 * helper, read the vertices, apply a dent and compare by index. The numbers rest on these rules: a
 * dent shorter than 0.1 does nothing, the effect falls linearly to zero at the radius (0.35 here),
 * noise disturbs the move slightly, and MaxDeform limits a vertex's distance from its start. The
 * mesh must be on the filter before the deformer is added, because a deformer without one disables
 * itself.
 */
using Game.Tests.vehicles.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Props;

namespace Game.Tests.vehicles.denting;

/// <summary>Dents on a five-vertex mesh with worked values, on turned, scaled and mirrored objects, and from the object's own collisions.</summary>
public sealed class MeshDeformerTests : HostTestBase
{
    /// <summary>
    /// The step matters to the collision test: at 20 m/s the box covers 0.4 m a frame, so eight
    /// frames take it 3.2 m of the 3.3 m to the wall.
    /// </summary>
    protected override HostOptions CreateOptions() => new() { PreferencesPath = TempFiles.NewPath("prefs.json"), FrameDelta = 0.02f };

    /// <summary>
    /// 0.09 is under the smallest dent and is dropped whole, while 0.1 itself counts. No noise and
    /// a maximum of 1 leave the falloff alone to act: halfway to the radius, 0.3 becomes 0.3 × 0.5
    /// = 0.15.
    /// </summary>
    [Theory]
    [InlineData(0.09f, 0f, 0f)]
    [InlineData(0.1f, 0.1f, 0.05f)]
    [InlineData(0.3f, 0.3f, 0.15f)]
    public void AVertexMovesByTheDentScaledDownLinearlyToNothingAtTheRadius(float dent, float atCentre, float atHalfRadius)
    {
        var (deformer, filter) = Deformer(DentMeshes.Line(), noise: 0f, maxDeform: 1f);
        var before = filter.Mesh.Vertices;

        deformer.DeformMesh(Vector3.Zero, new Vector3(0f, 0f, dent));

        var moved = Moves(before, filter.Mesh.Vertices);
        Assert.Equal(atCentre, moved[0].Z, 5);
        Assert.Equal(atHalfRadius, moved[1].Z, 5);

        // Exactly at the radius and beyond: nothing; 0.1 from the centre: (0.35 - 0.1) / 0.35 of the dent.
        Assert.Equal(Vector3.Zero, moved[2]);
        Assert.Equal(Vector3.Zero, moved[3]);
        Assert.Equal(atCentre * 0.25f / 0.35f, moved[4].Z, 5);
        Assert.All(moved, m => Assert.True(m.X == 0f && m.Y == 0f, $"moved sideways: {m}"));
    }

    [Fact]
    public void AVertexNeverEndsFurtherThanTheMaximumFromItsStartAndLaterHitsOnlySlideItThere()
    {
        var (deformer, filter) = Deformer(DentMeshes.Line(), noise: 0.005f, maxDeform: 0.2f);
        var start = filter.Mesh.Vertices;

        // A dent of 1 at the vertex: exactly 0.2 away, along the dent up to the noise.
        deformer.DeformMesh(Vector3.Zero, new Vector3(0f, 0f, 1f));
        var after = filter.Mesh.Vertices[0] - start[0];
        // Exact to five places although noise is on, so the limit applies after the noise, which
        // can turn the move but not lengthen it.
        Assert.Equal(0.2f, after.Magnitude, 5);
        Assert.True(Vector3.Angle(after, Vector3.Forward) < 2f, $"turned to {after}");

        // Two dents of 0.15 at the far vertex: about 0.15, then stopped at 0.2.
        deformer.DeformMesh(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 0.15f));
        var first = (filter.Mesh.Vertices[3] - start[3]).Magnitude;
        deformer.DeformMesh(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 0.15f));
        var second = (filter.Mesh.Vertices[3] - start[3]).Magnitude;
        // 0.15 give or take the noise of 0.005. The second dent would bring it to about 0.3 and is
        // cut to 0.2, so the limit counts from the starting vertex and not per hit.
        Assert.InRange(first, 0.145f, 0.155f);
        Assert.Equal(0.2f, second, 5);
    }

    /// <summary>
    /// A turn of 90 degrees takes forward to right, so its inverse takes world +z to local -x, and
    /// the scale of 2 leaves the 0.2 as it is. The mirrored rows have no turn: the local dent
    /// equals the world one, and the expected move is its negative.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3, Vector3> Transforms => new()
    {
        // turn about up (degrees), object scale, world dent, local move of the vertex at the impact point
        { 0f, Vector3.One, new Vector3(0f, 0f, 0.2f), new Vector3(0f, 0f, 0.2f) },

        // The dent turns into local space but is not scaled: depth in local units.
        { 90f, new Vector3(2f, 2f, 2f), new Vector3(0f, 0f, 0.2f), new Vector3(-0.2f, 0f, 0f) },

        // Mirrored along z: every vertex moves against the local dent direction.
        { 0f, new Vector3(1f, 1f, -1f), new Vector3(0.2f, 0f, 0f), new Vector3(-0.2f, 0f, 0f) },
        { 0f, new Vector3(1f, 1f, -1f), new Vector3(0f, 0f, 0.2f), new Vector3(0f, 0f, -0.2f) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void ThePointEntersTheMeshByTheFullInverseTransformAndTheDentByTheInverseRotation(float turn, Vector3 scale, Vector3 dent, Vector3 expected)
    {
        var (deformer, filter) = Deformer(DentMeshes.Line(), noise: 0f, maxDeform: 1f, position: new Vector3(5f, 1f, -3f), rotation: Quaternion.Euler(0f, turn, 0f), scale: scale);
        var before = filter.Mesh.Vertices;

        // At the world point of the half-radius vertex: it gets the whole dent, the vertex at the origin half of it.
        deformer.DeformMesh(deformer.Transform.TransformPoint(before[1]), dent);

        var moved = Moves(before, filter.Mesh.Vertices);
        AssertNear(expected, moved[1]);
        // Distance is measured in the mesh's own units. At scale 2 the two vertices are 0.35 apart
        // in the world, which would give nothing, but 0.175 apart in the mesh, which gives half.
        AssertNear(expected * 0.5f, moved[0]);
        Assert.Equal(Vector3.Zero, moved[3]);
    }

    [Fact]
    public void AHitWithNoVertexInReachLeavesTheMeshAndTheRandomSequenceAsTheyWereAndTheNextHitStillDents()
    {
        var (deformer, filter) = Deformer(DentMeshes.Line(), noise: 0.005f, maxDeform: 1f);
        var mesh = filter.Mesh;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        // Seeding twice with the same number notes the first draw and then rewinds. Had the missed
        // hit drawn any noise, the next draw would no longer equal expectedDraw.
        RandomSource.InitState(7);
        var expectedDraw = RandomSource.OnUnitSphere;
        RandomSource.InitState(7);

        // Half a metre past the farthest vertex, beyond the 0.35 radius.
        deformer.DeformMesh(new Vector3(1.5f, 0f, 0f), new Vector3(0f, 0f, 0.3f));

        Assert.Same(mesh, filter.Mesh);
        Assert.Equal(vertices, mesh.Vertices);
        Assert.Equal(normals, mesh.Normals);
        Assert.Equal(expectedDraw, RandomSource.OnUnitSphere);

        deformer.DeformMesh(Vector3.Zero, new Vector3(0f, 0f, 0.3f));
        // The reference taken at the start shows the dent, so the deformer changes that same mesh.
        // 0.29 leaves room for the noise around 0.3.
        Assert.True(mesh.Vertices[0].Z > 0.29f, $"not dented: {mesh.Vertices[0]}");
    }

    [Fact]
    public void RepairAfterSeveralDentsPutsBackTheExactStartingVertices()
    {
        var (deformer, filter) = Deformer(Mesh.CreateSphere(0.5f, 12), noise: 0.005f, maxDeform: 0.2f);
        var start = filter.Mesh.Vertices;
        // Repaired normals are compared with recalculated ones, not with those the sphere was
        // created with. The copy has to be made before the first dent.
        var reference = new Mesh(filter.Mesh);
        reference.RecalculateNormals();
        deformer.DeformMesh(new Vector3(0f, 0f, 0.5f), new Vector3(0f, 0f, -0.3f));
        deformer.DeformMesh(new Vector3(0.5f, 0f, 0f), new Vector3(-0.5f, 0.1f, 0f));
        deformer.DeformMesh(new Vector3(0f, 0.5f, 0.1f), new Vector3(0f, -1f, 0f));
        // Keeps the test from passing on a mesh that was never dented, where a Repair that did
        // nothing would look right.
        Assert.NotEqual(start, filter.Mesh.Vertices);

        deformer.Repair();

        // No tolerance here: the moves include noise and clamping, so only putting back stored
        // vertices gives an exact match.
        Assert.Equal(start, filter.Mesh.Vertices);
        Assert.Equal(start, deformer.OriginalMeshVertices.ToArray());
        Assert.Equal(reference.Normals, filter.Mesh.Normals);
    }

    [Fact]
    public void DentingOneCopyOfATemplateLeavesTheTemplatesMeshAndEveryOtherCopyAlone()
    {
        var asset = DentMeshes.Line();
        var template = SceneObject.CreateTemplate("Panel");
        template.AddComponent<MeshFilter>().SharedMesh = asset;
        var authored = template.AddComponent<MeshDeformer>();
        // Set on the template so that the copies inherit it, which makes the 0.1 below exact. 0.1
        // is also the smallest dent that counts.
        authored.DeformNoise = 0f;
        var dented = EngineObject.Instantiate(template);
        var other = EngineObject.Instantiate(template);
        var start = asset.Vertices;

        dented.GetComponent<MeshDeformer>()!.DeformMesh(Vector3.Zero, new Vector3(0f, 0f, 0.1f));

        Assert.Equal(0.1f, dented.GetComponent<MeshFilter>()!.Mesh.Vertices[0].Z, 5);
        Assert.Equal(start, other.GetComponent<MeshFilter>()!.Mesh.Vertices);
        // Every panel here starts from this one mesh, so a dent written to the shared mesh would
        // show up in it.
        Assert.Equal(start, asset.Vertices);
        Assert.Equal(start, template.GetComponent<MeshFilter>()!.SharedMesh!.Vertices);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAMeshTheDeformerWarnsDisablesItselfAndNeverDents(bool hasFilter)
    {
        var obj = new SceneObject("Plate");
        if (hasFilter)
        {
            obj.AddComponent<MeshFilter>();
        }

        var deformer = obj.AddComponent<MeshDeformer>();
        // Called although there is no mesh: neither this nor Repair may throw or log again, as
        // Assert.Single accepts exactly one warning.
        deformer.DeformMesh(Vector3.Zero, new Vector3(0f, 0f, 1f));
        deformer.Repair();

        Assert.False(deformer.Enabled);
        Assert.True(deformer.OriginalMeshVertices.IsEmpty);
        var warning = Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
        Assert.Equal("Disabling the mesh deformer of \"Plate\": its mesh filter has no mesh.", warning.Message);
        Assert.Contains("Plate", warning.Context, StringComparison.Ordinal);
        if (hasFilter)
        {
            // A filter with nothing assigned hands out an empty mesh instead of null, and the
            // calls above must not have filled it.
            Assert.Equal(0, obj.GetComponent<MeshFilter>()!.Mesh.VertexCount);
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(4f, false)]
    public void ABodyDentsItselfAtTheFirstContactOfItsOwnCollisionsByTheImpactSpeed(float speed, bool dents)
    {
        // A box flying into a wall, its front face a grid of vertices 0.1 m apart. The wall's face is 3.3 m
        // ahead so that the step before the touch ends 0.1 m short of it at either speed.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 5.8f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 5f, 1f);
        var puck = Puck.Spawn("Car", Vector3.Zero);
        // Assigned before the deformer is added, so that its original vertices can be read right
        // after.
        puck.SceneObject.AddComponent<MeshFilter>().SharedMesh = DentMeshes.BoxEnds(new Vector3(2f, 1f, 4f), 0.1f);
        var deformer = puck.SceneObject.AddComponent<MeshDeformer>();
        var start = deformer.OriginalMeshVertices.ToArray();
        var contact = Vector3.Zero;
        puck.OnCollision += (_, c) => contact = puck.Transform.InverseTransformPoint(c.GetContact(0).Point);
        puck.Body.Velocity = new Vector3(0f, 0f, speed);

        // Zero stands for no contact yet. A touch on the front face lies near z = 2 in the box's
        // space, so it cannot be mistaken for that.
        Host.StepUntil(() => contact != Vector3.Zero, 100, "the hit");

        // The first contact is a corner of the front face.
        Assert.True(MathF.Abs(contact.X) <= 1.01f && MathF.Abs(contact.Y) <= 0.51f && MathF.Abs(contact.Z - 2f) < 0.1f, $"first contact at {contact}");

        // 20 m/s × 0.024 = 0.48 at the centre, held to 0.12; 4 m/s gives 0.096, below a dent.
        var now = puck.SceneObject.GetComponent<MeshFilter>()!.Mesh.Vertices;
        var moved = 0;
        for (var i = 0; i < start.Length; i++)
        {
            var move = now[i] - start[i];
            // Strictly less, because a vertex exactly at the radius does not move. The rear face,
            // 4 m behind, goes through the same check and has to stay put.
            var near = (start[i] - contact).Magnitude < 0.35f;
            if (!dents || !near)
            {
                Assert.Equal(Vector3.Zero, move);
                continue;
            }

            moved++;
            Assert.True(move.Z < 0f && move.Magnitude <= 0.12f + 1e-5f, $"vertex {start[i]} moved {move}");
        }

        // At 20 m/s this fails if no vertex was in reach, a case in which the loop would only have
        // compared zeros.
        Assert.Equal(dents, moved > 0);
    }

    /// <summary>
    /// The mesh goes on before the deformer is added, for the reason the test without a mesh shows.
    /// Noise and maximum can follow, since they take effect when a dent is applied.
    /// </summary>
    private static (MeshDeformer Deformer, MeshFilter Filter) Deformer(Mesh mesh, float noise, float maxDeform, Vector3? position = null, Quaternion? rotation = null, Vector3? scale = null)
    {
        var obj = new SceneObject("Panel");
        obj.Transform.SetPositionAndRotation(position ?? Vector3.Zero, rotation ?? Quaternion.Identity);
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var filter = obj.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        var deformer = obj.AddComponent<MeshDeformer>();
        deformer.DeformNoise = noise;
        deformer.MaxDeform = maxDeform;
        return (deformer, filter);
    }

    /// <summary>
    /// Pairs vertices by index, so it relies on denting to keep their order and count.
    /// </summary>
    private static Vector3[] Moves(Vector3[] before, Vector3[] after) => before.Zip(after, (b, a) => a - b).ToArray();

    /// <summary>
    /// Compares by distance with a small tolerance, because values that went through a rotation
    /// carry rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Magnitude < 1e-5f, $"expected {expected}, got {actual}");
}
