using Platform.UI;

namespace UlvaneEngine.Gui.Components;

/// <summary>
/// The screen-space element behind every other one (with a transparent raycast-target image beside it): it
/// receives only the presses no other element takes, and reports them and their releases. The GUI manager
/// turns them into world-space input. UI stage, main thread only.
/// </summary>
public class FallthroughPlane : UiBehaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>A pointer went down on the plane. Raised in the UI stage.</summary>
    public event Action<PointerEventData>? OnPressDown;

    /// <summary>A pointer that went down on the plane was released, wherever it is now. Raised in the UI stage.</summary>
    public event Action<PointerEventData>? OnPressUp;

    /// <summary>Raises <see cref="OnPressDown"/>.</summary>
    public virtual void OnPointerDown(PointerEventData eventData) => OnPressDown?.Invoke(eventData);

    /// <summary>Raises <see cref="OnPressUp"/>.</summary>
    public virtual void OnPointerUp(PointerEventData eventData) => OnPressUp?.Invoke(eventData);
}
