using Platform.Mathematics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Conversions between screen points and UI rectangles. A null camera means an overlay: world space is
/// screen pixels and a screen point looks straight along +z. Main thread only, any phase.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>A world point on the screen, in pixels (an overlay's world points are pixels already).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null)
        {
            return new Vector2(worldPoint.X, worldPoint.Y);
        }

        var screen = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The ray along which a screen point looks into the UI.</summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screenPoint)
        => camera is null
            ? new Ray(new Vector3(screenPoint.X, screenPoint.Y, -1e5f), Vector3.Forward)
            : camera.ScreenPointToRay(new Vector3(screenPoint.X, screenPoint.Y, 0f));

    /// <summary>
    /// Where the screen point meets the rectangle's plane, in the rectangle's local space; false when the
    /// point's ray runs along the plane or, seen through a camera, meets it behind the camera.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!TryIntersect(rect, ScreenPointToRay(camera, screenPoint), camera is not null, out var world, out _))
        {
            localPoint = default;
            return false;
        }

        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Where the screen point meets the rectangle's plane, in world space; see <see cref="ScreenPointToLocalPointInRectangle"/>.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return TryIntersect(rect, ScreenPointToRay(camera, screenPoint), camera is not null, out worldPoint, out _);
    }

    /// <summary>True when the screen point falls inside the rectangle (lower and left edges included, upper and right excluded).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The ray's meeting point with the rectangle's plane and its distance along the ray.</summary>
    internal static bool TryIntersect(RectTransform rect, Ray ray, bool requireInFront, out Vector3 point, out float distance)
        => TryIntersect(rect, ray, requireInFront, out point, out distance, out _);

    /// <summary>As above, also giving the plane's normal (the rectangle's forward axis) to a caller that tests it too.</summary>
    /// <remarks>Inlined: the raycaster calls it for every graphic of a held finger's walk.</remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool TryIntersect(RectTransform rect, Ray ray, bool requireInFront, out Vector3 point, out float distance, out Vector3 normal)
    {
        normal = rect.Forward;
        var denominator = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denominator) < 1e-8f)
        {
            point = default;
            distance = 0f;
            return false;
        }

        distance = Vector3.Dot(normal, rect.Position - ray.Origin) / denominator;
        point = ray.GetPoint(distance);
        return !requireInFront || distance >= 0f;
    }
}
