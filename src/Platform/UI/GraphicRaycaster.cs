using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The pointer hit test of the canvas on its object. A canvas without one takes hits as well; disabling it
/// turns its canvas's hits off. Main thread only.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    [Authored]
    private bool ignoreReversedGraphics = true;

    /// <summary>Whether graphics turned away from the viewer are passed over.</summary>
    public bool IgnoreReversedGraphics
    {
        get => ignoreReversedGraphics;
        set => ignoreReversedGraphics = value;
    }
}
