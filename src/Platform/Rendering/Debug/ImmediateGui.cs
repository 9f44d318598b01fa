namespace Platform.Rendering;

/// <summary>
/// The immediate-mode GUI of debug overlays. It works only inside <c>OnDebugOverlay</c>, which the host
/// runs each frame when its debug overlay is switched on. Areas are in GUI pixels: origin at the screen's
/// top-left, y growing downwards. Nothing is drawn; each pass's calls are kept in <see cref="Drawn"/>.
/// </summary>
public static class ImmediateGui
{
    /// <summary>The style of labels; set its normal text colour before drawing a label in that colour.</summary>
    public static GuiStyle LabelStyle => RenderingSystem.Current.LabelStyle;

    /// <summary>The style of text areas.</summary>
    public static GuiStyle TextAreaStyle => RenderingSystem.Current.TextAreaStyle;

    /// <summary>What the latest debug-overlay pass drew, in call order (empty before the first pass).</summary>
    public static IReadOnlyList<ImmediateGuiEntry> Drawn => RenderingSystem.Current.GuiEntries;

    /// <summary>The frame of the latest debug-overlay pass, or -1.</summary>
    public static long DrawnFrame => RenderingSystem.Current.GuiFrame;

    /// <summary>Draws a text label in <see cref="LabelStyle"/>.</summary>
    /// <exception cref="InvalidOperationException">Called outside <c>OnDebugOverlay</c>.</exception>
    public static void Label(Mathematics.Rect area, string? text) => Label(area, text, LabelStyle);

    /// <summary>Draws a text label in a style.</summary>
    /// <exception cref="InvalidOperationException">Called outside <c>OnDebugOverlay</c>.</exception>
    public static void Label(Mathematics.Rect area, string? text, GuiStyle style) => Record(ImmediateGuiEntryKind.Label, area, text, style, nameof(Label));

    /// <summary>Draws a text area in <see cref="TextAreaStyle"/> and gives back its text (nothing can be typed here).</summary>
    /// <exception cref="InvalidOperationException">Called outside <c>OnDebugOverlay</c>.</exception>
    public static string TextArea(Mathematics.Rect area, string? text) => TextArea(area, text, TextAreaStyle);

    /// <summary>Draws a text area in a style and gives back its text.</summary>
    /// <exception cref="InvalidOperationException">Called outside <c>OnDebugOverlay</c>.</exception>
    public static string TextArea(Mathematics.Rect area, string? text, GuiStyle style)
    {
        Record(ImmediateGuiEntryKind.TextArea, area, text, style, nameof(TextArea));
        return text ?? string.Empty;
    }

    private static void Record(ImmediateGuiEntryKind kind, Mathematics.Rect area, string? text, GuiStyle style, string call)
    {
        ArgumentNullException.ThrowIfNull(style);
        var system = RenderingSystem.Current;
        if (!system.IsDrawingOverlay)
        {
            throw new InvalidOperationException(
                $"ImmediateGui.{call} was called outside OnDebugOverlay: immediate-mode GUI works only while the host draws debug overlays (HostOptions.DrawDebugOverlay). Draw from OnDebugOverlay instead.");
        }

        system.GuiEntries.Add(new ImmediateGuiEntry(kind, area, text ?? string.Empty, style.Normal.TextColor));
    }
}
