using Platform.Mathematics;

namespace Platform.Physics.Simulation;

// Query support: the structures ray, shape and overlap queries walk between steps and in the wheel casts.
// The moving bodies and their shapes are the broad phase's (BodiesAlongX, BodyBounds, MovingShapesOf), the
// static tree is the bounds stage's (EnsureStaticTree): read through those members, built by neither here.
internal sealed partial class PhysicsCore
{
    /// <summary>The shapes a query or a wheel cast found, to be tested exactly: the caller's scratch, valid until the next query.</summary>
    internal int[] QueryBuffer = new int[1024];

    // Whether the moving bodies and their runs of shapes still describe the world's shapes (no shape came,
    // went or changed body and no body changed kind since the last pair finding): queries between steps
    // walk them only then, else every shape.
    private bool movingListsValid;

    // In the order of BodiesAlongX (a query walks them in turn): each one's bounds of its shapes' poses
    // now, and the union of its shapes' layer bits (a query whose mask takes none passes it over whole).
    // Stale after anything moved a moving shape (a step, a pose set, a collider moved on its body) or
    // changed a layer; found again at the first query after that.
    private Aabb[] queryBodyBounds = new Aabb[64];
    private int[] queryBodyLayers = new int[64];
    private bool queryBodyBoundsStale = true;

    // The layer bits of every shape on a dynamic body: a query whose mask takes none of them (the blob
    // under each car, which ignores the cars) skips the moving bodies without finding their bounds.
    // Found again after a shape comes, goes, changes body or layer, or a body changes kind.
    private int dynamicShapeLayers;
    private bool dynamicShapeLayersStale = true;

    // The moving bodies near a run of one body's wheel rays (rayGroupBody -1 when no run is open): valid
    // from BeginMovingRayGroup to EndMovingRayGroup, inside one step's wheel casts.
    private int[] rayGroupBodies = new int[64];
    private int rayGroupBodyCount;
    private int rayGroupBody = -1;
    private Aabb rayGroupBox;

    /// <summary>Brings the query buffer and the static tree up to date for a query between steps (after colliders were added or moved).</summary>
    public void EnsureQueryStructures()
    {
        EnsureCapacity(ref QueryBuffer, ShapeCount + 16);
        EnsureStaticTree();
    }

    /// <summary>A shape went to another layer: the moving bodies' layer bits for queries are found again.</summary>
    internal void ShapeLayerChanged()
    {
        queryBodyBoundsStale = true;
        dynamicShapeLayersStale = true;
    }

    /// <summary>Places a moving body's shape anew after its collider moved on the body, for queries before the next step.</summary>
    internal void RefreshMovedShape(int shape)
    {
        ref var s = ref Shapes[shape];
        UpdateShapePose(ref s, Bodies[s.Body]);
        queryBodyBoundsStale = true;
    }

    /// <summary>Moving shapes moved (a step, a body placed): the moving bodies' bounds for queries are found again at the next one.</summary>
    internal void MarkQueryBodyBoundsStale() => queryBodyBoundsStale = true;

    /// <summary>
    /// A shape came, went or changed body, or a body changed kind: queries scan every moving shape until
    /// the next pair finding lists the moving bodies anew, and the moving shapes' layer bits are found again.
    /// </summary>
    internal void MarkMovingListsStale()
    {
        movingListsValid = false;
        dynamicShapeLayersStale = true;
    }

    /// <summary>The broad phase listed the moving bodies anew: they serve queries again, their bounds found at the first one.</summary>
    private void MovingBodiesListedAnew()
    {
        EnsureCapacity(ref queryBodyBounds, BodyCount);
        EnsureCapacity(ref queryBodyLayers, BodyCount);
        movingListsValid = true;
        queryBodyBoundsStale = true;
    }

    /// <summary>
    /// Appends to the query buffer, after offset, the moving shapes not of ignoreBody whose bounds
    /// meet the box, found through their bodies' bounds; valid inside the step, after the pairs were found.
    /// </summary>
    /// <remarks>
    /// Inside a ray group (a car's four wheel rays) the bodies near the group's box were gathered once for
    /// the four: the same shapes in the same order as the scan below, as
    /// WheelColliderTests.CarsHalfOnALooseSlabFindTheSlabUnderTheWheelsAboveItAndTheFloorUnderTheRest holds.
    /// No figure of its own was recorded.
    /// </remarks>
    internal int MovingShapesNear(in Aabb box, int ignoreBody, int offset)
    {
        if (rayGroupBody >= 0 && ignoreBody == rayGroupBody && rayGroupBox.Contains(box))
        {
            // The group's bodies are those of the scan below that may meet any box within its own, in its order.
            var found = offset;
            for (var k = 0; k < rayGroupBodyCount; k++)
            {
                var body = rayGroupBodies[k];
                if (BodyBounds(body).Overlaps(box))
                {
                    found = AppendShapesNear(body, box, found);
                }
            }

            return found - offset;
        }

        var count = offset;
        var bodies = BodiesAlongX;
        var minX = BodiesAlongXMinX;
        for (var k = 0; k < bodies.Length && minX[k] <= box.Max.X; k++)
        {
            var body = bodies[k];
            if (body != ignoreBody && BodyBounds(body).Overlaps(box))
            {
                count = AppendShapesNear(body, box, count);
            }
        }

        return count - offset;
    }

