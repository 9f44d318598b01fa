using Platform.Mathematics;

namespace Platform.Physics.Simulation;

// The broad phase: the moving shapes against the static level, and against each other by bodies along x.
internal sealed partial class PhysicsCore
{
    private int[] sortedDynamic = new int[256];
    private float[] sortedMinX = new float[256];

    private int sortedCount;
    private int[] shapeRanks = new int[256];
    private int[] bodyShapeStarts = new int[65];
    private int[] bodyShapeFill = new int[64];
    private int[] bodyShapes = new int[256];
    private Aabb[] bodyBounds = new Aabb[64];
    private Aabb[] bodySolidBounds = new Aabb[64];
    private bool[] bodyMeetsLevel = new bool[64];
    private int[] bodyLevelLeafStarts = new int[64];
    private int[] bodyLevelLeafEnds = new int[64];
    private int[] levelLeaves = new int[256];
    private Aabb[] bodyLevelBoxes = new Aabb[64];
    private int[] bodyLevelStamps = new int[64];
    private int levelStamp = 1;
    private int levelLeafCount;
    private int levelTreeVersion = -1;

    // Metres a body's box for its level leaves reaches beyond its solid shapes: a fast car keeps it for a few steps.
    private const float LevelReach = 2f;
    private int[] movingBodies = new int[64];
    private float[] movingBodyMinX = new float[64];
    private int movingBodyCount;

    // Last step's moving bodies in index order and along x, so a step with the same bodies sorts from there.
    private int[] bodiesByIndex = new int[64];
    private int[] bodiesAlongX = new int[64];
    private int bodiesAlongXCount = -1;

    private bool movingListsValid;
    private bool shapeGroupsValid;
    private int[] groupedShapes = new int[256];
    private int groupedShapeCount;
    private int groupedBodyCount;

    private int[] reachingShapes = new int[256];
    private long[] candidatePairs = new long[1024];
    private int candidateCount;
    private int[] movingStamps = new int[256];
    private int movingStamp;

    /// <summary>
    /// Broad phase and narrow phase: moving shapes against the static tree, and against each other
    /// by sweep and prune along x; every surviving pair gets its manifold, warm-started from the
    /// same pair's manifold of the last step.
    /// </summary>
    internal void FindPairsAndCollide()
    {
        (oldManifolds, Manifolds) = (Manifolds, oldManifolds);
        var oldCount = ManifoldCount;
        previousManifolds.Clear();
        for (var i = 0; i < oldCount; i++)
        {
            previousManifolds.Set(Manifold.Key(oldManifolds[i].ShapeA, oldManifolds[i].ShapeB), i);
        }

        ManifoldCount = 0;
        (oldPairs, Pairs) = (Pairs, oldPairs);
        previousPairCount = PairCount;
        previousPairs.Clear();
        for (var i = 0; i < previousPairCount; i++)
        {
            if (oldPairs[i].IsTouching)
            {
                previousPairs.Set(oldPairs[i].Key, i);
            }
        }

        PairCount = 0;
        pairMap.Clear();
        triggers.StartStep();

        SortMovingShapes();
        GroupShapesByBody();

        // Moving shapes against the static level (wheels meet it through their suspension only): each
        // solid shape takes, in the tree's order, those of its body's level leaves that its bounds meet.
        for (var k = 0; k < DynamicShapeCount; k++)
        {
            var shape = DynamicShapes[k];
            var body = Shapes[shape].Body;
            if (Shapes[shape].Kind == ShapeKind.Wheel || !bodyMeetsLevel[body])
            {
                continue;
            }

            var swept = Shapes[shape].SweptBounds;
            var end = bodyLevelLeafEnds[body];
            for (var q = bodyLevelLeafStarts[body]; q < end; q++)
            {
                var leaf = levelLeaves[q];
                if (StaticTree.LeafBounds(leaf).Overlaps(swept))
                {
                    ConsiderPair(shape, StaticTree.LeafShape(leaf), oldCount);
                }
            }
        }

        // Moving shapes against each other: bodies first (sweep and prune along x over their bounds),
        // then the shapes of each overlapping pair of bodies that reach into the other's bounds. The
        // pairs are taken in the order of the shapes along x, so the solver sees them in the same
        // order whichever way they were found.
        FindBodyPairs();
        candidatePairs.AsSpan(0, candidateCount).Sort();
        for (var i = 0; i < candidateCount; i++)
        {
            var a = sortedDynamic[(int)(candidatePairs[i] >> 32)];
            var b = sortedDynamic[(int)(candidatePairs[i] & 0xFFFFFFFF)];
            ConsiderPair(Math.Min(a, b), Math.Max(a, b), oldCount);
        }
    }

