using Platform.Mathematics;
using Platform.Scenes;

namespace UlvaneEngine.Tools;

/// <summary>A snapshot of a transform: world position, world rotation and local scale.</summary>
public readonly record struct TransformData(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>The world position and rotation and the local scale of <paramref name="transform"/>.</summary>
    public static TransformData FromTransform(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new TransformData(transform.Position, transform.Rotation, transform.LocalScale);
    }

    /// <summary>Sets <paramref name="transform"/>'s world position and rotation and its local scale from this record.</summary>
    public void ApplyTo(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.SetPositionAndRotation(Position, Rotation);
        transform.LocalScale = Scale;
    }

    /// <summary>
    /// Positions and scales linearly, rotations by normalised linear interpolation, with
    /// <paramref name="t"/> clamped to 0..1.
    /// </summary>
    public static TransformData Lerp(TransformData from, TransformData to, float t)
        => new(
            Vector3.Lerp(from.Position, to.Position, t),
            Quaternion.Lerp(from.Rotation, to.Rotation, t),
            Vector3.Lerp(from.Scale, to.Scale, t));
}
