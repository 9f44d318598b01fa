/*
 * These tests pin down how a Mesh hands out and takes in its data, and when a MeshFilter makes a
 * mesh of its own. Arrays read from a mesh are copies, so an edit counts only once it is assigned
 * back, and the bounds stay old until they are recalculated. The other tests check the winding of
 * the built-in shapes, the refusal of bad data and the separation of objects made from one
 * template.
 */
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Rendering;

public sealed class MeshTests : HostTestBase
{
    [Fact]
    public void VerticesAreCopiesAndBoundsFollowThemOnlyWhenRecalculated()
    {
        var mesh = Mesh.CreateBox(Vector3.One);
        var vertices = mesh.Vertices;
        // Changes only the array that was returned; the mesh sees nothing of it until the array is
        // assigned back below.
        vertices[0] = new Vector3(10f, 0f, 0f);
        Assert.NotEqual(vertices[0], mesh.Vertices[0]);

        mesh.Vertices = vertices;
        Assert.Equal(new Vector3(10f, 0f, 0f), mesh.Vertices[0]);
        // The new corner already lies outside this box: writing vertices leaves the bounds as they
        // were.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), mesh.Bounds.Max);

        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(10f, 0.5f, 0.5f), mesh.Bounds.Max);
        // Only one corner moved, and the others still reach -0.5 on each axis, so the minimum
        // stays.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), mesh.Bounds.Min);
    }

    [Fact]
    public void TheListFormsReadAndWriteInPlace()
    {
        var mesh = Mesh.CreateQuad(2f, 2f);
        // The caller brings the list and GetVertices fills it. Its count must end up as the mesh's
        // 4 vertices, not the capacity of 8.
        var list = new List<Vector3>(8);
        mesh.GetVertices(list);
        Assert.Equal(4, list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            list[i] += new Vector3(0f, 0f, 1f);
        }

        mesh.SetVertices(list);
        mesh.RecalculateBounds();
        Assert.Equal(1f, mesh.Bounds.Center.Z);
        Assert.Equal(4, mesh.Normals.Length); // same count: the other attributes stay
    }

    public static TheoryData<string> Primitives() => ["box", "sphere", "cylinder", "quad"];

    /// <summary>
    /// Checks each triangle's winding against the normals stored with the shape; a triangle wound
    /// the wrong way would face inwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesFaceOutwardsAndRecalculatedNormalsAgree(string kind)
    {
        var mesh = kind switch
        {
            "box" => Mesh.CreateBox(new Vector3(2f, 2f, 2f)),
            "sphere" => Mesh.CreateSphere(1f, 16),
            "cylinder" => Mesh.CreateCylinder(1f, 2f, 16),
            "quad" => Mesh.CreateQuad(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such row"),
        };
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var authored = mesh.Normals;
        Assert.Equal(0, triangles.Length % 3);
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]];
            // The cross product of two edges is the face normal. Its length is twice the
            // triangle's area, so a value near zero means a triangle without area, whose direction
            // says nothing.
            var face = Vector3.Cross(vertices[triangles[t + 1]] - a, vertices[triangles[t + 2]] - a);
            if (face.SqrMagnitude < 1e-10f)
            {
                continue; // the sphere's poles
            }

            // Clockwise seen from outside: the face normal points the way the vertex normals do.
            Assert.True(Vector3.Dot(face, authored[triangles[t]]) > 0f, $"{kind}: triangle {t / 3} faces inwards");
        }

        // A flat primitive's authored normals are its faces': recalculated, they come back.
        var isFlat = kind switch
        {
            "box" or "quad" => true,
            "sphere" or "cylinder" => false,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such row"),
        };
        // Round shapes are left out because their stored normals follow the curve and need not
        // equal those worked out from flat faces.
        if (isFlat)
        {
            mesh.RecalculateNormals();
            var recalculated = mesh.Normals;
            for (var i = 0; i < recalculated.Length; i++)
            {
                Assert.True(recalculated[i].ApproximatelyEquals(authored[i], 1e-5f));
            }
        }
    }

    /// <summary>
    /// Each refused write breaks one rule: indices come in threes, an index must lie below the
    /// vertex count of 4, there is one normal per vertex, and the vertices may not shrink below
    /// what the triangles use.
    /// </summary>
    [Fact]
    public void BadTrianglesAndAttributeCountsAreRejectedWithoutChangingTheMesh()
    {
        var mesh = Mesh.CreateQuad();
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }, 0));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1, 9 }, 0));
        Assert.Throws<ArgumentException>(() => mesh.Normals = new Vector3[3]);
        Assert.Throws<ArgumentException>(() => mesh.Vertices = new Vector3[2]);
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(6, mesh.Triangles.Length);

        // The quad's 6 indices stay in the first submesh and the second gets 3, so Triangles
        // returns all 9 while GetTriangles(1) returns just the new ones.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 2, 3 }, 1);
        Assert.Equal(9, mesh.Triangles.Length);
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));
    }

    [Fact]
    public void AFiltersOwnMeshIsACopySoDentingOneObjectLeavesTheAssetAndOthersAlone()
    {
        var asset = Mesh.CreateBox(Vector3.One);
        var before = asset.Vertices[0];
        var template = SceneObject.CreateTemplate("Car");
        // The template holds the asset as its shared mesh, so both objects made from it start out
        // on the same one.
        template.AddComponent<MeshFilter>().SharedMesh = asset;
        var first = EngineObject.Instantiate(template).GetComponent<MeshFilter>()!;
        var second = EngineObject.Instantiate(template).GetComponent<MeshFilter>()!;

        // The first read of Mesh makes the copy and stores it in the filter, which is why
        // SharedMesh returns the same object afterwards.
        var own = first.Mesh;
        Assert.NotSame(asset, own);
        Assert.Same(own, first.Mesh);
        Assert.Same(own, first.SharedMesh);
        Assert.Equal("Cube Instance", own.Name);
        own.MarkDynamic();

        var dented = own.Vertices;
        dented[0] += new Vector3(0f, 0f, -0.1f);
        own.Vertices = dented;
        Assert.Equal(before, asset.Vertices[0]);
        Assert.NotEqual(before, own.Vertices[0]);
        // Second makes its copy only here, after the dent, and still gets the original shape
        // because it copies the untouched asset.
        Assert.Equal(asset.Vertices[0], second.Mesh.Vertices[0]);
        Assert.True(own.IsDynamic);

        // An object copied from a dented one must not treat that mesh as its own; reading Mesh
        // gives it another.
        var copyOfDented = EngineObject.Instantiate(first.SceneObject).GetComponent<MeshFilter>()!;
        Assert.NotSame(own, copyOfDented.Mesh);
    }
}
