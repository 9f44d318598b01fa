namespace Platform.UI;

/// <summary>Receives a call when a dragging pointer is released. UI stage.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
