using Platform.Mathematics;

namespace UlvaneEngine.Tools;

/// <summary>Vector interpolation without clamping.</summary>
public static class VectorTools
{
    /// <summary>Each component a + (b - a) · t, with t not clamped.</summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t)
        => new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t));
}
