using Platform.Mathematics;
using Platform.Rendering;

namespace UlvaneEngine.Tools;

/// <summary>
/// Editor debug drawing of boxes and arrows through the engine's debug shapes, in their current colour.
/// Call from <c>OnDrawDebugShapes</c>; every call leaves the shapes' drawing matrix as it found it.
/// </summary>
public static class GizmoHelper
{
    // Metres: the arrow's shaft is a thin box, its head a small cube at the tip.
    private static readonly Vector3 ArrowShaftThickness = new(0.05f, 0.05f, 0f);
    private static readonly Vector3 ArrowHeadSize = new(0.2f, 0.2f, 0.2f);

    /// <summary>A solid box of <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public static void DrawCube(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var previous = DebugShapes.Matrix;
        DebugShapes.Matrix = Matrix4x4.TRS(center, rotation, Vector3.One);
        DebugShapes.DrawCube(Vector3.Zero, size);
        DebugShapes.Matrix = previous;
    }

    /// <summary>As <see cref="DrawCube"/> with a wire box.</summary>
    public static void DrawWireCube(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var previous = DebugShapes.Matrix;
        DebugShapes.Matrix = Matrix4x4.TRS(center, rotation, Vector3.One);
        DebugShapes.DrawWireCube(Vector3.Zero, size);
        DebugShapes.Matrix = previous;
    }

    /// <summary>A solid box and then its wire outline.</summary>
    public static void DrawBorderedCube(Vector3 center, Vector3 size, Quaternion rotation)
    {
        DrawCube(center, size, rotation);
        DrawWireCube(center, size, rotation);
    }

    /// <summary>An arrow from <paramref name="from"/> to <paramref name="to"/>: a shaft box along the way and a head cube at the tip, both looking along it with the world's up.</summary>
    public static void DrawArrow(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var rotation = Quaternion.LookRotation(d, Vector3.Up);
        DrawCube(from + (d / 2f), new Vector3(ArrowShaftThickness.X, ArrowShaftThickness.Y, d.Magnitude), rotation);
        DrawCube(to, ArrowHeadSize, rotation);
    }
}
