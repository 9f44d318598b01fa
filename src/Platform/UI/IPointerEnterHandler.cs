namespace Platform.UI;

/// <summary>Receives a call when a pointer comes over the object or one of its children (a finger when it touches down). UI stage.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
