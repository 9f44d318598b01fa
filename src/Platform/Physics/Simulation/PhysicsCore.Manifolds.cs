using Platform.Mathematics;

namespace Platform.Physics.Simulation;

// Pairs and manifolds with warm starting: a pair the broad phase found passes the pair filter, meets in the
// narrow phase (Collide), and gets its manifold, warm-started from the same pair's manifold of the last step
// and filed under its pair of sides (a body, or a static collider) for the contact events.
internal sealed partial class PhysicsCore
{
    /// <summary>This step's manifolds, from the pair finding on; the contact solver writes their impulses back.</summary>
    public Manifold[] Manifolds = new Manifold[256];

    public int ManifoldCount;

    /// <summary>This step's pairs of sides, each with its chain of manifolds; what the contact events report.</summary>
    public ContactPairRecord[] Pairs = new ContactPairRecord[128];

    public int PairCount;

    // Last step's manifolds and pairs, kept through this step's pair finding (the warm start reads the
    // manifolds, the events the pairs that touched); the lists swap with this step's at each start.
    private Manifold[] oldManifolds = new Manifold[256];
    private ContactPairRecord[] oldPairs = new ContactPairRecord[128];
    private readonly IndexMap previousManifolds = new(256);
    private readonly IndexMap previousPairs = new(128);

    // This step's pairs by their key of two sides, filled as manifolds are filed.
    private readonly IndexMap pairMap = new(128);

    // What the narrow phase found for the pair being considered.
    private ContactSet narrowPhaseContacts;

    /// <summary>Whether the pair of sides with this key touched in the last step (valid from this step's pair finding on).</summary>
    private bool TouchedLastStep(long pairKey) => previousPairs.TryGet(pairKey, out _);