    /// <summary>
    /// The moving shapes sorted by the min x of their swept bounds (then by index). The order is
    /// kept from the last step, so the insertion sort only moves the few shapes that overtook a neighbour;
    /// <c>BroadPhaseOrderTests</c> holds it to a fresh sort.
    /// </summary>
    private void SortMovingShapes()
    {
        EnsureCapacity(ref sortedDynamic, DynamicShapeCount);
        EnsureCapacity(ref sortedMinX, DynamicShapeCount);
        if (!SortedShapesStillMoving())
        {
            Array.Copy(DynamicShapes, sortedDynamic, DynamicShapeCount);
        }

        sortedCount = DynamicShapeCount;
        var order = sortedDynamic.AsSpan(0, DynamicShapeCount);
        var keys = sortedMinX.AsSpan(0, DynamicShapeCount);
        var minX = sweptMinX;
        for (var k = 0; k < order.Length; k++)
        {
            keys[k] = minX[order[k]];
        }

        for (var k = 1; k < order.Length; k++)
        {
            var shape = order[k];
            var key = keys[k];
            var j = k - 1;
            while (j >= 0 && (keys[j] > key || (keys[j] == key && order[j] > shape)))
            {
                order[j + 1] = order[j];
                keys[j + 1] = keys[j];
                j--;
            }

            order[j + 1] = shape;
            keys[j + 1] = key;
        }

        EnsureCapacity(ref shapeRanks, ShapeCount);
        var ranks = shapeRanks;
        for (var k = 0; k < order.Length; k++)
        {
            ranks[order[k]] = k;
        }
    }

