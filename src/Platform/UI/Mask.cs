using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Clips everything under its object to the graphic on the object (its rectangle), like <see cref="RectMask2D"/>;
/// the graphic itself is shown only with <see cref="ShowMaskGraphic"/>, and catches pointers either way.
/// </summary>
public class Mask : UiBehaviour
{
    [Authored]
    private bool showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set => showMaskGraphic = value;
    }
}
