namespace UlvaneEngine.Graphics;

/// <summary>Edges of the screen, as flags.</summary>
[Flags]
public enum ScreenEdge
{
    None = 0,
    Top = 1,
    Right = 2,
    Bottom = 4,
    Left = 8,
}
