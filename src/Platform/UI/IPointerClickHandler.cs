namespace Platform.UI;

/// <summary>Receives a call when a pointer went down and up on the object, without dragging in between. UI stage.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
