using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The objects of one canvas's tree that a raycast walk has to look at (the canvas itself, objects with a
/// canvas, a group, a mask or a graphic), in hierarchy order, each with the end of its own run of
/// descendants and the entry of its nearest listed ancestor. Built by the raycaster and kept while
/// <see cref="Transform.HierarchyVersion"/> holds: every change of tree, activity or components moves it on.
/// Main thread only.
/// </summary>
internal sealed class CanvasTargets
{
    /// <summary>One listed object.</summary>
    internal struct Entry
    {
        public SceneObject Object;
        public RectTransform? Rect;
        public int Kinds;

        // Index after the last listed descendant: skipping the object skips its tree.
        public int End;

        // The nearest listed ancestor's index, -1 for the canvas itself.
        public int Parent;
    }

    private Entry[] entries = new Entry[16];

    /// <summary>The walk's inherited blocks-raycasts state per entry.</summary>
    internal bool[] Blocks = new bool[16];

    /// <summary>The hierarchy version the list was built at.</summary>
    internal uint Version;

    /// <summary>Whether the list was built at all.</summary>
    internal bool IsBuilt;

    /// <summary>The number of entries.</summary>
    internal int Count;

    /// <summary>The entries, the first <see cref="Count"/> in use.</summary>
    internal Entry[] Entries => entries;

    /// <summary>Starts a rebuild.</summary>
    internal void Clear()
    {
        // Let go of objects of an old tree so they do not stay alive through the list.
        Array.Clear(entries, 0, Count);
        Count = 0;
    }

    /// <summary>Appends an entry and returns its index; its end is set by <see cref="Close"/>.</summary>
    internal int Add(SceneObject obj, RectTransform? rect, int kinds, int parent)
    {
        if (Count == entries.Length)
        {
            Array.Resize(ref entries, Count * 2);
            Blocks = new bool[Count * 2];
        }

        entries[Count] = new Entry { Object = obj, Rect = rect, Kinds = kinds, End = Count + 1, Parent = parent };
        return Count++;
    }

    /// <summary>Every entry added since <paramref name="index"/> lies in its tree.</summary>
    internal void Close(int index) => entries[index].End = Count;
}
