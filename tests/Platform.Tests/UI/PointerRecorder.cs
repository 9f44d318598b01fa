using Platform.Scenes;
using Platform.UI;
using TestKit;

namespace Platform.Tests.UI;

/// <summary>Base of the recorders: writes "Name.Event" into its log.</summary>
internal abstract class Recorder : Behaviour
{
    [NotAuthored]
    public CallLog Log { get; set; } = new();

    protected void Record(string what) => Log.Add(Name + "." + what);
}

/// <summary>Records every pointer event it receives, drags included.</summary>
internal sealed class PointerRecorder : Recorder, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnPointerDown(PointerEventData eventData) => Record("Down");

    public void OnPointerUp(PointerEventData eventData) => Record("Up");

    public void OnPointerClick(PointerEventData eventData) => Record("Click");

    public void OnPointerEnter(PointerEventData eventData) => Record("Enter");

    public void OnPointerExit(PointerEventData eventData) => Record("Exit");

    public void OnBeginDrag(PointerEventData eventData) => Record("BeginDrag");

    public void OnDrag(PointerEventData eventData) => Record("Drag");

    public void OnEndDrag(PointerEventData eventData) => Record("EndDrag");
}

/// <summary>Records presses, releases and clicks only: with no drag handler, a drag starting on it drags nothing.</summary>
internal sealed class PressRecorder : Recorder, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData eventData) => Record("Down");

    public void OnPointerUp(PointerEventData eventData) => Record("Up");

    public void OnPointerClick(PointerEventData eventData) => Record("Click");
}
