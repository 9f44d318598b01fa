using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Holds the mesh that the object's mesh renderer draws. <see cref="SharedMesh"/> is the asset, shared
/// with every object using it; <see cref="Mesh"/> is this object's own copy, made on first read, so
/// writing its vertices (a dent) changes this object only. Main thread only.
/// </summary>
public sealed class MeshFilter : Component
{
    [Authored]
    private Mesh? sharedMesh;

    // The copy this filter made or was given; a copied component starts without one, so a copy of a
    // dented car gets its own mesh on first use instead of sharing the original's.
    private Mesh? ownMesh;

    /// <summary>The mesh asset, or null.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh.OrNull();
        set => sharedMesh = value;
    }

    /// <summary>
    /// This object's own mesh: the first read copies the shared mesh (named after it with " Instance") and
    /// makes the copy the shared mesh of this filter; without a shared mesh it is a new empty mesh.
    /// Setting a mesh makes it this filter's own.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            var current = sharedMesh.OrNull();
            if (current is not null && ownMesh == current)
            {
                return current;
            }

            var copy = current is null ? new Mesh() : new Mesh(current) { Name = current.Name + " Instance" };
            ownMesh = copy;
            sharedMesh = copy;
            return copy;
        }

        set
        {
            sharedMesh = value;
            ownMesh = value;
        }
    }

    /// <summary>True once this filter holds a mesh of its own.</summary>
    public bool HasOwnMesh => ownMesh is not null && ownMesh == sharedMesh && ownMesh.IsAlive();
}
