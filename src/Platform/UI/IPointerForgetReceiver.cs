namespace Platform.UI;

/// <summary>Toolkit widgets that hold pointer state: told when the event system forgets a pointer without a release, so they return to rest.</summary>
internal interface IPointerForgetReceiver
{
    void OnPointerForgotten(PointerEventData eventData);
}
