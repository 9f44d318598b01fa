using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace UlvaneEngine.Gui.Hud;

/// <summary>The framework's sample HUD part: a world-space pause button that opens the scene's pause menu.</summary>
public class MainHudPart : HudPart
{
    [Authored]
    private Button? buttonPause;

    private OnClickedHandler? pauseClicked;

    /// <summary>The pause button (template setting).</summary>
    [NotAuthored]
    public Button? ButtonPause
    {
        get => buttonPause.OrNull();
        set => buttonPause = value;
    }

    /// <summary>Follows the pause button's clicks.</summary>
    protected override void OnCreated()
    {
        var button = ButtonPause;
        if (button is not null)
        {
            button.OnClicked += pauseClicked ??= OnPauseClicked;
        }
    }

    private void OnPauseClicked(GuiComponent component) => Manager<MenuManager>.Instance?.ActivatePauseMenu();
}
