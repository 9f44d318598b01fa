using Platform.Mathematics;

namespace Platform.Physics.Simulation;

// Query support: the structures ray, shape and overlap queries walk between steps and in the wheel casts.
internal sealed partial class PhysicsCore
{
    internal int[] QueryBuffer = new int[1024];

    // The moving bodies near a run of one body's wheel rays (rayGroupBody -1 when no run is open).
    private int[] rayGroupBodies = new int[64];
    private int rayGroupBodyCount;
    private int rayGroupBody = -1;
    private Aabb rayGroupBox;
    // In the order of movingBodies (a query walks them in turn): each one's bounds of its shapes' poses
    // now, and the union of its shapes' layer bits (a query whose mask takes none passes it over whole).
    private Aabb[] queryBodyBounds = new Aabb[64];
    private int[] queryBodyLayers = new int[64];

    // The layer bits of every shape on a dynamic body: a query whose mask takes none of them (the blob
    // under each car, which ignores the cars) skips the moving bodies without finding their bounds.
    // Found again after a shape comes, goes, changes body or layer, or a body changes kind.
    private int dynamicLayers;
    private bool dynamicLayersStale = true;

    private bool movingBoundsStale = true;

    /// <summary>Brings the static tree up to date for a query between steps (after colliders were added or moved).</summary>
    public void EnsureQueryStructures()
    {
        EnsureCapacity(ref QueryBuffer, ShapeCount + 16);
        if (!staticTreeDirty)
        {
            return;
        }

        var staticCount = 0;
        for (var i = 0; i < ShapeCount; i++)
        {
            ref var s = ref Shapes[i];
            if (s.InUse && Bodies[s.Body].Kind != BodyKind.Dynamic)
            {
                UpdateShapePose(ref s, Bodies[s.Body]);
                EnsureCapacity(ref staticShapes, staticCount + 1);
                staticShapes[staticCount++] = i;
            }
        }

        StaticTree.Build(staticShapes.AsSpan(0, staticCount), Shapes);
        staticTreeDirty = false;
    }

    /// <summary>A shape went to another layer: the moving bodies' layer bits for queries are found again.</summary>
    internal void ShapeLayerChanged()
    {
        movingBoundsStale = true;
        dynamicLayersStale = true;
    }

    /// <summary>Places a moving body's shape anew after its collider moved on the body, for queries before the next step.</summary>
    internal void RefreshMovedShape(int shape)
    {
        ref var s = ref Shapes[shape];
        UpdateShapePose(ref s, Bodies[s.Body]);
        movingBoundsStale = true;
    }

    /// <summary>
    /// Appends to the query buffer, after offset, the moving shapes not of ignoreBody whose bounds
    /// meet the box, found through their bodies' bounds; valid inside the step, after the pairs were found.
    /// </summary>
    internal int MovingShapesNear(in Aabb box, int ignoreBody, int offset)
    {
        if (rayGroupBody >= 0 && ignoreBody == rayGroupBody && Contains(rayGroupBox, box))
        {
            // The group's bodies are those of the scan below that may meet any box within its own, in its order.
            var found = offset;
            for (var k = 0; k < rayGroupBodyCount; k++)
            {
                var body = rayGroupBodies[k];
                if (bodyBounds[body].Overlaps(box))
                {
                    found = AppendShapesNear(body, box, found);
                }
            }

            return found - offset;
        }

        var count = offset;
        for (var k = 0; k < movingBodyCount && movingBodyMinX[k] <= box.Max.X; k++)
        {
            var body = movingBodies[k];
            if (body != ignoreBody && bodyBounds[body].Overlaps(box))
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
        EnsureCapacity(ref rayGroupBodies, movingBodyCount);
        rayGroupBodyCount = 0;
        rayGroupBox = box;
        rayGroupBody = ignoreBody;
        for (var k = 0; k < movingBodyCount && movingBodyMinX[k] <= box.Max.X; k++)
        {
            var body = movingBodies[k];
            if (body != ignoreBody && bodyBounds[body].Overlaps(box))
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
        var end = bodyShapeStarts[body + 1];
        for (var i = bodyShapeStarts[body]; i < end; i++)
        {
            var shape = bodyShapes[i];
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

        if ((DynamicLayers() & layerMask) == 0)
        {
            return 0;
        }

        if (movingBoundsStale)
        {
            for (var k = 0; k < movingBodyCount; k++)
            {
                var body = movingBodies[k];
                var bounds = Aabb.Empty;
                var layers = 0;
                var end = bodyShapeStarts[body + 1];
                for (var i = bodyShapeStarts[body]; i < end; i++)
                {
                    ref var s = ref Shapes[bodyShapes[i]];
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

            movingBoundsStale = false;
        }

        var count = offset;
        var isRay = length >= 0f;
        for (var k = 0; k < movingBodyCount; k++)
        {
            var body = movingBodies[k];
            ref var bounds = ref queryBodyBounds[k];
            if (body == ignoreBody || (queryBodyLayers[k] & layerMask) == 0 || !bounds.Overlaps(box)
                || (isRay && !(inflate > 0f ? bounds.Expanded(inflate) : bounds).IntersectsRay(origin, inverseDirection, length)))
            {
                continue;
            }

            var end = bodyShapeStarts[body + 1];
            for (var i = bodyShapeStarts[body]; i < end; i++)
            {
                var shape = bodyShapes[i];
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

    private int DynamicLayers()
    {
        if (dynamicLayersStale)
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

            dynamicLayers = layers;
            dynamicLayersStale = false;
        }

        return dynamicLayers;
    }
}
