using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The objects of one canvas's tree that a raycast walk has to look at (the canvas itself, objects with a
/// canvas, a group, a mask or a graphic), in hierarchy order, each with the end of its own run of
/// descendants, the entry of its nearest listed ancestor, and the components the walk acts on. Built by the raycaster and kept while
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

        // Index after the last listed descendant: skipping the object skips its tree.
        public int End;

        // The nearest listed ancestor's index, -1 for the canvas itself.
        public int Parent;

        // The object's scope components, then its graphics, in component order, from this index of the parts.
        public int FirstPart;
        public int ScopeCount;
        public int GraphicCount;
    }

    /// <summary>What a scope component is, so the walk tests no types.</summary>
    internal const byte CanvasScope = 1;
    internal const byte GroupScope = 2;
    internal const byte MaskScope = 3;

    private Entry[] entries = new Entry[16];
    private Component[] parts = new Component[16];
    private byte[] scopes = new byte[16];
    private int partCount;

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

    /// <summary>The listed components: each entry's scope components and graphics.</summary>
    internal Component[] Parts => parts;

    /// <summary>Per part, the scope kind (0 for a graphic).</summary>
    internal byte[] Scopes => scopes;

    /// <summary>Starts a rebuild.</summary>
    internal void Clear()
    {
        // Let go of objects of an old tree so they do not stay alive through the list.
        Array.Clear(entries, 0, Count);
        Array.Clear(parts, 0, partCount);
        Count = 0;
        partCount = 0;
    }

    /// <summary>Appends an entry and returns its index; its end is set by <see cref="Close"/>.</summary>
    internal int Add(SceneObject obj, RectTransform? rect, int parent)
    {
        if (Count == entries.Length)
        {
            Array.Resize(ref entries, Count * 2);
            Blocks = new bool[Count * 2];
        }

        entries[Count] = new Entry { Object = obj, Rect = rect, End = Count + 1, Parent = parent, FirstPart = partCount };
        return Count++;
    }

    /// <summary>Appends a scope component to the last entry; all of them come before its graphics.</summary>
    internal void AddScope(Component component, byte scope)
    {
        AddPart(component, scope);
        entries[Count - 1].ScopeCount++;
    }

    /// <summary>Appends a graphic to the last entry.</summary>
    internal void AddGraphic(Graphic graphic)
    {
        AddPart(graphic, 0);
        entries[Count - 1].GraphicCount++;
    }

    private void AddPart(Component component, byte scope)
    {
        if (partCount == parts.Length)
        {
            Array.Resize(ref parts, partCount * 2);
            Array.Resize(ref scopes, partCount * 2);
        }

        parts[partCount] = component;
        scopes[partCount] = scope;
        partCount++;
    }

    /// <summary>Every entry added since <paramref name="index"/> lies in its tree.</summary>
    internal void Close(int index) => entries[index].End = Count;
}
