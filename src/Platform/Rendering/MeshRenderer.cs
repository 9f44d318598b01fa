using Platform.Mathematics;

namespace Platform.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>, or the text of its <see cref="TextMesh"/>;
/// its bounds are those of what it draws. Main thread only.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh filter's mesh bounds, else the text mesh's bounds, else a point at the origin.</summary>
    public override Bounds LocalBounds
    {
        get
        {
            var mesh = SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh is not null)
            {
                return mesh.Bounds;
            }

            var text = SceneObject.GetComponent<TextMesh>();
            return text is not null ? text.LocalBounds : default;
        }
    }
}
