namespace Platform.UI;

/// <summary>How an <see cref="AspectRatioFitter"/> keeps its rectangle at its aspect ratio.</summary>
public enum AspectMode
{
    /// <summary>The fitter leaves the rectangle alone.</summary>
    None = 0,

    /// <summary>The height follows the width.</summary>
    WidthControlsHeight = 1,

    /// <summary>The width follows the height.</summary>
    HeightControlsWidth = 2,

    /// <summary>As large as fits inside the parent's rectangle.</summary>
    FitInParent = 3,

    /// <summary>As small as covers the parent's rectangle.</summary>
    EnvelopeParent = 4,
}
