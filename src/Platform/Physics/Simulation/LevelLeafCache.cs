namespace Platform.Physics.Simulation;

/// <summary>
/// For each moving body, the static tree's leaves within a box around its solid shapes, in the tree's
/// order. A body's list is valid while the tree is not rebuilt and the body's solid bounds stay inside
/// the box it was gathered for; then its shapes take their level pairs from it instead of each walking
/// the tree.
/// </summary>
/// <remarks>
/// A shape's leaves are those of its body's list that its bounds meet, in the list's order: the same set
/// in the same order as its own tree query. Gathered once per body (and kept while the body stays in its
/// box) instead of once per shape: part of "pair finding and bounds 12.7 -> 10.7 % of a frame". Held by
/// LevelContactTests (a box flying far from where it started meets the wall at the end; a wall added or
/// moved in front of a sliding box stops it) and the seeded whole-match fingerprints of bench --match-time.
/// </remarks>
internal sealed class LevelLeafCache
{
    // Metres a body's box reaches beyond its solid shapes: a fast car keeps it for a few steps.
    private const float Reach = 2f;

    // By body: its list is leaves[starts .. ends), gathered for boxes[body]; current while its stamp is the cache's.
    private int[] starts = new int[64];
    private int[] ends = new int[64];
    private Aabb[] boxes = new Aabb[64];
    private int[] stamps = new int[64];
    private int stamp = 1;
    private int[] leaves = new int[256];
    private int leafCount;
    private int treeVersion = -1;

    /// <summary>The lists one after another; body b's runs from <see cref="Start"/>(b) to <see cref="End"/>(b).</summary>
    public int[] Leaves => leaves;

    public int Start(int body) => starts[body];

    public int End(int body) => ends[body];

    /// <summary>
    /// Makes room for the step's bodies; a rebuilt tree has other leaves, and a buffer grown long with
    /// bodies' older lists starts over: every body's list is then gathered anew.
    /// </summary>
    public void StartStep(StaticTree tree, int bodyCount)
    {
        PhysicsCore.EnsureCapacity(ref starts, bodyCount);
        PhysicsCore.EnsureCapacity(ref ends, bodyCount);
        PhysicsCore.EnsureCapacity(ref boxes, bodyCount);
        PhysicsCore.EnsureCapacity(ref stamps, bodyCount);
        if (treeVersion != tree.Version || leafCount > (8 * tree.Count) + 1024)
        {
            treeVersion = tree.Version;
            leafCount = 0;
            if (++stamp == int.MaxValue)
            {
                Array.Clear(stamps);
                stamp = 1;
            }
        }
    }

    /// <summary>
    /// The body's list for its solid shapes' bounds this step (gathered anew when it is not current or the
    /// bounds left its box); whether the list holds any leaf.
    /// </summary>
    public bool Gather(int body, in Aabb solid, StaticTree tree)
    {
        if (stamps[body] != stamp || !boxes[body].Contains(solid))
        {
            var box = solid.Expanded(Reach);
            PhysicsCore.EnsureCapacity(ref leaves, leafCount + tree.Count);
            boxes[body] = box;
            stamps[body] = stamp;
            starts[body] = leafCount;
            leafCount += tree.QueryLeaves(box, leaves, leafCount);
            ends[body] = leafCount;
        }

        return ends[body] > starts[body];
    }
}
