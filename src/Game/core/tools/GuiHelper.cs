using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;

namespace UlvaneEngine.Tools;

/// <summary>Immediate-mode debug text. Call only from a component's <c>OnDebugOverlay</c>, where immediate-mode drawing happens.</summary>
public static class GuiHelper
{
    /// <summary>A text area at the screen's top-left corner, 0.4 of the screen wide and its whole height.</summary>
    public static void DrawDebugText(string text) => DrawDebugText(text, 0.4f, 1f);

    /// <summary>A text area at the screen's top-left corner, the given fractions of the screen's width and height.</summary>
    public static void DrawDebugText(string text, float viewportWidth, float viewportHeight)
        => ImmediateGui.TextArea(new Rect(0f, 0f, Screen.Width * viewportWidth, Screen.Height * viewportHeight), text);
}
