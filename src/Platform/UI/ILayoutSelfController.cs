namespace Platform.UI;

/// <summary>A component that sizes its own rectangle during a layout rebuild, before its object's layout group lays out the children.</summary>
internal interface ILayoutSelfController
{
    void SetLayoutAlongAxis(int axis);
}
