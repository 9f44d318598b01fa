using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>
/// Bounding-volume tree over the shapes that do not move on their own (static colliders and those
/// of kinematic bodies). Rebuilt top-down by median split whenever one of them is added, removed
/// or moved; the level is built once and kept, so moving bodies query it in logarithmic time.
/// </summary>
internal sealed class StaticTree
{
    // Metres the box of a ray's segment is grown by, far above the rounding of its end.
    private const float SegmentMargin = 1e-2f;

    private Node[] nodes = new Node[64];
    private int[] items = new int[32];
    private Vector3[] centroids = new Vector3[32];
    private int[] stack = new int[64];
    private float[] sortKeys = new float[32];
    private int[] sortItems = new int[32];
    private Vector3[] sortCentroids = new Vector3[32];
    private int nodeCount;
    private int root = -1;

    // The leaves near a group of short rays (a car's wheels), in the order QueryRay meets them.
    private int[] groupLeaves = new int[32];
    private int groupLeafCount;
    private Aabb groupBox = new(Vector3.PositiveInfinity, Vector3.NegativeInfinity);

    public int Count { get; private set; }

    /// <summary>Counts the builds: leaves found before one are not this tree's.</summary>
    public int Version { get; private set; }

    /// <summary>Builds the tree anew over the shapes' swept bounds (a kinematic shape's path over its step).</summary>
    public void Build(ReadOnlySpan<int> shapes, ShapeState[] shapeStates)
    {
        Version++;
        Count = shapes.Length;
        nodeCount = 0;
        root = -1;
        EndRayGroup();
        if (Count == 0)
        {
            return;
        }

        if (items.Length < Count)
        {
            items = new int[Count * 2];
            centroids = new Vector3[Count * 2];
        }

        if (nodes.Length < 2 * Count)
        {
            nodes = new Node[4 * Count];
        }

        if (stack.Length < 2 * Count + 64)
        {
            stack = new int[(4 * Count) + 64];
        }

        for (var i = 0; i < Count; i++)
        {
            items[i] = shapes[i];
            centroids[i] = shapeStates[shapes[i]].SweptBounds.Center;
        }

        root = BuildRange(0, Count, shapeStates);
    }

    private int BuildRange(int start, int count, ShapeState[] shapeStates)
    {
        var index = nodeCount++;
        if (count == 1)
        {
            nodes[index] = new Node { Bounds = shapeStates[items[start]].SweptBounds, Left = -1, Right = -1, Shape = items[start] };
            return index;
        }

        var centroidBounds = Aabb.Empty;
        for (var i = start; i < start + count; i++)
        {
            centroidBounds = centroidBounds.Union(new Aabb(centroids[i], centroids[i]));
        }

        var size = centroidBounds.Max - centroidBounds.Min;
        var axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        SortRange(start, count, axis);

        var half = count / 2;
        var left = BuildRange(start, half, shapeStates);
        var right = BuildRange(start + half, count - half, shapeStates);
        nodes[index] = new Node { Bounds = nodes[left].Bounds.Union(nodes[right].Bounds), Left = left, Right = right, Shape = -1 };
        return index;
    }

    /// <summary>
    /// Sorts a range of items with their centroids along one axis (introsort on the keys: allocation
    /// free and, for the same input, the same order every time).
    /// </summary>
    private void SortRange(int start, int count, int axis)
    {
        if (sortKeys.Length < count)
        {
            sortKeys = new float[count * 2];
            sortItems = new int[count * 2];
            sortCentroids = new Vector3[count * 2];
        }

        for (var i = 0; i < count; i++)
        {
            sortKeys[i] = centroids[start + i][axis];
            sortItems[i] = start + i;
        }

        sortKeys.AsSpan(0, count).Sort(sortItems.AsSpan(0, count));
        for (var i = 0; i < count; i++)
        {
            sortCentroids[i] = centroids[sortItems[i]];
            sortItems[i] = items[sortItems[i]];
        }

        sortItems.AsSpan(0, count).CopyTo(items.AsSpan(start, count));
        sortCentroids.AsSpan(0, count).CopyTo(centroids.AsSpan(start, count));
    }

    /// <summary>Writes every shape whose bounds overlap the box into results; returns the count.</summary>
    public int Query(in Aabb box, int[] results, int offset = 0)
    {
        var found = offset;
        if (root < 0)
        {
            return 0;
        }

        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref var node = ref nodes[stack[--top]];
            if (!node.Bounds.Overlaps(box))
            {
                continue;
            }

            if (node.Shape >= 0)
            {
                if (found < results.Length)
                {
                    results[found++] = node.Shape;
                }

                continue;
            }

            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }

