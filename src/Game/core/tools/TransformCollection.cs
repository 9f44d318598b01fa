using System.Collections;
using Platform.Scenes;

namespace UlvaneEngine.Tools;

/// <summary>
/// The children of a transform seen as a collection of transforms (the points of a race path, for
/// example). Adding re-parents, removing and clearing destroy scene objects at the end of the frame.
/// Enumerate with foreach over <see cref="GetEnumerator"/>, which allocates nothing. Main thread only.
/// </summary>
public sealed class TransformCollection : ICollection<Transform>
{
    private readonly Transform transform;

    /// <summary>Wraps <paramref name="transform"/>, whose children form the collection.</summary>
    public TransformCollection(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        this.transform = transform;
    }

    /// <summary>The parent's child <paramref name="i"/>.</summary>
    public Transform this[int i] => transform.GetChild(i);

    /// <summary>The parent's number of children.</summary>
    public int Count => transform.ChildCount;

    public bool IsReadOnly => false;

    /// <summary>Makes the parent <paramref name="item"/>'s parent (keeping its world placement); it becomes the last child.</summary>
    public void Add(Transform item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.SetParent(transform);
    }

    /// <summary>Destroys the scene object of every child, last child first; they go at the end of the frame.</summary>
    public void Clear()
    {
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Whether <paramref name="item"/> is one of the children.</summary>
    public bool Contains(Transform item)
    {
        foreach (var child in this)
        {
            if (ReferenceEquals(child, item))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Child i goes to <paramref name="array"/>[<paramref name="arrayIndex"/> + i], for every child.</summary>
    public void CopyTo(Transform[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (var i = 0; i < transform.ChildCount; i++)
        {
            array[arrayIndex + i] = transform.GetChild(i);
        }
    }

    /// <summary>
    /// Destroys <paramref name="item"/>'s scene object (at the end of the frame) and returns true, child
    /// or not; false for null.
    /// </summary>
    public bool Remove(Transform item)
    {
        if (item is null)
        {
            return false;
        }

        // The host is always playing: the editor's immediate destroy never applies here.
        EngineObject.Destroy(item.SceneObject);
        return true;
    }

    /// <summary>An enumerator over the children in sibling order.</summary>
    public TransformEnumerator GetEnumerator() => new(transform);

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks a transform's children by index; the count is read at every step.</summary>
    public struct TransformEnumerator : IEnumerator<Transform>
    {
        private readonly Transform target;
        private int index;

        public TransformEnumerator(Transform target)
        {
            this.target = target;
            index = -1;
        }

        public readonly Transform Current => target.GetChild(index);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            index++;
            return index < target.ChildCount;
        }

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
