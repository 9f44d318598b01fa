namespace Platform.UI;

/// <summary>Receives a call when a pressed pointer has moved past the drag threshold. UI stage.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
