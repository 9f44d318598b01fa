using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A raycast target under a screen point: its object and graphic, the canvas and camera it was seen
/// through, where it was hit, and its place in the drawing order (higher is drawn later, on top).
/// </summary>
public readonly record struct RaycastResult(
    SceneObject? Object,
    Graphic? Graphic,
    Canvas? Canvas,
    Camera? EventCamera,
    Vector2 ScreenPosition,
    Vector3 WorldPosition,
    float Distance,
    int SortingOrder,
    int Depth)
{
    /// <summary>True when something was hit and is still alive.</summary>
    public bool IsValid => Object.IsAlive();

    public override string ToString() => Object.IsAlive() ? $"{Graphic?.GetType().Name ?? "object"} \"{Object.Name}\" at {ScreenPosition}" : "nothing";
}
