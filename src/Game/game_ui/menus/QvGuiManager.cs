using Platform.Scenes;
using UlvaneEngine.Gui;

namespace Quarvel.Gui;

/// <summary>The game's GUI manager, in place of the framework's: the same, with an authored consent gate and a switch of the world-space GUI camera alone. Main thread only.</summary>
public class QvGuiManager : GuiManager
{
    [Authored]
    private bool isPostConsent;

    /// <summary>Whether the core initialises this manager only once the personalisation option has consent (template setting).</summary>
    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    /// <summary>Switches the world-space GUI camera on or off, touching it only when its state differs.</summary>
    public void SetCameraEnabled(bool enabled)
    {
        var camera = GuiCamera;
        if (camera is not null && camera.Enabled != enabled)
        {
            camera.Enabled = enabled;
        }
    }
}
