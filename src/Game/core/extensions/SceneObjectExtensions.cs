using Platform.Scenes;

/// <summary>Operations on scene objects. Main thread only; the object must exist (a missing one is the caller's error).</summary>
public static class SceneObjectExtensions
{
    /// <summary>True when the object is part of a template or other asset rather than of a loaded scene (its scene has no root objects).</summary>
    public static bool IsAsset(this SceneObject sceneObject) => sceneObject.Scene is not { RootCount: > 0 };

    /// <summary>The object of <see cref="TransformExtensions.CreateChild"/> on the object's transform.</summary>
    public static SceneObject CreateChild(this SceneObject sceneObject, string name, bool skipIfAlreadyExists)
        => sceneObject.Transform.CreateChild(name, skipIfAlreadyExists).SceneObject;

    /// <summary>Sets the layer of the object, and with <paramref name="recursive"/> of all its descendants.</summary>
    public static void SetLayer(this SceneObject sceneObject, int layer, bool recursive)
    {
        if (recursive)
        {
            sceneObject.SetLayerRecursive(layer);
        }
        else
        {
            sceneObject.Layer = layer;
        }
    }

    /// <summary>Sets the layer of the object, then of each child in order, depth first.</summary>
    public static void SetLayerRecursive(this SceneObject sceneObject, int layer)
    {
        sceneObject.Layer = layer;
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.SetLayerRecursive(layer);
        }
    }

    /// <summary>The object's component <typeparamref name="T"/>; when it has none, a new one added to it.</summary>
    public static T TryAddComponent<T>(this SceneObject sceneObject)
        where T : Component, new()
        => sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    /// <summary>
    /// Appends to <paramref name="results"/>, without clearing it, the first <typeparamref name="T"/> of the
    /// object and then of each descendant, depth first in child order; inactive objects are included and
    /// objects without a <typeparamref name="T"/> add nothing. Allocates nothing beyond the list's growth.
    /// </summary>
    public static void GetComponentsInChildrenNonAlloc<T>(this SceneObject sceneObject, List<T> results)
        where T : class
    {
        var own = sceneObject.GetComponent<T>();
        if (own is not null)
        {
            results.Add(own);
        }

        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.IsAlive())
            {
                child.SceneObject.GetComponentsInChildrenNonAlloc(results);
            }
        }
    }
}
