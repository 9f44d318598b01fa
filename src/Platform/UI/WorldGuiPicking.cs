using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Picking of the world-space GUI, pressed through the GUI camera: the camera's ray through a screen point,
/// and the nearest collider that ray meets on a set of layers, by the physics world's ray cast. Main
/// thread only, any phase.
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

    /// <summary>
    /// The nearest collider on the layers of <paramref name="layerMask"/> that the ray meets within
    /// <paramref name="maxDistance"/> world units (trigger colliders included: GUI colliders are often
    /// triggers, so they take no part in the simulation). The hit object is the collider's own.
    /// </summary>
    public static bool Raycast(Ray ray, int layerMask, out WorldGuiHit hit, float maxDistance = float.PositiveInfinity)
    {
        if (PhysicsWorld.Active is { } world && world.Raycast(ray, out var found, maxDistance, layerMask, QueryTriggerInteraction.Collide) && found.Collider is { } collider)
        {
            hit = new WorldGuiHit(collider.SceneObject, found.Point, found.Distance);
            return true;
        }

        hit = default;
        return false;
    }

    /// <summary>What the camera shows at a screen point on the given layers: <see cref="ScreenPointToRay"/>, then <see cref="Raycast"/>.</summary>
    public static bool Pick(Camera camera, Vector2 screenPoint, int layerMask, out WorldGuiHit hit)
        => Raycast(ScreenPointToRay(camera, screenPoint), layerMask, out hit);
}
