using SkiaSharp;

namespace Play.Picture;

/// <summary>
/// Where the parts of a written picture stand, for who reads it back: the title's lines as written, the map, the two
/// plots, the scale bar, each car's colour and its swatch in the legend (by track), and each checkpoint's bar and number.
/// </summary>
internal sealed record PictureLayout(
    IReadOnlyList<string> Title,
    MapFrame Map,
    PlotFrame Health,
    PlotFrame Speed,
    SKRect ScaleBar,
    IReadOnlyList<SKColor> Colours,
    IReadOnlyDictionary<int, SKPoint> Swatches,
    IReadOnlyList<CheckpointBar> Checkpoints,
    float CheckpointLabelRadius);
