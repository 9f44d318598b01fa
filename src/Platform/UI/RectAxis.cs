namespace Platform.UI;

/// <summary>An axis of a rect transform's layout.</summary>
public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}
