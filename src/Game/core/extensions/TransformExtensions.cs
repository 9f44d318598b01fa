using Platform.Mathematics;
using Platform.Scenes;

/// <summary>Operations on transforms. Main thread only; the transform must exist unless a member says otherwise.</summary>
public static class TransformExtensions
{
    /// <summary>
    /// With <paramref name="skipIfAlreadyExists"/> and a child found under <paramref name="name"/> (by name or
    /// path), that child; otherwise a new empty object of that name under <paramref name="transform"/>, at a
    /// local position of 0 with no local rotation and a local scale of 1.
    /// </summary>
    public static Transform CreateChild(this Transform transform, string name, bool skipIfAlreadyExists)
    {
        if (skipIfAlreadyExists)
        {
            var existing = transform.Find(name);
            if (existing.IsAlive())
            {
                return existing;
            }
        }

        var child = new SceneObject(name, transform).Transform;
        child.LocalPosition = Vector3.Zero;
        child.LocalRotation = Quaternion.Identity;
        child.LocalScale = Vector3.One;
        return child;
    }

    /// <summary>
    /// Detaches every child, last to first, and destroys it at the end of the frame; the transform has no
    /// children as soon as this returns.
    /// </summary>
    public static void DestroyChildren(this Transform transform)
    {
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i);
            child.SetParent(null);
            EngineObject.Destroy(child.SceneObject);
        }
    }

    /// <summary>
    /// The transform itself when its name equals <paramref name="name"/> (ordinal), else the first match among
    /// its children in order, each searched the same way (depth first, pre-order); null when none matches.
    /// </summary>
    public static Transform? FindRecursive(this Transform transform, string name)
    {
        if (string.Equals(transform.SceneObject.Name, name, StringComparison.Ordinal))
        {
            return transform;
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.IsAlive())
            {
                continue;
            }

            var found = child.FindRecursive(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The top-most ancestor: the transform itself without a parent, null for null.</summary>
    public static Transform? GetRoot(this Transform? transform) => transform?.Root;
}
