using System.Runtime.CompilerServices;

namespace Platform.Physics.Simulation;

// The broad phase: the moving shapes against the static level through their bodies' level leaves, and
// against each other by bodies first (sweep and prune along x), then the shapes that reach into the other
// body's bounds. Every pair found goes to the pair stage (ConsiderPair) in a fixed order.
internal sealed partial class PhysicsCore
{
    // The moving shapes along x and their ranks: valid from this step's sort to the next.
    private readonly MovingShapeOrder shapeOrder = new();

    // Each body's moving shapes in one run: valid while the same shapes move (see BodyShapeRuns).
    private readonly BodyShapeRuns bodyShapeRuns = new();

    // Each body's level leaves near its solid shapes: valid while the tree stands and the body stays in its box.
    private readonly LevelLeafCache levelLeaves = new();

    // By body, this step's bounds of its moving shapes' swept bounds, and whether its solid shapes are near
    // any level leaf: valid from the bounding pass to the next step's (queries read the bounds in between).
    private Aabb[] bodyBounds = new Aabb[64];
    private bool[] bodyMeetsLevel = new bool[64];

    // This step's moving bodies with bounds: in index order after the bounding pass, along x after the
    // sort, with each one's min x beside it. Queries walk them until the world's shapes change.
    private int[] movingBodies = new int[64];
    private float[] movingBodyMinX = new float[64];
    private int movingBodyCount;

    // Last step's moving bodies in index order and along x: while this step's are the same bodies, the
    // sort starts from there.
    private int[] lastBodiesByIndex = new int[64];
    private int[] lastBodiesAlongX = new int[64];
    private int lastBodyCount = -1;

    // Scratch of a pair of bodies: the shapes of each that reach into the other's bounds.
    private int[] reachingShapes = new int[256];

    // This step's pairs of moving shapes as (lower rank along x << 32 | higher rank), sorted before use.
    private long[] candidatePairs = new long[1024];
    private int candidateCount;

    /// <summary>The moving shapes along x as the last step's broad phase left them (sorted from the step before's order).</summary>
    internal ReadOnlySpan<int> ShapesAlongX => shapeOrder.Shapes;

    /// <summary>The moving bodies along x as the last step's broad phase left them, and the min x of each one's bounds.</summary>
    internal ReadOnlySpan<int> BodiesAlongX => movingBodies.AsSpan(0, movingBodyCount);

    internal ReadOnlySpan<float> BodiesAlongXMinX => movingBodyMinX.AsSpan(0, movingBodyCount);

    /// <summary>A moving body's bounds of its moving shapes' swept bounds, as the last bounding pass found them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref readonly Aabb BodyBounds(int body) => ref bodyBounds[body];

    /// <summary>A body's moving shapes, as the last step's broad phase grouped them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ReadOnlySpan<int> MovingShapesOf(int body) => bodyShapeRuns.Of(body);

    /// <summary>A shape came, went or changed body, or a body changed kind: the next pair finding groups the moving shapes by body anew.</summary>
    internal void MarkShapeRunsStale() => bodyShapeRuns.Invalidate();

    /// <summary>
    /// Broad phase and narrow phase: moving shapes against the static tree, and against each other
    /// by sweep and prune along x; every surviving pair gets its manifold, warm-started from the
    /// same pair's manifold of the last step.
    /// </summary>
    internal void FindPairsAndCollide()
    {
        UpdateJointFilter();
        var oldCount = StartPairs();
        StartTriggerOverlaps();

        var moving = DynamicShapes.AsSpan(0, DynamicShapeCount);
        shapeOrder.Sort(moving, SweptMinX, ShapeCount, bodyShapeRuns);
        bodyShapeRuns.Update(moving, Shapes, BodyCount);
        levelLeaves.StartStep(StaticTree, BodyCount);
        BoundMovingBodies();

        PairWithLevel(oldCount);
        PairMovingBodies(oldCount);
    }

