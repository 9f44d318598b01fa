namespace Platform.UI;

/// <summary>Which button a pointer is: a finger counts as the left button.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
