using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>Draws a mesh deformed by bones. Nothing is skinned here: the mesh, the bones and the root bone are kept. Main thread only.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Authored]
    private Mesh? sharedMesh;

    [Authored]
    private Transform?[] bones = [];

    [Authored]
    private Transform? rootBone;

    /// <summary>The mesh asset, or null.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh.OrNull();
        set => sharedMesh = value;
    }

    /// <summary>A copy of the bone list; setting copies the value in.</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set => bones = value is null ? [] : (Transform?[])value.Clone();
    }

    /// <summary>The bone whose space the bounds are in; the renderer's own transform when null.</summary>
    public Transform? RootBone
    {
        get => rootBone.OrNull();
        set => rootBone = value;
    }

    /// <summary>The mesh's bounds, or a point at the origin.</summary>
    public override Bounds LocalBounds => SharedMesh?.Bounds ?? default;

    /// <summary>The mesh's bounds through the root bone (or this object's transform).</summary>
    public override Bounds Bounds => TransformBounds((RootBone ?? Transform).LocalToWorldMatrix, LocalBounds);
}
