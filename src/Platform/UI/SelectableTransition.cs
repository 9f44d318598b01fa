namespace Platform.UI;

/// <summary>How a selectable shows its state.</summary>
public enum SelectableTransition
{
    /// <summary>The visual-state hook still runs; nothing is tinted.</summary>
    None = 0,

    /// <summary>The target graphic's tint cross-fades to the state's colour of the colour block.</summary>
    ColorTint = 1,
}
