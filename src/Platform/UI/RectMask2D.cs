namespace Platform.UI;

/// <summary>
/// Clips everything under its object to its rectangle: nothing outside it is drawn or catches a pointer
/// (a scroll view's viewport). Main thread only.
/// </summary>
public class RectMask2D : UiBehaviour
{
}