    /// <summary>
    /// Last step's manifolds and pairs become the old ones (found by their shapes' and sides' keys), and
    /// this step's start empty; returns how many old manifolds there are.
    /// </summary>
    private int StartPairs()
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
        var previousPairCount = PairCount;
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
        return oldCount;
    }

    /// <summary>
    /// One pair of shapes from the broad phase: dropped by the pair filter, an overlap for a trigger, last
    /// step's manifold kept for two sleepers, or the narrow phase's contacts made a manifold.
    /// </summary>
    private void ConsiderPair(int shapeA, int shapeB, int oldCount)
    {
        if (!ShouldCollide(shapeA, shapeB))
        {
            return;
        }

        ref var a = ref Shapes[shapeA];
        ref var b = ref Shapes[shapeB];
        if (a.IsTrigger || b.IsTrigger)
        {
            RecordTriggerOverlap(shapeA, shapeB);
            return;
        }

        ref var ba = ref Bodies[a.Body];
        ref var bb = ref Bodies[b.Body];
        if (!ba.IsSimulated && !bb.IsSimulated)
        {
            // Sleeping against the level or another sleeper: keep last step's contacts, so the pair
            // stays touching and raises no second contact begin when it wakes.
            if (previousManifolds.TryGet(Manifold.Key(shapeA, shapeB), out var kept))
            {
                AddKeptManifold(oldManifolds[kept]);
            }

            return;
        }

        var margin = ba.SpeculativeMargin + bb.SpeculativeMargin + LinearSlop + 0.01f;
        Collide.Shapes(a, b, margin, ref narrowPhaseContacts);
        if (narrowPhaseContacts.Count == 0)
        {
            return;
        }

        WakeOnContact(a.Body, b.Body, narrowPhaseContacts);

        // Built in its slot of the list: a manifold is large, and a copy per pair shows (with the shapes'
        // kept placement and inlined bounds, "pair finding's share -1.3 % of a frame").
        EnsureCapacity(ref Manifolds, ManifoldCount + 1);
        var index = ManifoldCount++;
        ref var m = ref Manifolds[index];
        m = default;
        m.ShapeA = shapeA;
        m.ShapeB = shapeB;
        m.BodyA = a.Body;
        m.BodyB = b.Body;
        m.Normal = narrowPhaseContacts.Normal;
        m.PointCount = narrowPhaseContacts.Count;
        m.Friction = CombineFriction(a, b, useStatic: true);
        m.Restitution = CombineMaterial(a.Bounciness, b.Bounciness, Prevailing(a.BounceCombine, b.BounceCombine));
        m.SolvedBodies = Manifold.Solved(ba, bb);
        // A body's inverse rotation was found at the step's start, and nothing turned it since: the same
        // inverse as finding it here (no figure and no test of its own: the seeded whole-match fingerprints
        // of bench --match-time stayed the same). The world body is never prepared, so its own is found here.
        var inverseA = a.Body != WorldBody ? ba.StartRotationInverse : Quaternion.Inverse(ba.Rotation);
        var inverseB = b.Body != WorldBody ? bb.StartRotationInverse : Quaternion.Inverse(bb.Rotation);
        previousManifolds.TryGet(Manifold.Key(shapeA, shapeB), out var previous);

        // Last step's impulses carry over only while the pair meets the same way: a light part that
        // turned since would take them at other points along another normal and be flung.
        if (previous >= 0 && previous < oldCount && Vector3.Dot(oldManifolds[previous].Normal, m.Normal) < WarmStartNormalCosine)
        {
            previous = -1;
        }

        for (var p = 0; p < narrowPhaseContacts.Count; p++)
        {
            ref var point = ref m.Contacts[p];
            point.Position = narrowPhaseContacts.Points[p];
            point.Separation = narrowPhaseContacts.Separations[p];
            point.LocalA = inverseA * (point.Position - ba.Position);
            point.LocalB = inverseB * (point.Position - bb.Position);
            if (previous >= 0 && previous < oldCount)
            {
                WarmStartFrom(ref point, oldManifolds[previous]);
                m.SolvedBodies = oldManifolds[previous].SolvedBodies;
            }
        }

        FileUnderPair(index);
    }

    /// <summary>Matches a new contact with the nearest old one of the same pair within 5 cm on both bodies (in each one's frame).</summary>
    private static void WarmStartFrom(ref ManifoldPoint point, in Manifold old)
    {
        var best = 0.05f * 0.05f;
        var match = -1;
        var localA = VectorLanes.Load(point.LocalA);
        var localB = VectorLanes.Load(point.LocalB);
        for (var i = 0; i < old.PointCount; i++)
        {
            // In lanes: the differences' squared lengths summed as Vector3 sums them (no figure and no test
            // of its own: the seeded whole-match fingerprints of bench --match-time stayed the same).
            var da = VectorLanes.Load(old.Contacts[i].LocalA) - localA;
            var db = VectorLanes.Load(old.Contacts[i].LocalB) - localB;
            var d = MathF.Max(VectorLanes.Dot(da, da), VectorLanes.Dot(db, db));
            if (d < best)
            {
                best = d;
                match = i;
            }
        }

        if (match >= 0)
        {
            point.NormalImpulse = old.Contacts[match].NormalImpulse;
            point.TangentImpulse1 = old.Contacts[match].TangentImpulse1;
            point.TangentImpulse2 = old.Contacts[match].TangentImpulse2;
        }
    }

    private void AddKeptManifold(in Manifold m)
    {
        EnsureCapacity(ref Manifolds, ManifoldCount + 1);
        var index = ManifoldCount++;
        Manifolds[index] = m;
        FileUnderPair(index);
    }

    /// <summary>Files the manifold at the index under its pair of sides (a body, or a static collider).</summary>
    private void FileUnderPair(int index)
    {
        ref var added = ref Manifolds[index];
        var sideA = SideKey(added.ShapeA);
        var sideB = SideKey(added.ShapeB);
        var key = ((long)Math.Min(sideA, sideB) << 32) | (uint)Math.Max(sideA, sideB);
        if (!pairMap.TryGet(key, out var pair))
        {
            EnsureCapacity(ref Pairs, PairCount + 1);
            pair = PairCount++;
            var first = sideA <= sideB ? added.BodyA : added.BodyB;
            var second = sideA <= sideB ? added.BodyB : added.BodyA;
            Pairs[pair] = new ContactPairRecord
            {
                Key = key,
                BodyA = first,
                BodyB = second,
                FirstManifold = -1,
                RelativeVelocity = Bodies[second].Velocity - Bodies[first].Velocity,
            };
            pairMap.Set(key, pair);
        }

        added.EventPair = pair;
        added.NextInEventPair = Pairs[pair].FirstManifold;
        Pairs[pair].FirstManifold = index;
    }

    /// <summary>A body's colliders form one side; a static collider is a side of its own.</summary>
    internal int SideKey(int shape)
    {
        var body = Shapes[shape].Body;
        return body != WorldBody ? body : (1 << 24) + shape;
    }

    internal float CombineFriction(in ShapeState a, in ShapeState b, bool useStatic)
    {
        var mode = Prevailing(a.FrictionCombine, b.FrictionCombine);
        return useStatic ? CombineMaterial(a.StaticFriction, b.StaticFriction, mode) : CombineMaterial(a.DynamicFriction, b.DynamicFriction, mode);
    }

    /// <summary>
    /// The mode of two that applies: Maximum over Multiply over Minimum over Average. By rank, not by the
    /// enum's values, which put Minimum (2) above Multiply (1).
    /// </summary>
    internal static PhysicsMaterialCombine Prevailing(PhysicsMaterialCombine a, PhysicsMaterialCombine b)
        => Rank(a) >= Rank(b) ? a : b;

    private static int Rank(PhysicsMaterialCombine mode) => mode switch
    {
        PhysicsMaterialCombine.Minimum => 1,
        PhysicsMaterialCombine.Multiply => 2,
        PhysicsMaterialCombine.Maximum => 3,
        _ => 0,
    };

    internal static float CombineMaterial(float a, float b, PhysicsMaterialCombine mode) => mode switch
    {
        PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
        PhysicsMaterialCombine.Multiply => a * b,
        PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
        _ => 0.5f * (a + b),
    };

    /// <summary>Forgets cached contacts of a body or a shape (when it is removed or moved to another body).</summary>
    private void DropManifoldsOf(int body, int shape)
    {
        var write = 0;
        for (var i = 0; i < ManifoldCount; i++)
        {
            ref var m = ref Manifolds[i];
            var drop = (body >= 0 && (m.BodyA == body || m.BodyB == body)) || (shape >= 0 && (m.ShapeA == shape || m.ShapeB == shape));
            if (!drop)
            {
                Manifolds[write++] = m;
            }
        }

        if (write != ManifoldCount)
        {
            ManifoldCount = write;

            // The pair records point into the manifold list; rebuild their chains.
            for (var p = 0; p < PairCount; p++)
            {
                Pairs[p].FirstManifold = -1;
            }

            for (var i = 0; i < ManifoldCount; i++)
            {
                ref var m = ref Manifolds[i];
                if (m.EventPair < PairCount)
                {
                    m.NextInEventPair = Pairs[m.EventPair].FirstManifold;
                    Pairs[m.EventPair].FirstManifold = i;
                }
            }
        }
    }
}
