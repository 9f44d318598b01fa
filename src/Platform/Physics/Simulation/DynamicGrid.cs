namespace Platform.Physics.Simulation;

/// <summary>
/// A hash grid over the ground plane (x, z) of the moving shapes' swept bounds, rebuilt every step
/// in linear time, so wheel casts and queries find nearby moving shapes without scanning them all.
/// </summary>
internal sealed class DynamicGrid
{
    /// <summary>Cell edge, metres: about a car's length.</summary>
    public const float CellSize = 4f;

    private const int BucketCount = 1024;
    private readonly int[] heads = new int[BucketCount];
    private int[] next = new int[1024];
    private int[] shapes = new int[1024];
    private int[] seen = new int[256];
    private int entryCount;
    private int stamp;

    public bool IsValid { get; set; }

    public void Clear()
    {
        Array.Fill(heads, -1);
        entryCount = 0;
        IsValid = true;
    }

    public void Insert(int shape, in Aabb bounds)
    {
        Cells(bounds, out var x0, out var z0, out var x1, out var z1);

        // A shape too big for the grid (a long wall on a kinematic body) is kept in one overflow bucket.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 64)
        {
            Add(BucketCount - 1, shape);
            return;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                Add(Bucket(x, z), shape);
            }
        }
    }

    /// <summary>Appends the shapes of every cell the box touches to results (each once); returns the new count.</summary>
    public int Query(in Aabb box, ref int[] results, int count, ShapeState[] shapeStates, int shapeCount, int ignoreBody)
    {
        if (seen.Length < shapeCount)
        {
            seen = new int[shapeCount * 2];
        }

        stamp++;
        if (stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }

        Cells(box, out var x0, out var z0, out var x1, out var z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > BucketCount)
        {
            // A huge query box: every bucket.
            for (var b = 0; b < BucketCount; b++)
            {
                count = Collect(b, ref results, count, shapeStates, ignoreBody);
            }

            return count;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                count = Collect(Bucket(x, z), ref results, count, shapeStates, ignoreBody);
            }
        }

        return Collect(BucketCount - 1, ref results, count, shapeStates, ignoreBody);
    }

    private int Collect(int bucket, ref int[] results, int count, ShapeState[] shapeStates, int ignoreBody)
    {
        for (var e = heads[bucket]; e >= 0; e = next[e])
        {
            var shape = shapes[e];

            // A wheel's own car fills the cells around it: skip it before anything else.
            if (seen[shape] != stamp && shapeStates[shape].Body != ignoreBody)
            {
                seen[shape] = stamp;
                PhysicsCore.EnsureCapacity(ref results, count + 1);
                results[count++] = shape;
            }
        }

        return count;
    }

    private void Add(int bucket, int shape)
    {
        PhysicsCore.EnsureCapacity(ref next, entryCount + 1);
        PhysicsCore.EnsureCapacity(ref shapes, entryCount + 1);
        shapes[entryCount] = shape;
        next[entryCount] = heads[bucket];
        heads[bucket] = entryCount;
        entryCount++;
    }

    private static void Cells(in Aabb box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(box.Min.X);
        z0 = Cell(box.Min.Z);
        x1 = Cell(box.Max.X);
        z1 = Cell(box.Max.Z);
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / CellSize);

    private static int Bucket(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) % (BucketCount - 1));
}
