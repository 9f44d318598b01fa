using System.Runtime.CompilerServices;

namespace Platform.Physics.Simulation;

/// <summary>
/// The step's moving shapes sorted by the min x of their swept bounds, then by index, and each one's
/// rank in that order. Valid from the step's sort to the next one; the order is also where the next
/// step's sort starts while the same shapes move.
/// </summary>
/// <remarks>
/// Sorting from last step's order by insertion moves only the few shapes that overtook a neighbour, where
/// the broad phase once sorted every shape afresh; it gives exactly the fresh sort's order, as
/// BroadPhaseOrderTests checks at every step of seeded scenes where shapes come and go, bodies sleep and
/// wake and a body's shapes change. No figure of its own was recorded for the kept order; skipping the
/// membership check when the moving shapes are those the body runs were built from came with "pair
/// finding and bounds 12.7 -> 10.7 % of a frame".
/// </remarks>
internal sealed class MovingShapeOrder
{
    private int[] order = new int[256];
    private float[] keys = new float[256];
    private int count;

    // By shape, its place in the order (of this step's moving shapes only).
    private int[] ranks = new int[256];

    // By shape, the stamp of the last membership check that found it among the moving shapes.
    private int[] stamps = new int[256];
    private int stamp;

    /// <summary>The moving shapes along x as the last sort left them.</summary>
    public ReadOnlySpan<int> Shapes => order.AsSpan(0, count);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ShapeAt(int rank) => order[rank];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int RankOf(int shape) => ranks[shape];

    /// <summary>
    /// Sorts this step's moving shapes by their keys (minX, by shape), starting from last step's order when
    /// it holds exactly these shapes.
    /// </summary>
    public void Sort(ReadOnlySpan<int> moving, ReadOnlySpan<float> minX, int shapeCount, BodyShapeRuns runs)
    {
        PhysicsCore.EnsureCapacity(ref order, moving.Length);
        PhysicsCore.EnsureCapacity(ref keys, moving.Length);
        if (!HoldsExactly(moving, shapeCount, runs))
        {
            moving.CopyTo(order);
        }

        count = moving.Length;
        var sorted = order.AsSpan(0, count);
        var sortKeys = keys.AsSpan(0, count);
        for (var k = 0; k < sorted.Length; k++)
        {
            sortKeys[k] = minX[sorted[k]];
        }

        for (var k = 1; k < sorted.Length; k++)
        {
            var shape = sorted[k];
            var key = sortKeys[k];
            var j = k - 1;
            while (j >= 0 && (sortKeys[j] > key || (sortKeys[j] == key && sorted[j] > shape)))
            {
                sorted[j + 1] = sorted[j];
                sortKeys[j + 1] = sortKeys[j];
                j--;
            }

            sorted[j + 1] = shape;
            sortKeys[j + 1] = key;
        }

        PhysicsCore.EnsureCapacity(ref ranks, shapeCount);
        var rankOf = ranks;
        for (var k = 0; k < sorted.Length; k++)
        {
            rankOf[sorted[k]] = k;
        }
    }

    /// <summary>Whether last step's order holds exactly this step's moving shapes (in any order).</summary>
    private bool HoldsExactly(ReadOnlySpan<int> moving, int shapeCount, BodyShapeRuns runs)
    {
        if (count != moving.Length)
        {
            return false;
        }

        // Most steps move the shapes of the last runs, which were last step's too, in the same order.
        if (runs.WereBuiltFrom(moving))
        {
            return true;
        }

        PhysicsCore.EnsureCapacity(ref stamps, shapeCount);
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }

        for (var k = 0; k < moving.Length; k++)
        {
            stamps[moving[k]] = stamp;
        }

        for (var k = 0; k < count; k++)
        {
            var shape = order[k];
            if (shape >= shapeCount || stamps[shape] != stamp)
            {
                return false;
            }
        }

        return true;
    }
}
