namespace Platform.Physics.Simulation;

// The pair filter, before the narrow phase: what never collides (one body's own shapes, two bodies that do not
// move, layers the collision matrix keeps apart, a wheel and the ground it meets through its suspension, two
// triggers, bodies a joint keeps apart).
internal sealed partial class PhysicsCore
{
    /// <summary>For each layer, the mask of layers it collides with.</summary>
    public readonly int[] LayerMasks = new int[32];

    // The pairs of bodies a joint keeps from colliding, by their pair key: rebuilt at the next pair finding
    // after a joint came, went or changed its bodies or its collision switch (jointsDirty).
    private readonly IndexMap jointedBodies = new(16);
    private bool jointsDirty = true;

    /// <summary>A joint came, went or changed its bodies or its collision switch: the jointed pairs are found again at the next pair finding.</summary>
    internal void MarkJointFilterStale() => jointsDirty = true;

    /// <summary>The pair filter: what never collides. Returns false to drop the pair.</summary>
    internal bool ShouldCollide(int shapeA, int shapeB)
    {
        ref var a = ref Shapes[shapeA];
        ref var b = ref Shapes[shapeB];
        if (a.Body == b.Body)
        {
            return false;
        }

        ref var ba = ref Bodies[a.Body];
        ref var bb = ref Bodies[b.Body];
        if (ba.Kind != BodyKind.Dynamic && bb.Kind != BodyKind.Dynamic && !a.IsTrigger && !b.IsTrigger)
        {
            return false;
        }

        if (!ba.DetectCollisions || !bb.DetectCollisions)
        {
            return false;
        }

        if ((LayerMasks[a.Layer] & (1 << b.Layer)) == 0)
        {
            return false;
        }

        // Wheels meet the ground through their suspension; as shapes they only touch other dynamic bodies.
        if ((a.Kind == ShapeKind.Wheel && bb.Kind != BodyKind.Dynamic) || (b.Kind == ShapeKind.Wheel && ba.Kind != BodyKind.Dynamic))
        {
            return false;
        }

        if (a.IsTrigger && b.IsTrigger)
        {
            return false;
        }

        if (jointedBodies.Count > 0 && a.Body != WorldBody && b.Body != WorldBody
            && jointedBodies.TryGet(Manifold.Key(a.Body, b.Body), out _))
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// False for two moving bodies none of whose shapes the pair filter lets meet (jointed, or one of
    /// them detecting no collisions): a car's parts pass their car's shapes over without a pair each.
    /// </summary>
    /// <remarks>
    /// False only where <see cref="ShouldCollide"/> is false for every pair of the two bodies' shapes, so the
    /// same pairs reach the narrow phase: part of "pair finding and bounds 12.7 -> 10.7 % of a frame"; held by
    /// JointTests.JoinedBodiesDoNotCollideWithEachOther and the seeded whole-match fingerprints.
    /// </remarks>
    private bool MayMeet(int first, int second) =>
        Bodies[first].DetectCollisions && Bodies[second].DetectCollisions
        && (jointedBodies.Count == 0 || !jointedBodies.TryGet(Manifold.Key(first, second), out _));

    /// <summary>The jointed pairs brought up to date for this step's pairs.</summary>
    private void UpdateJointFilter()
    {
        if (!jointsDirty)
        {
            return;
        }

        jointedBodies.Clear();
        for (var i = 0; i < JointCount; i++)
        {
            ref var j = ref Joints[i];
            if (j.InUse && !j.EnableCollision && j.BodyA != WorldBody && j.BodyB != WorldBody)
            {
                jointedBodies.Set(Manifold.Key(j.BodyA, j.BodyB), i);
            }
        }

        jointsDirty = false;
    }
}
