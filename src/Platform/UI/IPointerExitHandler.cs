namespace Platform.UI;

/// <summary>Receives a call when a pointer leaves the object and its children (a finger when it lifts). UI stage.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
