using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A box that world-space GUI picking hits, standing in for a box collider until the physics world answers
/// the query (centre and size in the object's local space, so the box turns and scales with it).
/// </summary>
internal sealed class StandInPickBox : Component
{
    public Vector3 Center;

    public Vector3 Size = Vector3.One;

    /// <summary>Where the ray enters the box, in world space, and how far along the ray.</summary>
    public bool Intersect(Ray ray, out Vector3 point, out float distance)
    {
        point = default;
        distance = 0f;
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = toLocal.MultiplyPoint3x4(ray.Origin) - Center;
        var direction = toLocal.MultiplyVector(ray.Direction);
        var half = Size * 0.5f;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(direction[axis]) < 1e-12f)
            {
                if (MathF.Abs(origin[axis]) > MathF.Abs(half[axis]))
                {
                    return false;
                }

                continue;
            }

            var t1 = (-MathF.Abs(half[axis]) - origin[axis]) / direction[axis];
            var t2 = (MathF.Abs(half[axis]) - origin[axis]) / direction[axis];
            enter = Math.Max(enter, Math.Min(t1, t2));
            exit = Math.Min(exit, Math.Max(t1, t2));
        }

        if (exit < Math.Max(enter, 0f))
        {
            return false;
        }

        // A ray starting inside the box hits it where it starts.
        var t = Math.Max(enter, 0f);
        point = Transform.LocalToWorldMatrix.MultiplyPoint3x4(origin + (direction * t) + Center);
        distance = (point - ray.Origin).Magnitude;
        return true;
    }

    /// <inheritdoc/>
    protected internal override void OnActivated() => UiSystem.Current.PickBoxes.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => UiSystem.Current.PickBoxes.Remove(this);
}