    /// <summary>
    /// Gathers once, for the wheel rays of ignoreBody whose boxes lie within box, the moving bodies
    /// that MovingShapesNear would scan for them (until EndMovingRayGroup).
    /// </summary>
    internal void BeginMovingRayGroup(in Aabb box, int ignoreBody)
    {
        var bodies = BodiesAlongX;
        var minX = BodiesAlongXMinX;
        EnsureCapacity(ref rayGroupBodies, bodies.Length);
        rayGroupBodyCount = 0;
        rayGroupBox = box;
        rayGroupBody = ignoreBody;
        for (var k = 0; k < bodies.Length && minX[k] <= box.Max.X; k++)
        {
            var body = bodies[k];
            if (body != ignoreBody && BodyBounds(body).Overlaps(box))
            {
                rayGroupBodies[rayGroupBodyCount++] = body;
            }
        }
    }

    internal void EndMovingRayGroup()
    {
        rayGroupBody = -1;
        rayGroupBodyCount = 0;
    }

    private int AppendShapesNear(int body, in Aabb box, int count)
    {
        foreach (var shape in MovingShapesOf(body))
        {
            if (Shapes[shape].Bounds.Overlaps(box))
            {
                EnsureCapacity(ref QueryBuffer, count + 1);
                QueryBuffer[count++] = shape;
            }
        }

        return count;
    }

    /// <summary>
    /// For queries between steps: appends to the query buffer, after offset, the moving shapes not of
    /// ignoreBody whose bounds meet the box, found through their bodies' bounds (those of their poses now);
    /// with a ray (direction and length), bodies the segment misses are passed over. Returns -1 when the
    /// moving shapes changed since the last step, so the caller scans them all.
    /// </summary>
    internal int MovingShapesForQuery(in Aabb box, int ignoreBody, int layerMask, int offset, Vector3 origin, Vector3 inverseDirection, float length, float inflate)
    {
        if (!movingListsValid)
        {
            return -1;
        }

        if ((DynamicShapeLayers() & layerMask) == 0)
        {
            return 0;
        }

        if (queryBodyBoundsStale)
        {
            BoundMovingBodiesForQueries();
        }

        var count = offset;
        var isRay = length >= 0f;
        var bodies = BodiesAlongX;
        for (var k = 0; k < bodies.Length; k++)
        {
            var body = bodies[k];
            ref var bounds = ref queryBodyBounds[k];
            if (body == ignoreBody || (queryBodyLayers[k] & layerMask) == 0 || !bounds.Overlaps(box)
                || (isRay && !(inflate > 0f ? bounds.Expanded(inflate) : bounds).IntersectsRay(origin, inverseDirection, length)))
            {
                continue;
            }

            foreach (var shape in MovingShapesOf(body))
            {
                ref var s = ref Shapes[shape];
                if (s.InUse && Bodies[s.Body].Kind == BodyKind.Dynamic && s.Bounds.Overlaps(box))
                {
                    EnsureCapacity(ref QueryBuffer, count + 1);
                    QueryBuffer[count++] = shape;
                }
            }
        }

        return count - offset;
    }

    /// <summary>Each moving body's bounds of its shapes' poses now and its shapes' layer bits, in the order queries walk them.</summary>
    private void BoundMovingBodiesForQueries()
    {
        var bodies = BodiesAlongX;
        for (var k = 0; k < bodies.Length; k++)
        {
            var bounds = Aabb.Empty;
            var layers = 0;
            foreach (var shape in MovingShapesOf(bodies[k]))
            {
                ref var s = ref Shapes[shape];
                if (s.InUse)
                {
                    layers |= 1 << s.Layer;
                    if (s.Bounds.IsDefined)
                    {
                        bounds = bounds.Union(s.Bounds);
                    }
                }
            }

            queryBodyBounds[k] = bounds;
            queryBodyLayers[k] = layers;
        }

        queryBodyBoundsStale = false;
    }

    /// <remarks>
    /// Skipping the moving bodies for a mask none of their shapes' layers meet (the shadow blob's ray) came
    /// with the blob's other savings: "shadow blob 5.7 -> 3.8 %" of a frame. Held by
    /// QueryTests.AShapeThatBringsANewLayerToTheMovingBodiesIsFoundOnIt and
    /// QueryTests.AMovingBodysLayerChangedBetweenQueriesIsSeenByTheNextOne.
    /// </remarks>
    private int DynamicShapeLayers()
    {
        if (dynamicShapeLayersStale)
        {
            var layers = 0;
            for (var i = 0; i < ShapeCount; i++)
            {
                ref var s = ref Shapes[i];
                if (s.InUse && Bodies[s.Body].Kind == BodyKind.Dynamic)
                {
                    layers |= 1 << s.Layer;
                }
            }

            dynamicShapeLayers = layers;
            dynamicShapeLayersStale = false;
        }

        return dynamicShapeLayers;
    }
}
