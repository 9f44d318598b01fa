namespace Platform.UI;

/// <summary>Receives a call when the pointer that went down on the object is released, wherever it is. UI stage.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
