namespace Platform.UI;

/// <summary>An edge of a parent rectangle that a rect transform can be inset from.</summary>
public enum RectEdge
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}
