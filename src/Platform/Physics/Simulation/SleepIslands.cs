namespace Platform.Physics.Simulation;

/// <summary>
/// The islands of bodies that can only fall asleep together: a union-find over the body slots, joined
/// along the step's touching contacts and whole joints, with each island's shortest rest. Valid from
/// <see cref="Start"/> to the end of the sleep pass that called it; the next pass starts over. The
/// numbers handed to islands that fall asleep stay unique for the world's life.
/// </summary>
internal sealed class SleepIslands
{
    private int[] parent = new int[64];
    private float[] shortestRest = new float[64];
    private int[] ids = new int[64];
    private int lastId;

    /// <summary>A number no island had before (for a body put to sleep on its own, too).</summary>
    public int NewId() => ++lastId;

    /// <summary>Every body slot an island of its own that has rested for ever and has no number yet.</summary>
    public void Start(int bodyCount)
    {
        PhysicsCore.EnsureCapacity(ref parent, bodyCount);
        PhysicsCore.EnsureCapacity(ref shortestRest, bodyCount);
        PhysicsCore.EnsureCapacity(ref ids, bodyCount);
        for (var i = 0; i < bodyCount; i++)
        {
            parent[i] = i;
            shortestRest[i] = float.PositiveInfinity;
            ids[i] = 0;
        }
    }

    public void Join(int a, int b)
    {
        var ra = Root(a);
        var rb = Root(b);
        if (ra != rb)
        {
            // The lower index becomes the root: the same islands whatever the order of the pairs.
            parent[Math.Max(ra, rb)] = Math.Min(ra, rb);
        }
    }

    /// <summary>The body's island stays awake this step (a wheel of it drives or spins).</summary>
    public void KeepAwake(int body) => shortestRest[Root(body)] = 0f;

    /// <summary>The body's island has rested no longer than the body has.</summary>
    public void NoteRest(int body, float restTime)
    {
        var root = Root(body);
        shortestRest[root] = MathF.Min(shortestRest[root], restTime);
    }

    /// <summary>
    /// Whether every body of the body's island has rested at least timeToSleep; if so, the island's
    /// number (the first body asked for gives it one).
    /// </summary>
    public bool HasRested(int body, float timeToSleep, out int id)
    {
        var root = Root(body);
        if (shortestRest[root] >= timeToSleep)
        {
            if (ids[root] == 0)
            {
                ids[root] = NewId();
            }

            id = ids[root];
            return true;
        }

        id = 0;
        return false;
    }

    private int Root(int body)
    {
        while (parent[body] != body)
        {
            parent[body] = parent[parent[body]];
            body = parent[body];
        }

        return body;
    }
}
