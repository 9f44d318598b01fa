using System.Runtime.InteropServices;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A mesh asset: vertices in the mesh's local space, optional normals, texture coordinates and colours
/// (each empty or one per vertex), triangles per sub-mesh (three vertex indices each) and local bounds.
/// The array getters give copies; the list and span forms read and write without allocating once the
/// arrays have their size. Bounds follow the vertices only through <see cref="RecalculateBounds"/> (and
/// when triangles are set). Main thread only.
/// </summary>
public sealed class Mesh : EngineObject
{
    [Authored]
    private Vector3[] vertices = [];

    [Authored]
    private Vector3[] normals = [];

    [Authored]
    private Vector2[] uv = [];

    [Authored]
    private Color[] colors = [];

    [Authored]
    private int[][] subMeshes = [[]];

    [Authored]
    private Bounds bounds;

    [Authored]
    private bool isDynamic;

    /// <summary>An empty mesh, as the content loader makes one before binding its fields.</summary>
    public Mesh()
        : base(string.Empty)
    {
    }

    /// <summary>An empty mesh with a name.</summary>
    public Mesh(string name)
        : base(name)
    {
    }

    /// <summary>A deep copy of <paramref name="source"/>, independent from then on.</summary>
    public Mesh(Mesh source)
        : base(source?.Name ?? throw new ArgumentNullException(nameof(source)))
    {
        vertices = (Vector3[])source.vertices.Clone();
        normals = (Vector3[])source.normals.Clone();
        uv = (Vector2[])source.uv.Clone();
        colors = (Color[])source.colors.Clone();
        subMeshes = new int[Math.Max(1, source.subMeshes.Length)][];
        for (var i = 0; i < subMeshes.Length; i++)
        {
            subMeshes[i] = i < source.subMeshes.Length && source.subMeshes[i] is { } triangles ? (int[])triangles.Clone() : [];
        }

        bounds = source.bounds;
        isDynamic = source.isDynamic;
    }

    /// <summary>The number of vertices.</summary>
    public int VertexCount => vertices.Length;

