using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Picking of the world-space GUI, pressed through the GUI camera: the camera's ray through a screen point,
/// and the nearest pickable box that ray meets on a set of layers. Until the physics world answers this
/// query the boxes are the host's own stand-in boxes; the query's form (ray, layer mask, nearest hit) is the
/// physics ray cast's. Main thread only, any phase.
/// </summary>
public static class WorldGuiPicking
{
    /// <summary>Every layer but "Ignore Raycast" (2): the layers a ray cast sees unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>The camera's ray through a screen point in pixels.</summary>
    public static Ray ScreenPointToRay(Camera camera, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.ScreenPointToRay(new Vector3(screenPoint.X, screenPoint.Y, 0f));
    }

    /// <summary>The nearest pickable box on the layers of <paramref name="layerMask"/> that the ray meets within <paramref name="maxDistance"/> world units.</summary>
    public static bool Raycast(Ray ray, int layerMask, out WorldGuiHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var found = false;
        var best = maxDistance;
        var boxes = UiSystem.Current.PickBoxes;
        for (var i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (box.IsDestroyed || (layerMask & (1 << box.SceneObject.Layer)) == 0 || !box.Intersect(ray, out var point, out var distance))
            {
                continue;
            }

            if (distance <= best)
            {
                best = distance;
                hit = new WorldGuiHit(box.SceneObject, point, distance);
                found = true;
            }
        }

        return found;
    }

    /// <summary>What the camera shows at a screen point on the given layers: <see cref="ScreenPointToRay"/>, then <see cref="Raycast"/>.</summary>
    public static bool Pick(Camera camera, Vector2 screenPoint, int layerMask, out WorldGuiHit hit)
        => Raycast(ScreenPointToRay(camera, screenPoint), layerMask, out hit);
}
