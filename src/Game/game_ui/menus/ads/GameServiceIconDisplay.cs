using Platform.Scenes;
using Platform.UI;
using Quarvel.GameServices;
using UlvaneEngine.Core;

namespace Quarvel.Gui.Components;

/// <summary>Shows the platform game service's icon in a toolkit image; no sprite without a service. Main thread only.</summary>
public class GameServiceIconDisplay : Behaviour
{
    [Authored]
    private Image? iconImage;

    /// <summary>The image showing the icon: the authored one, else one added at creation.</summary>
    public Image? IconImage => iconImage.OrNull();

    /// <summary>Takes (or adds) the image and shows the current game service's icon, or no sprite.</summary>
    protected override void OnCreated()
    {
        iconImage = iconImage.OrNull() ?? GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        iconImage.Sprite = Manager<GameServiceManager>.Instance?.GameService?.Icon;
    }
}
