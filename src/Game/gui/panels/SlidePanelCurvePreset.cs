using Platform.Content;

namespace UlvaneEngine.Gui.Components;

/// <summary>
/// Movement curves shared by several slide panels (a data asset); a panel that names one slides along these
/// instead of its own.
/// </summary>
public class SlidePanelCurvePreset : DataAsset
{
    /// <summary>The shared curves; the defaults unless the asset sets them.</summary>
    public SlidePanelCurves Curves = new();
}