    /// <summary>The number of sub-meshes (at least 1); setting it keeps the first ones and adds empty ones.</summary>
    public int SubMeshCount
    {
        get => Math.Max(1, subMeshes.Length);
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            var resized = new int[value][];
            for (var i = 0; i < value; i++)
            {
                resized[i] = i < subMeshes.Length && subMeshes[i] is { } triangles ? triangles : [];
            }

            subMeshes = resized;
        }
    }

    /// <summary>Whether <see cref="MarkDynamic"/> was called (a hint for meshes rewritten often, such as dented car bodies).</summary>
    public bool IsDynamic => isDynamic;

    /// <summary>The local bounds, as last set or recalculated.</summary>
    public Bounds Bounds
    {
        get => bounds;
        set => bounds = value;
    }

    /// <summary>A copy of the vertices. Setting copies the value in (see <see cref="SetVertices(ReadOnlySpan{Vector3})"/>).</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set => SetVertices(value);
    }

    /// <summary>A copy of the normals (empty or one per vertex).</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set => SetNormals(value);
    }

    /// <summary>A copy of the first texture coordinates (empty or one per vertex).</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set => SetUVs(value);
    }

    /// <summary>A copy of the vertex colours (empty or one per vertex).</summary>
    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set => SetColors(value);
    }

    /// <summary>
    /// The triangles of every sub-mesh, one after the other (a copy). Setting makes the mesh one sub-mesh
    /// with these triangles and recalculates the bounds.
    /// </summary>
    public int[] Triangles
    {
        get
        {
            var total = 0;
            foreach (var triangles in subMeshes)
            {
                total += triangles?.Length ?? 0;
            }

            var all = new int[total];
            var at = 0;
            foreach (var triangles in subMeshes)
            {
                if (triangles is not null)
                {
                    triangles.CopyTo(all, at);
                    at += triangles.Length;
                }
            }

            return all;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ValidateTriangles(value, vertices.Length);
            subMeshes = [(int[])value.Clone()];
            RecalculateBounds();
        }
    }

    /// <summary>Replaces the list's contents with the vertices; no allocation when its capacity suffices.</summary>
    public void GetVertices(List<Vector3> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(vertices);
    }

    /// <summary>Sets the vertices from a list (see <see cref="SetVertices(ReadOnlySpan{Vector3})"/>).</summary>
    public void SetVertices(List<Vector3> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        SetVertices(CollectionsMarshal.AsSpan(source));
    }

    /// <summary>
    /// Copies the vertices in. With the same count as before nothing is allocated. With another count,
    /// normals, texture coordinates and colours that no longer match are cleared.
    /// </summary>
    /// <exception cref="ArgumentException">A triangle refers to a vertex beyond the new count; nothing changes.</exception>
    public void SetVertices(ReadOnlySpan<Vector3> source)
    {
        if (source.Length != vertices.Length)
        {
            foreach (var triangles in subMeshes)
            {
                if (triangles is not null && MaxIndex(triangles) >= source.Length)
                {
                    throw new ArgumentException(
                        $"Mesh \"{Name}\": {source.Length} vertices are too few for its triangles, which refer to vertex {MaxIndex(triangles)}. Set the triangles first.",
                        nameof(source));
                }
            }

            vertices = new Vector3[source.Length];
            if (normals.Length != source.Length)
            {
                normals = [];
            }

            if (uv.Length != source.Length)
            {
                uv = [];
            }

            if (colors.Length != source.Length)
            {
                colors = [];
            }
        }

        source.CopyTo(vertices);
    }

    /// <summary>Replaces the list's contents with the normals.</summary>
    public void GetNormals(List<Vector3> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(normals);
    }

    /// <summary>Sets the normals from a list.</summary>
    public void SetNormals(List<Vector3> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        SetNormals(CollectionsMarshal.AsSpan(source));
    }

    /// <summary>Copies the normals in: none, or one per vertex.</summary>
    /// <exception cref="ArgumentException">The count is neither 0 nor the vertex count.</exception>
    public void SetNormals(ReadOnlySpan<Vector3> source) => normals = CopyAttribute(source, normals, "normals");

    /// <summary>Replaces the list's contents with the texture coordinates.</summary>
    public void GetUVs(List<Vector2> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(uv);
    }

    /// <summary>Sets the texture coordinates from a list.</summary>
    public void SetUVs(List<Vector2> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        SetUVs(CollectionsMarshal.AsSpan(source));
    }

    /// <summary>Copies the texture coordinates in: none, or one per vertex.</summary>
    /// <exception cref="ArgumentException">The count is neither 0 nor the vertex count.</exception>
    public void SetUVs(ReadOnlySpan<Vector2> source) => uv = CopyAttribute(source, uv, "texture coordinates");

    /// <summary>Replaces the list's contents with the vertex colours.</summary>
    public void GetColors(List<Color> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(colors);
    }

    /// <summary>Copies the vertex colours in: none, or one per vertex.</summary>
    /// <exception cref="ArgumentException">The count is neither 0 nor the vertex count.</exception>
    public void SetColors(ReadOnlySpan<Color> source) => colors = CopyAttribute(source, colors, "colours");

    /// <summary>A copy of one sub-mesh's triangles.</summary>
    public int[] GetTriangles(int subMesh)
    {
        CheckSubMesh(subMesh);
        return (int[])(subMeshes[subMesh] ?? []).Clone();
    }

    /// <summary>Replaces the list's contents with one sub-mesh's triangles.</summary>
    public void GetTriangles(List<int> results, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckSubMesh(subMesh);
        results.Clear();
        results.AddRange(subMeshes[subMesh] ?? []);
    }

    /// <summary>Sets one sub-mesh's triangles (three vertex indices each), then, when asked, the bounds.</summary>
    /// <exception cref="ArgumentException">The count is not a multiple of 3 or an index is outside the vertices; nothing changes.</exception>
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh, bool calculateBounds = true)
    {
        CheckSubMesh(subMesh);
        ValidateTriangles(triangles, vertices.Length);
        var target = subMeshes[subMesh];
        if (target is null || target.Length != triangles.Length)
        {
            target = new int[triangles.Length];
            subMeshes[subMesh] = target;
        }

        triangles.CopyTo(target);
        if (calculateBounds)
        {
            RecalculateBounds();
        }
    }

    /// <summary>Sets one sub-mesh's triangles from a list.</summary>
    public void SetTriangles(List<int> triangles, int subMesh, bool calculateBounds = true)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        SetTriangles(CollectionsMarshal.AsSpan(triangles), subMesh, calculateBounds);
    }

    /// <summary>The bounds become the box around the vertices (a zero box at the origin without vertices).</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }

        var min = vertices[0];
        var max = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }

        bounds = default;
        bounds.SetMinMax(min, max);
    }

    /// <summary>
    /// Each vertex normal becomes the normalised sum of the normals of the triangles that use it, each
    /// weighted by its area (a vertex in no triangle gets a zero normal). Allocates only when the normals
    /// did not have one entry per vertex.
    /// </summary>
    public void RecalculateNormals()
    {
        if (normals.Length != vertices.Length)
        {
            normals = new Vector3[vertices.Length];
        }
        else
        {
            Array.Clear(normals);
        }

        foreach (var triangles in subMeshes)
        {
            if (triangles is null)
            {
                continue;
            }

            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                {
                    continue;
                }

                // Clockwise triangles seen from the front, in a left-handed frame: (b - a) x (c - a) faces the viewer.
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var length = normals[i].Magnitude;
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.Zero;
        }
    }

    /// <summary>Marks the mesh as one that is rewritten often.</summary>
    public void MarkDynamic() => isDynamic = true;

    /// <summary>Removes every vertex, attribute and triangle (the sub-mesh count stays).</summary>
    public void Clear()
    {
        vertices = [];
        normals = [];
        uv = [];
        colors = [];
        for (var i = 0; i < subMeshes.Length; i++)
        {
            subMeshes[i] = [];
        }

        bounds = default;
    }

    /// <summary>A box centred on the origin, four vertices per face so each face has its own normal; named "Cube".</summary>
    public static Mesh CreateBox(Vector3 size) => Primitives.Box(size);

    /// <summary>A sphere of <paramref name="segments"/> slices around (at least 3) and half as many rings, centred on the origin; named "Sphere".</summary>
    public static Mesh CreateSphere(float radius, int segments = 24) => Primitives.Sphere(radius, segments);

    /// <summary>A closed cylinder along y, centred on the origin, with <paramref name="segments"/> sides (at least 3); named "Cylinder".</summary>
    public static Mesh CreateCylinder(float radius, float height, int segments = 24) => Primitives.Cylinder(radius, height, segments);

    /// <summary>A rectangle in the xy plane centred on the origin, facing -z (towards a camera looking along +z); named "Quad".</summary>
    public static Mesh CreateQuad(float width = 1f, float height = 1f) => Primitives.Quad(width, height);

    private T[] CopyAttribute<T>(ReadOnlySpan<T> source, T[] current, string what)
    {
        if (source.Length != 0 && source.Length != vertices.Length)
        {
            throw new ArgumentException($"Mesh \"{Name}\" has {vertices.Length} vertices but was given {source.Length} {what}: give none or one per vertex.", nameof(source));
        }

        var target = current.Length == source.Length ? current : new T[source.Length];
        source.CopyTo(target);
        return target;
    }

    private void CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh \"{Name}\" has {subMeshes.Length} sub-meshes.");
        }
    }

    private void ValidateTriangles(ReadOnlySpan<int> triangles, int vertexCount)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh \"{Name}\": {triangles.Length} triangle indices are not a whole number of triangles (three each).", nameof(triangles));
        }

        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)vertexCount)
            {
                throw new ArgumentException($"Mesh \"{Name}\": a triangle refers to vertex {index}, but the mesh has {vertexCount} vertices.", nameof(triangles));
            }
        }
    }

    private static int MaxIndex(int[] triangles)
    {
        var max = -1;
        foreach (var index in triangles)
        {
            max = Math.Max(max, index);
        }

        return max;
    }

    /// <summary>The authoring primitives; every triangle is clockwise seen from outside.</summary>
    private static class Primitives
    {
        public static Mesh Box(Vector3 size)
        {
            var h = size * 0.5f;
            var mesh = new Mesh("Cube");
            var verts = new List<Vector3>(24);
            var norms = new List<Vector3>(24);
            var uvs = new List<Vector2>(24);
            var tris = new List<int>(36);

            // Each face: its normal, and two axes along it such that right x up = -normal (clockwise from outside).
            Face(Vector3.Forward, Vector3.Left, Vector3.Up);
            Face(Vector3.Back, Vector3.Right, Vector3.Up);
            Face(Vector3.Right, Vector3.Forward, Vector3.Up);
            Face(Vector3.Left, Vector3.Back, Vector3.Up);
            Face(Vector3.Up, Vector3.Right, Vector3.Forward);
            Face(Vector3.Down, Vector3.Right, Vector3.Back);

            mesh.SetVertices(verts);
            mesh.SetNormals(norms);
            mesh.SetUVs(uvs);
            mesh.SetTriangles(tris, 0);
            return mesh;

            void Face(Vector3 normal, Vector3 right, Vector3 up)
            {
                var start = verts.Count;
                var centre = Vector3.Scale(normal, h);
                var r = Vector3.Scale(right, h);
                var u = Vector3.Scale(up, h);
                verts.Add(centre - r - u);
                verts.Add(centre - r + u);
                verts.Add(centre + r + u);
                verts.Add(centre + r - u);
                for (var i = 0; i < 4; i++)
                {
                    norms.Add(normal);
                }

                uvs.Add(new Vector2(0f, 0f));
                uvs.Add(new Vector2(0f, 1f));
                uvs.Add(new Vector2(1f, 1f));
                uvs.Add(new Vector2(1f, 0f));
                tris.Add(start);
                tris.Add(start + 1);
                tris.Add(start + 2);
                tris.Add(start);
                tris.Add(start + 2);
                tris.Add(start + 3);
            }
        }

        public static Mesh Sphere(float radius, int segments)
        {
            segments = Math.Max(3, segments);
            var rings = Math.Max(2, segments / 2);
            var mesh = new Mesh("Sphere");
            var verts = new List<Vector3>((rings + 1) * (segments + 1));
            var norms = new List<Vector3>(verts.Capacity);
            var uvs = new List<Vector2>(verts.Capacity);
            var tris = new List<int>(rings * segments * 6);
            for (var ring = 0; ring <= rings; ring++)
            {
                var polar = MathF.PI * ring / rings;
                var y = MathF.Cos(polar);
                var ringRadius = MathF.Sin(polar);
                for (var s = 0; s <= segments; s++)
                {
                    var azimuth = 2f * MathF.PI * s / segments;
                    var normal = new Vector3(ringRadius * MathF.Sin(azimuth), y, ringRadius * MathF.Cos(azimuth));
                    verts.Add(normal * radius);
                    norms.Add(normal);
                    uvs.Add(new Vector2((float)s / segments, 1f - ((float)ring / rings)));
                }
            }

            var stride = segments + 1;
            for (var ring = 0; ring < rings; ring++)
            {
                for (var s = 0; s < segments; s++)
                {
                    int a = (ring * stride) + s, b = a + 1, c = a + stride, d = c + 1;
                    AddQuad(tris, a, c, d, b);
                }
            }

            mesh.SetVertices(verts);
            mesh.SetNormals(norms);
            mesh.SetUVs(uvs);
            mesh.SetTriangles(tris, 0);
            return mesh;
        }

        public static Mesh Cylinder(float radius, float height, int segments)
        {
            segments = Math.Max(3, segments);
            var half = height * 0.5f;
            var mesh = new Mesh("Cylinder");
            var verts = new List<Vector3>();
            var norms = new List<Vector3>();
            var uvs = new List<Vector2>();
            var tris = new List<int>();

            for (var s = 0; s <= segments; s++)
            {
                var azimuth = 2f * MathF.PI * s / segments;
                var normal = new Vector3(MathF.Sin(azimuth), 0f, MathF.Cos(azimuth));
                verts.Add((normal * radius) + new Vector3(0f, half, 0f));
                verts.Add((normal * radius) - new Vector3(0f, half, 0f));
                norms.Add(normal);
                norms.Add(normal);
                uvs.Add(new Vector2((float)s / segments, 1f));
                uvs.Add(new Vector2((float)s / segments, 0f));
            }

            for (var s = 0; s < segments; s++)
            {
                int top = s * 2, bottom = top + 1, nextTop = top + 2, nextBottom = top + 3;
                AddQuad(tris, top, bottom, nextBottom, nextTop);
            }

            Cap(half, Vector3.Up);
            Cap(-half, Vector3.Down);

            mesh.SetVertices(verts);
            mesh.SetNormals(norms);
            mesh.SetUVs(uvs);
            mesh.SetTriangles(tris, 0);
            return mesh;

            void Cap(float y, Vector3 normal)
            {
                var centre = verts.Count;
                verts.Add(new Vector3(0f, y, 0f));
                norms.Add(normal);
                uvs.Add(new Vector2(0.5f, 0.5f));
                for (var s = 0; s <= segments; s++)
                {
                    var azimuth = 2f * MathF.PI * s / segments;
                    verts.Add(new Vector3(radius * MathF.Sin(azimuth), y, radius * MathF.Cos(azimuth)));
                    norms.Add(normal);
                    uvs.Add(new Vector2(0.5f + (0.5f * MathF.Sin(azimuth)), 0.5f + (0.5f * MathF.Cos(azimuth))));
                }

                for (var s = 0; s < segments; s++)
                {
                    int a = centre + 1 + s, b = a + 1;
                    if (normal.Y > 0f)
                    {
                        tris.Add(centre);
                        tris.Add(a);
                        tris.Add(b);
                    }
                    else
                    {
                        tris.Add(centre);
                        tris.Add(b);
                        tris.Add(a);
                    }
                }
            }
        }

        public static Mesh Quad(float width, float height)
        {
            float w = width * 0.5f, h = height * 0.5f;
            var mesh = new Mesh("Quad");
            mesh.SetVertices(new[] { new Vector3(-w, -h, 0f), new Vector3(-w, h, 0f), new Vector3(w, h, 0f), new Vector3(w, -h, 0f) });
            mesh.SetNormals(new[] { Vector3.Back, Vector3.Back, Vector3.Back, Vector3.Back });
            mesh.SetUVs(new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) });
            mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
            return mesh;
        }

        // a-b-c-d in order around the quad, clockwise seen from outside.
        private static void AddQuad(List<int> tris, int a, int b, int c, int d)
        {
            tris.Add(a);
            tris.Add(b);
            tris.Add(c);
            tris.Add(a);
            tris.Add(c);
            tris.Add(d);
        }
    }
}
