using Platform.Mathematics;
using Platform.Rendering;

namespace Game.Tests.vehicles.Fixtures;

/// <summary>Small meshes whose vertices sit where a dent's worked values are easy to read.</summary>
internal static class DentMeshes
{
    /// <summary>
    /// Five vertices: 0 at the origin, 1 at half the default dent radius (0.175) along x, 2 exactly at the
    /// radius (0.35), 3 far away (1), 4 a little above the origin (0.1 up), in three triangles.
    /// </summary>
    public static Mesh Line()
    {
        var mesh = new Mesh("Line");
        mesh.Vertices = [Vector3.Zero, new Vector3(0.175f, 0f, 0f), new Vector3(0.35f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0.1f, 0f)];
        mesh.Triangles = [0, 4, 1, 1, 4, 2, 2, 4, 3];
        return mesh;
    }

    /// <summary>Points every <paramref name="step"/> metres over the front (+z) and rear (−z) faces of a box of <paramref name="size"/> centred on the origin.</summary>
    public static Mesh BoxEnds(Vector3 size, float step)
    {
        var vertices = new List<Vector3>();
        foreach (var z in new[] { size.Z / 2f, -size.Z / 2f })
        {
            for (var x = -size.X / 2f; x <= (size.X / 2f) + 1e-4f; x += step)
            {
                for (var y = -size.Y / 2f; y <= (size.Y / 2f) + 1e-4f; y += step)
                {
                    vertices.Add(new Vector3(x, y, z));
                }
            }
        }

        var mesh = new Mesh("BoxEnds");
        mesh.SetVertices(vertices);
        return mesh;
    }
}
