namespace Platform.UI;

/// <summary>Receives a call when a dragging pointer moves. UI stage.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
