namespace Platform.UI;

/// <summary>How a scaler that scales with the screen size fits the reference resolution to a screen of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends the width ratio (match 0) and the height ratio (match 1), on a logarithmic scale.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The smaller ratio: the whole reference resolution stays on screen.</summary>
    Expand = 1,

    /// <summary>The larger ratio: the reference resolution fills the screen and may overflow it.</summary>
    Shrink = 2,
}