        return found - offset;
    }

    /// <summary>
    /// Writes the leaves (as node indices) whose bounds overlap the box into results, in the order
    /// <see cref="Query"/> meets them; returns the count. A box within this one meets exactly those of
    /// them whose <see cref="LeafBounds"/> overlap it, in the same order as its own query.
    /// </summary>
    public int QueryLeaves(in Aabb box, int[] results, int offset)
    {
        var found = offset;
        if (root < 0)
        {
            return 0;
        }

        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            var index = stack[--top];
            ref var node = ref nodes[index];
            if (!node.Bounds.Overlaps(box))
            {
                continue;
            }

            if (node.Shape >= 0)
            {
                results[found++] = index;
                continue;
            }

            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }

        return found - offset;
    }

    /// <summary>The bounds of a leaf found by <see cref="QueryLeaves"/>.</summary>
    public ref readonly Aabb LeafBounds(int leaf) => ref nodes[leaf].Bounds;

    /// <summary>The shape of a leaf found by <see cref="QueryLeaves"/>.</summary>
    public int LeafShape(int leaf) => nodes[leaf].Shape;

    /// <summary>Writes every shape whose bounds the segment meets into results; returns the count.</summary>
    public int QueryRay(Vector3 origin, Vector3 direction, float maxDistance, float inflate, int[] results, int offset = 0)
    {
        var found = offset;
        if (root < 0)
        {
            return 0;
        }

        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);

        // A short ray (a wheel's, a shadow's) passes most nodes far from its box: the box test turns
        // them away before the slab test. It is a little larger than the segment, so it only ever
        // turns away what the slab test would.
        var segment = new Aabb(Vector3.NegativeInfinity, Vector3.PositiveInfinity);
        if (float.IsFinite(maxDistance))
        {
            var end = origin + (direction * maxDistance);
            segment = new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end)).Expanded(MathF.Max(inflate, 0f) + SegmentMargin);
        }

        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref var node = ref nodes[stack[--top]];
            if (!node.Bounds.Overlaps(segment) || !(inflate > 0f ? node.Bounds.Expanded(inflate) : node.Bounds).IntersectsRay(origin, inverse, maxDistance))
            {
                continue;
            }

            if (node.Shape >= 0)
            {
                if (found < results.Length)
                {
                    results[found++] = node.Shape;
                }

                continue;
            }

            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }

        return found - offset;
    }

    /// <summary>
    /// Gathers once the leaves that the box may hold rays of, so that QueryRayInGroup for rays whose
    /// segments lie within it walks those leaves instead of the tree.
    /// </summary>
    public void BeginRayGroup(in Aabb box)
    {
        groupBox = box;
        PhysicsCore.EnsureCapacity(ref groupLeaves, Count);
        groupLeafCount = QueryLeaves(box, groupLeaves, 0);
    }

    public void EndRayGroup()
    {
        groupLeafCount = 0;
        groupBox = new Aabb(Vector3.PositiveInfinity, Vector3.NegativeInfinity);
    }

    /// <summary>
    /// QueryRay (without inflation) through the group's leaves: a leaf the ray's tests pass has every
    /// ancestor pass them too (they hold its box), and the leaves keep the tree's order, so the shapes
    /// and their order are the same. A segment outside the group's box walks the tree.
    /// </summary>
    public int QueryRayInGroup(Vector3 origin, Vector3 direction, float maxDistance, int[] results, int offset = 0)
    {
        if (root < 0 || !float.IsFinite(maxDistance))
        {
            return QueryRay(origin, direction, maxDistance, 0f, results, offset);
        }

        var segment = SegmentBox(origin, direction, maxDistance);
        if (!Contains(groupBox, segment))
        {
            return QueryRay(origin, direction, maxDistance, 0f, results, offset);
        }

        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        var found = offset;
        for (var i = 0; i < groupLeafCount; i++)
        {
            ref var node = ref nodes[groupLeaves[i]];
            if (node.Bounds.Overlaps(segment) && node.Bounds.IntersectsRay(origin, inverse, maxDistance) && found < results.Length)
            {
                results[found++] = node.Shape;
            }
        }

        return found - offset;
    }

    /// <summary>The box around a ray's segment that QueryRay turns nodes away with.</summary>
    public static Aabb SegmentBox(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var end = origin + (direction * maxDistance);
        return new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end)).Expanded(SegmentMargin);
    }

    private static bool Contains(in Aabb outer, in Aabb inner) =>
        outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Min.Z <= inner.Min.Z
        && outer.Max.X >= inner.Max.X && outer.Max.Y >= inner.Max.Y && outer.Max.Z >= inner.Max.Z;

    private struct Node
    {
        public Aabb Bounds;
        public int Left;
        public int Right;
        public int Shape;
    }
}
