using Platform.UI;

namespace Quarvel.Gui.Garage;

/// <summary>The career map's scroll view: it tells the mission selection menu when a drag of the map begins. Main thread only.</summary>
public class MissionSelectScrollRect : ScrollRect
{
    /// <summary>Raised after the scroll view has handled the beginning of a drag.</summary>
    public event Action? OnBeginMapDrag;

    /// <summary>The scroll view's own drag-begin handling, then <see cref="OnBeginMapDrag"/>.</summary>
    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        OnBeginMapDrag?.Invoke();
    }
}
