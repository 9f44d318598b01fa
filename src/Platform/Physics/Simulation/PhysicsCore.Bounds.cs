using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Platform.Mathematics;

namespace Platform.Physics.Simulation;

// Predicting bounds and placing shapes: each body's speculative margin, every shape placed at its body's pose
// and bounded, moving shapes swept by their speed and margin, the static tree rebuilt when the level changed
// (this stage alone builds it, for the step and for queries between steps); at the step's end the shapes
// that moved placed where the step left them.
internal sealed partial class PhysicsCore
{
    /// <summary>The shapes of the level and of kinematic bodies, for the broad phase, the wheel casts and the queries.</summary>
    internal readonly StaticTree StaticTree = new();

    /// <summary>This step's shapes in use on dynamic bodies, in index order: valid from the bounds' prediction to the next one.</summary>
    internal int[] DynamicShapes = new int[256];

    internal int DynamicShapeCount;

    // The shapes in use on bodies that are not dynamic (the level's, kinematic bodies'), which the static
    // tree holds, and how many of them are kinematic: listed by the bounds' prediction for its step, or for
    // a query between steps that finds the tree stale; valid until the next listing.
    private int[] staticTreeShapes = new int[256];
    private int staticTreeShapeCount;
    private int kinematicShapeCount;

    // By shape, the min x of a moving shape's swept bounds (the broad phase's sort key along x), set with them.
    private float[] sweptMinX = new float[256];

    // Set when a static or kinematic shape came, went or moved: the tree is rebuilt before it is next used.
    private bool staticTreeDirty = true;

    /// <summary>By shape, the min x of a moving shape's swept bounds for this step: valid until the next prediction.</summary>
    internal ReadOnlySpan<float> SweptMinX => sweptMinX;

    /// <summary>A static or kinematic shape came, went or moved: the static tree is built anew before it is next used.</summary>
    internal void MarkStaticTreeStale() => staticTreeDirty = true;

    /// <summary>World poses and bounds of every shape; moving shapes are grown by their speculative margin.</summary>
    internal void PredictBounds(float dt)
    {
        SetSpeculativeMargins(dt);
        PlaceAndSweepShapes(dt);
        if (staticTreeDirty)
        {
            BuildStaticTree();
        }
    }

    /// <summary>
    /// The static tree brought up to date for a query between steps: when it is stale, the standing shapes
    /// listed and placed at their bodies' poses now, and the tree built over them. Between steps a standing
    /// shape sweeps nothing: its swept bounds are its bounds (the next prediction sweeps it again).
    /// </summary>
    internal void EnsureStaticTree()
    {
        if (!staticTreeDirty)
        {
            return;
        }

        EnsureCapacity(ref staticTreeShapes, ShapeCount);
        var staticCount = 0;
        var kinematicCount = 0;
        for (var i = 0; i < ShapeCount; i++)
        {
            ref var s = ref Shapes[i];
            if (!s.InUse || Bodies[s.Body].Kind == BodyKind.Dynamic)
            {
                continue;
            }

            ref var b = ref Bodies[s.Body];
            UpdateShapePose(ref s, b);
            s.SweptBounds = s.Bounds;
            kinematicCount += b.Kind == BodyKind.Kinematic ? 1 : 0;
            staticTreeShapes[staticCount++] = i;
        }

        staticTreeShapeCount = staticCount;
        kinematicShapeCount = kinematicCount;
        BuildStaticTree();
    }

    /// <summary>
    /// Each moving body's speculative margin for the step: how far its surface may travel (its speed, and
    /// its spin at about 2 m from the centre), capped.
    /// </summary>
    private void SetSpeculativeMargins(float dt)
    {
        for (var i = 1; i < BodyCount; i++)
        {
            ref var b = ref Bodies[i];
            if (!b.InUse)
            {
                continue;
            }

            b.SpeculativeMargin = 0f;
            if (b.Kind != BodyKind.Static)
            {
                var linear = b.Velocity.Magnitude * dt;
                var angular = b.AngularVelocity.Magnitude * dt * 2f;
                b.SpeculativeMargin = MathF.Min(linear + angular, MaxSpeculativeMargin);
            }
        }
    }

    /// <summary>
    /// Every shape in use placed and its swept bounds found for the step, listed as moving (on a dynamic
    /// body) or standing (the level, kinematic bodies).
    /// </summary>
    /// <remarks>
    /// A shape still placed from its body's pose, centre, its own local pose and size is not placed again
    /// (most were placed at the end of the last step and have not moved since): with building a pair's
    /// manifold in its slot and inlining the shape bounds, "pair finding's share -1.3 % of a frame". Held by
    /// ShapePlacementTests.ShapeIsPlacedAnewWhenAnyInputChangesEvenInAZerosSign.
    /// </remarks>
    private void PlaceAndSweepShapes(float dt)
    {
        DynamicShapeCount = 0;
        var staticCount = 0;
        var kinematicCount = 0;
        EnsureCapacity(ref QueryBuffer, ShapeCount + 16);
        EnsureCapacity(ref sweptMinX, ShapeCount);
        EnsureCapacity(ref DynamicShapes, ShapeCount);
        EnsureCapacity(ref staticTreeShapes, ShapeCount);
        var shapes = Shapes;
        var bodies = Bodies;
        var moving = DynamicShapes;
        var standing = staticTreeShapes;
        var minX = sweptMinX;
        for (var i = 0; i < ShapeCount; i++)
        {
            ref var s = ref shapes[i];
            if (!s.InUse)
            {
                continue;
            }

            ref var b = ref bodies[s.Body];

            if (!s.IsPlacedFrom(b))
            {
                UpdateShapePose(ref s, b);
            }

            if (b.Kind == BodyKind.Dynamic)
            {
                var swept = s.Bounds.Swept(b.Velocity * dt).Expanded(MathF.Min(b.SpeculativeMargin, 0.25f) + LinearSlop);
                s.SweptBounds = swept;
                minX[i] = swept.Min.X;
                moving[DynamicShapeCount++] = i;
            }
            else
            {
                s.SweptBounds = b.Kind == BodyKind.Kinematic ? s.Bounds.Swept(b.Velocity * dt).Expanded(LinearSlop) : s.Bounds;
                kinematicCount += b.Kind == BodyKind.Kinematic ? 1 : 0;
                standing[staticCount++] = i;
            }
        }

        staticTreeShapeCount = staticCount;
        kinematicShapeCount = kinematicCount;
    }

