namespace Platform.Rendering;

/// <summary>The look of immediate-mode GUI text: its normal state's text colour and a font size (0: the default).</summary>
public sealed class GuiStyle
{
    /// <summary>The normal state: its text colour is what labels drawn with the style take.</summary>
    public GuiStyleState Normal { get; } = new();

    /// <summary>The font size in points; 0 for the default.</summary>
    public int FontSize { get; set; }
}
