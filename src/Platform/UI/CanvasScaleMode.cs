namespace Platform.UI;

/// <summary>How a canvas scaler sets its canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>The scaler's own scale factor, whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>Scaled so the reference resolution fills the canvas's screen area, matching width, height or a blend.</summary>
    ScaleWithScreenSize = 1,
}
