using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Base of the components that place and size the children of their object (active children with rect
/// transforms, less those whose layout element ignores layout), inside <see cref="Padding"/>, aligned by
/// <see cref="ChildAlignment"/>. A group is itself a layout element: its sizes add up its children's.
/// Layout is rebuilt when something that feeds it changes (children added, removed, activated, reordered or
/// resized, layout elements, texts and sprites, the group's own rectangle), in the UI stage and at the end
/// of the frame, or at once by <see cref="Canvas.ForceUpdateCanvases"/>. Children's anchors become the
/// group's upper left. Main thread only.
/// </summary>
public abstract class LayoutGroup : UiBehaviour, ILayoutElement
{
    [Authored]
    private RectOffset padding;

    [Authored]
    private TextAnchor childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> rectChildren = new(8);
    private readonly float[] totalMin = new float[2];
    private readonly float[] totalPreferred = new float[2];
    private readonly float[] totalFlexible = new float[2];
    private readonly long[] calculatedStamp = [-1, -1];

    /// <summary>Space kept free inside the group's rectangle, in canvas units.</summary>
    public RectOffset Padding
    {
        get => padding;
        set
        {
            padding = value;
            SetLayoutDirty();
        }
    }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set
        {
            childAlignment = value;
            SetLayoutDirty();
        }
    }

    public virtual float MinWidth => Totals(0, totalMin);

    public virtual float PreferredWidth => Totals(0, totalPreferred);

    public virtual float FlexibleWidth => Totals(0, totalFlexible);

    public virtual float MinHeight => Totals(1, totalMin);

    public virtual float PreferredHeight => Totals(1, totalPreferred);

    public virtual float FlexibleHeight => Totals(1, totalFlexible);

    public virtual int LayoutPriority => 0;

    /// <summary>The children the group lays out, as of the last calculation.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => rectChildren;

    /// <summary>Asks for this group's layout to be rebuilt.</summary>
    public void SetLayoutDirty() => UiSystem.CurrentOrNull?.MarkLayoutDirty(RectTransform);

    /// <summary>Works out the group's own sizes along an axis from its children (through <see cref="SetLayoutInputForAxis"/>).</summary>
    protected abstract void CalculateLayoutInput(int axis);

    /// <summary>Places and sizes the children along an axis.</summary>
    protected abstract void SetLayoutAlongAxis(int axis);

    /// <summary>Calculates (if needed) and applies the layout along an axis. Layout rebuild.</summary>
    internal void ApplyLayout(int axis)
    {
        EnsureCalculated(axis);
        SetLayoutAlongAxis(axis);
    }

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    protected float GetTotalMinSize(int axis) => totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    /// <summary>Where the block of children starts along an axis, from the padding and the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = RectTransform.Rect.Size[axis];
        var surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + (surplus * GetAlignmentOnAxis(axis));
    }

    /// <summary>0 for left or upper alignment, 0.5 for centred, 1 for right or lower.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        var index = (int)childAlignment;
        return axis == 0 ? (index % 3) * 0.5f : (index / 3) * 0.5f;
    }

    /// <summary>Places a child <paramref name="position"/> units in from the group's left (axis 0) or top (axis 1) edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float position)
        => SetChildAlongAxis(child, axis, position, child.SizeDelta[axis]);

    /// <summary>Places a child <paramref name="position"/> units in from the group's left or top edge and gives it <paramref name="size"/>.</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        var min = child.AnchorMin;
        var max = child.AnchorMax;
        min[axis] = axis == 0 ? 0f : 1f;
        max[axis] = min[axis];
        var delta = child.SizeDelta;
        delta[axis] = size;
        var anchored = child.AnchoredPosition;
        var pivot = child.Pivot[axis];
        anchored[axis] = axis == 0 ? position + (size * pivot) : -position - (size * (1f - pivot));
        child.SetLayout(min, max, child.Pivot, delta, anchored);
    }

    private float Totals(int axis, float[] totals)
    {
        EnsureCalculated(axis);
        return totals[axis];
    }

    private void EnsureCalculated(int axis)
    {
        var ui = UiSystem.CurrentOrNull;
        if (ui is { IsInLayoutPass: true } && calculatedStamp[axis] == ui.LayoutStamp)
        {
            return;
        }

        CollectChildren();
        CalculateLayoutInput(axis);
        calculatedStamp[axis] = ui is { IsInLayoutPass: true } ? ui.LayoutStamp : -1;
    }

    private void CollectChildren()
    {
        rectChildren.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && !child.IsDestroyed && child.SceneObject.ActiveSelf && !LayoutUtility.IsIgnoringLayout(child))
            {
                rectChildren.Add(child);
            }
        }
    }

    /// <inheritdoc/>
    protected internal override void OnActivated() => SetLayoutDirty();

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => UiSystem.CurrentOrNull?.MarkLayoutDirty(RectTransform);

    /// <inheritdoc/>
    protected internal override void OnRectResized() => SetLayoutDirty();
}
