using Platform.Scenes;
using Platform.UI;

namespace UlvaneEngine.Input.UI.Components;

/// <summary>
/// A screen-space input button (an on-screen pedal or arrow): pointer presses become a held flag and two
/// one-frame flags. It needs a raycast target (an image) on its object to be hit. Only
/// <see cref="UpdateInput"/> clears the frame flags, so the owner that reads them calls it once per frame
/// after reading. The event system calls the handlers in the UI stage, before the frame's ticks. Main
/// thread only.
/// </summary>
public class UiInputButton : UiBehaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The button is held.</summary>
    [NotAuthored]
    public bool IsDown { get; set; }

    /// <summary>The button was pressed since the frame flags were last cleared.</summary>
    [NotAuthored]
    public bool IsDownFrame { get; set; }

    /// <summary>The button was released since the frame flags were last cleared.</summary>
    [NotAuthored]
    public bool IsUpFrame { get; set; }

    /// <summary>Clears <see cref="IsDownFrame"/> and <see cref="IsUpFrame"/>; <see cref="IsDown"/> stays.</summary>
    public void UpdateInput()
    {
        IsDownFrame = false;
        IsUpFrame = false;
    }

    /// <summary>A pointer went down on the button: it is held from now on. Another pointer going down on a held button changes nothing.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsDown)
        {
            return;
        }

        IsDown = true;
        IsDownFrame = true;
    }

    /// <summary>A pointer that went down on the button was released: the first release ends the hold, whatever other pointer still presses it.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!IsDown)
        {
            return;
        }

        IsDown = false;
        IsUpFrame = true;
    }

    /// <summary>
    /// The button left the screen (its object deactivated or the button disabled): a hold ends as a release.
    /// The event system delivers no release to an inactive object, so a pedal hidden under a finger would
    /// otherwise stay held after the finger lifts.
    /// </summary>
    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        if (IsDown)
        {
            IsDown = false;
            IsUpFrame = true;
        }
    }
}
