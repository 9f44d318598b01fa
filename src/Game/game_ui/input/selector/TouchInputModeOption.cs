using Platform.Scenes;
using Platform.UI;
using Quarvel.Input.Touch;
using UlvaneEngine;
using UlvaneEngine.Gui.Components;

namespace Quarvel.Gui.Components.TouchInputModeSelector;

/// <summary>
/// One choice of the touch scheme selector: a button that picks <see cref="InputMode"/> and an image shown
/// while that scheme is the profile's. It only reports its clicks; the selector stores the choice. Main
/// thread only.
/// </summary>
public class TouchInputModeOption : Behaviour
{
    /// <summary>Shown while this option's scheme is the current one (template setting).</summary>
    public Image? EnabledImage;

    /// <summary>The button that picks this option (template setting).</summary>
    public BvButton? Button;

    /// <summary>The scheme this option picks (template setting).</summary>
    public TouchInputMode InputMode;

    /// <summary>Raised with this option when its button is clicked.</summary>
    public event Action<TouchInputModeOption>? OnClicked;

    /// <summary>Shows <see cref="EnabledImage"/>'s object exactly when <paramref name="currentMode"/> is this option's scheme.</summary>
    public void UpdateUi(TouchInputMode currentMode)
    {
        var image = EnabledImage.OrNull();
        if (image is not null)
        {
            image.SceneObject.SetActive(currentMode == InputMode);
        }
    }

    /// <summary>The button's click: raises <see cref="OnClicked"/> with this option when anyone listens.</summary>
    public void OnButtonClicked() => OnClicked?.Invoke(this);

    /// <summary>Listens to the button's click; an option without a button warns, as it can never be picked.</summary>
    protected override void OnCreated()
    {
        var button = Button.OrNull();
        if (button is null)
        {
            UeDebug.LogWarning("Touch input mode option \"" + Name + "\" has no button: " + InputMode + " can't be picked with it.", this);
            return;
        }

        button.OnClick.AddListener(OnButtonClicked);
    }
}
