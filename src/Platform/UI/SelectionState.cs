namespace Platform.UI;

/// <summary>The visual state of a selectable widget.</summary>
public enum SelectionState
{
    Normal = 0,

    /// <summary>A pointer is over it (a finger on it, or the mouse hovering).</summary>
    Highlighted = 1,

    /// <summary>A pointer that pressed it is down and over it.</summary>
    Pressed = 2,

    /// <summary>Not interactable, by its own flag or a canvas group above it.</summary>
    Disabled = 3,
}
