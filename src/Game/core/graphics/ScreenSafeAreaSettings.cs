using Platform.Mathematics;
using UlvaneEngine.General;

namespace UlvaneEngine.Graphics;

/// <summary>How the render area follows the screen's safe area; authored in the graphics manager's template.</summary>
public sealed class ScreenSafeAreaSettings
{
    /// <summary>When set, the render area is the whole screen.</summary>
    public bool RenderOutsideSafeArea;

    /// <summary>
    /// The edges at which the safe area limits the render area, stated for the portrait and landscape-left
    /// screen orientations (upside down and landscape right mirror them); at the other edges the render
    /// area reaches the screen's edge.
    /// </summary>
    [EnumFlags]
    public ScreenEdge ClippingEdges = ScreenEdge.Left;

    /// <summary>Use <see cref="TestingSafeArea"/> instead of the screen's safe area; only inside the engine's editor.</summary>
    public bool TestSafeArea;

    /// <summary>The safe area to test with, in pixels from the bottom-left corner.</summary>
    public Rect TestingSafeArea = new(0f, 0f, 1920f, 1080f);
}
