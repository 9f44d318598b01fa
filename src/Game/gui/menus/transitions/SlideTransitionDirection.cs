namespace UlvaneEngine.Gui.Menus;

/// <summary>The direction in which a sliding menu moves as it comes in.</summary>
public enum SlideTransitionDirection
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}
