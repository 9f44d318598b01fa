using Platform.Mathematics;

namespace Platform.Rendering;

/// <summary>
/// One debug shape as it was asked for: boxes and spheres by centre (<see cref="From"/>) and size or radius,
/// lines from <see cref="From"/> to <see cref="To"/>, all in the drawing matrix's space, with the colour
/// and matrix current at the call.
/// </summary>
public readonly record struct DebugShape(DebugShapeKind Kind, Vector3 From, Vector3 To, Vector3 Size, float Radius, Color Color, Matrix4x4 Matrix)
{
    /// <summary>The shape's centre (or a line's start) in world space, through its matrix.</summary>
    public Vector3 WorldFrom => Matrix.MultiplyPoint3x4(From);

    /// <summary>A line's end in world space, through its matrix.</summary>
    public Vector3 WorldTo => Matrix.MultiplyPoint3x4(To);
}
