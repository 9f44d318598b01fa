namespace Platform.UI;

/// <summary>Receives a call when a pointer goes down over the object (or a child without a handler of its own). UI stage.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