    /// <summary>Whether last step's sorted shapes are exactly this step's moving shapes (in any order).</summary>
    private bool SortedShapesStillMoving()
    {
        if (sortedCount != DynamicShapeCount)
        {
            return false;
        }

        // Most steps move the shapes of the last grouping, which were last step's too, in the same order.
        if (groupedShapeCount == DynamicShapeCount && DynamicShapes.AsSpan(0, DynamicShapeCount).SequenceEqual(groupedShapes.AsSpan(0, groupedShapeCount)))
        {
            return true;
        }

        EnsureCapacity(ref movingStamps, ShapeCount);
        if (++movingStamp == int.MaxValue)
        {
            Array.Clear(movingStamps);
            movingStamp = 1;
        }

        for (var k = 0; k < DynamicShapeCount; k++)
        {
            movingStamps[DynamicShapes[k]] = movingStamp;
        }

        for (var k = 0; k < sortedCount; k++)
        {
            var shape = sortedDynamic[k];
            if (shape >= ShapeCount || movingStamps[shape] != movingStamp)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Each moving body's shapes in one run of <see cref="bodyShapes"/>, the bounds of them all and of
    /// its solid ones, and the level leaves near those solid ones. Shapes with undefined bounds meet
    /// nothing and are left out of their body's bounds.
    /// </summary>
    private void GroupShapesByBody()
    {
        EnsureCapacity(ref bodyShapeStarts, BodyCount + 1);
        EnsureCapacity(ref bodyShapeFill, BodyCount);
        EnsureCapacity(ref bodyBounds, BodyCount);
        EnsureCapacity(ref bodySolidBounds, BodyCount);
        EnsureCapacity(ref bodyMeetsLevel, BodyCount);
        EnsureCapacity(ref bodyShapes, DynamicShapeCount);

        // The runs change only when a shape comes, goes, changes body or a body changes kind: most
        // steps keep last step's.
        var moving = DynamicShapes.AsSpan(0, DynamicShapeCount);
        if (!shapeGroupsValid || groupedBodyCount != BodyCount || !moving.SequenceEqual(groupedShapes.AsSpan(0, groupedShapeCount)))
        {
            Array.Clear(bodyShapeStarts, 0, BodyCount + 1);
            for (var k = 0; k < DynamicShapeCount; k++)
            {
                bodyShapeStarts[Shapes[DynamicShapes[k]].Body + 1]++;
            }

            for (var b = 0; b < BodyCount; b++)
            {
                bodyShapeStarts[b + 1] += bodyShapeStarts[b];
                bodyShapeFill[b] = bodyShapeStarts[b];
            }

            for (var k = 0; k < DynamicShapeCount; k++)
            {
                var shape = DynamicShapes[k];
                bodyShapes[bodyShapeFill[Shapes[shape].Body]++] = shape;
            }

            EnsureCapacity(ref groupedShapes, DynamicShapeCount);
            moving.CopyTo(groupedShapes);
            groupedShapeCount = DynamicShapeCount;
            groupedBodyCount = BodyCount;
            shapeGroupsValid = true;
        }

        movingBodyCount = 0;
        movingListsValid = true;
        movingBoundsStale = true;
        EnsureCapacity(ref movingBodies, BodyCount);
        EnsureCapacity(ref movingBodyMinX, BodyCount);
        EnsureCapacity(ref queryBodyBounds, BodyCount);
        EnsureCapacity(ref queryBodyLayers, BodyCount);
        EnsureCapacity(ref bodyLevelLeafStarts, BodyCount);
        EnsureCapacity(ref bodyLevelLeafEnds, BodyCount);
        EnsureCapacity(ref bodyLevelBoxes, BodyCount);
        EnsureCapacity(ref bodyLevelStamps, BodyCount);

        // A rebuilt tree has other leaves; a buffer grown long with bodies' older lists starts over.
        if (levelTreeVersion != StaticTree.Version || levelLeafCount > (8 * StaticTree.Count) + 1024)
        {
            levelTreeVersion = StaticTree.Version;
            levelLeafCount = 0;
            if (++levelStamp == int.MaxValue)
            {
                Array.Clear(bodyLevelStamps);
                levelStamp = 1;
            }
        }

        var shapes = Shapes;
        bodyBounds[WorldBody] = Aabb.Empty;
        bodySolidBounds[WorldBody] = Aabb.Empty;
        for (var b = 1; b < BodyCount; b++)
        {
            var start = bodyShapeStarts[b];
            var end = bodyShapeStarts[b + 1];
            bodyMeetsLevel[b] = false;
            if (start == end)
            {
                // No moving shape (a free slot, the level's parts): nothing to bound, near nothing.
                bodyBounds[b] = Aabb.Empty;
                bodySolidBounds[b] = Aabb.Empty;
                continue;
            }

            // Over the body's run, which holds its shapes in the order of the moving shapes: the same
            // unions in the same order as one pass over them, with the body's boxes kept in registers.
            var all = Aabb.Empty;
            var solid = Aabb.Empty;
            for (var k = start; k < end; k++)
            {
                ref var s = ref shapes[bodyShapes[k]];
                if (s.SweptBounds.IsDefined)
                {
                    all = all.UnionOfDefined(s.SweptBounds);
                    if (s.Kind != ShapeKind.Wheel)
                    {
                        solid = solid.UnionOfDefined(s.SweptBounds);
                    }
                }
            }

            bodyBounds[b] = all;
            bodySolidBounds[b] = solid;

            // The level leaves near the body's solid shapes, gathered for a box around them that holds
            // them for some steps: a box within it meets those of its leaves it overlaps, in the tree's order.
            if (solid.Min.X <= solid.Max.X)
            {
                if (bodyLevelStamps[b] != levelStamp || !Contains(bodyLevelBoxes[b], solid))
                {
                    var reach = solid.Expanded(LevelReach);
                    EnsureCapacity(ref levelLeaves, levelLeafCount + StaticTree.Count);
                    bodyLevelBoxes[b] = reach;
                    bodyLevelStamps[b] = levelStamp;
                    bodyLevelLeafStarts[b] = levelLeafCount;
                    levelLeafCount += StaticTree.QueryLeaves(reach, levelLeaves, levelLeafCount);
                    bodyLevelLeafEnds[b] = levelLeafCount;
                }

                bodyMeetsLevel[b] = bodyLevelLeafEnds[b] > bodyLevelLeafStarts[b];
            }

            if (all.Min.X <= all.Max.X)
            {
                movingBodies[movingBodyCount++] = b;
            }
        }
    }

    /// <summary>Every overlapping pair of moving shapes of different bodies, as their two ranks along x.</summary>
    private void FindBodyPairs()
    {
        candidateCount = 0;

        // Sorted by min x, then by index (the order a stable sort of the index order gives). While the
        // bodies are last step's, the sort starts from last step's order and moves only the few that overtook.
        EnsureCapacity(ref bodiesByIndex, movingBodyCount);
        EnsureCapacity(ref bodiesAlongX, movingBodyCount);
        var listed = movingBodies.AsSpan(0, movingBodyCount);
        var kept = bodiesAlongXCount == movingBodyCount && listed.SequenceEqual(bodiesByIndex.AsSpan(0, movingBodyCount));
        if (kept)
        {
            bodiesAlongX.AsSpan(0, movingBodyCount).CopyTo(listed);
        }
        else
        {
            listed.CopyTo(bodiesByIndex);
            bodiesAlongXCount = movingBodyCount;
        }

        for (var k = 0; k < movingBodyCount; k++)
        {
            movingBodyMinX[k] = bodyBounds[movingBodies[k]].Min.X;
        }

        for (var k = 1; k < movingBodyCount; k++)
        {
            var body = movingBodies[k];
            var key = movingBodyMinX[k];
            var j = k - 1;
            while (j >= 0 && (movingBodyMinX[j] > key || (movingBodyMinX[j] == key && movingBodies[j] > body)))
            {
                movingBodies[j + 1] = movingBodies[j];
                movingBodyMinX[j + 1] = movingBodyMinX[j];
                j--;
            }

            movingBodies[j + 1] = body;
            movingBodyMinX[j + 1] = key;
        }

        listed.CopyTo(bodiesAlongX);

        for (var k = 0; k < movingBodyCount; k++)
        {
            var first = movingBodies[k];
            var maxX = bodyBounds[first].Max.X;
            for (var m = k + 1; m < movingBodyCount && movingBodyMinX[m] <= maxX; m++)
            {
                var second = movingBodies[m];
                if (bodyBounds[first].Overlaps(bodyBounds[second]) && MayMeet(first, second))
                {
                    AddShapePairs(first, second);
                }
            }
        }
    }

    private void AddShapePairs(int first, int second)
    {
        // Only the shapes that reach into the other body's bounds can meet one of its shapes.
        var reachFirst = GatherReaching(first, bodyBounds[second], 0);
        var reachSecond = GatherReaching(second, bodyBounds[first], reachFirst);
        for (var i = 0; i < reachFirst; i++)
        {
            var a = reachingShapes[i];
            for (var j = reachFirst; j < reachSecond; j++)
            {
                var b = reachingShapes[j];
                if (Shapes[a].SweptBounds.Overlaps(Shapes[b].SweptBounds))
                {
                    var ra = shapeRanks[a];
                    var rb = shapeRanks[b];
                    EnsureCapacity(ref candidatePairs, candidateCount + 1);
                    candidatePairs[candidateCount++] = ((long)Math.Min(ra, rb) << 32) | (uint)Math.Max(ra, rb);
                }
            }
        }
    }

    private int GatherReaching(int body, in Aabb other, int count)
    {
        var end = bodyShapeStarts[body + 1];
        for (var i = bodyShapeStarts[body]; i < end; i++)
        {
            var shape = bodyShapes[i];
            if (Shapes[shape].SweptBounds.Overlaps(other))
            {
                EnsureCapacity(ref reachingShapes, count + 1);
                reachingShapes[count++] = shape;
            }
        }

        return count;
    }

    /// <summary>The moving shapes along x as the last step's broad phase left them (sorted from the step before's order).</summary>
    internal ReadOnlySpan<int> ShapesAlongX => sortedDynamic.AsSpan(0, sortedCount);

    /// <summary>The moving bodies along x as the last step's broad phase left them, and the min x of each one's bounds.</summary>
    internal ReadOnlySpan<int> BodiesAlongX => movingBodies.AsSpan(0, movingBodyCount);

    internal ReadOnlySpan<float> BodiesAlongXMinX => movingBodyMinX.AsSpan(0, movingBodyCount);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool Contains(in Aabb outer, in Aabb inner) =>
        outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Min.Z <= inner.Min.Z
        && outer.Max.X >= inner.Max.X && outer.Max.Y >= inner.Max.Y && outer.Max.Z >= inner.Max.Z;
}
