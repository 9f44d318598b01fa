using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;

namespace UlvaneEngine.Props;

/// <summary>
/// Dents the mesh of its own object: vertices closer than <see cref="DeformRadius"/> to an impact point
/// move along the dent vector, fully at the point and linearly less out to the radius, plus a little
/// random noise, and never end further than <see cref="MaxDeform"/> from where they started. It edits
/// the object's own copy of the mesh (never the template's), keeps the starting vertices and can put
/// them back. Distances are in the mesh's local units. Main thread only.
/// </summary>
public class MeshDeformer : Behaviour
{
    // From a collision's relative velocity (m/s) to the dent vector of this object's own collisions,
    // together with the 0.2 in DeformMesh(Collision): 0.024 m of dent per m/s.
    private const float impactMultiplier = 0.12f;

    // Dents shorter than this do nothing.
    private const float MinimumDent = 0.1f;

    private Vector3[]? originalMeshVertices;

    /// <summary>Vertices closer than this to the impact point move (local units).</summary>
    public float DeformRadius = 0.35f;

    /// <summary>Length of the random offset added to each moved vertex (local units).</summary>
    public float DeformNoise = 0.005f;

    /// <summary>The largest distance a vertex may end up from its starting position (local units).</summary>
    public float MaxDeform = 0.12f;

    private MeshFilter? meshFilter;

    // The vertices of the dent being made, kept so that a dent allocates nothing.
    private readonly List<Vector3> vertices = new();

    /// <summary>The vertices the mesh started with, local space; null when the deformer is disabled for want of a mesh.</summary>
    public ReadOnlySpan<Vector3> OriginalMeshVertices => originalMeshVertices;

    /// <summary>Dents at the first contact of a collision of this object, by its relative velocity × 0.024.</summary>
    public void DeformMesh(Collision collision)
    {
        if (collision.ContactCount == 0)
        {
            return;
        }

        DeformMesh(collision.GetContact(0).Point, collision.RelativeVelocity * (impactMultiplier * 0.2f));
    }

    /// <summary>Dents at a contact's world point.</summary>
    public void DeformMesh(ContactPoint cPoint, Vector3 contactForce) => DeformMesh(cPoint.Point, contactForce);

    /// <summary>
    /// Dents at <paramref name="contactPoint"/> (world space) by <paramref name="contactForce"/>, a world vector
    /// whose length is the depth at the centre; nothing when it is shorter than 0.1. The point goes into the
    /// mesh's space by the full inverse transform, the vector by the inverse rotation only, and the offsets turn
    /// round on an object mirrored along its local z. Reads and writes every vertex, then recomputes the normals.
    /// </summary>
    public void DeformMesh(Vector3 contactPoint, Vector3 contactForce)
    {
        if (originalMeshVertices is null || !meshFilter.IsAlive() || contactForce.Magnitude < MinimumDent)
        {
            return;
        }

        var transform = Transform;
        var p = transform.InverseTransformPoint(contactPoint);
        var f = Quaternion.Inverse(transform.Rotation) * contactForce;
        var sign = transform.LocalScale.Z >= 0f ? 1f : -1f;
        var radius = DeformRadius;
        var radiusSquared = radius * radius;
        var maxDeformSquared = MaxDeform * MaxDeform;

        var mesh = meshFilter.Mesh;
        mesh.GetVertices(vertices);
        var count = Math.Min(vertices.Count, originalMeshVertices.Length);
        var moved = false;
        for (var i = 0; i < count; i++)
        {
            var v = vertices[i];
            var distanceSquared = (p - v).SqrMagnitude;
            if (!(distanceSquared < radiusSquared))
            {
                continue;
            }

            var d = MathF.Sqrt(distanceSquared);
            var offset = (f * ((radius - d) / radius)) + (RandomSource.OnUnitSphere * DeformNoise);
            v += offset * sign;

            var start = originalMeshVertices[i];
            var travel = v - start;
            if (travel.SqrMagnitude > maxDeformSquared)
            {
                v = start + (travel.Normalized * MaxDeform);
            }

            vertices[i] = v;
            moved = true;
        }

        // About half of all hits land where no vertex is within reach: the mesh and its normals stay as they are.
        if (!moved)
        {
            return;
        }

        mesh.SetVertices(vertices);
        mesh.RecalculateNormals();
    }

    /// <summary>Puts the starting vertices back and recomputes the normals.</summary>
    public void Repair()
    {
        if (originalMeshVertices is null || !meshFilter.IsAlive())
        {
            return;
        }

        var mesh = meshFilter.Mesh;
        mesh.SetVertices(originalMeshVertices);
        mesh.RecalculateNormals();
    }

    /// <summary>
    /// Takes the object's mesh filter and the vertices of its own mesh copy; without a mesh, warns and
    /// disables itself, and then never dents.
    /// </summary>
    protected override void OnCreated()
    {
        meshFilter = SceneObject.GetComponent<MeshFilter>();
        if (!meshFilter.IsAlive() || meshFilter.SharedMesh is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Disabling the mesh deformer of \"{0}\": its mesh filter has no mesh.", SceneObject.Name), this);
            meshFilter = null;
            Enabled = false;
            return;
        }

        var mesh = meshFilter.Mesh;
        mesh.MarkDynamic();
        originalMeshVertices = mesh.Vertices;

        // Every dent recomputes the normals: made now, their buffer is there before the first hit.
        mesh.RecalculateNormals();
        vertices.Capacity = Math.Max(vertices.Capacity, originalMeshVertices.Length);
    }

    protected override void OnContactBegin(Collision collision) => DeformMesh(collision);
}
