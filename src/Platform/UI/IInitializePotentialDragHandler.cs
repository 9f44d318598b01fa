namespace Platform.UI;

/// <summary>Receives a call when a pointer goes down on the object that would be dragged, before any movement. UI stage.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