    /// <summary>
    /// Each moving body's bounds over its run of shapes, the level leaves near its solid shapes, and the
    /// list of moving bodies with bounds, in index order. Shapes with undefined bounds meet nothing and are
    /// left out of their body's bounds.
    /// </summary>
    /// <remarks>
    /// One pass over the bodies for their bounds and level leaves, free slots passed over at once; a body's
    /// bounds united over its own run (the same unions in the same order as one pass over the moving shapes)
    /// with the body's boxes kept in registers. No figure of their own was recorded; BroadPhaseOrderTests
    /// checks the bodies' keys against the shapes' bounds at every step, AabbTests the unions' bits.
    /// </remarks>
    private void BoundMovingBodies()
    {
        EnsureCapacity(ref bodyBounds, BodyCount);
        EnsureCapacity(ref bodyMeetsLevel, BodyCount);
        EnsureCapacity(ref movingBodies, BodyCount);
        EnsureCapacity(ref movingBodyMinX, BodyCount);
        movingBodyCount = 0;
        MovingBodiesListedAnew();

        var shapes = Shapes;
        var runShapes = bodyShapeRuns.Shapes;
        bodyBounds[WorldBody] = Aabb.Empty;
        for (var b = 1; b < BodyCount; b++)
        {
            var start = bodyShapeRuns.Start(b);
            var end = bodyShapeRuns.End(b);
            bodyMeetsLevel[b] = false;
            if (start == end)
            {
                // No moving shape (a free slot, the level's parts): nothing to bound, near nothing.
                bodyBounds[b] = Aabb.Empty;
                continue;
            }

            var all = Aabb.Empty;
            var solid = Aabb.Empty;
            for (var k = start; k < end; k++)
            {
                ref var s = ref shapes[runShapes[k]];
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
            if (solid.Min.X <= solid.Max.X)
            {
                bodyMeetsLevel[b] = levelLeaves.Gather(b, solid, StaticTree);
            }

            if (all.Min.X <= all.Max.X)
            {
                movingBodies[movingBodyCount++] = b;
            }
        }
    }

    /// <summary>
    /// Moving shapes against the static level (wheels meet it through their suspension only): each solid
    /// shape takes, in the tree's order, those of its body's level leaves that its bounds meet.
    /// </summary>
    private void PairWithLevel(int oldCount)
    {
        var leaves = levelLeaves.Leaves;
        for (var k = 0; k < DynamicShapeCount; k++)
        {
            var shape = DynamicShapes[k];
            var body = Shapes[shape].Body;
            if (Shapes[shape].Kind == ShapeKind.Wheel || !bodyMeetsLevel[body])
            {
                continue;
            }

            var swept = Shapes[shape].SweptBounds;
            var end = levelLeaves.End(body);
            for (var q = levelLeaves.Start(body); q < end; q++)
            {
                var leaf = leaves[q];
                if (StaticTree.LeafBounds(leaf).Overlaps(swept))
                {
                    ConsiderPair(shape, StaticTree.LeafShape(leaf), oldCount);
                }
            }
        }
    }

    /// <summary>
    /// Moving shapes against each other: bodies first, then the shapes of each overlapping pair of bodies
    /// that reach into the other's bounds. The pairs are taken in the order of the shapes along x, so the
    /// solver sees them in the same order whichever way they were found.
    /// </summary>
    private void PairMovingBodies(int oldCount)
    {
        FindBodyPairs();
        candidatePairs.AsSpan(0, candidateCount).Sort();
        for (var i = 0; i < candidateCount; i++)
        {
            var a = shapeOrder.ShapeAt((int)(candidatePairs[i] >> 32));
            var b = shapeOrder.ShapeAt((int)(candidatePairs[i] & 0xFFFFFFFF));
            ConsiderPair(Math.Min(a, b), Math.Max(a, b), oldCount);
        }
    }

    /// <summary>Every overlapping pair of moving shapes of different bodies, as their two ranks along x.</summary>
    private void FindBodyPairs()
    {
        candidateCount = 0;
        SortMovingBodiesAlongX();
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

    /// <summary>
    /// The moving bodies sorted by the min x of their bounds, then by index (the order a stable sort of the
    /// index order gives), each one's min x beside it.
    /// </summary>
    /// <remarks>
    /// While the bodies are last step's, the sort starts from last step's order and moves only the few
    /// that overtook: the same key, so the same order, as BroadPhaseOrderTests checks (bodies and keys) at
    /// every step. No figure of its own was recorded.
    /// </remarks>
    private void SortMovingBodiesAlongX()
    {
        EnsureCapacity(ref lastBodiesByIndex, movingBodyCount);
        EnsureCapacity(ref lastBodiesAlongX, movingBodyCount);
        var listed = movingBodies.AsSpan(0, movingBodyCount);
        var isSameBodies = lastBodyCount == movingBodyCount && listed.SequenceEqual(lastBodiesByIndex.AsSpan(0, movingBodyCount));
        if (isSameBodies)
        {
            lastBodiesAlongX.AsSpan(0, movingBodyCount).CopyTo(listed);
        }
        else
        {
            listed.CopyTo(lastBodiesByIndex);
            lastBodyCount = movingBodyCount;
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

        listed.CopyTo(lastBodiesAlongX);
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
                    var ra = shapeOrder.RankOf(a);
                    var rb = shapeOrder.RankOf(b);
                    EnsureCapacity(ref candidatePairs, candidateCount + 1);
                    candidatePairs[candidateCount++] = ((long)Math.Min(ra, rb) << 32) | (uint)Math.Max(ra, rb);
                }
            }
        }
    }

    /// <summary>Appends to the reaching shapes, after count, the body's shapes whose bounds meet the other box.</summary>
    private int GatherReaching(int body, in Aabb other, int count)
    {
        var runShapes = bodyShapeRuns.Shapes;
        var end = bodyShapeRuns.End(body);
        for (var i = bodyShapeRuns.Start(body); i < end; i++)
        {
            var shape = runShapes[i];
            if (Shapes[shape].SweptBounds.Overlaps(other))
            {
                EnsureCapacity(ref reachingShapes, count + 1);
                reachingShapes[count++] = shape;
            }
        }

        return count;
    }
}
