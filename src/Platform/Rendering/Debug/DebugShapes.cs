using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Editor-style debug shapes: a current colour and drawing matrix, solid and wire boxes and spheres,
/// lines and rays. Nothing is drawn; the shapes of the current frame are kept in <see cref="Drawn"/>
/// (at most <see cref="MaxShapesPerFrame"/>). The host does not call <c>OnDrawDebugShapes</c> by itself;
/// <see cref="CaptureFrame"/> runs it on every behaviour, as an editor would. Main thread only.
/// </summary>
public static class DebugShapes
{
    /// <summary>The most shapes kept per frame; later ones in the same frame are dropped.</summary>
    public const int MaxShapesPerFrame = 10000;

    private static readonly Action<Behaviour> DrawHook = static behaviour => behaviour.OnDrawDebugShapes();

    /// <summary>The colour of the next shapes (white at the start of each host).</summary>
    public static Color Color
    {
        get => RenderingSystem.Current.ShapeColor;
        set => RenderingSystem.Current.ShapeColor = value;
    }

    /// <summary>The matrix from the shapes' space to world space (identity at the start of each host).</summary>
    public static Matrix4x4 Matrix
    {
        get => RenderingSystem.Current.ShapeMatrix;
        set => RenderingSystem.Current.ShapeMatrix = value;
    }

    /// <summary>The shapes asked for in the current frame, in call order.</summary>
    public static IReadOnlyList<DebugShape> Drawn
    {
        get
        {
            var system = RenderingSystem.Current;
            if (system.ShapesFrame != system.Frame)
            {
                system.Shapes.Clear();
                system.ShapesFrame = system.Frame;
            }

            return system.Shapes;
        }
    }

    /// <summary>Runs <c>OnDrawDebugShapes</c> on every created behaviour of every active object and gives back what they drew.</summary>
    public static IReadOnlyList<DebugShape> CaptureFrame()
    {
        var system = RenderingSystem.Current;
        system.Shapes.Clear();
        system.ShapesFrame = system.Frame;
        Host.Current.Lifecycle.BroadcastToAll(DrawHook);
        return system.Shapes;
    }

    public static void DrawCube(Vector3 center, Vector3 size) => Add(DebugShapeKind.Cube, center, center, size, 0f);

    public static void DrawWireCube(Vector3 center, Vector3 size) => Add(DebugShapeKind.WireCube, center, center, size, 0f);

    public static void DrawSphere(Vector3 center, float radius) => Add(DebugShapeKind.Sphere, center, center, Vector3.Zero, radius);

    public static void DrawWireSphere(Vector3 center, float radius) => Add(DebugShapeKind.WireSphere, center, center, Vector3.Zero, radius);

    public static void DrawLine(Vector3 from, Vector3 to) => Add(DebugShapeKind.Line, from, to, Vector3.Zero, 0f);

    /// <summary>A line from <paramref name="from"/> along <paramref name="direction"/> (its length is the line's).</summary>
    public static void DrawRay(Vector3 from, Vector3 direction) => Add(DebugShapeKind.Line, from, from + direction, Vector3.Zero, 0f);

    private static void Add(DebugShapeKind kind, Vector3 from, Vector3 to, Vector3 size, float radius)
    {
        var system = RenderingSystem.Current;
        if (system.ShapesFrame != system.Frame)
        {
            system.Shapes.Clear();
            system.ShapesFrame = system.Frame;
        }

        if (system.Shapes.Count < MaxShapesPerFrame)
        {
            system.Shapes.Add(new DebugShape(kind, from, to, size, radius, system.ShapeColor, system.ShapeMatrix));
        }
    }
}