    /// <summary>
    /// The static tree built anew over the listed standing shapes; it holds their swept bounds, so a moving
    /// platform is found along its path. The tree's only builder.
    /// </summary>
    private void BuildStaticTree()
    {
        StaticTree.Build(staticTreeShapes.AsSpan(0, staticTreeShapeCount), Shapes);
        staticTreeDirty = false;
    }

    /// <summary>
    /// At the step's end, the shapes of the bodies that moved placed where the step left them, for the
    /// queries and the next step; the moving bodies' bounds for queries are found again.
    /// </summary>
    /// <remarks>
    /// A sleeper did not move in the step: its shapes keep the poses found for it at the step's start. The
    /// step's lists hold every shape in use, those of dynamic bodies and the others, so the free slots and
    /// the level are passed over (no figure of their own was recorded). Held by
    /// QueryTests.AQueryRightAfterAStepFindsABodyTheStepKnockedAway and the seeded whole-match fingerprints.
    /// </remarks>
    private void PlaceMovedShapes()
    {
        var shapes = Shapes;
        var bodies = Bodies;
        for (var k = 0; k < DynamicShapeCount; k++)
        {
            ref var s = ref shapes[DynamicShapes[k]];
            ref var b = ref bodies[s.Body];
            if (b.IsSimulated)
            {
                UpdateShapePose(ref s, b);
            }
        }

        if (kinematicShapeCount > 0)
        {
            for (var k = 0; k < staticTreeShapeCount; k++)
            {
                ref var s = ref shapes[staticTreeShapes[k]];
                ref var b = ref bodies[s.Body];
                if (b.Kind == BodyKind.Kinematic)
                {
                    UpdateShapePose(ref s, b);
                }
            }
        }

        MarkQueryBodyBoundsStale();
    }

    /// <summary>Places a shape at its body's pose (its world pose and bounds) and notes what it was placed from.</summary>
    /// <remarks>
    /// In lanes, with the same products, turns and sums as the rotation and vector operators (no figure of
    /// its own was recorded): held bit for bit by ShapePlacementTests.PoseAndBoxBoundsAreTheScalarOperatorsBitForBit.
    /// </remarks>
    internal void UpdateShapePose(ref ShapeState s, in BodyState b)
    {
        if (s.Body == WorldBody)
        {
            s.WorldPosition = s.LocalPosition;
            s.WorldRotation = s.LocalRotation;
        }
        else
        {
            // A wheel's shape too: it sits at the wheel's centre after suspension travel (set by the wheel cast).
            var rotation = QuaternionLanes.Load(b.Rotation);
            var origin = VectorLanes.Load(b.Position) - QuaternionLanes.Rotate(rotation, VectorLanes.Load(b.LocalCenterOfMass));
            s.WorldRotation = QuaternionLanes.Store(QuaternionLanes.Multiply(rotation, QuaternionLanes.Load(s.LocalRotation)));
            s.WorldPosition = VectorLanes.ToVector3(origin + QuaternionLanes.Rotate(rotation, VectorLanes.Load(s.LocalPosition)));
        }

        s.Bounds = ShapeBounds(s);
        s.MarkPlaced(b);
    }

    /// <summary>A shape's bounds at its world pose (inlined where a shape is placed, in lanes for a box).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Aabb ShapeBounds(in ShapeState s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
            {
                var e = BoxReach(QuaternionLanes.Load(s.WorldRotation), VectorLanes.Load(s.HalfExtents));
                var center = VectorLanes.Load(s.WorldPosition);
                return new Aabb(VectorLanes.ToVector3(center - e), VectorLanes.ToVector3(center + e));
            }

            case ShapeKind.Capsule:
            {
                Collide.Segment(s, out var p, out var q);
                var rr = new Vector3(s.Radius, s.Radius, s.Radius);
                return new Aabb(Vector3.Min(p, q) - rr, Vector3.Max(p, q) + rr);
            }

            default:
            {
                var rr = new Vector3(s.Radius, s.Radius, s.Radius);
                return new Aabb(s.WorldPosition - rr, s.WorldPosition + rr);
            }
        }
    }

    /// <summary>A box's reach from its centre along each world axis: (|r0| hx + |r1| hy) + |r2| hz over its rotation's columns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> BoxReach(Vector128<float> q, Vector128<float> h)
    {
        Matrix3.RotationColumns(q, out var c0, out var c1, out var c2);
        return ((Vector128.Abs(c0) * Vector128.Shuffle(h, Vector128.Create(0, 0, 0, 0)))
            + (Vector128.Abs(c1) * Vector128.Shuffle(h, Vector128.Create(1, 1, 1, 1))))
            + (Vector128.Abs(c2) * Vector128.Shuffle(h, Vector128.Create(2, 2, 2, 2)));
    }
}
