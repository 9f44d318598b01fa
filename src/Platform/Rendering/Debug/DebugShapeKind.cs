namespace Platform.Rendering;

/// <summary>The kind of a debug shape.</summary>
public enum DebugShapeKind
{
    Cube = 0,
    WireCube = 1,
    Sphere = 2,
    WireSphere = 3,
    Line = 4,
}
