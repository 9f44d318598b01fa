namespace Platform.Rendering;

/// <summary>The kind of a light.</summary>
public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}
