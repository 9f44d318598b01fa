using Platform.Mathematics;

namespace Platform.Rendering;

/// <summary>How a GUI style draws in one state (only the normal state exists here).</summary>
public sealed class GuiStyleState
{
    /// <summary>The text colour, white unless set.</summary>
    public Color TextColor { get; set; } = Color.White;
}
